namespace TankLanes.Engine.Tweening;

/// <summary>Where a sequence is in its life.</summary>
public enum SequenceState
{
    /// <summary>Created and still being built; it starts on the next tween pass.</summary>
    Pending,
    Running,
    Completed,

    /// <summary>Stopped before the end: cancelled, or its owner was destroyed.</summary>
    Aborted,
}
