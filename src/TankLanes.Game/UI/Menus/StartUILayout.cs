using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Menus;

/// <summary>
/// Builds the main menu window "StartUI" and the garage card template: the title bar with the purse and
/// the small buttons, the tank's show picture on the left, its stat panel on the right, the action
/// buttons under them and the garage's row of cards along the bottom.
/// </summary>
public static class StartUILayout
{
    public static readonly Vector2 CardSize = new(172, 134);

    public static GameObject Build(GameRuntime rt)
    {
        var canvas = UIBuild.ScreenCanvas(rt, StartUI.WindowName);
        MenuChrome.Backdrop(canvas);
        MenuChrome.TitleBar(canvas, Lang("Tank Lanes"));
        // The currency bar between the version and the small buttons, in the title bar.
        Economy.MoneyBar.Build(canvas, new Vector2(-462, -1));
        // The title bar's contents hang from the top edge and the garage stands on the bottom edge (placed by
        // those edges), so a taller window opens room around the middle instead of pulling them off their bands.
        // On a wide screen the small buttons and the currency bar keep together at the right end of the bar.
        SmallButton(canvas, "shopBtn", Lang("Shop"), new Vector2(-302, -5), 150);
        SmallButton(canvas, "helpBtn", Lang("Help"), new Vector2(-142, -5), 150);
        MenuChrome.GearButton(canvas, "settingsBtn", new Vector2(-27, -5), TopRight);

        // The stage: the selected tank large, its name plate at the lower left.
        var stage = UIKit.Skinned(canvas, "stage", UISkin.Inset, ImageType.Sliced, new Vector2(-200, 85), new Vector2(760, 410));
        stage.color = new Color(1, 1, 1, 0.55f);
        stage.raycastTarget = false;
        var show = UIBuild.Child<RawImage>(canvas, "showImage", UIKit.Centre, new Vector2(-200, 85), new Vector2(684, 380));
        show.raycastTarget = false;

        Info(canvas);

        var row = -173f;
        UIKit.Button(canvas, "upgradeBtn", Lang("Upgrade"), new Vector2(-480, row), new Vector2(200, 66));
        UIKit.Button(canvas, "researchBtn", Lang("Research"), new Vector2(-270, row), new Vector2(200, 66));
        UIKit.Button(canvas, "sellBtn", Lang("Sell"), new Vector2(-60, row), new Vector2(180, 66));
        UIKit.Button(canvas, "pvpBtn", Lang("PvP"), new Vector2(275, row), new Vector2(190, 66));
        var start = UIKit.Button(canvas, "startBtn", Lang("Battle"), new Vector2(500, row), new Vector2(240, 78), primary: true);
        start.transform.Find("btnTxt")!.gameObject.GetComponent<Text>()!.maxFontSize = 32;
        start.transform.Find("btnTxt")!.gameObject.GetComponent<Text>()!.fontSize = 32;

        Garage(canvas);

        // The version sits in the title bar after the game's name.
        var version = UIKit.Label(canvas, "versionTxt", "Version", UISkin.SmallSize, UISkin.Cream.WithAlpha(0.7f), new Vector2(207, -13), new Vector2(200, 40),
            TextAnchor.MiddleLeft, TopLeft);
        version.wrap = false;

        var scope = canvas.gameObject.AddComponent<FocusScope>();
        scope.firstSelected = start;
        canvas.gameObject.AddComponent<StartUI>();
        return canvas.gameObject;
    }

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Bottom = new(0.5f, 0);

    private static void SmallButton(Component parent, string name, string label, Vector2 at, float width) =>
        UIKit.Button(parent, name, label, at, new Vector2(width, 52), anchor: TopRight);

