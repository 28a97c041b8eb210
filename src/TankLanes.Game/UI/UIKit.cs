using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI;

/// <summary>
/// Makes the game's controls in its one look (panels, plates, texts in the set sizes and colours) as
/// ordinary interface objects, so every screen and dialog is built the same way and found by name.
/// </summary>
public static class UIKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Image Panel(Component parent, string name, Vector2 position, Vector2 size, bool shadow = true)
    {
        if (shadow)
        {
            var s = Skinned(parent, name + "Shadow", UISkin.PanelShadow, ImageType.Sliced, position + new Vector2(0, -6), size + new Vector2(36, 36));
            s.raycastTarget = false;
        }
        return Skinned(parent, name, UISkin.Panel, ImageType.Sliced, position, size);
    }

    /// <summary>An image of the skin; without the skin it fills its rectangle with a plain colour.</summary>
    public static Image Skinned(Component parent, string name, string sprite, ImageType type, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var img = UIBuild.Child<Image>(parent, name, anchor ?? Centre, position, size);
        img.sprite = UISkin.Get(parent.runtime, sprite);
        img.type = type;
        img.pixelsPerUnitMultiplier = UISkin.Density;
        if (img.sprite == null) img.color = UISkin.Olive;
        return img;
    }

    public static Text Label(Component parent, string name, string text, float size, Color color, Vector2 position, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var t = UIBuild.Child<Text>(parent, name, anchor ?? Centre, position, box);
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.shadowColor = UISkin.TextShadow;
        return t;
    }

    /// <summary>A plate button with its label in the child "btnTxt"; gold for the one primary action of a screen.</summary>
    public static Button Button(Component parent, string name, string label, Vector2 position, Vector2 size, bool primary = false, Vector2? anchor = null)
    {
        var img = Skinned(parent, name, primary ? UISkin.ButtonGold : UISkin.Button, ImageType.Sliced, position, size, anchor);
        var b = img.gameObject.AddComponent<Button>();
        var t = Label(img, "btnTxt", label, UISkin.BodySize + (primary ? 4 : 0), primary ? UISkin.Ink : UISkin.Cream, Vector2.Zero, size - new Vector2(24, 8));
        t.bestFit = true;
        t.minFontSize = 14;
        t.maxFontSize = t.fontSize;
        t.wrap = false;
        if (primary) t.shadowColor = new Color(1, 1, 1, 0.35f);
        return b;
    }

    /// <summary>A round close button ("closeBtn" by default) for a dialog's top right corner.</summary>
    public static Button CloseButton(Component parent, Vector2 position, string name = "closeBtn")
    {
        var img = Skinned(parent, name, UISkin.Close, ImageType.Simple, position, new Vector2(48, 48));
        if (img.sprite == null) img.color = UISkin.OliveDark;
        return img.gameObject.AddComponent<Button>();
    }

    public static Toggle Toggle(Component parent, string name, string label, Vector2 position, float width = 240)
    {
        var root = UIBuild.Child(parent, name);
        root.Place(Centre, position, new Vector2(width, 40));
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var box = Skinned(root, "Background", UISkin.ToggleBox, ImageType.Simple, new Vector2(-width / 2 + 18, 0), new Vector2(28, 28));
        var check = Skinned(box, "Checkmark", UISkin.Check, ImageType.Simple, Vector2.Zero, new Vector2(28, 28));
        if (check.sprite == null) check.color = UISkin.Gold;
        Label(root, "Label", label, UISkin.BodySize, UISkin.Cream, new Vector2(22, 0), new Vector2(width - 44, 36), TextAnchor.MiddleLeft);
        var t = root.gameObject.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        return t;
    }

    /// <summary>A tab: a toggle whose plate lights up while on; its label is the child named <paramref name="labelName"/>.</summary>
    public static Toggle Tab(Component parent, string name, string label, Vector2 position, Vector2 size, ToggleGroup group, string labelName = "tabTxt")
    {
        var img = Skinned(parent, name, UISkin.Tab, ImageType.Sliced, position, size);
        var on = Skinned(img, "onImg", UISkin.TabOn, ImageType.Sliced, Vector2.Zero, size);
        on.raycastTarget = false;
        Label(img, labelName, label, UISkin.BodySize, UISkin.Cream, Vector2.Zero, size - new Vector2(16, 4));
        var t = img.gameObject.AddComponent<Toggle>();
        t.graphic = on;
        t.group = group;
        return t;
    }

    public static Dropdown Dropdown(Component parent, string name, IEnumerable<string> options, Vector2 position, Vector2 size)
    {
        var img = Skinned(parent, name, UISkin.ButtonDark, ImageType.Sliced, position, size);
        var caption = Label(img, "Label", "", UISkin.BodySize, UISkin.Cream, new Vector2(-14, 0), size - new Vector2(56, 4), TextAnchor.MiddleLeft);
        Skinned(img, "Arrow", UISkin.ArrowDown, ImageType.Simple, new Vector2(size.X / 2 - 24, 0), new Vector2(24, 24)).raycastTarget = false;
        var d = img.gameObject.AddComponent<Dropdown>();
        d.captionText = caption;
        d.listSprite = UISkin.Get(parent.runtime, UISkin.Panel);
        d.itemSprite = UISkin.Get(parent.runtime, UISkin.ButtonDark);
        d.listColor = Color.white;
        d.itemColor = new Color(0.85f, 0.85f, 0.85f);
        d.selectedItemColor = Color.white;
        d.itemTextColor = UISkin.Cream;
        d.options.AddRange(options);
        d.RefreshShownValue();
        return d;
    }

    /// <summary>
    /// A scroll list: "Scroll View" with a clipping "Viewport" and its "Content" (which grows with its
    /// rows); <paramref name="grid"/> lays rows out in cells, otherwise one under the other.
    /// </summary>
    public static ScrollRect ScrollList(Component parent, string name, Vector2 position, Vector2 size, Vector2? grid = null, float spacing = 6)
    {
        var bg = Skinned(parent, name, UISkin.Inset, ImageType.Sliced, position, size);
        var view = UIBuild.Child(bg, "Viewport");
        view.Stretch(8, 8, 8, 8);
        view.gameObject.AddComponent<RectMask>();
        var content = UIBuild.Child(view, "Content");
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        if (grid is { } cell)
        {
            var g = content.gameObject.AddComponent<GridLayoutGroup>();
            g.cellSize = cell;
            g.spacing = new Vector2(spacing, spacing);
            g.childAlignment = TextAnchor.UpperCenter;
        }
        else
        {
            content.gameObject.AddComponent<VerticalLayoutGroup>().spacing = spacing;
        }
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var s = bg.gameObject.AddComponent<ScrollRect>();
        s.content = content;
        s.viewport = view;
        return s;
    }

    /// <summary>A bar: a dark back and a filled front ("barSkin") whose fill shows the value.</summary>
    public static Image Bar(Component parent, string name, Color color, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var back = Skinned(parent, name, UISkin.BarBack, ImageType.Sliced, position, size, anchor);
        back.raycastTarget = false;
        var fill = Skinned(back, "barSkin", UISkin.Bar, ImageType.Filled, Vector2.Zero, size - new Vector2(4, 4));
        fill.color = color;
        fill.raycastTarget = false;
        return fill;
    }
}
