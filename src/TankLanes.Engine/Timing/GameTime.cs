namespace TankLanes.Engine.Timing;

/// <summary>
/// The runtime's clock. <see cref="deltaTime"/> is the scaled frame time, or the fixed step while
/// fixed updates run. A <see cref="timeScale"/> of 0 stops game time, every timer and every sequence.
/// </summary>
public sealed class GameTime
{
    private float frameDelta;

    /// <summary>Frame times above this are clamped so one long stall does not jump the game.</summary>
    public float maximumDeltaTime { get; set; } = 0.25f;
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float timeScale { get; set; } = 1f;
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Scaled game time since start, in seconds.</summary>
    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float fixedTime { get; private set; }
    public int frameCount { get; private set; }
    public bool inFixedTimeStep { get; private set; }

    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : frameDelta;

    /// <summary>Scaled seconds not yet consumed by fixed steps (used for interpolation).</summary>
    public float fixedAccumulator { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        if (realDelta > maximumDeltaTime) realDelta = maximumDeltaTime;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        frameDelta = realDelta * timeScale;
        time += frameDelta;
    }

    internal void BeginFixedStep()
    {
        inFixedTimeStep = true;
        fixedTime += fixedDeltaTime;
    }

    internal void EndFixedStep() => inFixedTimeStep = false;

    internal void EndFrame() => frameCount++;
}
