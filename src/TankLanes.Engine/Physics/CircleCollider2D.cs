using System.Numerics;

namespace TankLanes.Engine.Physics;

/// <summary>
/// A circle of <see cref="radius"/> centred on the object (plus <see cref="Collider2D.offset"/>). Its solver
/// part is kept while the radius stays, so a circle switched off and on again (a pooled shell) re-adds it.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;
    // Names the current radius among the parts already made; a new radius takes a new name.
    private object? shapeKey;

    public float radius
    {
        get => radiusValue;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(radius), value, "a circle needs a positive radius");
            if (radiusValue == value) return;
            radiusValue = value;
            shapeKey = null;
            Rebuild();
        }
    }

    internal override object? ShapeKey => shapeKey ??= new object();

    internal override void BuildShapes(List<Vector2[]> polygons, List<(Vector2 center, float radius)> circles) =>
        circles.Add((offset, radiusValue));
}
