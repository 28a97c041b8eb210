using System.Numerics;
using TankLanes.Engine.Core;

namespace TankLanes.Engine.Tweening;

/// <summary>
/// Shakes a vector around the value it had when the shake began and puts it back at the end.
/// The path is drawn from the game's random source when the step is made: <c>vibrato</c> swings per
/// second, each roughly opposite the one before (the direction varies by up to <c>randomness</c>
/// degrees), shrinking to nothing when <c>fadeOut</c> is set. The shake is planar (x and y).
/// </summary>
internal sealed class ShakeStep : TweenStep
{
    private readonly Func<Vector3> get;
    private readonly Action<Vector3> set;
    private readonly Vector2[] points;
    private Vector3 origin;

    public ShakeStep(Func<Vector3> get, Action<Vector3> set, float duration, Vector2 strength, int vibrato,
        float randomness, bool fadeOut, GameRandom random) : base(duration, Ease.Linear)
    {
        this.get = get ?? throw new ArgumentNullException(nameof(get));
        this.set = set ?? throw new ArgumentNullException(nameof(set));
        ArgumentNullException.ThrowIfNull(random);
        var swings = Math.Clamp((int)MathF.Round(Math.Max(vibrato, 1) * Duration), 1, 10_000);
        randomness = Math.Clamp(randomness, 0f, 180f);
        points = new Vector2[swings + 1];
        var angle = random.Range(0f, 360f);
        for (var i = 1; i < swings; i++)
        {
            var magnitude = fadeOut ? 1f - (float)(i - 1) / swings : 1f;
            var radians = angle * MathF.PI / 180f;
            points[i] = new Vector2(MathF.Cos(radians) * strength.X, MathF.Sin(radians) * strength.Y) * magnitude;
            angle += 180f + random.Range(-randomness, randomness);
        }
        // points[0] and points[swings] stay zero: the shake starts and ends at rest.
    }

    protected internal override void Begin() => origin = get();

    protected internal override void Apply(float e)
    {
        if (e >= 1f || e <= 0f) { set(origin); return; }
        var x = e * (points.Length - 1);
        var i = (int)x;
        var offset = Vector2.Lerp(points[i], points[i + 1], x - i);
        set(new Vector3(origin.X + offset.X, origin.Y + offset.Y, origin.Z));
    }
}
