/*
 * Draws the splash picture directly through the renderer and moves on to the menu scene after a
 * fixed delay. Enabling the component registers it as a screen drawable and disabling it removes
 * it; in between, DrawScreen repaints the backdrop, tank, title and loading bar. Start notes the
 * time, fetches the translated texts and schedules LoadScene. The bar measures elapsed time
 * against that same delay, not the progress of any loading work.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI;

/// <summary>
/// The splash window: the game's title over a sketch of the three lanes, a tank, and a loading bar.
/// When first shown it schedules <see cref="LoadScene"/> after <see cref="Delay"/> seconds, which
/// loads the menu scene "UIScene". Creating the data service here loads the tables while it shows.
/// </summary>
public sealed class SpashUI : Component, IScreenDrawable
{
    public const float Delay = 2f;
    public const string NextScene = "UIScene";

    private static readonly Color SkyTop = Color.FromBytes(38, 52, 40);
    private static readonly Color SkyBottom = Color.FromBytes(86, 104, 62);
    private static readonly Color Lane = Color.FromBytes(112, 110, 72);
    private static readonly Color LaneEdge = Color.FromBytes(64, 74, 46);
    private static readonly Color Hull = Color.FromBytes(92, 122, 64);
    private static readonly Color HullLight = Color.FromBytes(122, 152, 84);
    private static readonly Color Outline = Color.FromBytes(30, 38, 24);
    private static readonly Color Track = Color.FromBytes(48, 52, 44);
    private static readonly Color Cream = Color.FromBytes(246, 236, 206);
    private static readonly Color Shadow = new(0, 0, 0, 0.45f);
    private static readonly Color Gold = Color.FromBytes(232, 186, 74);

    /// <summary>
    /// Time at which Start ran; the loading bar counts from here.
    /// </summary>
    private float shownAt;
    /// <summary>
    /// The English texts are defaults that remain on screen if the game data cannot be read.
    /// </summary>
    private string title = "Tank Lanes";
    private string loading = "Loading...";
    private RenderSystem? system;

    public int screenOrder => 0;
    public bool screenVisible => isActiveAndEnabled;

    /// <summary>
    /// The render system is looked up once and kept, so OnDisable removes the drawable from the
    /// same system that it was added to.
    /// </summary>
    protected override void OnEnable() => (system ??= RenderSystem.Of(runtime)).AddScreenDrawable(this);
    protected override void OnDisable() => system?.RemoveScreenDrawable(this);

    protected override void Start()
    {
        shownAt = Time.time;
        // Reading the tables may fail on a missing, unreadable or malformed file. Those errors are
        // only logged, and because the Invoke call stands after the try block, the menu scene is
        // still scheduled. Other exception types leave Start before that call.
        try
        {
            var data = DataManager.instance;
            title = data.GetLanguage("Tank Lanes");
            loading = data.GetLanguage("Loading...");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Error($"splash: the game data could not be loaded: {e.Message}");
        }
        Invoke(nameof(LoadScene), LoadScene, Delay);
    }

    public void LoadScene() => runtime.Scenes.LoadScene(NextScene);

    public void DrawScreen(IRenderer r)
    {
        float w = r.ScreenWidth, h = r.ScreenHeight;
        // One scale for both axes, the smaller of the two, keeps shapes undistorted and fitting a
        // 1334 x 750 layout. A 2668 x 750 screen gives min(2, 1) = 1, so the extra width stays
        // backdrop instead of stretching the tank.
        var k = MathF.Min(w / 1334f, h / 750f);
        DrawBackdrop(r, w, h, k);
        DrawTank(r, new Vector2(w / 2, h * 0.36f), k);

        var titleSize = 88 * k;
        var ts = r.MeasureText(title, titleSize);
        var tp = new Vector2((w - ts.X) / 2, h * 0.52f);
        r.DrawText(title, tp + new Vector2(4, 5) * k, titleSize, Shadow);
        r.DrawText(title, tp, titleSize, Cream);
        // The underline hangs from the measured text height, so it stays below the title whatever
        // the language or font size.
        r.DrawRectangle(new RectF(w / 2 - 150 * k, tp.Y + ts.Y + 14 * k, 300 * k, 4 * k), Gold);

        // Clamping keeps the bar within its frame if the scene change comes late. One second after
        // Start the progress is 1 / 2 = 0.5, which fills 220 of the bar's 440 units.
        var progress = Math.Clamp((Time.time - shownAt) / Delay, 0f, 1f);
        var bar = new RectF(w / 2 - 220 * k, h * 0.84f, 440 * k, 16 * k);
        r.DrawRectangle(new RectF(bar.x - 3 * k, bar.y - 3 * k, bar.width + 6 * k, bar.height + 6 * k), Outline);
        r.DrawRectangle(bar, Color.FromBytes(58, 66, 48));
        r.DrawRectangle(bar with { width = bar.width * progress }, Gold);
        // A translucent white strip over the top 35% of the filled part gives the bar a shine; it
        // grows with the same progress.
        r.DrawRectangle(new RectF(bar.x, bar.y, bar.width * progress, bar.height * 0.35f), new Color(1, 1, 1, 0.25f));

        var ls = 26 * k;
        var lm = r.MeasureText(loading, ls);
        r.DrawText(loading, new Vector2((w - lm.X) / 2, bar.y - lm.Y - 12 * k), ls, Cream.WithAlpha(0.9f));
    }

    private static void DrawBackdrop(IRenderer r, float w, float h, float k)
    {
        const int bands = 24;
        for (var i = 0; i < bands; i++)
        {
            // Rounding the top down and the bottom up makes neighbouring bands overlap instead of
            // leaving gaps. At a height of 750 the first band ends at 32 (from 31.25) and the
            // second starts at 31.
            var y0 = MathF.Floor(h * i / bands);
            var y1 = MathF.Ceiling(h * (i + 1) / bands);
            // Dividing by bands - 1 lets the last band reach SkyBottom exactly: 23 / 23 = 1.
            r.DrawRectangle(new RectF(0, y0, w, y1 - y0), Color.Lerp(SkyTop, SkyBottom, i / (bands - 1f)));
        }
        // The three lanes between the two bases, as on the battlefield: one straight across, two along the edges.
        var a = new Vector2(w * 0.08f, h * 0.9f);
        var b = new Vector2(w * 0.92f, h * 0.1f);
        var tl = new Vector2(a.X, b.Y);
        var br = new Vector2(b.X, a.Y);
        // All the wide edges are painted before any of the narrower surfaces, so no edge line cuts
        // across a junction. Widths of 40 and 30 leave a border of 5 units on each side.
        for (var pass = 0; pass < 2; pass++)
        {
            var thick = (pass == 0 ? 40 : 30) * k;
            var c = pass == 0 ? LaneEdge : Lane;
            r.DrawLine(a, b, thick, c);
            Road(r, a, tl, thick, c);
            Road(r, tl, b, thick, c);
            Road(r, a, br, thick, c);
            Road(r, br, b, thick, c);
        }
        // The bases come after the roads in order to cover the ends that meet there.
        Base(r, a, k, Color.FromBytes(74, 150, 84));
        Base(r, b, k, Color.FromBytes(196, 78, 56));
        r.DrawRectangle(new RectF(0, 0, w, 6 * k), Outline);
        r.DrawRectangle(new RectF(0, h - 6 * k, w, 6 * k), Outline);
    }

    /// <summary>A straight road whose square ends meet the next road's at a corner.</summary>
    private static void Road(IRenderer r, Vector2 from, Vector2 to, float thick, Color c)
    {
        // Each end is pushed out by half the thickness, so two roads meeting at a right angle both
        // cover the corner square. The two points must differ, since a zero vector has no
        // direction to normalize.
        var d = Vector2.Normalize(to - from) * (thick / 2);
        r.DrawLine(from - d, to + d, thick, c);
    }

    private static void Base(IRenderer r, Vector2 at, float k, Color c)
    {
        r.DrawCircle(at, 44 * k, Outline);
        r.DrawCircle(at, 39 * k, c);
        r.DrawRectangle(new RectF(at.X - 16 * k, at.Y - 16 * k, 32 * k, 32 * k), Outline);
        r.DrawRectangle(new RectF(at.X - 12 * k, at.Y - 12 * k, 24 * k, 24 * k), Color.Lerp(c, Color.white, 0.25f));
    }

    private static void DrawTank(IRenderer r, Vector2 c, float k)
    {
        // One stack buffer serves all four polygons: each is filled and drawn before the next
        // overwrites the points.
        Span<Vector2> p = stackalloc Vector2[6];
        // Shadow on the ground.
        r.DrawRectangle(new RectF(c.X - 150 * k, c.Y + 58 * k, 300 * k, 14 * k), new Color(0, 0, 0, 0.25f));
        // Tracks.
        r.DrawRectangle(new RectF(c.X - 156 * k, c.Y + 14 * k, 312 * k, 50 * k), Outline);
        r.DrawRectangle(new RectF(c.X - 150 * k, c.Y + 19 * k, 300 * k, 40 * k), Track);
        // Seven wheels spaced 42 units apart run from -126 to 126, so the row is centred on the
        // tank.
        for (var i = 0; i < 7; i++)
            r.DrawCircle(new Vector2(c.X - 126 * k + i * 42 * k, c.Y + 39 * k), 15 * k, Color.FromBytes(78, 82, 70));
        // Hull: a sloped box with a lit top face.
        Hexagon(p, c, k, -170, 18, -130, -22, 130, -22, 176, 18, 170, 24, -164, 24);
        r.DrawPolygon(p, Outline);
        Hexagon(p, c, k, -162, 15, -126, -16, 126, -16, 168, 15, 164, 19, -158, 19);
        r.DrawPolygon(p, Hull);
        r.DrawRectangle(new RectF(c.X - 124 * k, c.Y - 16 * k, 248 * k, 8 * k), HullLight);
        // Gun barrel with a muzzle brake.
        r.DrawRectangle(new RectF(c.X + 40 * k, c.Y - 60 * k, 190 * k, 16 * k), Outline);
        // The barrel starts inside the turret's outline. The turret is painted later and hides the
        // barrel's root, so this order matters.
        r.DrawRectangle(new RectF(c.X + 42 * k, c.Y - 57 * k, 186 * k, 10 * k), Hull);
        r.DrawRectangle(new RectF(c.X + 222 * k, c.Y - 64 * k, 24 * k, 24 * k), Outline);
        // Turret.
        Hexagon(p, c, k, -82, -18, -64, -82, 40, -82, 80, -50, 84, -18, -82, -18);
        r.DrawPolygon(p, Outline);
        // The turret has only five corners; the sixth pair repeats the first because the buffer
        // holds six points.
        Hexagon(p, c, k, -76, -22, -59, -77, 37, -77, 74, -48, 78, -22, -76, -22);
        r.DrawPolygon(p, Hull);
        r.DrawRectangle(new RectF(c.X - 56 * k, c.Y - 76 * k, 92 * k, 8 * k), HullLight);
        r.DrawRectangle(new RectF(c.X - 36 * k, c.Y - 92 * k, 34 * k, 12 * k), Outline);
        r.DrawRectangle(new RectF(c.X - 33 * k, c.Y - 89 * k, 28 * k, 7 * k), HullLight);
        r.DrawRectangle(new RectF(c.X + 2 * k, c.Y - 52 * k, 28 * k, 22 * k), Gold.WithAlpha(0.85f));
    }

    /// <summary>
    /// Turns x, y pairs, given in layout units from the centre c with y growing downwards, into
    /// screen points. With c = (667, 270) and k = 1 the pair -170, 18 becomes (497, 288). xy needs
    /// two numbers for every point in p; a shorter list throws an index error.
    /// </summary>
    private static void Hexagon(Span<Vector2> p, Vector2 c, float k, params ReadOnlySpan<float> xy)
    {
        for (var i = 0; i < p.Length; i++) p[i] = new Vector2(c.X + xy[2 * i] * k, c.Y + xy[2 * i + 1] * k);
    }
}
