using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Storage;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Content;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI;

namespace TankLanes.Game.Tests.UI.Progress;

/// <summary>
/// The menu scene over a new profile in a fresh folder, for driving the upgrade and research windows by
/// the names of their controls. The data service is replaced for the test and forgotten afterwards.
/// </summary>
internal sealed class MenuScreens : IDisposable
{
    public readonly GameRuntime rt;
    public readonly PreferenceStore store;
    private readonly string folder;

    public MenuScreens()
    {
        _ = TestAssets.Root;
        BubbleMessage.lastMsg = "";
        rt = new GameRuntime(new HeadlessPlatform());
        folder = Path.Combine(Path.GetTempPath(), "tl-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        store = new PreferenceStore(folder);
        DataManager.Init(new DataManagerSetup(rt.Resources, store, new FixedCultureSource("en", "en-US")));
        GameBootstrap.Register(rt);
        UIManager.Init(rt);
        rt.Scenes.LoadNow(GameBootstrap.MenuScene);
        Frames(1);
    }

    public DataManager data => DataManager.instance;
    public SaveData profile => data.storage;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) rt.Frame(0.02f);
    }

    /// <summary>Shows a window as the main menu's buttons do: the main menu hidden, the window shown.</summary>
    public void Open(string window)
    {
        UIManager.instance.GetWindow("StartUI")?.SetActive(false);
        UIManager.instance.GetWindow(window)!.SetActive(true);
        Frames(1);
    }

    /// <summary>Presses a control by path (a frame first, so new dialogs have wired their buttons).</summary>
    public bool Click(string path)
    {
        Frames(1);
        var pressed = UIQuery.Click(rt, path);
        Frames(1);
        return pressed;
    }

    public string? Text(string path) => UIQuery.ReadText(rt, path);

    public bool Shown(string path) => UIQuery.Find(rt, path) is { activeInHierarchy: true };

    public GameObject? Find(string path) => UIQuery.Find(rt, path);

    /// <summary>The bubble on screen now, or null.</summary>
    public string? Bubble() => BubbleMessage.lastMsg.Length > 0 ? BubbleMessage.lastMsg : null;

    /// <summary>Lets the bubble on screen go, so that the next one can show.</summary>
    public void WaitOutBubble() => Frames(80);

    public void Dispose()
    {
        MyRoomManager.instance?.StopHost();
        rt.Dispose();
        SceneLogic.room = null;
        SceneLogic.role = null;
        UIManager.Reset();
        BubbleMessage.lastMsg = "";
        DataManager.Reset();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
