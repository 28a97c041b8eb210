using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Units;

/// <summary>Building blocks shared by towers and fortresses: banded walls, flags, cones, rubble.</summary>
internal static class StructureKit
{
    public static Vector3[] Ring(IReadOnlyList<Vector2> p, float z) => p.Select(v => new Vector3(v, z)).ToArray();

    /// <summary>Paints a band between heights v0..v1 (0 bottom, 1 top) on every side of a two-ring solid.</summary>
    public static void Bands(Model m, Part part, Vector3[] bottom, Vector3[] top, float v0, float v1, Color color, float u0 = 0, float u1 = 1, int every = 1)
    {
        for (var i = 0; i < bottom.Length; i += every)
        {
            var j = (i + 1) % bottom.Length;
            m.PaintQuad(part, bottom[i], bottom[j], top[j], top[i], u0, u1, v0, v1, color);
        }
    }

    /// <summary>A flag on a pole: the cloth is painted on both faces so it shows from every side.</summary>
    public static void Flag(Model m, Vector3 foot, float height, float size, Color cloth, Color pole, int layer)
    {
        m.Cylinder(foot, foot + new Vector3(0, 0, height), 0.008f, 5, pole, null, Tone.Shade(pole, 1.2f), layer);
        var top = foot.Z + height;
        var a = new Vector3(foot.X, foot.Y, top - 0.01f);
        var b = new Vector3(foot.X + size * 0.9f, foot.Y - size * 0.35f, top - 0.01f - size * 0.08f);
        var c = new Vector3(foot.X + size * 0.9f, foot.Y - size * 0.35f, top - 0.01f - size * 0.62f);
        var d = new Vector3(foot.X, foot.Y, top - 0.01f - size * 0.55f);
        var part = new Part(layer + 1);
        var pts = new[] { a, b, c, d };
        part.AddToCenter(pts);
        var n = Model.Normal(pts);
        part.faces.Add(new Face(pts, n, Tone.Shade(cloth, 1.1f), lit: false));
        part.faces.Add(new Face(pts.Reverse().ToArray(), -n, Tone.Shade(cloth, 0.9f), lit: false));
        m.parts.Add(part);
    }

    /// <summary>A cone roof (or spire) over a circle at height z.</summary>
    public static Part Cone(Model m, Vector2 c, float r, float z, float h, int sides, Color color, int layer)
    {
        var r0 = new Vector3[sides];
        var r1 = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var t = (i + 0.5f) * MathF.Tau / sides;
            r0[i] = new Vector3(c.X + MathF.Cos(t) * r, c.Y + MathF.Sin(t) * r, z);
            r1[i] = new Vector3(c.X + MathF.Cos(t) * r * 0.04f, c.Y + MathF.Sin(t) * r * 0.04f, z + h);
        }
        return m.Loft(new[] { r0, r1 }, color, null, color, layer);
    }

    /// <summary>Loose blocks scattered around a ring of the given radius.</summary>
    public static void Rubble(Model m, GameRandom rnd, Vector2 center, float r0, float r1, int count, float size, Color color, int layer, float squash = 1)
    {
        for (var k = 0; k < count; k++)
        {
            var a = rnd.Range(0f, MathF.Tau);
            var dist = rnd.Range(r0, r1);
            var p = center + new Vector2(MathF.Cos(a), MathF.Sin(a) * squash) * dist;
            var s = size * rnd.Range(0.5f, 1.2f);
            var h = s * rnd.Range(0.4f, 0.9f);
            var rot = rnd.Range(0f, MathF.PI);
            var block = new Model();
            block.Box(-s / 2, s / 2, -s * 0.35f, s * 0.35f, 0, h, Tone.Shade(color, rnd.Range(0.8f, 1.1f)), Tone.Shade(color, 1.1f), 0,
                front: h * 0.3f, left: h * 0.2f);
            m.AddTurned(block, rot, new Vector3(p, 0), layer);
        }
    }

    /// <summary>A dark scorched patch on the ground (unlit, soft edges by layering).</summary>
    public static void Scorch(Model m, Vector2 c, float rx, float ry, int layer)
    {
        m.Flat(TankTurret.Ellipse(rx, ry, 18).Select(v => v + c).ToArray(), 0, new Color(0.05f, 0.04f, 0.03f, 0.25f), layer);
        m.Flat(TankTurret.Ellipse(rx * 0.7f, ry * 0.7f, 16).Select(v => v + c).ToArray(), 0, new Color(0.05f, 0.04f, 0.03f, 0.3f), layer);
    }

    /// <summary>A top ring whose corners drop to random heights between lo and hi: broken walls.</summary>
    public static Vector3[] Jagged(IReadOnlyList<Vector2> p, GameRandom rnd, float lo, float hi) =>
        p.Select(v => new Vector3(v, rnd.Range(lo, hi))).ToArray();
}
