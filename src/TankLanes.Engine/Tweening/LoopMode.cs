namespace TankLanes.Engine.Tweening;

/// <summary>How a repeated sequence plays its later rounds.</summary>
public enum LoopMode
{
    /// <summary>Every round plays from the start again (values jump back to where the round began).</summary>
    Restart,

    /// <summary>Odd rounds play backwards, so values swing to and fro; callbacks run again as they are passed backwards.</summary>
    Yoyo,
}
