using System.Numerics;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>
/// A small solid model in the body frame (x forward, y left, z up; world units) built from convex pieces.
/// For a mobile unit an envelope is set: every corner is pulled inside the footprint shrunk by its own
/// height, a 45° slope all round, so that no direction of the tilted view shows the body outside the
/// footprint it collides with.
/// </summary>
internal sealed class Model
{
    private Vector2? envelope;

    public List<Part> parts { get; } = new();

    /// <summary>Keeps every corner within |x| ≤ hx − z and |y| ≤ hy − z.</summary>
    public void SetEnvelope(float hx, float hy) => envelope = new Vector2(hx, hy);

    /// <summary>
    /// Builds pieces that may leave the envelope: a fixed gun's barrel reaches past the hull to its
    /// muzzle, as every turret's barrel does.
    /// </summary>
    public void OutsideEnvelope(Action build)
    {
        var keep = envelope;
        envelope = null;
        try { build(); }
        finally { envelope = keep; }
    }

    public Vector3 Fit(Vector3 p)
    {
        if (envelope is not { } e) return p;
        var z = MathF.Max(p.Z, 0f);
        var ex = MathF.Max(e.X - z, 0f);
        var ey = MathF.Max(e.Y - z, 0f);
        return new Vector3(Math.Clamp(p.X, -ex, ex), Math.Clamp(p.Y, -ey, ey), p.Z);
    }

    /// <summary>
    /// Joins rings of equal length with quads (ring k point i to ring k+1 point i), optionally closing
    /// the first and last ring with caps. Normals are turned away from the piece's centre (pieces are convex).
    /// </summary>
    public Part Loft(IReadOnlyList<Vector3[]> rings, Color side, Color? startCap, Color? endCap, int layer)
    {
        var part = new Part(layer);
        var fitted = new List<Vector3[]>(rings.Count);
        foreach (var r in rings)
        {
            var f = new Vector3[r.Length];
            for (var i = 0; i < r.Length; i++) f[i] = Fit(r[i]);
            fitted.Add(f);
            part.AddToCenter(f);
        }
        for (var k = 0; k + 1 < fitted.Count; k++)
        {
            var a = fitted[k];
            var b = fitted[k + 1];
            for (var i = 0; i < a.Length; i++)
            {
                var j = (i + 1) % a.Length;
                AddFace(part, new[] { a[i], a[j], b[j], b[i] }, side);
            }
        }
        if (startCap is { } sc) AddFace(part, fitted[0], sc);
        if (endCap is { } ec) AddFace(part, fitted[^1], ec);
        parts.Add(part);
        return part;
    }

    /// <summary>A solid between a bottom polygon at z0 and a top polygon at z1 (same number of corners).</summary>
    public Part Prism(IReadOnlyList<Vector2> bottom, float z0, IReadOnlyList<Vector2> top, float z1, Color side, Color topColor, int layer)
    {
        var r0 = new Vector3[bottom.Count];
        var r1 = new Vector3[top.Count];
        for (var i = 0; i < bottom.Count; i++) r0[i] = new Vector3(bottom[i], z0);
        for (var i = 0; i < top.Count; i++) r1[i] = new Vector3(top[i], z1);
        return Loft(new[] { r0, r1 }, side, null, topColor, layer);
    }

    /// <summary>
    /// A box from x0..x1, y0..y1, z0..z1 whose top is pulled in by the given insets (front = +x,
    /// back = −x, left = +y, right = −y), giving sloped plates.
    /// </summary>
    public Part Box(float x0, float x1, float y0, float y1, float z0, float z1, Color side, Color top, int layer,
        float front = 0, float back = 0, float left = 0, float right = 0)
    {
        var b = Rect(x0, x1, y0, y1);
        var t = Rect(x0 + back, x1 - front, y0 + right, y1 - left);
        return Prism(b, z0, t, z1, side, top, layer);
    }

