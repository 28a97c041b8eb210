/*
 * Builds the object tree of the battle screen in code and hands back its root, with nothing in it
 * moving or updating itself here. Build makes the canvas, lets one helper per group hang its
 * widgets under the root, and adds the BattleUI, BattlePause and engine sound components last. The
 * object names are the link to the rest: BattleUI.FirstShow looks children up once by paths such
 * as "lifeBar/killNum" and skips what it can't find, so a renamed or moved object silently stops
 * working. Offsets count from the anchor corner with y pointing up, so widgets hung from the top
 * have a negative y.
 */
using System.Numerics;
using TankLanes.Engine.Audio;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// Builds the window "battleUI" at the 1334 × 750 reference: the mini-map top-left with the life bar
/// group beside it, the match timer top-centre, the kill feed and the back button top-right, the stick
/// bottom-left, the fire button bottom-right with the three skill buttons on an arc around it, the
/// warning icon, the lost-connection panel and the key legend. The centre stays clear.
/// </summary>
public static class BattleUILayout
{
    public const string WindowName = "battleUI";
    public const float MiniMapSize = 186f;
    /// <summary>
    /// Size of the view rectangle at scale 1. BattleUI never changes this size; it fits the
    /// rectangle to the camera through localScale, so a new value here shifts every fitted size by
    /// the same ratio.
    /// </summary>
    public static readonly Vector2 ViewPortSize = new(61, 34);
    /// <summary>
    /// Offset of the fire button's centre from the bottom-right corner. With FireSize 176 the
    /// button covers x -266 to -90 and y 80 to 256, and the skill buttons are placed from this same
    /// point.
    /// </summary>
    public static readonly Vector2 FireCentre = new(-178, 168);
    /// <summary>The skill buttons sit far enough out on their arc that no two buttons' rectangles (what a click hits) meet.</summary>
    public const float FireSize = 176f, SkillSize = 100f, SkillArc = 186f;
    /// <summary>Angles (degrees, counter-clockwise from +x) of the three skill buttons around the fire button.</summary>
    public static readonly float[] SkillAngles = { 180f, 132f, 86f };
    /// <summary>
    /// Opacity of a button that isn't pressed. BattleUI.Fade sets the same value on release and 1
    /// while pressed, so the colours given here must use it too or the buttons would jump on the
    /// first drawn frame.
    /// </summary>
    public const float RestAlpha = 0.7f;

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = Vector2.Zero, BottomRight = new(1, 0), Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    /// <summary>
    /// Needs a UIManager instance, since the life bar and fire button ask it for sprites. The
    /// returned object carries BattleUI, whose Init must still be called to bind the local tank.
    /// </summary>
    public static GameObject Build(GameRuntime rt)
    {
        var canvas = UIBuild.ScreenCanvas(rt, WindowName, 10);
        var root = canvas.rectTransform;

        BuildMiniMap(root);
        BuildLifeBar(root);
        BuildTimer(root);
        BuildKillFeed(root);
        BuildBackButton(root);
        BuildStick(root);
        BuildFireAndSkills(root);

        // Starts empty and hidden; BattleUI.FirstShow passes it to KeyLegend.Show. It isn't a
        // raycast target, so it doesn't take presses meant for what lies under it.
        var legend = UIKit.Skinned(root, "keyLegend", UISkin.Panel, ImageType.Sliced, new Vector2(0, 14), new Vector2(820, 34), Bottom);
        legend.color = Color.white.WithAlpha(0.75f);
        legend.raycastTarget = false;
        var keys = UIKit.Label(legend, "legendTxt", "", UISkin.SmallSize, UISkin.Cream, Vector2.Zero, new Vector2(800, 28));
        keys.wrap = false;
        legend.gameObject.SetActive(false);

        ScoreboardLayout.Build(root);
        BuildConnectPanel(root);

        // FirstShow runs its lookups only once, so the whole tree has to stand before anything
        // calls it.
        var ui = canvas.gameObject.AddComponent<BattleUI>();
        canvas.gameObject.AddComponent<BattlePause>();
        // BattleUI picks this source up from its own object in FirstShow and gives it the engine
        // clip, muted until the tank drives. Added after a FirstShow it would go unnoticed and the
        // engine would stay silent.
        var engine = canvas.gameObject.AddComponent<AudioSource>();
        engine.loop = true;
        return ui.gameObject;
    }

