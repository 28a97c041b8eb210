using System.Numerics;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// The 36 headings of a unit body and the tilted ground they stand on. Index i is a ground heading of
/// i × 10° counter-clockwise from +x; B(i) turns a body-frame point by that heading and then tilts it
/// by 45° about x, the way the ground is drawn.
/// </summary>
public static class TankDirections
{
    public const int DIR_COUNT = 36;
    public const float LONG_AXIS = 1.4f;
    public const float VIEW_ANGLE = 45f;

    private const float TwoPi = 6.2831855f;
    private const float HalfStep = 0.08726647f; // π / 36
    private const float Cos45 = 0.70710677f;
    private const float Sin45 = 0.70710677f;

    private static readonly float[] CosTable = new float[DIR_COUNT];
    private static readonly float[] SinTable = new float[DIR_COUNT];
    // The push of each shown heading, worked out once by the same arithmetic as a fresh one.
    private static readonly Vector2[] PushTable = new Vector2[DIR_COUNT];

    static TankDirections()
    {
        for (var i = 0; i < DIR_COUNT; i++)
        {
            // Whole degrees: multiples of 90° come out exact.
            var deg = i * 10.0;
            var rad = deg * Math.PI / 180.0;
            CosTable[i] = (float)Math.Round(Math.Cos(rad), 15);
            SinTable[i] = (float)Math.Round(Math.Sin(rad), 15);
        }
        for (var i = 0; i < DIR_COUNT; i++) PushTable[i] = PushOf(i);
    }

    /// <summary>Index 0..35 of the ground heading of a screen vector, rounded to the nearest 10°.</summary>
    public static int GetOrientationIndex(Vector3 vec) => GetOrientationIndex(vec.X, vec.Y);

    public static int GetOrientationIndex(Vector2 vec) => GetOrientationIndex(vec.X, vec.Y);

    public static int GetOrientationIndex(float x, float y) => IndexOfAngle(MathF.Atan2(LONG_AXIS * y, x));

    /// <summary>The index of a ground angle in radians (-π..π) as atan2 gives it.</summary>
    private static int IndexOfAngle(float a)
    {
        if (a < 0) a += TwoPi;
        return Wrap((int)MathF.Floor((a + HalfStep) / HalfStep * 0.5f));
    }

    /// <summary>Ground heading in degrees of a direction index.</summary>
    public static float HeadingDegrees(int index) => Wrap(index) * 10f;

    /// <summary>B(i) applied to a body-frame point: turn by i × 10° about z, then tilt by 45° about x.</summary>
    public static Vector3 Body(int index, Vector3 p)
    {
        var i = Wrap(index);
        var c = CosTable[i];
        var s = SinTable[i];
        var x1 = p.X * c - p.Y * s;
        var y1 = p.X * s + p.Y * c;
        return Tilt(new Vector3(x1, y1, p.Z));
    }

    /// <summary>The tilt T alone (B with heading 0).</summary>
    public static Vector3 Tilt(Vector3 p) =>
        new(p.X, p.Y * Cos45 - p.Z * Sin45, p.Y * Sin45 + p.Z * Cos45);

    /// <summary>A body-space point turned to direction i and tilted, as x and y on screen.</summary>
    public static Vector2 Body2D(int index, Vector2 p)
    {
        var r = Body(index, new Vector3(p.X, p.Y, 0));
        return new Vector2(r.X, r.Y);
    }

    /// <summary>The 36 outlines of a base outline: outline i is every point under B(i), x and y kept.</summary>
    public static Vector2[][] CalculateShape(IReadOnlyList<Vector2> points)
    {
        var result = new Vector2[DIR_COUNT][];
        for (var i = 0; i < DIR_COUNT; i++)
        {
            var outline = new Vector2[points.Count];
            for (var k = 0; k < points.Count; k++) outline[k] = Body2D(i, points[k]);
            result[i] = outline;
        }
        return result;
    }

    /// <summary>Where direction i points on screen: the body's forward axis turned and tilted.</summary>
    public static Vector3 ScreenDir(int index)
    {
        var r = Body(index, Vector3.UnitX);
        return new Vector3(r.X, r.Y, 0);
    }

    /// <summary>Ground direction of a screen vector: (cos a, sin a) with a = atan2(1.4 y, x).</summary>
    public static Vector3 GroundDir(Vector3 screen)
    {
        var a = MathF.Atan2(LONG_AXIS * screen.Y, screen.X);
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
    }

    /// <summary><see cref="GroundDir(Vector3)"/> and <see cref="GetOrientationIndex(Vector3)"/> of one screen vector, sharing the angle.</summary>
    public static Vector3 GroundDir(Vector3 screen, out int index)
    {
        var a = MathF.Atan2(LONG_AXIS * screen.Y, screen.X);
        index = IndexOfAngle(a);
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
    }

    /// <summary>Push direction of a shown heading: (1.4 cos θ, sin θ) normalized, zero when degenerate.</summary>
    public static Vector2 PushDir(int index) => PushTable[Wrap(index)];

    private static Vector2 PushOf(int index)
    {
        var theta = index * TwoPi / DIR_COUNT;
        var v = new Vector2(LONG_AXIS * MathF.Cos(theta), MathF.Sin(theta));
        var len = v.Length();
        return len <= 0.00001f ? Vector2.Zero : v / len;
    }

    /// <summary>An index brought into 0..35; the ones already there (nearly every call) skip the divisions.</summary>
    private static int Wrap(int index)
    {
        if ((uint)index < DIR_COUNT) return index;
        return ((index % DIR_COUNT) + DIR_COUNT) % DIR_COUNT;
    }
}
