namespace TankLanes.Net.Core;

/// <summary>
/// A peer that fingerprints the replicated state it holds at every network step, so two peers can be
/// compared tick by tick (a debugging aid: equal ticks with unequal hashes mean the peers disagree).
/// </summary>
public interface IStateHashSource
{
    /// <summary>The host's step number of the last hash (0 before the first).</summary>
    long stateTick { get; }

    /// <summary>The last hash taken.</summary>
    ulong stateHash { get; }

    /// <summary>
    /// A hash is taken only at steps whose number is a multiple of this (1, the default: every step).
    /// Hashing walks the whole replicated state, so a listener that keeps one hash in so many asks for no more.
    /// </summary>
    long hashEvery { get; set; }

    /// <summary>Raised with (tick, hash) each time a hash is taken.</summary>
    event Action<long, ulong>? StateHashed;
}
