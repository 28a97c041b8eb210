using System.Text.Json.Serialization;

namespace TankLanes.Game.Data;

/// <summary>
/// One node of a research tree in the profile. States: 0 locked, 1 for sale for silver, 2 for sale
/// for gold, 3 owned (starter or bought for silver), 4 owned and bought for gold.
/// </summary>
public sealed class ResearchData
{
    public const int Locked = 0;
    public const int ForSilver = 1;
    public const int ForGold = 2;
    public const int Owned = 3;
    public const int OwnedForGold = 4;

    /// <summary>Unit id of the node's tank.</summary>
    public string tankID = "";
    /// <summary>Node state, 0 to 4.</summary>
    public int state;

    [JsonConstructor]
    public ResearchData() { }

    public ResearchData(string tankID, int state)
    {
        this.tankID = tankID;
        this.state = state;
    }
}