    private static void BuildMiniMap(RectTransform root)
    {
        // The frame is 12 larger than the map and starts at 10 where the map starts at 16, which
        // leaves a border of 6 on each side. Change the two offsets and the 12 together.
        var frame = UIKit.Skinned(root, "miniMapFrame", UISkin.Inset, ImageType.Sliced, new Vector2(10, -10), new Vector2(MiniMapSize + 12, MiniMapSize + 12), TopLeft);
        frame.rectTransform.pivot = new Vector2(0, 1);
        frame.color = Color.white.WithAlpha(0.85f);
        frame.raycastTarget = false;

        var map = UIBuild.Child(root, "miniMap");
        map.Place(TopLeft, new Vector2(16, -16), new Vector2(MiniMapSize, MiniMapSize), new Vector2(0, 1));
        // Icons and the view rectangle near an edge are cut at the map's border.
        map.gameObject.AddComponent<RectMask>();
        var ground = UIBuild.Child(map, "mapImg");
        ground.Stretch();
        var g = ground.gameObject.AddComponent<Image>();
        g.color = new Color(0.36f, 0.44f, 0.27f, 0.8f);
        g.raycastTarget = false;

        var view = UIBuild.Child(map, "viewport");
        // Both anchors sit on the map's bottom-left corner, so positions are measured from there
        // and sizeDelta is the full size rather than a margin.
        view.anchorMin = view.anchorMax = Vector2.Zero;
        view.sizeDelta = ViewPortSize;
        var fillImg = view.gameObject.AddComponent<Image>();
        fillImg.color = Color.white.WithAlpha(0.12f);
        fillImg.raycastTarget = false;
        // A thin white outline: four edges that stretch with the rectangle.
        Edge(view, "top", new Vector2(0, 1), new Vector2(1, 1));
        Edge(view, "bottom", Vector2.Zero, new Vector2(1, 0));
        Edge(view, "left", Vector2.Zero, new Vector2(0, 1));
        Edge(view, "right", new Vector2(1, 0), new Vector2(1, 1));
    }

    /// <summary>
    /// One side of the outline, as a child of the rectangle so that it follows its position and
    /// scale. The anchors span the side it lies on, and the centred pivot puts half the thickness
    /// on either side of the border.
    /// </summary>
    private static void Edge(RectTransform parent, string name, Vector2 min, Vector2 max)
    {
        var e = UIBuild.Child(parent, name);
        e.anchorMin = min;
        e.anchorMax = max;
        e.pivot = new Vector2(0.5f, 0.5f);
        e.sizeDelta = new Vector2(min.X == max.X ? 1.5f : 0, min.Y == max.Y ? 1.5f : 0);
        var img = e.gameObject.AddComponent<Image>();
        img.color = Color.white.WithAlpha(0.9f);
        img.raycastTarget = false;
    }

