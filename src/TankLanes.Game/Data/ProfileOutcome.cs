namespace TankLanes.Game.Data;

/// <summary>How a profile transaction ended.</summary>
public enum ProfileOutcome
{
    /// <summary>Changed and saved.</summary>
    Done,
    /// <summary>Changed in memory but the save failed (or another copy owns the profile); the next save writes it.</summary>
    NotSaved,
    /// <summary>The research node's tank was already in the garage: the node is marked owned, nothing is paid.</summary>
    AlreadyOwned,
    NotEnoughSilver,
    NotEnoughGold,
    /// <summary>The upgrade slot is at its highest level.</summary>
    AtMaximum,
    /// <summary>Not allowed (the last tank, a locked node, a slot or shell the tank does not offer, a bad amount).</summary>
    Refused,
}

/// <summary>The answer of a profile transaction, with the reason of a refusal for the log.</summary>
public readonly record struct ProfileResult(ProfileOutcome outcome, string reason = "")
{
    /// <summary>True when the profile changed (saved or not).</summary>
    public bool changed => outcome is ProfileOutcome.Done or ProfileOutcome.NotSaved or ProfileOutcome.AlreadyOwned;

    public static ProfileResult Refuse(string reason) => new(ProfileOutcome.Refused, reason);
}
