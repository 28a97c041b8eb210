using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// Builds the overlay that floats over a unit as a world canvas on the unit's "HUD" child: the two bar
/// sets "hero" (tanks and structures) and "normal" (soldiers), each with a groove, "barSkin" and
/// "cdBar"; the name "nameTxt", the class icon "icon", the side mark "sideMark" (round for a friend, a
/// diamond for a foe), the ring "ownMark" under this device's own tank, the target marks "crosshair" and
/// the buff row "buffContainer". Sizes are in canvas units, 100 to a world unit, about a screen pixel at the usual zoom.
/// </summary>
public static class HUDTemplate
{
    public const float HeroBarWidth = 120, HeroBarHeight = 10, HeroCdHeight = 4;
    public const float NormalBarWidth = 64, NormalBarHeight = 7;
    public const float HeroNameSize = 17, NormalNameSize = 14;
    public const float IconSize = 18;
    public const float BuffSlot = 32, BuffIcon = 20;
    public const float CrosshairSize = 96;
    public const float SideMarkSize = 12;

    private static readonly Color Groove = new(0.06f, 0.07f, 0.05f, 0.78f);
    private static readonly Color Mark = new(1f, 0.32f, 0.18f, 0.95f);

    /// <summary>Puts the overlay's canvas and children on <paramref name="hudGo"/> (no sprites yet: set-up picks them).</summary>
    public static HUD Build(GameObject hudGo)
    {
        var rect = hudGo.GetComponent<RectTransform>() ?? hudGo.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(HeroBarWidth + 40, 56);
        var canvas = hudGo.GetComponent<Canvas>() ?? hudGo.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.unitsPerWorldUnit = 100;

        // First, so that it lies under everything else of the overlay: the ring around this device's own tank.
        var own = UIBuild.Child<Image>(rect, "ownMark", UIKit.Centre, new Vector2(0, -70), new Vector2(120, 86));
        own.raycastTarget = false;
        own.gameObject.SetActive(false);

        BarSet(rect, "hero", HeroBarWidth, HeroBarHeight, HeroCdHeight);
        BarSet(rect, "normal", NormalBarWidth, NormalBarHeight, 0);

        var name = UIBuild.Child<Text>(rect, "nameTxt", UIKit.Centre, new Vector2(0, 18), new Vector2(100, 20));
        name.wrap = false;
        name.fontSize = HeroNameSize;
        name.shadowColor = new Color(0, 0, 0, 0.7f);
        name.shadowOffset = new Vector2(1, -1);

        var icon = UIBuild.Child<Image>(rect, "icon", UIKit.Centre, new Vector2(-75, -2), new Vector2(IconSize, IconSize));
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        var side = UIBuild.Child<Image>(rect, "sideMark", UIKit.Centre, new Vector2(60, 18), new Vector2(SideMarkSize, SideMarkSize));
        side.preserveAspect = true;
        side.raycastTarget = false;

        Crosshair(rect);

        var buffs = UIBuild.Child(rect, "buffContainer");
        buffs.Place(UIKit.Centre, new Vector2(0, 44), new Vector2(0, BuffSlot));
        var row = buffs.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlHeight = false;
        row.spacing = BuffSlot - BuffIcon;
        row.padding = new RectOffset((BuffSlot - BuffIcon) / 2, (BuffSlot - BuffIcon) / 2, 0, 0);

        return hudGo.GetComponent<HUD>() ?? hudGo.AddComponent<HUD>();
    }

    /// <summary>One bar set: a dark groove, the hit-point fill "barSkin" and (when tall enough) the cool-down fill "cdBar" under it.</summary>
    private static void BarSet(RectTransform parent, string name, float w, float h, float cdH)
    {
        var set = UIBuild.Child(parent, name);
        set.Place(UIKit.Centre, Vector2.Zero, new Vector2(w + 4, h + cdH + 5));
        var groove = UIBuild.Child<Image>(set, "barBack", UIKit.Centre, Vector2.Zero, new Vector2(w + 4, h + cdH + (cdH > 0 ? 5 : 4)));
        groove.color = Groove;
        groove.raycastTarget = false;
        var hpY = cdH > 0 ? (cdH + 1) / 2 : 0;
        Fill(set, "barSkin", new Vector2(0, hpY), new Vector2(w, h));
        var cd = Fill(set, "cdBar", new Vector2(0, hpY - (h + cdH) / 2 - 1), new Vector2(w, Math.Max(cdH, 1)));
        cd.fillAmount = 0;
        cd.gameObject.SetActive(cdH > 0);
    }

    private static Image Fill(RectTransform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = UIBuild.Child<Image>(parent, name, UIKit.Centre, pos, size);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillOrigin = 0;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>Four corner brackets around the unit's body, drawn from plain strokes so they read at any size.</summary>
    private static void Crosshair(RectTransform parent)
    {
        var c = UIBuild.Child(parent, "crosshair");
        c.Place(UIKit.Centre, new Vector2(0, -70), new Vector2(CrosshairSize, CrosshairSize * 0.72f));
        const float len = 16, th = 3;
        var half = new Vector2(CrosshairSize / 2, CrosshairSize * 0.36f);
        for (var i = 0; i < 4; i++)
        {
            var sx = i % 2 == 0 ? -1 : 1;
            var sy = i < 2 ? 1 : -1;
            var corner = new Vector2(sx * half.X, sy * half.Y);
            Stroke(c, "h" + i, corner + new Vector2(-sx * len / 2, -sy * th / 2), new Vector2(len, th));
            Stroke(c, "v" + i, corner + new Vector2(-sx * th / 2, -sy * len / 2), new Vector2(th, len));
        }
        c.gameObject.SetActive(false);
    }

    private static void Stroke(RectTransform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = UIBuild.Child<Image>(parent, name, UIKit.Centre, pos, size);
        img.color = Mark;
        img.raycastTarget = false;
    }
}