    private static void BuildLifeBar(RectTransform root)
    {
        // The mini-map frame ends at x = 10 + 198 = 208, so starting at 218 leaves a gap of 10. A
        // larger MiniMapSize needs this offset moved as well.
        var group = UIKit.Skinned(root, "lifeBar", UISkin.Panel, ImageType.Sliced, new Vector2(218, -12), new Vector2(360, 84), TopLeft);
        group.rectTransform.pivot = new Vector2(0, 1);
        group.color = Color.white.WithAlpha(0.8f);
        group.raycastTarget = false;

        var back = UIKit.Skinned(group, "lifeBarBack", UISkin.BarBack, ImageType.Sliced, new Vector2(12, -12), new Vector2(336, 24), TopLeft);
        back.rectTransform.pivot = new Vector2(0, 1);
        back.raycastTarget = false;
        // Inset by 2 on each side of the dark back. BattleUI.FixedUpdate sets fillAmount to curHp
        // / hp, which only shows while the image type is Filled.
        var fill = UIKit.Skinned(group, "lifeBarSkin", UISkin.Bar, ImageType.Filled, new Vector2(14, -14), new Vector2(332, 20), TopLeft);
        fill.rectTransform.pivot = new Vector2(0, 1);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.color = new Color(0.35f, 0.85f, 0.3f);
        fill.raycastTarget = false;
        var hpSprite = UIManager.instance.GetSubImage(UIManager.UiSheet, "pic_jindulv_ziji");
        // The sheet's picture brings its own colours, so the green tint is reset to white. Without
        // that picture the tinted skin bar stays.
        if (hpSprite != null) { fill.sprite = hpSprite; fill.type = ImageType.Filled; fill.color = Color.white; }

        // Each caption's box ends where its number begins, so no two boxes share a pixel.
        Caption(group, "killIcon", "Kills", new Vector2(14, -44), 52);
        Value(group, "killNum", "0", new Vector2(66, -44));
        Caption(group, "deathIcon", "Deaths", new Vector2(104, -44), 68);
        Value(group, "deathNum", "0", new Vector2(172, -44));
        // Starts where the death number's box ends (172 + 36 = 208). Two rows of 18 fit under each
        // other: this one from -44 to -62, the ping from -62 to -80, inside the group's height of
        // 84.
        var fps = Value(group, "fps", "fps: 0", new Vector2(208, -44), 104, 18);
        fps.fontSize = UISkin.SmallSize;
        fps.color = UISkin.Cream.WithAlpha(0.8f);
        var ping = Value(group, "ping", "ping: 0ms", new Vector2(208, -62), 104, 18);
        ping.fontSize = UISkin.SmallSize;
        ping.color = new Color(0, 1, 0);

        // The warning that the host has gone silent: a red disc with a mark, beside the ping.
        var wifi = UIKit.Skinned(group, "wifiImg", UISkin.Disc, ImageType.Simple, new Vector2(314, -44), new Vector2(32, 32), TopLeft);
        wifi.color = UISkin.Red;
        wifi.raycastTarget = false;
        var mark = UIKit.Label(wifi, "mark", "!", 24, Color.white, Vector2.Zero, new Vector2(32, 32));
        mark.shadowColor = Color.clear;
        wifi.gameObject.SetActive(false);
    }

    private static Text Caption(Component parent, string name, string text, Vector2 at, float width)
    {
        var t = UIKit.Label(parent, name, text, UISkin.SmallSize, UISkin.Gold, at, new Vector2(width, 22), TextAnchor.MiddleLeft, TopLeft);
        t.rectTransform.pivot = new Vector2(0, 1);
        t.wrap = false;
        return t;
    }

    /// <summary>
    /// The default width of 36 fits the kill count between its neighbours: 66 + 36 = 102, just
    /// short of the "Deaths" caption at 104.
    /// </summary>
    private static Text Value(Component parent, string name, string text, Vector2 at, float width = 36, float height = 22)
    {
        var t = UIKit.Label(parent, name, text, UISkin.BodySize - 2, UISkin.Cream, at, new Vector2(width, height), TextAnchor.MiddleLeft, TopLeft);
        t.rectTransform.pivot = new Vector2(0, 1);
        t.wrap = false;
        return t;
    }

    private static void BuildTimer(RectTransform root)
    {
        var plate = UIKit.Skinned(root, "timeBg", UISkin.Panel, ImageType.Sliced, new Vector2(0, -10), new Vector2(150, 56), Top);
        plate.rectTransform.pivot = new Vector2(0.5f, 1);
        plate.color = Color.white.WithAlpha(0.8f);
        plate.raycastTarget = false;
        // A child of the root and not of the plate, because BattleUI looks for "timeTxt" directly
        // under the screen. The text is only a first value; UpdateTimeText overwrites it as the
        // clock ticks.
        var t = UIKit.Label(root, "timeTxt", "15:00", 34, Color.white, new Vector2(0, -14), new Vector2(150, 48), anchor: Top);
        t.rectTransform.pivot = new Vector2(0.5f, 1);
        t.wrap = false;
    }

    private static void BuildKillFeed(RectTransform root)
    {
        // The back button reaches 14 + 60 = 74 in from the right edge, so the feed's right edge at
        // 84 clears it by 10.
        var feed = BattleWidgets.KillFeedList(root, new Vector2(-84, -12), new Vector2(380, 176), TopRight);
        feed.gameObject.GetComponent<RectTransform>()!.pivot = new Vector2(1, 1);
    }

