using System.Numerics;

namespace TankLanes.Engine.Navigation;

/// <summary>A turned rectangle on the ground: a carved footprint.</summary>
internal readonly struct NavBox
{
    public NavBox(Vector2 center, Vector2 halfSize, float angle)
    {
        this.center = center;
        this.halfSize = Vector2.Abs(halfSize);
        this.angle = angle;
        (sin, cos) = MathF.SinCos(angle);
    }

    public readonly Vector2 center;
    public readonly Vector2 halfSize;
    public readonly float angle;
    private readonly float sin;
    private readonly float cos;

    /// <summary>Distance from p to the rectangle (0 inside).</summary>
    public float Distance(Vector2 p)
    {
        var d = p - center;
        var lx = MathF.Abs(cos * d.X + sin * d.Y) - halfSize.X;
        var ly = MathF.Abs(-sin * d.X + cos * d.Y) - halfSize.Y;
        var ox = MathF.Max(lx, 0f);
        var oy = MathF.Max(ly, 0f);
        return MathF.Sqrt(ox * ox + oy * oy);
    }

    /// <summary>Half of the axis-aligned box around the rectangle.</summary>
    public Vector2 BoundsExtent => new(MathF.Abs(cos) * halfSize.X + MathF.Abs(sin) * halfSize.Y, MathF.Abs(sin) * halfSize.X + MathF.Abs(cos) * halfSize.Y);
}
