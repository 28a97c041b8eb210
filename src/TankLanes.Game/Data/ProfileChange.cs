namespace TankLanes.Game.Data;

/// <summary>The kinds of change the profile service makes.</summary>
public enum ProfileChangeKind
{
    ResultPaid,
    RewardPaid,
    Sold,
    Bought,
    Upgraded,
    AmmunitionChanged,
}

/// <summary>One change of the profile, as the service announces it: what happened to which tank, and
/// how much silver and gold it moved (positive when earned, negative when spent).</summary>
public sealed record ProfileChange(ProfileChangeKind kind, string tankID, int silver, int gold, bool saved);
