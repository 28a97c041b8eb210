namespace TankLanes.Game.Data;

/// <summary>One owned tank of the garage, with its upgrade levels and ammunition.</summary>
public sealed class GarageData
{
    /// <summary>Upgrade slots: 0 HP, 1 armour, 2 damage, 3 reload, 4 speed, 5 ricochet.</summary>
    public const int SlotCount = 6;
    /// <summary>Highest level of an upgrade slot (shown as level 5).</summary>
    public const int MaxSlotLevel = 4;

    /// <summary>Unit id, key into the unit table.</summary>
    public string tankID = "";
    /// <summary>Stored as is; nothing reads or changes it.</summary>
    public bool isDouble;
    /// <summary>Upgrade level 0 to 4 of each of the six slots.</summary>
    public int[] addParam = new int[SlotCount];
    /// <summary>Ammunition kind: 0 APHE, 1 HEAT, 2 APCR, 3 HE.</summary>
    public int bulletType;

    public GarageData() { }

    /// <summary>A newly acquired tank: six levels 0 and APHE ammunition.</summary>
    public GarageData(string tankID) => this.tankID = tankID;
}
