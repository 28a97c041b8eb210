/*
 * Gives the base collider a single circle and no polygon; a changed radius re-makes the solver
 * shape through Rebuild if the collider is attached.
 */
using System.Numerics;

namespace TankLanes.Engine.Physics;

/// <summary>A circle of <see cref="radius"/> centred on the object (plus <see cref="Collider2D.offset"/>).</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(radius), value, "a circle needs a positive radius");
            // Setting the same radius again returns early, sparing the removal and re-creation of
            // the fixture.
            if (radiusValue == value) return;
            radiusValue = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(List<Vector2[]> polygons, List<(Vector2 center, float radius)> circles) =>
        circles.Add((offset, radiusValue));
}
