/*
 * Creates the room window's object tree in code and leaves it switched off until something
 * activates it. Build lays out the panel, the header, the places and the bottom row, calling Slot
 * once per place, and attaches RoomUI to the finished canvas. The child names are the contract
 * with the behaviour classes: RoomUI and RoomPlayerItem look children up by name or path and
 * mostly skip a missing one silently, so a renamed child stops updating without an error.
 */
using System.Globalization;
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Lobby;

/// <summary>
/// Builds the hidden window "RoomUI": the title, back button, ping and relay room id along the top; the
/// ten places "slots/item1" to "item10", odd numbers down the left column (the green side) and even ones
/// down the right (the red side); and at the bottom the host's "fillBtn" (with its "checkIcon"),
/// "teamToggle" and "startBtn", or for other players a line saying the host starts the battle.
/// </summary>
public static class RoomLayout
{
    public static readonly Vector2 PanelSize = new(1200, 660);
    public static readonly Vector2 SlotSize = new(550, 82);
    /// <summary>
    /// Plates are 550 wide, so columns centred at ±288 leave 26 between them and end at ±563,
    /// inside the panel's ±600. A step of 90 leaves 8 between plates 82 high.
    /// </summary>
    public const float ColumnX = 288, FirstRowY = 150, RowStep = 90;

