using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace TankLanes.Engine.Physics;

/// <summary>
/// One convex part (at most eight corners, counter-clockwise) or circle of a collider, in the frame of
/// the body it is attached to, with the solver fixture made from it. A concave outline becomes several.
/// </summary>
internal sealed class ColliderPiece
{
    public ColliderPiece(Collider2D owner, Vector2[] ccwVertices)
    {
        Owner = owner;
        Vertices = ccwVertices;
        Normals = new Vector2[ccwVertices.Length];
        Geometry2D.ComputeNormals(ccwVertices, Normals);
        var lo = ccwVertices[0];
        var hi = ccwVertices[0];
        foreach (var v in ccwVertices) { lo = Vector2.Min(lo, v); hi = Vector2.Max(hi, v); }
        BoundCenter = (lo + hi) * 0.5f;
        foreach (var v in ccwVertices) BoundRadius = MathF.Max(BoundRadius, Vector2.Distance(v, BoundCenter));
        Area = MathF.Abs(Geometry2D.SignedArea(ccwVertices));
    }

    public ColliderPiece(Collider2D owner, Vector2 center, float radius)
    {
        Owner = owner;
        IsCircle = true;
        Radius = radius;
        Vertices = new[] { center };
        Normals = Array.Empty<Vector2>();
        BoundCenter = center;
        BoundRadius = radius;
        Area = MathF.PI * radius * radius;
    }

    // The collider the part belongs to (a part left by a collider that is gone goes to the next one of its shape).
    public Collider2D Owner;
    public readonly bool IsCircle;
    public readonly float Radius;

    /// <summary>Corners in the body's frame; for a circle its one entry is the centre.</summary>
    public readonly Vector2[] Vertices;
    public readonly Vector2[] Normals;
    public readonly Vector2 BoundCenter;
    public readonly float BoundRadius;
    public readonly float Area;
    public Fixture? Fixture;

    public Vector2 Center => Vertices[0];

    /// <summary>Writes the corners and normals in world space (spans of at least <see cref="Vertices"/>' length).</summary>
    public void ToWorld(in Pose2D pose, Span<Vector2> verts, Span<Vector2> normals)
    {
        for (var i = 0; i < Vertices.Length; i++) verts[i] = pose.Apply(Vertices[i]);
        for (var i = 0; i < Normals.Length; i++) normals[i] = pose.Rotate(Normals[i]);
    }

    public void WorldBounds(in Pose2D pose, out Vector2 min, out Vector2 max)
    {
        if (IsCircle)
        {
            var c = pose.Apply(Center);
            min = c - new Vector2(Radius);
            max = c + new Vector2(Radius);
            return;
        }
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var v in Vertices)
        {
            var w = pose.Apply(v);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
    }
}
