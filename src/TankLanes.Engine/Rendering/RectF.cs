using System.Numerics;

namespace TankLanes.Engine.Rendering;

/// <summary>An axis-aligned rectangle: position of its lower-x, lower-y corner and its size.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
    public bool Overlaps(RectF o) => o.x <= xMax && o.xMax >= x && o.y <= yMax && o.yMax >= y;
}
