namespace TankLanes.Game.Battle.Shells;

/// <summary>
/// A host's shot object the <see cref="ShellPool"/> keeps between uses: it lets go of its last use when put
/// away and is ready for a new one when taken up again (its set-up call then gives it owner and aim).
/// </summary>
internal interface IKeptShot
{
    /// <summary>Put away: holds nothing of its last use (firer, target, motion).</summary>
    void PutAway();

    /// <summary>Taken up again: not spent, as a newly made one starts.</summary>
    void Rearm();
}
