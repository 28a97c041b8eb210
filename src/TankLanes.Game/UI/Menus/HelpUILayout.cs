/*
 * Builds the help window's object tree top to bottom and returns it hidden. A running depth y,
 * counted downwards from the panel's top edge, goes by reference through Heading, Paragraph and
 * Row; each places its piece at -y and moves y past it, so the order of calls is the order on
 * screen. The final y becomes the panel's height. Most labels start empty and get their text from
 * HelpUI, which finds them by the names given here.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Menus;

/// <summary>Builds the help window: a framed window with one scrolling panel of sections.</summary>
public static class HelpUILayout
{
    private const float Width = 1000;

    public static GameObject Build(GameRuntime rt)
    {
        var canvas = UIBuild.ScreenCanvas(rt, HelpUI.WindowName);
        var size = new Vector2(1180, 680);
        // The returned frame is not used as a parent: the list goes on the canvas, where
        // HelpUI.PanelPath starts.
        MenuChrome.Window(canvas, Lang("Help"), size, out _);
        var scroll = UIKit.ScrollList(canvas, "Scroll View", new Vector2(0, -50), new Vector2(Width + 60, 560), spacing: 0);
        var panel = UIBuild.Child(scroll.content!, "panel");
        var y = 10f;
        Heading(panel, "titleTxt1", ref y);
        y += 8;
        Paragraph(panel, "descTxt1", 0, Width - 40, 60, ref y);
        y += 14;
        Heading(panel, "titleTxt2", ref y);
        foreach (var (child, _, icon) in HelpUI.Ammunition)
        {
            var row = Row(panel, child, 76, ref y);
            Icon(row, "icon", icon, new Vector2(-Width / 2 + 46, 0), 56);
            // HelpUI never writes this label, so the ammunition's short name set here is what
            // stays on screen.
            var name = UIKit.Label(row, "nameTxt", child, UISkin.BodySize, UISkin.Gold, new Vector2(-Width / 2 + 140, 0), new Vector2(100, 36), TextAnchor.MiddleLeft);
            name.wrap = false;
            Text(row, "descTxt", new Vector2(90, 0), new Vector2(Width - 240, 70));
        }
        y += 14;
        Heading(panel, "titleTxt3", ref y);
        for (var i = 0; i < HelpUI.Skills.Length; i++)
        {
            var row = Row(panel, "skill" + i, 84, ref y);
            Icon(row, "icon", HelpUI.Skills[i].sprite, new Vector2(-Width / 2 + 46, 0), 62);
            // Left empty for HelpUI to fill. Translated names vary in length, so the font may
            // shrink to 16 to fit the box.
            var name = UIKit.Label(row, "nameTxt", "", UISkin.BodySize, UISkin.Gold, new Vector2(-Width / 2 + 190, 0), new Vector2(190, 60), TextAnchor.MiddleLeft);
            name.bestFit = true;
            name.minFontSize = 16;
            name.maxFontSize = UISkin.BodySize;
            // 570 wide against 760 in the ammunition rows, which leaves room for the cool-down at
            // the right.
            Text(row, "descTxt", new Vector2(70, 0), new Vector2(Width - 430, 76));
            UIKit.Label(row, "cdTxt", "", UISkin.SmallSize + 2, UISkin.Cream.WithAlpha(0.85f), new Vector2(Width / 2 - 60, 0), new Vector2(110, 36), TextAnchor.MiddleRight).wrap = false;
        }
        y += 10;
        var element = panel.gameObject.AddComponent<LayoutElement>();
        // Tells the scroll content how tall the panel is. With 4 ammunition and 7 skill rows y
        // ends at 1264, well over the list's 560, so new rows lengthen the scroll by themselves.
        element.preferredHeight = y;
        // Added once all children exist, since it looks them up by name. The caller has to
        // activate the returned window.
        canvas.gameObject.AddComponent<HelpUI>();
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    private static void Heading(RectTransform panel, string name, ref float y)
    {
        var t = UIKit.Label(panel, name, "", 28, UISkin.Gold, new Vector2(-Width / 2 + 10, -y - 22), new Vector2(Width - 20, 44), TextAnchor.MiddleLeft, new Vector2(0.5f, 1));
        // With the pivot at the left middle, the x given above is the text's left edge, so
        // headings line up whatever their length. From y = 10 the text centres at -32, the line
        // lies at -56 and the next piece starts at 64.
        t.rectTransform.pivot = new Vector2(0, 0.5f);
        t.wrap = false;
        var line = UIKit.Skinned(panel, name + "Line", UISkin.Shade, ImageType.Simple, new Vector2(0, -y - 46), new Vector2(Width - 20, 2), new Vector2(0.5f, 1));
        line.color = UISkin.Gold.WithAlpha(0.35f);
        line.raycastTarget = false;
        y += 54;
    }

    private static void Paragraph(RectTransform panel, string name, float x, float width, float height, ref float y)
    {
        var t = UIKit.Label(panel, name, "", UISkin.BodySize, UISkin.Cream, new Vector2(x, -y - height / 2), new Vector2(width, height), TextAnchor.UpperLeft, new Vector2(0.5f, 1));
        // A centred pivot makes the box run from y to y + height: at y = 72 and height 60 it
        // covers 72 to 132, and y moves on to 138.
        t.rectTransform.pivot = UIKit.Centre;
        Fit(t);
        y += height + 6;
    }

    private static RectTransform Row(RectTransform panel, string name, float height, ref float y)
    {
        var r = UIBuild.Child(panel, name);
        // The row hangs from the panel's top centre, and its children are placed from the row's
        // own middle, hence their offsets of plus or minus Width / 2. A 76 high row advances y by
        // 84, leaving a gap of 8.
        r.Place(new Vector2(0.5f, 1), new Vector2(0, -y - height / 2), new Vector2(Width, height), UIKit.Centre);
        var band = r.gameObject.AddComponent<Image>();
        band.color = new Color(0, 0, 0, 0.16f);
        band.raycastTarget = false;
        y += height + 8;
        return r;
    }

    private static void Icon(RectTransform row, string name, string sprite, Vector2 at, float size)
    {
        var img = UIBuild.Child<Image>(row, name, UIKit.Centre, at, new Vector2(size, size));
        // Needs UIManager to exist while the window is being built.
        img.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, sprite);
        img.preserveAspect = true;
        img.raycastTarget = false;
    }

    private static void Text(RectTransform row, string name, Vector2 at, Vector2 box) =>
        Fit(UIKit.Label(row, name, "", UISkin.SmallSize + 2, UISkin.Cream, at, box, TextAnchor.MiddleLeft));

    private static void Fit(Text t)
    {
        t.bestFit = true;
        t.minFontSize = 14;
        // The label's own size is the upper limit, so text only ever shrinks, down to 14. Call
        // this after the font size is set.
        t.maxFontSize = t.fontSize;
    }

    /// <summary>
    /// Without a DataManager the key itself is shown, which is readable English; HelpUI sets the
    /// title again in Start.
    /// </summary>
    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
