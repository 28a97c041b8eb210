using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>
/// The mini-map's markers, seen from straight above: the local tank in white on a white ring, tanks and
/// small units in the side's green or red, towers and fortresses as their own shapes (grey for a dead
/// tower), and the red slot. Sides differ by shape as well as colour: friends sit on round plates and
/// are round, foes on diamonds and diamond-shaped. Also the side marks beside names on the overlays and
/// in the kill feed (a round dot for a friend, a diamond for a foe) and the ring under the player's own tank.
/// </summary>
internal static class MapMarkers
{
    public static IEnumerable<UiSprite> All()
    {
        // The red side's room place: a deep red plate with a warm rim, stretched by its 16-pixel corners.
        yield return new UiSprite("pic_hong", 48, 48, c =>
        {
            var face = Tone.Shade(UiShapes.Warn, 0.42f);
            c.Fill(UiShapes.RoundRect(1, 1, 46, 46, 9), Tone.Shade(face, 0.5f));
            c.Fill(UiShapes.RoundRect(2, 2, 44, 44, 8), Tone.Shade(face, 1.35f));
            c.Fill(UiShapes.RoundRect(2, 4, 44, 42, 8), Tone.Shade(face, 0.75f));
            c.Fill(UiShapes.RoundRect(2, 4, 44, 40, 8), face);
            c.Fill(UiShapes.RoundRect(4, 40, 40, 2, 1), Tone.Alpha(UiShapes.Warn, 0.6f));
        }, false, 16);
        yield return new UiSprite("pic_baitank", 26, 26, c =>
        {
            Plate(c, 26, Color.white, foe: false);
            Tank(c, 26, Color.white);
        });
        yield return new UiSprite("pic_lvtank2", 22, 22, c =>
        {
            Plate(c, 22, UiShapes.Friend, foe: false);
            Tank(c, 22, UiShapes.Friend);
        });
        yield return new UiSprite("pic_hongtank2", 22, 22, c =>
        {
            Plate(c, 22, UiShapes.Foe, foe: true);
            Tank(c, 22, UiShapes.Foe);
        });
        yield return new UiSprite("pic_lvtank", 14, 14, c => Small(c, UiShapes.Friend));
        yield return new UiSprite("pic_hongtank", 14, 14, c => SmallFoe(c, UiShapes.Foe));
        yield return new UiSprite("pic_jidilv", 32, 32, c => Keep(c, UiShapes.Friend));
        yield return new UiSprite("pic_jidihong", 32, 32, c => KeepFoe(c, UiShapes.Foe));
        yield return new UiSprite("pic_diaobaolv", 22, 22, c => Tower(c, UiShapes.Friend));
        yield return new UiSprite("pic_diaobaohong", 22, 22, c => TowerFoe(c, UiShapes.Foe));
        yield return new UiSprite("pic_diaobaohui", 22, 22, c => Tower(c, Tone.Hex(0x8A8A84)));
        yield return new UiSprite(FriendMark, 16, 16, c =>
        {
            c.Ellipse(new Vector2(8, 8), 7, 7, Tone.Shade(UiShapes.Friend, 0.35f));
            c.Ellipse(new Vector2(8, 8), 5.2f, 5.2f, UiShapes.Friend);
        });
        yield return new UiSprite(FoeMark, 16, 16, c =>
        {
            c.Fill(Diamond(new Vector2(8, 8), 7.8f), Tone.Shade(UiShapes.Foe, 0.35f));
            c.Fill(Diamond(new Vector2(8, 8), 5.6f), UiShapes.Foe);
        });
        yield return new UiSprite(OwnRing, 128, 92, c =>
        {
            var o = new Vector2(64, 46);
            const float squash = 44f / 62f;
            Brush.Ring(c, o, 62, 9, Tone.Alpha(UiShapes.Ink, 0.55f), squash);
            Brush.Ring(c, o, 60, 5, Tone.Alpha(Color.white, 0.95f), squash);
            Brush.Ring(c, o, 55.5f, 1.6f, Tone.Alpha(UiShapes.Friend, 0.9f), squash);
            // Four short ticks on the ring, front, back and sides, like a gun sight laid on the ground.
            foreach (var (x, y) in new[] { (1f, 0f), (-1f, 0f), (0f, 1f), (0f, -1f) })
            {
                var at = o + new Vector2(x * 60, y * 60 * squash);
                c.Ellipse(at, 5, 5, Tone.Alpha(UiShapes.Ink, 0.6f));
                c.Ellipse(at, 3.4f, 3.4f, Color.white);
            }
        });
    }

