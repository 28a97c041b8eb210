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
/// The menu window "StartUI" until the full main menu exists: the game's name and one button,
/// "startBtn", that starts a single-player battle with the profile's selected tank.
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
        var panel = UIKit.Panel(canvas, "soloPanel", new Vector2(0, -90), size);
        UIKit.Label(panel, "soloTitle", Lang("Solo battle"), UISkin.TitleSize, UISkin.Gold, new Vector2(0, 80), new Vector2(420, 48));
        UIKit.Label(panel, "soloInfo", Lang("You and four AI tanks against five"), UISkin.BodySize, UISkin.Cream, new Vector2(0, 28), new Vector2(420, 40));
        var start = UIKit.Button(panel, "startBtn", Lang("Battle"), new Vector2(0, -60), new Vector2(280, 80), primary: true);
        start.transform.Find("btnTxt")!.gameObject.GetComponent<Text>()!.fontSize = 30;

        UIKit.Label(canvas, "versionTxt", "Version " + (typeof(SoloStartUI).Assembly.GetName().Version?.ToString(3) ?? "1.0"),
            UISkin.SmallSize, UISkin.Cream.WithAlpha(0.7f), new Vector2(-16, 14), new Vector2(300, 24), TextAnchor.LowerRight, new Vector2(1, 0)).rectTransform.pivot = new Vector2(1, 0);
        canvas.gameObject.AddComponent<SoloStartUI>();
        return canvas.gameObject;
    }

    protected override void Start()
    {
        var button = transform.Find("soloPanel/startBtn")?.gameObject.GetComponent<Button>();
        button?.onClick.AddListener(StartGame);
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
        manager.curGarage = manager.ChosenGarage();
        Log.Info($"menu: a single-player battle with {manager.curGarage?.tankID ?? "(none)"}");
        gameObject.SetActive(false);
        runtime.Scenes.LoadScene(MyRoomManager.BattleSceneName);
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
