namespace TankLanes.Engine.Timing;

/// <summary>
/// The runtime's clock. <see cref="deltaTime"/> is the scaled frame time, or the fixed step while
/// fixed updates run. A <see cref="timeScale"/> of 0 stops game time, every timer and every sequence.
/// </summary>
public sealed class GameTime
{
    /// <summary>
    /// Game times within this much of each other count as the same moment: frame times summed in floating
    /// point fall a hair short of round values (fifty frames of 0.02 s are not quite 1 s).
    /// </summary>
    internal const double Epsilon = 1e-5;

    private float frameDelta;
    private float fixedDelta = 0.02f;
    private float scale = 1f;

    /// <summary>Frame times above this are clamped so one long stall does not jump the game.</summary>
    public float maximumDeltaTime { get; set; } = 0.25f;
    public float fixedDeltaTime
    {
        get => fixedDelta;
        set => fixedDelta = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be longer than 0 s");
    }

    /// <summary>Speed of game time; 0 freezes it. Negative values count as 0 (time never runs backwards).</summary>
    public float timeScale
    {
        get => scale;
        set => scale = value > 0f ? value : 0f;
    }

    public int targetFrameRate { get; set; } = 60;

    // The clocks add up in double precision: summed in float, fifty frames of 0.02 s fall short of
    // 1 s and a long session loses whole milliseconds per frame.
    private double timeValue;
    private double unscaledTimeValue;
    private double fixedTimeValue;

    /// <summary>Scaled game time since start, in seconds.</summary>
    public float time => (float)timeValue;
    public double timeAsDouble => timeValue;
    public float unscaledTime => (float)unscaledTimeValue;
    public double unscaledTimeAsDouble => unscaledTimeValue;
    public float unscaledDeltaTime { get; private set; }
    public float fixedTime => (float)fixedTimeValue;
    public double fixedTimeAsDouble => fixedTimeValue;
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
        unscaledTimeValue += realDelta;
        frameDelta = realDelta * timeScale;
        timeValue += frameDelta;
    }

    internal void BeginFixedStep()
    {
        inFixedTimeStep = true;
        fixedTimeValue += fixedDeltaTime;
    }

    internal void EndFixedStep() => inFixedTimeStep = false;

    internal void EndFrame() => frameCount++;
}