    private static void BuildBackButton(RectTransform root)
    {
        var img = UIKit.Skinned(root, "backBtn", UISkin.ButtonDark, ImageType.Sliced, new Vector2(-14, -14), new Vector2(60, 60), TopRight);
        img.rectTransform.pivot = new Vector2(1, 1);
        img.color = Color.white.WithAlpha(RestAlpha);
        var arrow = UIKit.Skinned(img, "arrow", UISkin.ArrowDown, ImageType.Simple, Vector2.Zero, new Vector2(30, 30));
        arrow.raycastTarget = false;
        // A quarter turn clockwise, which makes the down-pointing picture point left.
        arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        if (arrow.sprite == null) arrow.color = UISkin.Cream;
        var b = img.gameObject.AddComponent<Button>();
        // BattleUI.Fade changes the opacity of targetGraphic and does nothing for a button without
        // one.
        b.targetGraphic = img;
    }

    private static void BuildStick(RectTransform root)
    {
        // The area a finger (or the mouse) may go down on to take the stick: the lower left of the screen.
        var area = UIBuild.Child(root, "wheelArea");
        area.Place(BottomLeft, Vector2.Zero, new Vector2(560, 460), Vector2.Zero);
        // Invisible, but a press needs a graphic to land on.
        var hit = area.gameObject.AddComponent<Image>();
        hit.color = Color.clear;

        var wheel = UIBuild.Child(root, "wheel");
        wheel.anchorMin = wheel.anchorMax = BottomLeft;
        wheel.sizeDelta = new Vector2(210, 210);
        wheel.anchoredPosition = SteeringWheel.HomeReference;
        var disc = wheel.gameObject.AddComponent<Image>();
        disc.sprite = UISkin.Get(root.runtime, UISkin.Ring);
        if (disc.sprite == null) disc.color = Color.white.WithAlpha(0.3f);
        var pad = UIKit.Skinned(wheel, "pad", UISkin.Disc, ImageType.Simple, Vector2.Zero, new Vector2(186, 186));
        pad.color = UISkin.OliveDark.WithAlpha(0.45f);
        pad.raycastTarget = false;
        var knob = UIKit.Skinned(wheel, "knob", UISkin.Disc, ImageType.Simple, Vector2.Zero, new Vector2(64, 64));
        knob.color = UISkin.Cream.WithAlpha(0.8f);
        knob.raycastTarget = false;
        // The arrow turns about the stick's centre: its rectangle is centred there, the picture points along +x.
        var arrow = UIBuild.Child(wheel, "arrow");
        arrow.sizeDelta = new Vector2(210, 210);
        // The head reaches 84 + 20 = 104 from the centre, just inside the stick's radius of 105.
        // Turning the parent carries it round the rim.
        var head = UIKit.Skinned(arrow, "head", UISkin.ArrowDown, ImageType.Simple, new Vector2(84, 0), new Vector2(40, 40));
        head.raycastTarget = false;
        head.color = UISkin.Gold;
        head.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        arrow.gameObject.SetActive(false);
        // BattleUI takes this source from "wheel" for the engine start sound, apart from the
        // looping one on the root.
        wheel.gameObject.AddComponent<AudioSource>();
        wheel.gameObject.AddComponent<SteeringWheel>();
        area.gameObject.AddComponent<SteeringArea>();
    }

