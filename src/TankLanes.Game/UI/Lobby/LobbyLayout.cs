/*
 * Creates the object tree that LobbyUI and RoomItem later work on, without handling any input
 * itself. Build makes the window once and leaves it hidden, while Entry is registered as a
 * template that LobbyUI instantiates for each room it lists. LobbyUI finds the children by path,
 * so a renamed child here must be renamed there too. Headings and entries share one set of column
 * offsets, which keeps them aligned as long as the entry width and the left edge computed in Build
 * agree.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Lobby;

/// <summary>
/// Builds the hidden window "LobbyUI" over the menu backdrop: the title and back button, the "LAN" and
/// "Internet" tabs, column headings over the two room lists ("roomList" and "netroomList", one entry per
/// row), the Internet tab's advice, the line that says why a join failed, and "Quick Join" and "Create";
/// and the room entry template.
/// </summary>
public static class LobbyLayout
{
    /// <summary>
    /// The title, tabs and bottom buttons are placed from this size, so changing it moves them; the
    /// lists depend on ListSize and ListY instead.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1180, 640);
    public static readonly Vector2 ListSize = new(1100, 316);
    public const float ListY = -44;
    /// <summary>The centre of each column of an entry, from the entry's left edge (the headings stand over the same).</summary>
    public const float IdX = 52, RoomX = 262, LevelX = 472, CountX = 602, PingX = 732, VersionX = 842, JoinFromRight = 80;

    public static void Register(GameRuntime rt) => rt.Templates.Register(RoomItem.Template, () => Entry(rt));

    public static GameObject Build(GameRuntime rt)
    {
        // The template may already be registered, and it must exist before LobbyUI asks for its
        // first entry.
        if (!rt.Templates.Contains(RoomItem.Template)) Register(rt);
        var canvas = UIBuild.ScreenCanvas(rt, LobbyUI.WindowName, 5);
        Menus.MenuChrome.Backdrop(canvas);
        var panel = UIKit.Panel(canvas, "bg", new Vector2(0, -16), PanelSize);
        panel.raycastTarget = true;

        // The panel's centre is at -16, so its top edge is at 320 - 16 = 304; the title row sits
        // 40 below that, at 264.
        var top = PanelSize.Y / 2 - 16 - 40;
        UIKit.Label(canvas, "titleTxt", "Lobby", UISkin.TitleSize + 4, UISkin.Gold, new Vector2(0, top), new Vector2(500, 52));
        UIKit.Skinned(canvas, "titleLine", UISkin.Shade, ImageType.Simple, new Vector2(0, top - 32), new Vector2(260, 3)).color = UISkin.Gold.WithAlpha(0.7f);
        UIKit.Button(canvas, "backBtn", Lang("Back"), new Vector2(-PanelSize.X / 2 + 90, top), new Vector2(140, 56));

        // The tabs, each with its own icon.
        var tabs = UIBuild.Child(canvas, "tabBar");
        // Centred at x = -590 + 250 = -340 and y = 264 - 70 = 194. The two tabs, 204 wide at -106
        // and 106, leave a gap of 8 between them.
        tabs.Place(UIKit.Centre, new Vector2(-PanelSize.X / 2 + 250, top - 70), new Vector2(420, 56));
        var group = tabs.gameObject.AddComponent<ToggleGroup>();
        var t1 = UIKit.Tab(tabs, "tab1", "LAN", new Vector2(-106, 0), new Vector2(204, 56), group, "tab1Txt");
        var t2 = UIKit.Tab(tabs, "tab2", "Internet", new Vector2(106, 0), new Vector2(204, 56), group, "tab2Txt");
        TabIcon(rt, t1, LobbyArt.Lan);
        TabIcon(rt, t2, LobbyArt.Globe);
        // Must agree with the visible list and with LANmode below, since all three describe the
        // same starting tab.
        t1.isOn = true;

        // Column headings over the lists.
        var headY = ListY + ListSize.Y / 2 + 18;
        // The entry is 36 narrower than the list, so its left edge is 18 further in: -550 + 18 =
        // -532. The ID heading therefore lands at -532 + 52 = -480.
        var left = -ListSize.X / 2 + 8 + 10;
        Heading(canvas, "idHead", "ID", left + IdX, headY, 90);
        Heading(canvas, "roomHead", "Room", left + RoomX, headY, 290).alignment = TextAnchor.MiddleLeft;
        Heading(canvas, "lvlHead", "Level", left + LevelX, headY, 120);
        Heading(canvas, "countHead", "Players", left + CountX, headY, 130);
        Heading(canvas, "pingHead", "Ping", left + PingX, headY, 110);
        Heading(canvas, "versionHead", "Version", left + VersionX, headY, 110);

        List(canvas, "roomList", "Looking for rooms on the LAN...");
        // Both lists occupy the same place, so one has to be hidden; LobbyUI swaps them when the
        // tab changes.
        List(canvas, "netroomList", "No rooms on the relay yet").gameObject.SetActive(false);

        // The panel's bottom edge is at -320 - 16 = -336, which puts the button row 50 above it,
        // at -286.
        var bottom = -PanelSize.Y / 2 - 16 + 50;
        var info = UIKit.Label(canvas, "infoTxt", "", UISkin.SmallSize, UISkin.Cream.WithAlpha(0.85f), new Vector2(0, ListY - ListSize.Y / 2 - 22), new Vector2(1000, 26));
        // A single line that shrinks to fit, because a translation may be longer than the English
        // advice.
        info.wrap = false;
        info.bestFit = true;
        info.maxFontSize = UISkin.SmallSize;
        var status = UIKit.Label(canvas, "statusTxt", "", UISkin.BodySize, UISkin.Red, new Vector2(-250, bottom), new Vector2(560, 40), TextAnchor.MiddleLeft);
        status.wrap = false;
        status.bestFit = true;
        UIKit.Button(canvas, "joinBtn", "Quick Join", new Vector2(180, bottom), new Vector2(220, 64));
        var create = UIKit.Button(canvas, "createBtn", "Create", new Vector2(430, bottom), new Vector2(240, 68), primary: true);
        // The null-forgiving lookups rely on UIKit.Button naming its label "btnTxt"; a different
        // name would throw here.
        create.transform.Find("btnTxt")!.gameObject.GetComponent<Text>()!.fontSize = 28;

        // Added after the children, and LANmode is set before the window is shown, because
        // LobbyUI's Start reads both.
        var lobby = canvas.gameObject.AddComponent<LobbyUI>();
        // The window's setting: the LAN tab comes first.
        lobby.LANmode = true;
        // LobbyUI.Open shows the window after it has checked the multiplayer settings.
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    /// <summary>
    /// Puts an icon at the tab's left and moves the word 16 to the right to make room. The label is
    /// found as the tab's name plus "Txt", so "tab1" needs a label called "tab1Txt"; a mismatch
    /// throws.
    /// </summary>
    private static void TabIcon(GameRuntime rt, Toggle tab, string sprite)
    {
        var icon = UIBuild.Child<Image>(tab, "icon", UIKit.Centre, new Vector2(-66, 0), new Vector2(32, 32));
        icon.sprite = LobbyArt.Get(rt, sprite);
        icon.pixelsPerUnitMultiplier = UISkin.Density;
        icon.raycastTarget = false;
        tab.transform.Find(tab.name + "Txt")!.localPosition = new Vector3(16, 0, 0);
    }

    /// <summary>
    /// Translated here, at build time, because LobbyUI's Start does not rewrite the headings.
    /// </summary>
    private static Text Heading(Component parent, string name, string text, float x, float y, float width) =>
        UIKit.Label(parent, name, Lang(text), UISkin.SmallSize, UISkin.Gold.WithAlpha(0.9f), new Vector2(x, y), new Vector2(width, 24));

    /// <summary>
    /// Makes one room list with its hint for when it is empty. The hint must be called "emptyTxt",
    /// the name EmptyListHint looks for.
    /// </summary>
    private static ScrollRect List(Component parent, string name, string empty)
    {
        // One cell per row, 1100 - 36 = 1064 wide, the same as the entry's own width.
        // LobbyUI.SizeCells replaces this width once the viewport has been laid out.
        var list = UIKit.ScrollList(parent, name, new Vector2(0, ListY), ListSize, grid: new Vector2(ListSize.X - 16 - 20, 100), spacing: 6);
        var hint = UIKit.Label(list, "emptyTxt", Lang(empty), UISkin.BodySize, UISkin.Cream.WithAlpha(0.55f), Vector2.Zero, new Vector2(700, 40));
        hint.raycastTarget = false;
        list.gameObject.AddComponent<EmptyListHint>();
        return list;
    }

    /// <summary>The room entry: a plate with the room's columns and its join button at the right.</summary>
    private static GameObject Entry(GameRuntime rt)
    {
        var go = new GameObject("RoomItem", rt);
        var rect = go.AddComponent<RectTransform>();
        // Keep the 36 in step with the grid cell in List and with the 18 on the left in Build, or
        // the columns drift from their headings.
        rect.sizeDelta = new Vector2(ListSize.X - 36, 100);
        var plate = go.AddComponent<Image>();
        plate.sprite = UISkin.Get(rt, UISkin.ButtonDark);
        plate.type = ImageType.Sliced;
        plate.pixelsPerUnitMultiplier = UISkin.Density;
        // Without the skin sprite a flat colour stands in for the plate.
        if (plate.sprite == null) plate.color = UISkin.OliveDark;
        plate.raycastTarget = false;
        var root = plate;

        Column(root, "idTxt", IdX, 84, UISkin.BodySize, UISkin.Gold, TextAnchor.MiddleCenter);
        Column(root, "roomTxt", RoomX, 290, UISkin.BodySize + 2, UISkin.Cream, TextAnchor.MiddleLeft);
        Column(root, "lvlTxt", LevelX, 110, UISkin.BodySize + 2, RoomItem.Green, TextAnchor.MiddleCenter);
        // Icon and number share the Players column: 40 left and 12 right of its centre at 602
        // gives 562 and 614.
        Icon(rt, root, "playersIcon", LobbyArt.Players, CountX - 40);
        Column(root, "countTxt", CountX + 12, 80, UISkin.BodySize, UISkin.Cream, TextAnchor.MiddleCenter);
        Icon(rt, root, "signalIcon", LobbyArt.Signal, PingX - 42);
        Column(root, "pingTxt", PingX + 12, 84, UISkin.BodySize, RoomItem.Green, TextAnchor.MiddleCenter);
        Column(root, "versionTxt", VersionX, 100, UISkin.SmallSize + 2, RoomItem.Grey, TextAnchor.MiddleCenter);

        // Anchored to the entry's right edge, so it follows when the cell is resized. Centred 80
        // in and 140 wide, it covers 10 to 150 from that edge.
        var join = UIBuild.Child<Image>(root, "joinBtn", new Vector2(1, 0.5f), new Vector2(-JoinFromRight, 0), new Vector2(140, 60));
        join.rectTransform.pivot = UIKit.Centre;
        join.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, RoomItem.AllowedSprite);
        if (join.sprite == null) join.color = UISkin.Gold;
        join.gameObject.AddComponent<Button>();
        // The plate carries its arrow at the left; the word stands beside it.
        var label = UIKit.Label(join, "btnTxt", "Join", UISkin.BodySize + 2, UISkin.Cream, new Vector2(14, 0), new Vector2(96, 50));
        label.shadowColor = new Color(0, 0, 0, 0.6f);
        label.bestFit = true;
        label.wrap = false;
        label.maxFontSize = UISkin.BodySize + 2;
        go.AddComponent<RoomItem>();
        return go;
    }

    /// <summary>
    /// Anchoring at the parent's left middle with a centred pivot makes x the column's centre
    /// measured from the entry's left edge. Long values stay on one line and shrink from the given
    /// size down to 14.
    /// </summary>
    private static void Column(Component parent, string name, float x, float width, float size, Color color, TextAnchor align)
    {
        var t = UIKit.Label(parent, name, "", size, color, new Vector2(x, 0), new Vector2(width, 40), align, new Vector2(0, 0.5f));
        t.rectTransform.pivot = UIKit.Centre;
        t.wrap = false;
        t.bestFit = true;
        t.minFontSize = 14;
        t.maxFontSize = size;
    }

    /// <summary>
    /// Placed by its centre from the left edge, as Column does, so both can take offsets from the
    /// same constants.
    /// </summary>
    private static void Icon(GameRuntime rt, Component parent, string name, string sprite, float x)
    {
        var img = UIBuild.Child<Image>(parent, name, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(28, 28));
        img.rectTransform.pivot = UIKit.Centre;
        img.sprite = LobbyArt.Get(rt, sprite);
        img.raycastTarget = false;
        img.color = UISkin.Cream.WithAlpha(0.8f);
    }

    /// <summary>
    /// Gives the English key back when the window is built before DataManager exists.
    /// </summary>
    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
