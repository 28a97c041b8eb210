using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.UI;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>The interface's shared look: its colours, rounded plates with a bevel, round buttons and badges.</summary>
internal static class UiShapes
{
    public static readonly Color Panel = Tone.Hex(0x2E3A24);
    public static readonly Color Gold = Tone.Hex(0xE8B64A);
    public static readonly Color Cream = Tone.Hex(0xF2EBD3);
    public static readonly Color Warn = Tone.Hex(0xD9503F);
    /// <summary>Friend and foe as the player's palette has them (read when a picture is painted).</summary>
    public static Color Friend => SidePalettes.Current.friend;
    public static Color Foe => SidePalettes.Current.foe;
    public static readonly Color Steel = Tone.Hex(0x9FB3C2);
    public static readonly Color Ink = Tone.Hex(0x1A1F14);

    /// <summary>The outline of a rectangle with rounded corners, clockwise on screen.</summary>
    public static Vector2[] RoundRect(float x, float y, float w, float h, float r)
    {
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        const int n = 6;
        var pts = new List<Vector2>(4 * (n + 1));
        void Corner(float cx, float cy, float a0)
        {
            for (var i = 0; i <= n; i++)
            {
                var a = a0 + i * MathF.PI / 2 / n;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
        Corner(x + w - r, y + r, -MathF.PI / 2);
        Corner(x + w - r, y + h - r, 0);
        Corner(x + r, y + h - r, MathF.PI / 2);
        Corner(x + r, y + r, MathF.PI);
        return pts.ToArray();
    }

    /// <summary>
    /// A plate: a darker rim, the face, a lighter bevel along the top and a darker one along the bottom,
    /// and a soft light on the upper half.
    /// </summary>
    public static void Plate(Canvas c, float x, float y, float w, float h, float r, Color face, float bevel = 2f)
    {
        c.Fill(RoundRect(x, y, w, h, r), Tone.Shade(face, 0.45f) with { a = face.a });
        c.Fill(RoundRect(x + 1, y + 1, w - 2, h - 2, r - 1), Tone.Shade(face, 1.25f) with { a = face.a });
        c.Fill(RoundRect(x + 1, y + 1 + bevel, w - 2, h - 2 - bevel, r - 1), Tone.Shade(face, 0.72f) with { a = face.a });
        c.Fill(RoundRect(x + 1, y + 1 + bevel, w - 2, h - 2 - 2 * bevel, r - 1), face);
        c.Fill(RoundRect(x + 3, y + 1 + bevel, w - 6, (h - 2 * bevel) * 0.45f, MathF.Max(1, r - 2)), Tone.Alpha(Color.white, 0.12f));
    }

    /// <summary>A round button base: dark rim, gold ring, panel-coloured face with one light from above.</summary>
    public static void RoundButton(Canvas c, Vector2 o, float r, Color face, Color ring)
    {
        c.Ellipse(o, r, r, Ink);
        c.Ellipse(o, r - 1.5f, r - 1.5f, ring);
        c.Ellipse(o + new Vector2(0, 1), r - 5, r - 5, Tone.Shade(ring, 0.55f));
        c.Ellipse(o, r - 6, r - 6, face);
        c.Ellipse(o - new Vector2(0, r * 0.28f), r * 0.72f, r * 0.5f, Tone.Alpha(Color.white, 0.08f));
    }

    /// <summary>A badge: a rounded square in the panel colour with a thin gold rim.</summary>
    public static void Badge(Canvas c, float size, Color rim)
    {
        c.Fill(RoundRect(0.5f, 0.5f, size - 1, size - 1, size * 0.22f), Ink);
        c.Fill(RoundRect(1.5f, 1.5f, size - 3, size - 3, size * 0.2f), rim);
        c.Fill(RoundRect(3f, 3f, size - 6, size - 6, size * 0.16f), Panel);
        c.Fill(RoundRect(4f, 4f, size - 8, (size - 8) * 0.45f, size * 0.14f), Tone.Alpha(Color.white, 0.07f));
    }

    /// <summary>A closed polygon given as loose coordinates (x0, y0, x1, y1, …), scaled and moved.</summary>
    public static Vector2[] Poly(Vector2 at, float scale, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = at + new Vector2(xy[2 * i], xy[2 * i + 1]) * scale;
        return pts;
    }

    /// <summary>Fills a shape twice: a darker copy grown by the outline width under it, then the shape in its colour.</summary>
    public static void Outlined(Canvas c, Vector2[] pts, Color col, float outline = 1.5f)
    {
        var centre = Vector2.Zero;
        foreach (var p in pts) centre += p;
        centre /= pts.Length;
        var grown = new Vector2[pts.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            var d = pts[i] - centre;
            var len = d.Length();
            grown[i] = len < 1e-3f ? pts[i] : pts[i] + d / len * outline;
        }
        c.Fill(grown, Tone.Shade(col, 0.4f) with { a = col.a });
        c.Fill(pts, col);
    }
}