    public static Vector2[] Rect(float x0, float x1, float y0, float y1) =>
        new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) };

    /// <summary>A round bar from a to b (barrels, wheels, exhausts) with flat ends.</summary>
    public Part Cylinder(Vector3 a, Vector3 b, float radius, int sides, Color side, Color? capA, Color? capB, int layer, float radiusB = -1)
    {
        if (radiusB < 0) radiusB = radius;
        var axis = Vector3.Normalize(b - a);
        var u = MathF.Abs(axis.Z) > 0.9f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitZ));
        var v = Vector3.Cross(u, axis);
        var r0 = new Vector3[sides];
        var r1 = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var t = (i + 0.5f) * MathF.Tau / sides;
            var off = u * MathF.Cos(t) + v * MathF.Sin(t);
            r0[i] = a + off * radius;
            r1[i] = b + off * radiusB;
        }
        return Loft(new[] { r0, r1 }, side, capA, capB, layer);
    }

    /// <summary>A dome over an ellipse at height z0: radii rx, ry, rising by h, in a few rings.</summary>
    public Part Dome(Vector2 center, float rx, float ry, float z0, float h, int sides, Color side, Color top, int layer, float rotation = 0)
    {
        var rings = new List<Vector3[]>();
        const int steps = 4;
        for (var k = 0; k <= steps; k++)
        {
            var phi = k / (float)steps * 1.25f;
            var s = MathF.Cos(phi);
            var z = z0 + h * MathF.Sin(phi) / MathF.Sin(1.25f);
            var ring = new Vector3[sides];
            for (var i = 0; i < sides; i++)
            {
                var t = rotation + (i + 0.5f) * MathF.Tau / sides;
                ring[i] = new Vector3(center.X + MathF.Cos(t) * rx * s, center.Y + MathF.Sin(t) * ry * s, z);
            }
            rings.Add(ring);
        }
        return Loft(rings, side, null, top, layer);
    }

    /// <summary>A flat unlit patch on the ground or a roof (shadows, scorch marks) as its own piece.</summary>
    public Part Flat(IReadOnlyList<Vector2> polygon, float z, Color color, int layer)
    {
        var part = new Part(layer);
        var pts = new Vector3[polygon.Count];
        for (var i = 0; i < pts.Length; i++) pts[i] = Fit(new Vector3(polygon[i], z));
        part.AddToCenter(pts);
        part.faces.Add(new Face(pts, Vector3.UnitZ, color, lit: false, solid: false));
        parts.Add(part);
        return part;
    }

    /// <summary>Paint on a piece: a flat polygon lying on one of its faces, drawn after the piece.</summary>
    public void Paint(Part part, IReadOnlyList<Vector3> polygon, Vector3 normal, Color color, bool lit = true)
    {
        var pts = new Vector3[polygon.Count];
        for (var i = 0; i < pts.Length; i++) pts[i] = Fit(polygon[i]);
        part.faces.Add(new Face(pts, normal, color, lit, solid: false));
    }

    /// <summary>Several patches of one paint on one face (stripes), drawn in a single pass.</summary>
    public void PaintMany(Part part, IReadOnlyList<Vector3[]> patches, Vector3 normal, Color color, bool lit = true)
    {
        var pts = new List<Vector3>();
        var ends = new int[patches.Count];
        for (var k = 0; k < patches.Count; k++)
        {
            foreach (var p in patches[k]) pts.Add(Fit(p));
            ends[k] = pts.Count;
        }
        if (pts.Count >= 3) part.faces.Add(new Face(pts.ToArray(), normal, color, lit, solid: false, ends: ends));
    }

    /// <summary>Paint on a quad face p00-p10-p11-p01 over the parameter window u0..u1 × v0..v1.</summary>
    public void PaintQuad(Part part, Vector3 p00, Vector3 p10, Vector3 p11, Vector3 p01,
        float u0, float u1, float v0, float v1, Color color, bool lit = true)
    {
        Vector3 At(float u, float v) => Vector3.Lerp(Vector3.Lerp(p00, p10, u), Vector3.Lerp(p01, p11, u), v);
        var n = Normal(new[] { p00, p10, p11, p01 });
        Paint(part, new[] { At(u0, v0), At(u1, v0), At(u1, v1), At(u0, v1) }, n, color, lit);
    }

    /// <summary>Paint on a flat patch at height z: an ellipse (for hatches, emblems, scorch marks).</summary>
    public void PaintEllipse(Part part, Vector2 center, float rx, float ry, float z, Color color, int sides = 14, bool lit = true)
    {
        var pts = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var t = i * MathF.Tau / sides;
            pts[i] = new Vector3(center.X + MathF.Cos(t) * rx, center.Y + MathF.Sin(t) * ry, z);
        }
        Paint(part, pts, Vector3.UnitZ, color, lit);
    }

    private static void AddFace(Part part, Vector3[] pts, Color color)
    {
        var n = Normal(pts);
        if (n.LengthSquared() < 1e-12f) return;
        var mid = Vector3.Zero;
        foreach (var p in pts) mid += p;
        mid /= pts.Length;
        if (Vector3.Dot(n, mid - part.center) < 0) n = -n;
        part.faces.Add(new Face(pts, n, color));
    }

    /// <summary>Copies another model's pieces, turned about z by <paramref name="angle"/> radians, then moved.</summary>
    public void AddTurned(Model other, float angle, Vector3 offset, int layerShift)
    {
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        Vector3 T(Vector3 v) => new(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
        foreach (var src in other.parts)
        {
            var part = new Part(src.layer + layerShift);
            var first = true;
            foreach (var f in src.faces)
            {
                var pts = new Vector3[f.points.Length];
                for (var i = 0; i < pts.Length; i++) pts[i] = Fit(T(f.points[i]) + offset);
                if (first || f.solid) part.AddToCenter(pts);
                first = false;
                part.faces.Add(new Face(pts, T(f.normal), f.color, f.lit, f.solid));
            }
            parts.Add(part);
        }
    }

    /// <summary>Newell's normal of a polygon (unit length, or zero when degenerate).</summary>
    public static Vector3 Normal(IReadOnlyList<Vector3> p)
    {
        var n = Vector3.Zero;
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        var len = n.Length();
        return len < 1e-9f ? Vector3.Zero : n / len;
    }
}