    private static void BuildFireAndSkills(RectTransform root)
    {
        var fire = UIKit.Skinned(root, "fireBtn", UISkin.Disc, ImageType.Simple, FireCentre, new Vector2(FireSize, FireSize), BottomRight);
        fire.rectTransform.pivot = UIKit.Centre;
        fire.color = new Color(0.62f, 0.22f, 0.16f, RestAlpha);
        var rim = UIKit.Skinned(fire, "rim", UISkin.Ring, ImageType.Simple, Vector2.Zero, new Vector2(FireSize, FireSize));
        rim.color = UISkin.Gold;
        rim.raycastTarget = false;
        var shell = UIKit.Skinned(fire, "icon", UISkin.Disc, ImageType.Simple, Vector2.Zero, new Vector2(92, 92));
        shell.raycastTarget = false;
        shell.preserveAspect = true;
        var shellSprite = UIManager.instance.GetSubImage(UIManager.UiSheet, "icon_pao02");
        if (shellSprite != null) shell.sprite = shellSprite; else shell.color = UISkin.Gold;
        var label = UIKit.Label(fire, "fireTxt", "FIRE", UISkin.SmallSize, UISkin.Cream, new Vector2(0, -56), new Vector2(100, 22));
        label.wrap = false;
        // BattleUI.ReloadMask sets the fill to 1 - cdTotal / fireCD: 1 right after a shot, 0.5
        // halfway, 0 when ready. Being 6 smaller than the button, it leaves a ring of 3 uncovered.
        var mask = UIKit.Skinned(fire, "cdMask", UISkin.Disc, ImageType.Filled, Vector2.Zero, new Vector2(FireSize - 6, FireSize - 6));
        mask.fillMethod = FillMethod.Radial360;
        mask.fillOrigin = 2;
        mask.fillAmount = 0;
        mask.color = new Color(0, 0, 0, 0.55f);
        mask.raycastTarget = false;
        fire.gameObject.AddComponent<Button>().targetGraphic = fire;

        for (var i = 0; i < 3; i++)
        {
            var a = SkillAngles[i] * MathF.PI / 180f;
            // With the present angles the centres fall at about (-364, 168), (-302.5, 306.2) and
            // (-165, 353.5). The second button's lower edge is then at 256.2 and the fire button's
            // top at 256, so even a slightly larger size or shorter arc makes their rectangles
            // overlap.
            var at = FireCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * SkillArc;
            // Names run from 1 to 3 while BattleUI's array and PressSkill count from 0, so
            // "skillBtn1" is index 0.
            var btn = UIKit.Skinned(root, "skillBtn" + (i + 1), UISkin.Disc, ImageType.Simple, at, new Vector2(SkillSize, SkillSize), BottomRight);
            btn.rectTransform.pivot = UIKit.Centre;
            btn.color = UISkin.OliveDark.WithAlpha(RestAlpha);
            var ring = UIKit.Skinned(btn, "rim", UISkin.Ring, ImageType.Simple, Vector2.Zero, new Vector2(SkillSize, SkillSize));
            ring.color = UISkin.OliveLight;
            ring.raycastTarget = false;
            var icon = UIKit.Skinned(btn, "icon", UISkin.Disc, ImageType.Simple, Vector2.Zero, new Vector2(64, 64));
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            // Clear at first, as no skill is bound while the screen is being built.
            icon.color = Color.clear;
            var cd = UIKit.Skinned(btn, "cdMask", UISkin.Disc, ImageType.Filled, Vector2.Zero, new Vector2(SkillSize - 6, SkillSize - 6));
            cd.fillMethod = FillMethod.Radial360;
            cd.color = new Color(0, 0, 0, 0.6f);
            cd.raycastTarget = false;
            cd.gameObject.SetActive(false);
            var sel = UIKit.Skinned(btn, "selImg", UISkin.Ring, ImageType.Filled, Vector2.Zero, new Vector2(SkillSize + 8, SkillSize + 8));
            sel.fillMethod = FillMethod.Radial360;
            sel.color = UISkin.Gold;
            sel.raycastTarget = false;
            sel.gameObject.SetActive(false);
            // Shows the key that presses this button, in its lower right at (36, -36) from the
            // centre.
            var key = UIKit.Label(btn, "keyTxt", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UISkin.SmallSize, UISkin.Cream,
                new Vector2(SkillSize * 0.36f, -SkillSize * 0.36f), new Vector2(24, 22));
            key.wrap = false;
            btn.gameObject.AddComponent<Button>().targetGraphic = btn;
        }
    }

    private static void BuildConnectPanel(RectTransform root)
    {
        // Covers the whole screen and starts hidden. ShowLostConnection fills in the reason and
        // shows it, and while it is up the back key leaves the battle at once.
        var panel = UIBuild.Child(root, "connectPanel");
        panel.Stretch();
        var shade = panel.gameObject.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.55f);
        var size = new Vector2(560, 300);
        UIKit.Panel(panel, "bg", Vector2.Zero, size).raycastTarget = true;
        var info = UIKit.Label(panel, "infoTxt", "", UISkin.BodySize + 4, UISkin.Cream, new Vector2(0, 50), new Vector2(480, 90));
        // The reason varies in length and language, so the text may shrink to fit its 480 × 90 box
        // but not grow past the given size.
        info.bestFit = true;
        info.maxFontSize = UISkin.BodySize + 4;
        UIKit.Button(panel, "exitBtn", "OK", new Vector2(0, -80), new Vector2(240, 68), primary: true);
        panel.gameObject.SetActive(false);
    }
}