    private static void Info(Component canvas)
    {
        // Ends above the row of buttons under it, the Battle button's taller plate included.
        var size = new Vector2(430, 410);
        var panel = UIKit.Panel(canvas, "infoPanel", new Vector2(430, 85), size);
        var flag = UIKit.Skinned(panel, "flagImg", UISkin.Shade, ImageType.Simple, new Vector2(-170, 176), new Vector2(54, 36));
        flag.color = Color.white;
        flag.preserveAspect = true;
        var type = UIKit.Skinned(panel, "typeIcon", UISkin.Shade, ImageType.Simple, new Vector2(-118, 176), new Vector2(38, 38));
        type.color = Color.white;
        type.preserveAspect = true;
        var name = UIKit.Label(panel, "nameTxt", "", 30, UISkin.Gold, new Vector2(40, 176), new Vector2(260, 46), TextAnchor.MiddleLeft);
        name.bestFit = true;
        name.minFontSize = 18;
        name.maxFontSize = 30;
        name.wrap = false;
        UIKit.Label(panel, "levelTxt", "", 26, UISkin.Gold, new Vector2(150, 176), new Vector2(80, 40), TextAnchor.MiddleRight).wrap = false;
        UIKit.Skinned(panel, "nameLine", UISkin.Shade, ImageType.Simple, new Vector2(0, 146), new Vector2(370, 2)).color = UISkin.Gold.WithAlpha(0.5f);

        for (var i = 0; i < StartUI.StatRows.Length; i++)
        {
            var (label, key, value, bonus, icon) = StartUI.StatRows[i];
            var y = 100 - i * 52f;
            if (i % 2 == 0)
            {
                var band = UIKit.Skinned(panel, "band" + i, UISkin.Shade, ImageType.Simple, new Vector2(0, y), new Vector2(390, 48));
                band.color = new Color(0, 0, 0, 0.18f);
                band.raycastTarget = false;
            }
            var ico = UIKit.Skinned(panel, "icon" + i, UISkin.Shade, ImageType.Simple, new Vector2(-172, y), new Vector2(34, 34));
            ico.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, icon);
            ico.color = Color.white;
            ico.preserveAspect = true;
            ico.raycastTarget = false;
            UIKit.Label(panel, label, Lang(key), UISkin.BodySize, UISkin.Cream, new Vector2(-70, y), new Vector2(160, 40), TextAnchor.MiddleLeft).wrap = false;
            UIKit.Label(panel, value, "", UISkin.BodySize, UISkin.Cream, new Vector2(70, y), new Vector2(110, 40), TextAnchor.MiddleRight).wrap = false;
            var add = UIKit.Label(panel, bonus, "", UISkin.BodySize, Color.FromBytes(0x8C, 0xD8, 0x6A), new Vector2(160, y), new Vector2(80, 40), TextAnchor.MiddleLeft);
            add.wrap = false;
            add.gameObject.SetActive(false);
        }
    }

    private static void Garage(Component canvas)
    {
        var bg = UIKit.Skinned(canvas, "garageList", UISkin.Inset, ImageType.Sliced, new Vector2(0, 7), new Vector2(1310, 150), Bottom);
        var view = UIBuild.Child(bg, "Viewport");
        view.Stretch(8, 8, 8, 8);
        view.gameObject.AddComponent<RectMask>();
        // Cards side by side, left to right; the content grows to the right with them.
        var content = UIBuild.Child(view, "Content");
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = Vector2.Zero;
        var h = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 12;
        h.childControlHeight = false;
        h.childAlignment = TextAnchor.MiddleLeft;
        h.padding = new RectOffset(4, 4, 0, 0);
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        var scroll = bg.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = true;
        scroll.vertical = false;
        bg.gameObject.AddComponent<GarageList>();
    }

    /// <summary>The garage card template "prefab/GarageItem".</summary>
    public static GameObject Card(GameRuntime rt)
    {
        var go = new GameObject("GarageItem", rt);
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = CardSize;
        var bg = go.AddComponent<Image>();
        bg.sprite = UISkin.Get(rt, UISkin.ButtonDark);
        bg.type = ImageType.Sliced;
        bg.pixelsPerUnitMultiplier = UISkin.Density;
        if (bg.sprite == null) bg.color = UISkin.OliveDark;
        var parent = go.transform;
        var sel = Part<Image>(parent, "selImg", Vector2.Zero, CardSize);
        sel.sprite = UISkin.Get(rt, UISkin.ButtonGold);
        sel.type = ImageType.Sliced;
        sel.pixelsPerUnitMultiplier = UISkin.Density;
        sel.raycastTarget = false;
        var inner = Part<Image>(sel.transform, "selInner", Vector2.Zero, CardSize - new Vector2(10, 10));
        inner.sprite = UISkin.Get(rt, UISkin.Button);
        inner.type = ImageType.Sliced;
        inner.pixelsPerUnitMultiplier = UISkin.Density;
        inner.raycastTarget = false;
        var pic = Part<Image>(parent, "itemImg", new Vector2(0, 10), new Vector2(150, 105));
        pic.preserveAspect = true;
        pic.raycastTarget = false;
        var name = Part<Text>(parent, "itemTxt", new Vector2(0, -50), new Vector2(CardSize.X - 12, 28));
        name.fontSize = 18;
        name.bestFit = true;
        name.minFontSize = 14;
        name.maxFontSize = 18;
        name.wrap = false;
        name.shadowColor = UISkin.TextShadow;
        var icon = Part<Image>(parent, "itemIcon", new Vector2(CardSize.X / 2 - 22, CardSize.Y / 2 - 20), new Vector2(28, 28));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var level = Part<Text>(parent, "levelTxt", new Vector2(-CardSize.X / 2 + 34, CardSize.Y / 2 - 20), new Vector2(44, 26));
        level.fontSize = 18;
        level.alignment = TextAnchor.MiddleLeft;
        level.shadowColor = UISkin.TextShadow;
        go.AddComponent<Button>();
        go.AddComponent<GarageItem>();
        return go;
    }

    private static T Part<T>(Transform parent, string name, Vector2 at, Vector2 size) where T : Component, new()
    {
        var r = UIBuild.Child(parent, name);
        r.Place(UIKit.Centre, at, size);
        return r.gameObject.AddComponent<T>();
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
