/*
 * Lays out the settings window once, in code, and leaves its behaviour to the SettingsUI
 * component. Build makes the canvas and two columns, calling Stepper for each entry of Rows and
 * adding one button per battle key. The child names are the contract between the two classes:
 * SettingsUI finds its controls by paths such as "general/music/musicPrev" or "keys/key0", and
 * skips a path that finds nothing, so a renamed child stops working without an error.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Menus;

/// <summary>
/// Builds the settings window: on the left the sound, display, language and frame-rate rows, each with
/// "&lt;" and "&gt;" buttons around its value; on the right the battle keys, one button per action.
/// </summary>
public static class SettingsUILayout
{
    /// <summary>The rows of the left column: child name and the text key of its label.</summary>
    public static readonly (string name, string label)[] Rows =
    {
        ("music", "Music volume"),
        ("effects", "Effects volume"),
        ("display", "Display"),
        ("size", "Window size"),
        ("language", "Language"),
        ("fps", "Frame rate cap"),
        ("palette", "Friend/foe colours"),
    };

    /// <summary>
    /// Labels are translated while they are built, which is why a change of language loads the menu
    /// scene again instead of only refreshing the values.
    /// </summary>
    public static GameObject Build(GameRuntime rt)
    {
        var canvas = UIBuild.ScreenCanvas(rt, StartUI.SettingsWindow);
        var size = new Vector2(1220, 690);
        MenuChrome.Window(canvas, Lang("Settings"), size, out _);

        var left = UIBuild.Child(canvas, "general");
        left.Place(UIKit.Centre, new Vector2(-300, -40), new Vector2(560, 540));
        Heading(left, "generalTxt", Lang("Game"), 250);
        for (var i = 0; i < Rows.Length; i++)
        {
            var (name, label) = Rows[i];
            // Rows step down by 68 and are 62 high, so 6 units stay between them: y runs from 184
            // for the first to -224 for the seventh. Only the two volumes get a bar, as their 0 to
            // 1 value serves directly as its fill.
            Stepper(left, name, Lang(label), 184 - i * 68f, name is "music" or "effects");
        }
        // Empty until SettingsUI commits a change; it then reports a failed write, and the next
        // successful one clears it.
        var note = UIKit.Label(left, "noteTxt", "", UISkin.SmallSize, UISkin.Cream.WithAlpha(0.75f), new Vector2(0, -284), new Vector2(540, 26));
        note.bestFit = true;
        note.minFontSize = 14;
        note.maxFontSize = UISkin.SmallSize;

        var right = UIBuild.Child(canvas, "keys");
        right.Place(UIKit.Centre, new Vector2(300, -40), new Vector2(540, 540));
        Heading(right, "keysTxt", Lang("Battle keys"), 250);
        for (var i = 0; i < KeyBindings.Count; i++)
        {
            var y = 196 - i * 50f;
            var l = UIKit.Label(right, "keyLabel" + i, Lang(KeyBindings.ActionTexts[i]), UISkin.BodySize, UISkin.Cream, new Vector2(-110, y), new Vector2(300, 40), TextAnchor.MiddleLeft);
            l.bestFit = true;
            l.minFontSize = 14;
            l.maxFontSize = UISkin.BodySize;
            l.wrap = false;
            // The caption starts empty because SettingsUI.Refresh writes the bound key, or the
            // prompt while a new key is awaited, into the button's "btnTxt".
            UIKit.Button(right, "key" + i, "", new Vector2(170, y), new Vector2(170, 44));
        }
        UIKit.Button(right, "keysDefaultBtn", Lang("Default keys"), new Vector2(90, -262), new Vector2(260, 50));

        canvas.gameObject.AddComponent<SettingsUI>();
        // Hidden until the main menu opens it, or until MenuScene shows it in place of the main
        // menu after a language change.
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    private static void Heading(RectTransform parent, string name, string text, float y)
    {
        var t = UIKit.Label(parent, name, text, 28, UISkin.Gold, new Vector2(0, y), new Vector2(520, 40), TextAnchor.MiddleLeft);
        t.wrap = false;
        UIKit.Skinned(parent, name + "Line", UISkin.Shade, ImageType.Simple, new Vector2(0, y - 24), new Vector2(520, 2)).color = UISkin.Gold.WithAlpha(0.35f);
    }

    /// <summary>A row "name": its label "nameLabel", buttons "namePrev" and "nameNext", the value "nameTxt" (and a bar "nameBar").</summary>
    private static void Stepper(RectTransform parent, string name, string label, float y, bool bar)
    {
        var band = UIKit.Skinned(parent, name, UISkin.Shade, ImageType.Simple, new Vector2(0, y), new Vector2(540, 62));
        band.color = new Color(0, 0, 0, 0.16f);
        band.raycastTarget = false;
        var l = UIKit.Label(band, name + "Label", label, UISkin.BodySize, UISkin.Cream, new Vector2(-156, 0), new Vector2(210, 44), TextAnchor.MiddleLeft);
        l.bestFit = true;
        l.minFontSize = 14;
        l.maxFontSize = UISkin.BodySize;
        l.wrap = false;
        // The buttons sit at -12 and 236, so their midpoint is 112, the x at which the value and
        // the bar are centred; move them together.
        UIKit.Button(band, name + "Prev", "<", new Vector2(-12, 0), new Vector2(52, 48));
        UIKit.Button(band, name + "Next", ">", new Vector2(236, 0), new Vector2(52, 48));
        if (bar)
        {
            var fill = UIKit.Bar(band, name + "Bar", UISkin.Gold, new Vector2(112, -14), new Vector2(150, 12));
            // Full only until the first Refresh sets the real volume.
            fill.fillAmount = 1;
            UIKit.Label(band, name + "Txt", "", UISkin.BodySize, UISkin.Cream, new Vector2(112, 9), new Vector2(180, 30)).wrap = false;
        }
        else
        {
            var t = UIKit.Label(band, name + "Txt", "", UISkin.BodySize, UISkin.Cream, new Vector2(112, 0), new Vector2(190, 44));
            t.bestFit = true;
            t.minFontSize = 14;
            t.maxFontSize = UISkin.BodySize;
            t.wrap = false;
        }
    }

    /// <summary>
    /// Falls back to the key itself, which is readable English, when no DataManager exists.
    /// </summary>
    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
