/*
 * Builds a sample screen of the interface controls with fixed example data. Build creates the
 * canvas with three panels side by side, hands each to its own method (Controls, Progress, Lists),
 * and adds a bubble made from the shared template. The component goes on last; its Start schedules
 * ShowDialog, which opens a sample message box over the screen. Apart from the dialog's buttons,
 * the code here attaches no actions, so the controls only show their look and their own behaviour.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI;

/// <summary>
/// A screen with one of every control in the game's look, for people checking the look and for
/// screen tests: buttons (primary, plain, disabled), toggles, tabs, a drop-down menu, bars, round
/// buttons with radial cool-down masks, text sizes, Chinese text, a scroll list and a grid, a bubble;
/// after <see cref="DialogDelay"/> seconds a message box opens over it.
/// </summary>
public sealed class UIGallery : Component
{
    public const string SceneName = "UIGallery";
    public const float DialogDelay = 3f;

    public static void Build(GameRuntime rt)
    {
        var canvas = UIBuild.ScreenCanvas(rt, "GalleryUI");
        var bg = UIBuild.Child(canvas, "bkImg");
        bg.Stretch();
        bg.gameObject.AddComponent<RawImage>().texture = MenuBackdrop.Get(rt);
        UIKit.Label(canvas, "titleTxt", "Interface", UISkin.TitleSize, UISkin.Gold, new Vector2(0, -34), new Vector2(600, 48), anchor: new Vector2(0.5f, 1));

        // The size is used for placing each panel and passed on again, because headings are
        // positioned from it. Centres 430 apart with a width of 410 leave gaps of 20.
        var size = new Vector2(410, 600);
        Controls(UIKit.Panel(canvas, "controls", new Vector2(-430, -30), size), size);
        Progress(UIKit.Panel(canvas, "progress", new Vector2(0, -30), size), size);
        Lists(UIKit.Panel(canvas, "lists", new Vector2(430, -30), size), size);

        // The bubble template must already be registered: a missing template or "infoTxt" child
        // fails here, unlike in ShowDialog, which returns quietly.
        var bubble = rt.Templates.Instantiate(UIManager.BubbleTemplate)!;
        bubble.transform.SetParent(canvas.transform, false);
        var info = bubble.transform.Find("infoTxt")!.gameObject.GetComponent<Text>()!;
        info.text = "Skill is casting";
        // The text has to be set before it is measured; the bubble's width is then the measured
        // width plus the margin.
        var w = info.FitWidthToContent();
        bubble.GetComponent<RectTransform>()!.sizeDelta = new Vector2(w + BubbleMessage.Margin, BubbleMessage.Height);
        bubble.transform.localPosition = new Vector3(0, -346, 0);
        canvas.gameObject.AddComponent<UIGallery>();
    }

    /// <summary>
    /// Places the heading 36 units below the panel's top edge, measured from its centre: a height
    /// of 600 gives y = 300 - 36 = 264.
    /// </summary>
    private static Text Heading(Image panel, string text, Vector2 size) =>
        UIKit.Label(panel, "heading", text, 28, UISkin.Gold, new Vector2(0, size.Y / 2 - 36), new Vector2(size.X - 40, 40));

    private static void Controls(Image panel, Vector2 size)
    {
        Heading(panel, "Controls", size);
        UIKit.Button(panel, "startBtn", "Battle", new Vector2(0, 200), new Vector2(300, 72), primary: true);
        UIKit.Button(panel, "garageBtn", "Garage", new Vector2(-78, 112), new Vector2(146, 60));
        UIKit.Button(panel, "lockedBtn", "Locked", new Vector2(78, 112), new Vector2(146, 60)).interactable = false;
        UIKit.Toggle(panel, "teamToggle", "Same Team", new Vector2(-10, 40), 300).isOn = true;
        UIKit.Toggle(panel, "fillToggle", "AI Player", new Vector2(-10, -8), 300);
        // Only the two tabs are given this group; the toggles above are created without it, so
        // each of those keeps its own state.
        var group = panel.gameObject.AddComponent<ToggleGroup>();
        var tabBar = UIBuild.Child(panel, "tabBar");
        tabBar.Place(UIKit.Centre, new Vector2(0, -80), new Vector2(320, 52));
        UIKit.Tab(tabBar, "tab1", "LAN", new Vector2(-80, 0), new Vector2(156, 52), group, "tab1Txt").isOn = true;
        UIKit.Tab(tabBar, "tab2", "Internet", new Vector2(80, 0), new Vector2(156, 52), group, "tab2Txt");
        UIKit.Label(panel, "bulletTxt", "Ammunition", UISkin.SmallSize, UISkin.Cream.WithAlpha(0.85f), new Vector2(0, -138), new Vector2(320, 24), TextAnchor.MiddleLeft);
        UIKit.Dropdown(panel, "popMenu", new[] { "APHE", "HEAT", "APCR", "HE" }, new Vector2(0, -176), new Vector2(320, 52));
        var fit = UIKit.Label(panel, "fitTxt", "Subsequent versions open this branch", 30, UISkin.Cream, new Vector2(0, -246), new Vector2(340, 40));
        // A long sentence on a single line tests text fitting: wrapping is off, the box is 340
        // wide and the size may not exceed 30.
        fit.bestFit = true;
        fit.wrap = false;
        fit.maxFontSize = 30;
    }

    private static void Progress(Image panel, Vector2 size)
    {
        Heading(panel, "Bars and masks", size);
        string[] names = { "hp", "enemyHp", "reload", "skill" };
        Color[] colors = { new(0.33f, 0.8f, 0.3f), new(0.95f, 0.5f, 0.15f), new(0.98f, 0.82f, 0.2f), new(0.3f, 0.6f, 1f) };
        float[] fills = { 0.75f, 0.4f, 0.6f, 0.3f };
        // The three arrays are read by the same index and must keep equal lengths. Rows step down
        // by 40, giving y = 210, 170, 130 and 90.
        for (var i = 0; i < 4; i++)
        {
            UIKit.Label(panel, names[i] + "Txt", names[i], UISkin.SmallSize, UISkin.Cream, new Vector2(-150, 210 - i * 40), new Vector2(80, 24), TextAnchor.MiddleLeft);
            UIKit.Bar(panel, names[i] + "Bar", colors[i], new Vector2(40, 210 - i * 40), new Vector2(260, 18)).fillAmount = fills[i];
        }
        string[] skills = { "skillBtn1", "skillBtn2", "fireBtn" };
        float[] masks = { 0.35f, 0.8f, 0.6f };
        for (var i = 0; i < 3; i++)
        {
            // The last button is the large red one, 120 across against 84, and sits 10 units
            // lower. The centres fall at x = -120, -10 and 100.
            var d = i == 2 ? 120f : 84f;
            var pos = new Vector2(-120 + i * 110, i == 2 ? 20 : 30);
            var plate = UIKit.Skinned(panel, skills[i], UISkin.Disc, ImageType.Simple, pos, new Vector2(d, d));
            plate.color = i == 2 ? UISkin.Red : UISkin.Plate;
            plate.gameObject.AddComponent<Button>();
            var ring = UIKit.Skinned(plate, "ring", UISkin.Ring, ImageType.Simple, Vector2.Zero, new Vector2(d, d));
            ring.color = UISkin.Gold;
            // The ring covers the whole plate, so it is taken out of pointer hit tests to let
            // presses reach the button beneath; the mask below needs the same.
            ring.raycastTarget = false;
            UIKit.Label(plate, "icon", i == 2 ? "FIRE" : (i + 1).ToString(), i == 2 ? 26 : 30, UISkin.Cream, Vector2.Zero, new Vector2(d, d));
            // Created after the icon so that it darkens the icon too. Being 6 units smaller than
            // the plate, it leaves a rim of 3 units all round.
            var mask = UIKit.Skinned(plate, "cdMask", UISkin.Disc, ImageType.Filled, Vector2.Zero, new Vector2(d - 6, d - 6));
            mask.fillMethod = FillMethod.Radial360;
            mask.color = new Color(0, 0, 0, 0.6f);
            // The fill is a share of the full circle: 0.35 covers 126 degrees.
            mask.fillAmount = masks[i];
            mask.raycastTarget = false;
        }
        UIKit.Label(panel, "size36", "Title 36", UISkin.TitleSize, UISkin.Gold, new Vector2(0, -80), new Vector2(360, 44));
        UIKit.Label(panel, "size22", "Body text 22", UISkin.BodySize, UISkin.Cream, new Vector2(0, -124), new Vector2(360, 30));
        UIKit.Label(panel, "size16", "Small print 16", UISkin.SmallSize, UISkin.Cream, new Vector2(0, -156), new Vector2(360, 24));
        UIKit.Label(panel, "chinese", "坦克大战  履带断了，无法移动!", UISkin.BodySize, UISkin.Red, new Vector2(0, -192), new Vector2(360, 30));
        var wrap = UIKit.Label(panel, "wrapTxt", "In the game, players drive a tank down three lanes and destroy the enemy fortress.", UISkin.SmallSize, UISkin.Cream.WithAlpha(0.85f), new Vector2(0, -246), new Vector2(350, 60));
        wrap.alignment = TextAnchor.UpperCenter;
    }

    private static void Lists(Image panel, Vector2 size)
    {
        Heading(panel, "Lists", size);
        var rooms = UIKit.ScrollList(panel, "roomList", new Vector2(0, 110), new Vector2(350, 260));
        for (var i = 0; i < 8; i++)
        {
            // The numbers are made up from the index. Levels repeat after five rows, so i = 5
            // gives "Room 6", "Lv 1" and "7/10".
            var row = UIKit.Button(rooms.content!, "RoomItem" + i, $"Room {i + 1}    Lv {i % 5 + 1}    {i + 2}/10", Vector2.Zero, new Vector2(330, 54));
            // The first row gets the gold plate as if selected, and its label turns dark below to
            // stay readable on it.
            row.GetComponent<Image>()!.sprite = UISkin.Get(panel.runtime, i == 0 ? UISkin.ButtonGold : UISkin.ButtonDark);
            var label = row.transform.Find("btnTxt")!.gameObject.GetComponent<Text>()!;
            label.alignment = TextAnchor.MiddleLeft;
            label.fontSize = UISkin.BodySize;
            if (i == 0) label.color = UISkin.Ink;
        }
        var garage = UIKit.ScrollList(panel, "garageList", new Vector2(0, -150), new Vector2(350, 220), new Vector2(100, 92), 8);
        for (var i = 0; i < 9; i++)
        {
            // The first five cells are labelled "Tier 1" to "Tier 5"; the other four have no text
            // and are made half transparent below, like empty places.
            var cell = UIKit.Button(garage.content!, "GarageItem" + i, i < 5 ? "Tier " + (i + 1) : "", Vector2.Zero, new Vector2(100, 92));
            cell.GetComponent<Image>()!.sprite = UISkin.Get(panel.runtime, UISkin.Button);
            if (i >= 5) cell.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.5f);
            if (i == 1)
            {
                // The frame is added after the button's own label, so it would be drawn over the
                // text if the label were not moved.
                var sel = UIKit.Skinned(cell, "selImg", UISkin.TabOn, ImageType.Sliced, Vector2.Zero, new Vector2(100, 92));
                sel.raycastTarget = false;
                // The label stays on top of the selection frame.
                var label = cell.transform.Find("btnTxt")!;
                // Detaching and attaching again makes the label the last child, which is drawn on
                // top. Passing false keeps its local placement, so it does not shift.
                label.SetParent(null, false);
                label.SetParent(cell.transform, false);
            }
        }
    }

    protected override void Start() => Invoke(nameof(ShowDialog), ShowDialog, DialogDelay);

    private void ShowDialog()
    {
        // The box is filled before it is shown. ShowMessage and HideAdsIcon look up the children
        // themselves, so they do not depend on the box's Start having run.
        var box = runtime.Templates.Instantiate(UIManager.MessageBoxTemplate);
        if (box == null) return;
        var mb = box.GetComponent<MessageBox>()!;
        // A price of zero or more keeps the coin picture: 300 with false shows the silver coin and
        // "x300". A negative price would hide it.
        mb.ShowMessage("Spend 300 silver to research this tank?", 300, false);
        // Hiding the advertisement icon also moves the OK text from x = 10 back to the centre.
        mb.HideAdsIcon(true);
        // No listener is added to onConfirm, so OK only plays its click and closes the box.
        UIManager.instance.PopUpDialog(box, gameObject);
    }
}
