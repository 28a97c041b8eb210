namespace TankLanes.Game.Data;

/// <summary>One owned tank of the garage, with its upgrade levels and ammunition.</summary>
public sealed class GarageData
{
    /// <summary>Number of upgrade slots (hit points, armour, damage, reload, speed, ricochet, by index).</summary>
    public const int SlotCount = 6;
    /// <summary>Highest level of an upgrade slot (shown as level 5).</summary>
    public const int MaxSlotLevel = 4;

    /// <summary>Unit id, key into the unit table.</summary>
    public string tankID = "";
    /// <summary>Kept for the saved document; the game does not use it.</summary>
    public bool isDouble;
    /// <summary>Upgrade level 0 to 4 of each of the six slots.</summary>
    public int[] addParam = new int[SlotCount];
    /// <summary>Chosen shell kind, by index: APHE, HEAT, APCR, HE.</summary>
    public int bulletType;

    public GarageData() { }

    /// <summary>A newly acquired tank: six levels 0 and APHE ammunition.</summary>
    public GarageData(string tankID) => this.tankID = tankID;
}
