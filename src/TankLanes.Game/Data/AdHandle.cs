namespace TankLanes.Game.Data;

/// <summary>The two kinds of advertisement: one that pays a reward when watched, one shown between screens.</summary>
public enum AdKind
{
    Rewarded,
    Interstitial,
}

/// <summary>One loaded advertisement of the advertising facility, good for one showing.</summary>
public sealed class AdHandle
{
    public AdHandle(AdKind kind, string unitId)
    {
        this.kind = kind;
        this.unitId = unitId;
    }

    public readonly AdKind kind;
    public readonly string unitId;

    public bool shown { get; set; }
    public bool released { get; set; }
}