    /// <summary>
    /// Returns the window inactive, with its host controls not yet matched to the player's role;
    /// RoomUI does that in Start and again on each later enable.
    /// </summary>
    public static GameObject Build(GameRuntime rt)
    {
        var canvas = UIBuild.ScreenCanvas(rt, RoomUI.WindowName, 5);
        Menus.MenuChrome.Backdrop(canvas);
        UIKit.Panel(canvas, "bg", new Vector2(0, -16), PanelSize).raycastTarget = true;

        // The panel is centred at y = -16, so its upper edge is 330 - 16 = 314 and the header row
        // sits 40 below it, at 274.
        var top = PanelSize.Y / 2 - 16 - 40;
        UIKit.Label(canvas, "titleTxt", "Room", UISkin.TitleSize + 4, UISkin.Gold, new Vector2(0, top), new Vector2(500, 52));
        UIKit.Skinned(canvas, "titleLine", UISkin.Shade, ImageType.Simple, new Vector2(0, top - 32), new Vector2(260, 3)).color = UISkin.Gold.WithAlpha(0.7f);
        UIKit.Button(canvas, "backBtn", Lang("Back"), new Vector2(-PanelSize.X / 2 + 90, top), new Vector2(140, 56));
        var ping = UIKit.Label(canvas, "pingTxt", "", UISkin.BodySize, RoomItem.Green, new Vector2(PanelSize.X / 2 - 120, top), new Vector2(200, 36), TextAnchor.MiddleRight);
        ping.wrap = false;
        // Stays hidden until RoomUI.ShowRoomId has a relay id to show on the host.
        var id = UIKit.Label(canvas, "roomIdTxt", "", UISkin.BodySize, UISkin.GoldLight, new Vector2(0, top - 62), new Vector2(600, 34));
        id.wrap = false;
        id.gameObject.SetActive(false);

        UIKit.Label(canvas, "homeHead", Lang("Green side"), UISkin.SmallSize + 2, new Color(0.55f, 0.85f, 0.45f, 1), new Vector2(-ColumnX, FirstRowY + 60), new Vector2(300, 26));
        UIKit.Label(canvas, "redHead", Lang("Red side"), UISkin.SmallSize + 2, new Color(0.95f, 0.5f, 0.4f, 1), new Vector2(ColumnX, FirstRowY + 60), new Vector2(300, 26));

        var slots = UIBuild.Child(canvas, "slots");
        slots.Stretch();
        for (var n = 1; n <= RoomUI.SlotCount; n++)
        {
            // The parity must match RoomUI.Start, which marks even numbers as red. Item 7, for
            // example, is odd and gets row (7 - 1) / 2 = 3, so it stands on the left at y = 150 -
            // 3 * 90 = -120.
            var column = n % 2 == 1 ? -ColumnX : ColumnX;
            var row = (n - 1) / 2;
            Slot(rt, slots, "item" + n.ToString(CultureInfo.InvariantCulture), new Vector2(column, FirstRowY - row * RowStep));
        }

        // 52 above the panel's lower edge: -330 - 16 + 52 = -294. The fifth row's plates end at
        // -251 and the 70 high start button reaches -259, so a taller button or another row would
        // collide.
        var bottom = -PanelSize.Y / 2 - 16 + 52;
        var fill = UIKit.Button(canvas, "fillBtn", "AI Player", new Vector2(-430, bottom), new Vector2(240, 62));
        var box = UIKit.Skinned(fill, "checkBox", UISkin.ToggleBox, ImageType.Simple, new Vector2(-88, 0), new Vector2(30, 30));
        // The box and the check mark lie on top of the button, so they must not take the clicks
        // meant for it.
        box.raycastTarget = false;
        var check = UIKit.Skinned(fill, "checkIcon", UISkin.Check, ImageType.Simple, new Vector2(-88, 2), new Vector2(30, 30));
        check.raycastTarget = false;
        if (check.sprite == null) check.color = UISkin.Gold;
        // Moves the caption right to make room for the check box at the button's left end.
        fill.transform.Find("btnTxt")!.localPosition = new Vector3(18, 0, 0);
        UIKit.Toggle(canvas, "teamToggle", "Same Team", new Vector2(-150, bottom), 260);
        var start = UIKit.Button(canvas, "startBtn", "Battle", new Vector2(440, bottom), new Vector2(260, 70), primary: true);
        start.transform.Find("btnTxt")!.gameObject.GetComponent<Text>()!.fontSize = 30;
        // Shares the bottom row with the host's controls; RoomUI.ShowHostControls shows either
        // this line or those controls, not both.
        var wait = UIKit.Label(canvas, "waitTxt", "", UISkin.BodySize, UISkin.Cream.WithAlpha(0.8f), new Vector2(0, bottom), new Vector2(900, 40));
        wait.wrap = false;
        wait.gameObject.SetActive(false);

        // Added after the children exist, because RoomUI.Start finds and wires them by path.
        canvas.gameObject.AddComponent<RoomUI>();
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    /// <summary>One place: a plate (the red side's is swapped for the red plate when the room first shows) with the tank and the player.</summary>
    private static void Slot(GameRuntime rt, Component parent, string name, Vector2 at)
    {
        var plate = UIKit.Skinned(parent, name, UISkin.ButtonDark, ImageType.Sliced, at, SlotSize);
        plate.raycastTarget = false;
        var left = new Vector2(0, 0.5f);
        var arrow = UIBuild.Child<Image>(plate, "arrowIcon", left, new Vector2(-4, 0), new Vector2(30, 30));
        arrow.sprite = LobbyArt.Get(rt, LobbyArt.Arrow);
        arrow.raycastTarget = false;
        // RoomPlayerItem.Init switches the arrow through its game object, but the two images below
        // through their enabled flag, so each starts off in the matching way.
        arrow.gameObject.SetActive(false);
        var show = UIBuild.Child<Image>(plate, "showImg", left, new Vector2(34, 0), new Vector2(110, 76));
        show.preserveAspect = true;
        show.raycastTarget = false;
        show.enabled = false;
        var type = UIBuild.Child<Image>(plate, "typeIcon", left, new Vector2(150, 12), new Vector2(30, 30));
        type.raycastTarget = false;
        type.enabled = false;
        var lvl = UIKit.Label(plate, "levelTxt", "", UISkin.BodySize, UISkin.Gold, new Vector2(137, -18), new Vector2(56, 30), TextAnchor.MiddleCenter, left);
        lvl.wrap = false;
        var tank = UIKit.Label(plate, "tankName", "", UISkin.BodySize + 2, UISkin.Cream, new Vector2(214, 14), new Vector2(320, 34), TextAnchor.MiddleLeft, left);
        tank.wrap = false;
        tank.bestFit = true;
        // The cap equals the label's normal size, so fitting can shrink a long tank name but not
        // enlarge a short one.
        tank.maxFontSize = UISkin.BodySize + 2;
        var player = UIKit.Label(plate, "playerName", "", UISkin.SmallSize, UISkin.Cream.WithAlpha(0.8f), new Vector2(214, -18), new Vector2(320, 26), TextAnchor.MiddleLeft, left);
        player.wrap = false;
        var empty = UIKit.Label(plate, "emptyTxt", Lang("Open place"), UISkin.SmallSize + 2, UISkin.Cream.WithAlpha(0.4f), Vector2.Zero, new Vector2(400, 30));
        empty.wrap = false;
        // RoomUI.Start looks for this component on each plate; a place without it is left out of
        // every refresh.
        plate.gameObject.AddComponent<RoomPlayerItem>();
    }

    /// <summary>
    /// Falls back to the key itself, so the window can be built before DataManager exists.
    /// RoomUI.Start sets the title and the host controls' captions again, but the back button, side
    /// headings and empty-place text keep what they get here.
    /// </summary>
    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
