using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Menus;

/// <summary>
/// What every menu window shares: the battlefield backdrop, the title bar, a window frame with its title
/// and back button, and the gear button.
/// </summary>
public static class MenuChrome
{
    public const string GearTexture = "ui/gear";

    public static void Backdrop(Canvas canvas)
    {
        var bg = UIBuild.Child(canvas, "bkImg");
        bg.Stretch();
        var raw = bg.gameObject.AddComponent<RawImage>();
        raw.texture = MenuBackdrop.Get(canvas.runtime);
        raw.raycastTarget = true;
    }

    /// <summary>A dark band across the top with the game's name at its left.</summary>
    public static void TitleBar(Canvas canvas, string title)
    {
        var bar = UIKit.Skinned(canvas, "topBar", UISkin.Shade, ImageType.Simple, Vector2.Zero, new Vector2(0, 62), new Vector2(0.5f, 1));
        bar.rectTransform.anchorMin = new Vector2(0, 1);
        bar.rectTransform.anchorMax = new Vector2(1, 1);
        bar.rectTransform.sizeDelta = new Vector2(0, 62);
        bar.color = new Color(0.06f, 0.08f, 0.05f, 0.7f);
        bar.raycastTarget = false;
        var line = UIKit.Skinned(canvas, "topLine", UISkin.Shade, ImageType.Simple, new Vector2(0, -62), new Vector2(0, 2), new Vector2(0.5f, 1));
        line.rectTransform.anchorMin = new Vector2(0, 1);
        line.rectTransform.anchorMax = new Vector2(1, 1);
        line.rectTransform.sizeDelta = new Vector2(0, 2);
        line.color = UISkin.Gold.WithAlpha(0.6f);
        line.raycastTarget = false;
        var t = UIKit.Label(canvas, "gameTitle", title, 34, UISkin.Gold, new Vector2(17, -6), new Vector2(360, 50), TextAnchor.MiddleLeft, new Vector2(0, 1));
        t.shadowOffset = new Vector2(2, -3);
        t.wrap = false;
    }

    /// <summary>
    /// A window over the backdrop: its panel, the title "titleTxt" and the back button "backBtn" (which
    /// Escape presses too). Answers the panel, which the window's own content goes into.
    /// </summary>
    public static Image Window(Canvas canvas, string title, Vector2 size, out Button back)
    {
        Backdrop(canvas);
        var panel = UIKit.Panel(canvas, "panelBg", new Vector2(0, -10), size);
        var t = UIKit.Label(canvas, "titleTxt", title, UISkin.TitleSize, UISkin.Gold, new Vector2(0, size.Y / 2 - 40), new Vector2(size.X - 300, 52));
        t.wrap = false;
        UIKit.Skinned(canvas, "titleLine", UISkin.Shade, ImageType.Simple, new Vector2(0, size.Y / 2 - 72), new Vector2(size.X - 120, 2)).color = UISkin.Gold.WithAlpha(0.5f);
        back = UIKit.Button(canvas, "backBtn", Lang("Back"), new Vector2(-size.X / 2 + 100, size.Y / 2 - 40), new Vector2(150, 54));
        var scope = canvas.gameObject.AddComponent<FocusScope>();
        scope.backButton = back;
        return panel;
    }

    /// <summary>The round gear button that opens the settings.</summary>
    public static Button GearButton(Component parent, string name, Vector2 at, Vector2? anchor = null)
    {
        var img = UIKit.Skinned(parent, name, UISkin.Button, ImageType.Sliced, at, new Vector2(56, 52), anchor);
        var gear = UIBuild.Child<RawImage>(img, "gearImg", UIKit.Centre, Vector2.Zero, new Vector2(36, 36));
        gear.texture = Gear(parent.runtime);
        gear.raycastTarget = false;
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>A gear of eight teeth in cream, painted once per game.</summary>
    public static Texture2D Gear(GameRuntime rt)
    {
        if (!rt.Resources.Contains(GearTexture)) rt.Resources.RegisterLazy(GearTexture, () => new Texture2D(GearTexture, 72, 72, PaintGear));
        return rt.Resources.Load<Texture2D>(GearTexture)!;
    }

    private static PixelImage PaintGear()
    {
        const int n = 72;
        var img = new PixelImage(n, n);
        var c = new Vector2(n / 2f, n / 2f);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // 4 x 4 samples a pixel for smooth edges.
                var cover = 0f;
                for (var sy = 0; sy < 4; sy++)
                    for (var sx = 0; sx < 4; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / 4, y + (sy + 0.5f) / 4) - c;
                        var r = p.Length();
                        var a = MathF.Atan2(p.Y, p.X);
                        var tooth = MathF.Cos(a * 8) > 0.1f ? 33f : 25f;
                        if (r <= tooth && r >= 10f) cover += 1f / 16;
                    }
                if (cover > 0) img.SetPixel(x, y, UISkin.Cream.WithAlpha(cover));
            }
        return img;
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
