using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Content;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI;

/// <summary>
/// The menu window "StartUI" until the full main menu exists: the game's name, "startBtn", which starts a
/// single-player battle with the profile's selected tank, and "pvpBtn", which opens the lobby. Back from a
/// multiplayer battle it gives way to the lobby at once.
/// </summary>
public sealed class SoloStartUI : Component
{
    public const string WindowName = "StartUI";

    public static GameObject Build(GameRuntime rt)
    {
        var canvas = UIBuild.ScreenCanvas(rt, WindowName);
        var bg = UIBuild.Child(canvas, "bkImg");
        bg.Stretch();
        var raw = bg.gameObject.AddComponent<RawImage>();
        raw.texture = MenuBackdrop.Get(rt);

        var title = UIKit.Label(canvas, "titleTxt", Lang("Tank Lanes"), 88, UISkin.Cream, new Vector2(0, -150), new Vector2(900, 110), anchor: new Vector2(0.5f, 1));
        title.shadowOffset = new Vector2(4, -5);
        UIKit.Skinned(canvas, "titleLine", UISkin.Shade, ImageType.Simple, new Vector2(0, -272), new Vector2(300, 4), new Vector2(0.5f, 1)).color = UISkin.Gold;

        var size = new Vector2(480, 250);
        var panel = UIKit.Panel(canvas, "soloPanel", new Vector2(-260, -90), size);
        UIKit.Label(panel, "soloTitle", Lang("Solo battle"), UISkin.TitleSize, UISkin.Gold, new Vector2(0, 80), new Vector2(420, 48));
        UIKit.Label(panel, "soloInfo", Lang("You and four AI tanks against five"), UISkin.BodySize, UISkin.Cream, new Vector2(0, 28), new Vector2(420, 40));
        var start = UIKit.Button(panel, "startBtn", Lang("Battle"), new Vector2(0, -60), new Vector2(280, 80), primary: true);
        start.transform.Find("btnTxt")!.gameObject.GetComponent<Text>()!.fontSize = 30;

        var pvp = UIKit.Panel(canvas, "pvpPanel", new Vector2(260, -90), size);
        UIKit.Label(pvp, "pvpTitle", Lang("Multiplayer"), UISkin.TitleSize, UISkin.Gold, new Vector2(0, 80), new Vector2(420, 48));
        UIKit.Label(pvp, "pvpInfo", Lang("Rooms on your LAN or through a relay"), UISkin.BodySize, UISkin.Cream, new Vector2(0, 28), new Vector2(420, 40));
        UIKit.Button(pvp, "pvpBtn", Lang("Lobby"), new Vector2(0, -60), new Vector2(280, 80)).transform.Find("btnTxt")!.gameObject.GetComponent<Text>()!.fontSize = 30;

        UIKit.Label(canvas, "versionTxt", "Version " + GameVersion.Current,
            UISkin.SmallSize, UISkin.Cream.WithAlpha(0.7f), new Vector2(-16, 14), new Vector2(300, 24), TextAnchor.LowerRight, new Vector2(1, 0)).rectTransform.pivot = new Vector2(1, 0);
        canvas.gameObject.AddComponent<SoloStartUI>();
        return canvas.gameObject;
    }

    protected override void Start()
    {
        var button = transform.Find("soloPanel/startBtn")?.gameObject.GetComponent<Button>();
        button?.onClick.AddListener(StartGame);
        transform.Find("pvpPanel/pvpBtn")?.gameObject.GetComponent<Button>()?.onClick.AddListener(OpenLobby);
        // The lobby's level check reads the current tank: it is the profile's selected one until a garage chooses.
        var data = DataManager.instance;
        if (data.curGarage == null && MyRoomManager.SelectedGarage() is { } garage)
        {
            data.curGarage = garage;
            if (data.FindTank(garage.tankID) is { } row) data.curTank = row;
        }
        // Back from a multiplayer battle (or hosting and joining from the command line): the lobby, at once.
        if (UIManager.instance.bLobby) Lobby.LobbyUI.Open(runtime, gameObject);
    }

    /// <summary>The lobby button: a multiplayer game begins in the lobby.</summary>
    public void OpenLobby()
    {
        UIManager.instance.PlayClick();
        Lobby.LobbyUI.Open(runtime, gameObject);
    }

    /// <summary>The window's one button answers the confirm key too (Enter, Space or a pad's A).</summary>
    protected override void Update()
    {
        if (MenuInput.Pressed(runtime.Platform.Input, MenuAction.Confirm))
            transform.Find("soloPanel/startBtn")?.gameObject.GetComponent<Button>()?.Press();
    }

    /// <summary>Leaves the menu for a single-player battle: no lobby, the local transport, the selected tank.</summary>
    public void StartGame()
    {
        var ui = UIManager.instance;
        ui.PlayClick();
        ui.bLobby = false;
        var manager = NetworkObject.Ensure(runtime);
        manager.SetTransport(true);
        // The tank selected now, not the one of the last battle.
        manager.curGarage = MyRoomManager.SelectedGarage();
        Log.Info($"menu: a single-player battle with {manager.curGarage?.tankID ?? "(none)"}");
        gameObject.SetActive(false);
        runtime.Scenes.LoadScene(MyRoomManager.BattleSceneName);
    }

    /// <summary>
    /// Without a data service the key itself is returned, which is why the keys are readable
    /// English.
    /// </summary>
    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