    /// <summary>Sprite names of the side marks and of the ring under this device's own tank.</summary>
    public const string FriendMark = UI.Battle.SideMarks.Friend, FoeMark = UI.Battle.SideMarks.Foe, OwnRing = UI.Battle.SideMarks.OwnRing;

    private static Vector2[] Diamond(Vector2 o, float r) =>
        new[] { o + new Vector2(0, -r), o + new Vector2(r, 0), o + new Vector2(0, r), o + new Vector2(-r, 0) };

    /// <summary>The plate a tank marker sits on: a disc for a friend, a diamond for a foe.</summary>
    private static void Plate(Canvas c, int s, Color col, bool foe)
    {
        var o = new Vector2(s / 2f, s / 2f);
        var dark = Tone.Alpha(Tone.Shade(col, 0.3f), 0.85f);
        if (foe) c.Fill(Diamond(o, s / 2f), dark);
        else c.Ellipse(o, s / 2f - 0.5f, s / 2f - 0.5f, dark);
    }

    private static void SmallFoe(Canvas c, Color col)
    {
        c.Fill(Diamond(new Vector2(7, 7), 6.8f), Tone.Shade(col, 0.45f));
        c.Fill(Diamond(new Vector2(7, 7), 5f), col);
        c.Ellipse(new Vector2(6, 6), 1.5f, 1.3f, Tone.Shade(col, 1.4f));
    }

    /// <summary>A foe's bunker: the same cupola and gun inside a diamond wall.</summary>
    private static void TowerFoe(Canvas c, Color col)
    {
        var o = new Vector2(11, 11.5f);
        c.Fill(Diamond(o, 10.5f), Tone.Shade(col, 0.42f));
        c.Fill(Diamond(o, 8.6f), Tone.Shade(col, 0.85f));
        c.Ellipse(o, 5f, 5f, Tone.Shade(col, 0.42f));
        c.Ellipse(o, 3.6f, 3.6f, Tone.Shade(col, 1.2f));
        c.Fill(UiShapes.RoundRect(10, 0.5f, 2.2f, 8, 1), Tone.Shade(col, 0.42f));
    }

    /// <summary>A foe's keep: a diamond wall with a turret on each point and the keep in the middle.</summary>
    private static void KeepFoe(Canvas c, Color col)
    {
        var o = new Vector2(16, 16);
        c.Fill(Diamond(o, 15.5f), Tone.Shade(col, 0.45f));
        c.Fill(Diamond(o, 12.8f), Tone.Shade(col, 0.9f));
        foreach (var d in new[] { new Vector2(0, -11), new Vector2(11, 0), new Vector2(0, 11), new Vector2(-11, 0) })
        {
            c.Ellipse(o + d, 3.6f, 3.6f, Tone.Shade(col, 0.45f));
            c.Ellipse(o + d, 2.4f, 2.4f, Tone.Shade(col, 1.2f));
        }
        c.Fill(Diamond(o, 6.5f), Tone.Shade(col, 0.5f));
        c.Fill(Diamond(o, 4.6f), Tone.Shade(col, 1.3f));
    }

