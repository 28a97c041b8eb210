using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Content.Art.Ui;

namespace TankLanes.Game.Content.Art.Icon;

/// <summary>
/// The game's icon (window, desktop entry, build folders): a tank seen from above on an olive badge with a
/// gold rim, its gun pointing up and to the right, and three lane stripes under it. Drawn at any size.
/// </summary>
public static class GameIcon
{
    public const int DefaultSize = 256;

    public static PixelImage Paint(int size = DefaultSize)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs at least 16 pixels");
        var c = new Canvas(size, size);
        var s = size / 256f;
        var r = 52 * s;
        c.Fill(UiShapes.RoundRect(4 * s, 4 * s, 248 * s, 248 * s, r), UiShapes.Ink);
        c.Fill(UiShapes.RoundRect(10 * s, 10 * s, 236 * s, 236 * s, r - 6 * s), UiShapes.Gold);
        c.Fill(UiShapes.RoundRect(20 * s, 20 * s, 216 * s, 216 * s, r - 14 * s), UiShapes.Panel);
        c.Fill(UiShapes.RoundRect(24 * s, 24 * s, 208 * s, 96 * s, r - 18 * s), Tone.Alpha(Color.white, 0.08f));

        // Three lanes running from the lower left towards the upper right.
        var lane = Tone.Alpha(Tone.Hex(0x9A8B6B), 0.55f);
        foreach (var offset in new[] { -62f, 0f, 62f })
            c.Fill(Rotated(new Vector2(128 + offset * 0.7f, 128 + offset * 0.7f), 10, 150, -45, s), lane);

        // The tank, turned 45 degrees towards the upper right: tracks, hull, turret and gun.
        var centre = new Vector2(128, 136);
        const float turn = -45f;
        foreach (var side in new[] { -38f, 38f })
        {
            c.Fill(Rotated(centre + Along(turn, side, 0), 22, 116, turn, s), UiShapes.Ink);
            c.Fill(Rotated(centre + Along(turn, side, 0), 14, 108, turn, s), Tone.Hex(0x4A4A40));
            for (var k = -5; k <= 5; k++)
                c.Fill(Rotated(centre + Along(turn, side, k * 9.5f), 14, 3, turn, s), UiShapes.Ink);
        }
        c.Fill(Rotated(centre, 58, 100, turn, s), UiShapes.Ink);
        c.Fill(Rotated(centre, 52, 94, turn, s), Tone.Hex(0x5E6B3A));
        c.Fill(Rotated(centre + Along(turn, 0, -6), 48, 60, turn, s), Tone.Hex(0x738349));
        c.Fill(Rotated(centre + Along(turn, 0, -62), 11, 70, turn, s), UiShapes.Cream);
        c.Ellipse(centre * s, 27 * s, 27 * s, UiShapes.Ink);
        c.Ellipse(centre * s, 23 * s, 23 * s, UiShapes.Cream);
        c.Ellipse((centre - new Vector2(6, 6)) * s, 11 * s, 11 * s, Tone.Alpha(Color.white, 0.35f));
        return c.ToImage();
    }

    /// <summary>A point <paramref name="side"/> across and <paramref name="ahead"/> along a heading (degrees, 0 = up).</summary>
    private static Vector2 Along(float degrees, float side, float ahead)
    {
        var a = -degrees * MathF.PI / 180f;
        var up = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var right = new Vector2(-up.Y, up.X);
        return right * side - up * ahead;
    }

    /// <summary>A rectangle <paramref name="w"/> wide and <paramref name="h"/> long around a centre, turned by a heading.</summary>
    private static Vector2[] Rotated(Vector2 centre, float w, float h, float degrees, float scale)
    {
        var pts = new Vector2[4];
        var corners = new[] { (-w / 2, -h / 2), (w / 2, -h / 2), (w / 2, h / 2), (-w / 2, h / 2) };
        for (var i = 0; i < 4; i++) pts[i] = (centre + Along(degrees, corners[i].Item1, -corners[i].Item2)) * scale;
        return pts;
    }
}
