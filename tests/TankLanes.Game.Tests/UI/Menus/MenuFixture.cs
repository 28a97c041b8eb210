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
using TankLanes.Game.UI.Menus;

namespace TankLanes.Game.Tests.UI.Menus;

/// <summary>
/// A headless game with its own data service over a fresh profile folder, the game's scenes registered,
/// ready to show the menu scene. <see cref="Profile"/> can be changed before <see cref="ShowMenu"/>.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public MenuFixture(bool profileHeldElsewhere = false)
    {
        _ = TestAssets.Root;
        Folder = Path.Combine(Path.GetTempPath(), "tl-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Platform = new HeadlessPlatform();
        Runtime = new GameRuntime(Platform, 7);
        if (profileHeldElsewhere) holder = ProfileLock.TryTake(Folder, out _);
        var prefs = profileHeldElsewhere ? PreferenceStore.OpenExclusive(Folder) : new PreferenceStore(Folder);
        // Tests of other classes run beside this one and read the process's data service: they keep finding one
        // (this game's while it runs, the earlier one again afterwards), never none.
        Data = new DataManager(new DataManagerSetup(Runtime.Resources, prefs, new FixedCultureSource("en", "en-US")));
        previous = DataManager.Swap(Data);
        GameBootstrap.Register(Runtime);
        UIManager.Init(Runtime);
        BubbleMessage.lastMsg = "";
        MyRoomManager.bLobby = false;
        StartUI.ResetInUseNotice();
        SettingsUI.filePath = Path.Combine(Folder, "settings.json");
    }

    private readonly ProfileLock? holder;
    private readonly DataManager? previous;

    public string Folder { get; }
    public HeadlessPlatform Platform { get; }
    public GameRuntime Runtime { get; }
    public DataManager Data { get; }
    public SaveData Profile => Data.storage;

    public void ShowMenu()
    {
        Runtime.Scenes.LoadNow(GameBootstrap.MenuScene);
        Frames(2);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public void Frame()
    {
        Platform.BeginFrame();
        Runtime.Frame(0.02f);
        Platform.EndFrame();
    }

    public void Seconds(float s)
    {
        for (var t = 0f; t < s - 1e-4f; t += 0.02f) Frame();
    }

    /// <summary>Presses and lets go of a key, one frame each.</summary>
    public void Tap(Key key)
    {
        Platform.ScriptedInput.Press(key);
        Frame();
        Platform.ScriptedInput.Release(key);
        Frame();
    }

    public bool Click(string path)
    {
        var ok = UIQuery.Click(Runtime, path);
        Frame();
        return ok;
    }

    public string? Text(string path) => UIQuery.ReadText(Runtime, path);

    public GameObject? Find(string path) => UIQuery.Find(Runtime, path);

    public bool Shown(string path) => Find(path) is { activeInHierarchy: true };

    public T Component<T>(string path) where T : class => Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public void Dispose()
    {
        MyRoomManager.instance?.StopHost();
        Runtime.Dispose();
        SceneLogic.room = null;
        SceneLogic.role = null;
        UIManager.Reset();
        if (previous != null) DataManager.Swap(previous);
        BubbleMessage.lastMsg = "";
        MyRoomManager.bLobby = false;
        SettingsUI.filePath = null;
        StartUI.quitGame = null;
        holder?.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