    /// <summary>A tank from above pointing up: two tracks, the hull between them, turret and gun (shrunk about the centre onto its plate).</summary>
    private static void Tank(Canvas c, int s, Color col, float shrink = 0.8f)
    {
        var k = s / 22f * shrink;
        var off = s * (1 - shrink) / 2;
        Vector2[] R(float x, float y, float w, float h, float r) => UiShapes.RoundRect(off + x * k, off + y * k, w * k, h * k, r * k);
        var dark = Tone.Shade(col, 0.42f);
        c.Fill(R(3, 5, 16, 16, 2.5f), dark);
        c.Fill(R(4.2f, 6.2f, 3.2f, 13.6f, 1.2f), Tone.Shade(col, 0.7f));
        c.Fill(R(14.6f, 6.2f, 3.2f, 13.6f, 1.2f), Tone.Shade(col, 0.7f));
        c.Fill(R(7.8f, 6.2f, 6.4f, 13.6f, 1), col);
        c.Fill(R(9.9f, 0.5f, 2.2f, 10, 1), dark);
        var centre = new Vector2(off + 11 * k, off + 13 * k);
        c.Ellipse(centre, 4f * k, 4f * k, dark);
        c.Ellipse(centre, 2.8f * k, 2.8f * k, Tone.Shade(col, 1.25f));
    }

    private static void Small(Canvas c, Color col)
    {
        c.Ellipse(new Vector2(7, 7), 6, 6, Tone.Shade(col, 0.45f));
        c.Ellipse(new Vector2(7, 7), 4.5f, 4.5f, col);
        c.Ellipse(new Vector2(6, 6), 1.8f, 1.5f, Tone.Shade(col, 1.4f));
    }

    /// <summary>A round bunker from above: a thick ring wall, the cupola and its gun.</summary>
    private static void Tower(Canvas c, Color col)
    {
        // One pixel below the middle of the 22-pixel canvas, which leaves room for the gun to show
        // above the wall.
        var o = new Vector2(11, 12);
        c.Ellipse(o, 9.5f, 9.5f, Tone.Shade(col, 0.42f));
        c.Ellipse(o, 8f, 8f, Tone.Shade(col, 0.85f));
        c.Ellipse(o, 5f, 5f, Tone.Shade(col, 0.42f));
        c.Ellipse(o, 3.6f, 3.6f, Tone.Shade(col, 1.2f));
        // Drawn last so it crosses the ring wall; it ends at y = 8.5, where the cupola's top edge
        // lies (12 − 3.6 = 8.4).
        c.Fill(UiShapes.RoundRect(10, 0.5f, 2.2f, 8, 1), Tone.Shade(col, 0.42f));
    }

    private static void Keep(Canvas c, Color col)
    {
        var o = new Vector2(16, 16);
        Span<Vector2> oct = stackalloc Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            // Starting at 22.5 degrees gives the octagon flat sides at the top, bottom, left and
            // right instead of corners.
            var a = MathF.PI / 8 + i * MathF.PI / 4;
            oct[i] = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 15;
        }
        c.Fill(oct, Tone.Shade(col, 0.45f));
        // Shrinks the same points in place towards the centre, from radius 15 to 12.45, so the
        // dark outer shape must be filled before this.
        for (var i = 0; i < 8; i++) oct[i] = o + (oct[i] - o) * 0.83f;
        c.Fill(oct, Tone.Shade(col, 0.9f));
        // The corner turrets reach about 12.7 + 4 = 16.7 from the centre along the diagonals, past
        // the wall's 13.9, so they stand out as bastions.
        foreach (var d in new[] { new Vector2(-9, -9), new Vector2(9, -9), new Vector2(-9, 9), new Vector2(9, 9) })
        {
            c.Ellipse(o + d, 4, 4, Tone.Shade(col, 0.45f));
            c.Ellipse(o + d, 2.8f, 2.8f, Tone.Shade(col, 1.2f));
        }
        c.Fill(UiShapes.RoundRect(11, 11, 10, 10, 2), Tone.Shade(col, 0.5f));
        c.Fill(UiShapes.RoundRect(12.5f, 12.5f, 7, 7, 1.5f), Tone.Shade(col, 1.3f));
    }
}
