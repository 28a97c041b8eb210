using System.Numerics;
using System.Runtime.CompilerServices;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>
/// Draws a <see cref="Model"/> seen in one of the 36 directions. Every corner goes through the body
/// transform of the collision outlines (<see cref="TankDirections.Body"/>; height is −z there, towards
/// the camera), so the picture and the outline agree. One soft light from the upper left; the lines
/// between faces are found afterwards on the finished picture (<see cref="Canvas.SealAndCrease"/>).
/// </summary>
internal static class ModelPainter
{
    public const float PixelsPerUnit = 100f;


    /// <summary>Towards the light, in the turned body frame (fixed on screen: upper left, from above).</summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.55f, 0.45f, 1f));
    private const float Ambient = 0.5f;
    private const float Diffuse = 0.62f;

    /// <summary>A point of the body frame as a pixel offset from the pivot (x right, y down).</summary>
    public static Vector2 Project(int dir, Vector3 p, float pixelsPerUnit = PixelsPerUnit)
    {
        var r = TankDirections.Body(dir, new Vector3(p.X, p.Y, -p.Z));
        return new Vector2(r.X * pixelsPerUnit, -r.Y * pixelsPerUnit);
    }

    /// <summary>Pixel bounds (relative to the pivot) of everything the model could show in direction dir.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Measure(Model model, int dir, ref PixelBounds bounds, float pixelsPerUnit = PixelsPerUnit)
    {
        foreach (var part in model.parts)
            foreach (var face in part.faces)
            {
                if (!Visible(dir, face)) continue;
                foreach (var p in face.points) bounds.Add(Project(dir, p, pixelsPerUnit));
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Draw(Model model, int dir, Canvas canvas, Vector2 pivot, float pixelsPerUnit = PixelsPerUnit)
    {
        var (c, s) = CosSin(dir);
        var order = new List<(Part part, float depth, int index)>(model.parts.Count);
        for (var i = 0; i < model.parts.Count; i++)
        {
            var m = model.parts[i].center;
            var y = m.X * s + m.Y * c;
            order.Add((model.parts[i], y - m.Z + model.parts[i].depthBias, i));
        }
        // Lower layers first; within a layer the farthest piece first; ties keep the model's order.
        order.Sort((a, b) =>
        {
            if (a.part.layer != b.part.layer) return a.part.layer.CompareTo(b.part.layer);
            var d = b.depth.CompareTo(a.depth);
            return d != 0 && MathF.Abs(a.depth - b.depth) > 1e-4f ? d : a.index.CompareTo(b.index);
        });
        Span<Vector2> buf = stackalloc Vector2[64];
        foreach (var (part, _, _) in order)
            foreach (var face in part.faces)
            {
                var n = Turn(face.normal, c, s);
                if (!(n.Z - n.Y > 0.02f)) continue;
                var pts = face.points.Length <= buf.Length ? buf[..face.points.Length] : new Vector2[face.points.Length];
                for (var k = 0; k < pts.Length; k++) pts[k] = pivot + Project(dir, face.points[k], pixelsPerUnit);
                var col = face.lit ? Tone.Shade(face.color, Ambient + Diffuse * MathF.Max(0f, Vector3.Dot(n, Light))) : face.color;
                if (face.ends != null) canvas.Fill(pts, face.ends, col);
                else canvas.Fill(pts, col);
            }
    }

    private static bool Visible(int dir, Face face)
    {
        var (c, s) = CosSin(dir);
        var n = Turn(face.normal, c, s);
        return n.Z - n.Y > 0.02f;
    }

    private static Vector3 Turn(Vector3 n, float c, float s) => new(n.X * c - n.Y * s, n.X * s + n.Y * c, n.Z);

    private static (float c, float s) CosSin(int dir)
    {
        var rad = dir * 10.0 * Math.PI / 180.0;
        return ((float)Math.Cos(rad), (float)Math.Sin(rad));
    }
}
