/*
 * Gives the base collider one four-cornered polygon; a new size goes through Rebuild, which calls
 * BuildShapes again when attached and otherwise leaves it to the next attach.
 */
using System.Numerics;

namespace TankLanes.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> centred on the object (plus <see cref="Collider2D.offset"/>).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set
        {
            // Written as a negated test so that NaN is refused too.
            if (!(value.X > 0) || !(value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(size), value, "a box needs a positive width and height");
            if (sizeValue == value) return;
            sizeValue = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(List<Vector2[]> polygons, List<(Vector2 center, float radius)> circles)
    {
        var h = sizeValue * 0.5f;
        var o = offset;
        // Corners run counter-clockwise from the lower left, as ColliderPiece expects.
        polygons.Add(new[] { o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y) });
    }
}
