namespace TankLanes.Game.Data;

/// <summary>
/// The player profile, stored as one JSON document under the preference key "Quorvex3". Every field
/// field is saved under its own name, in the order written here, so old saves keep loading.
/// </summary>
public sealed class SaveData
{
    /// <summary>Kept for the saved document; the game does not use it.</summary>
    public int version;
    /// <summary>Gold, the premium currency.</summary>
    public int gold = 100;
    /// <summary>Silver, the ordinary currency.</summary>
    public int coin = 1000;
    /// <summary>Raised by 10 on every tank purchase; nothing reads it.</summary>
    public int totalCost;
    /// <summary>Kept for the saved document; the game does not use it.</summary>
    public int totalGate;
    /// <summary>Owned tanks, in order of acquisition.</summary>
    public List<GarageData> garageList = new();
    /// <summary>Index into <see cref="garageList"/> of the selected tank.</summary>
    public int selIndex;
    public ResearchData[] germanTree = DefaultTrees.GermanTree();
    public ResearchData[] sovietTree = DefaultTrees.SovietTree();
    public ResearchData[] americaTree = DefaultTrees.AmericaTree();
    /// <summary>A research tree the game does not offer yet; saved as null.</summary>
    public ResearchData[]? englishTree;
    /// <summary>A research tree the game does not offer yet; saved as null.</summary>
    public ResearchData[]? frenchTree;

    /// <summary>The profile of a first start: the defaults and the three starter tanks.</summary>
    public static SaveData CreateDefault()
    {
        var save = new SaveData();
        save.garageList.Add(new GarageData("tank1"));
        save.garageList.Add(new GarageData("tank31"));
        save.garageList.Add(new GarageData("tank61"));
        return save;
    }

    /// <summary>The research tree of a nation (1 German, 2 Soviet, 3 American), or null.</summary>
    public ResearchData[]? TreeOf(int nation) => nation switch
    {
        1 => germanTree,
        2 => sovietTree,
        3 => americaTree,
        _ => null,
    };
}
