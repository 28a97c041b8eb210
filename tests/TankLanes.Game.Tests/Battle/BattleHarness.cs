using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Storage;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Battle;
using TankLanes.Game.Content.Battle;
using TankLanes.Game.Data;
using TankLanes.Game.Content.Art.Ui;
using TankLanes.Game.Net;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Battle;
using TankLanes.Net.Core;
using TankLanes.Net.Transports;

namespace TankLanes.Game.Tests.Battle;

/// <summary>Loopback network settings for tests: nothing leaves the process.</summary>
internal static class TestNet
{
    public static NetSettings Settings() => new()
    {
        LanPort = 7777, LanAddress = "127.0.0.1", LanBindAddress = "127.0.0.1", ConnectionKey = "test",
        MaxConnections = 10, MaxPacketSize = 65536, Handshake = 42, SendInterval = 0.02f, PingInterval = 2f,
        AuthTimeout = 10f, MaxMessagesPerSecond = 100000, MaxRefusals = 50, DisconnectTimeout = 10f,
        TransformSendInterval = 0.05f, InterpolationDelay = 0.1f, BatchSize = 1200,
    };

    /// <summary>The game's tables from the repository's assets, once per test process.</summary>
    public static void EnsureData(GameRuntime rt)
    {
        // Read for its side effect alone; the value is dropped.
        _ = TestAssets.Root;
        lock (typeof(TestNet))
        {
            // Tested inside the lock, so of several test classes arriving together one loads the
            // tables and the rest return. An instance with an empty tankDict is initialised again.
            if (DataManager.IsCreated && DataManager.instance.tankDict.Count > 0) return;
            // The process id in the folder name keeps test runs going on at the same time from
            // sharing preferences.
            var prefs = new PreferenceStore(Path.Combine(Path.GetTempPath(), "tanklanes-game-tests-" + Environment.ProcessId));
            DataManager.Init(new DataManagerSetup(rt.Resources, prefs, new FixedCultureSource("en", "en-US")));
        }
    }
}

/// <summary>The host of a single-player battle: when its own client is ready it gets the player's tank.</summary>
internal sealed class SoloManager : NetworkManager
{
    /// <summary>
    /// Read when the client becomes ready, so it must be set before the host starts.
    /// </summary>
    public string tankId = "tank1";
    public Tank? player;

    public override void OnServerReady(NetworkConnectionToClient conn)
    {
        base.OnServerReady(conn);
        // The null check keeps a second ready message from spawning another tank.
        if (player == null && conn.isLocal)
            player = SceneLogic.SpawnPlayerTank(server!, conn, tankId, false, new[] { 0, 0, 0, 0, 0, 0 }, 0, SceneLogic.FirstBase);
    }
}

/// <summary>The battle's view of a single-player room.</summary>
internal sealed class SoloRoom : IBattleRoom
{
    private readonly SoloManager manager;
    public SoloRoom(SoloManager manager) { this.manager = manager; }
    /// <summary>Makes the battle one of a multiplayer room (it then cannot pause).</summary>
    public bool lobby;
    public bool bLobby => lobby;
    public bool isSameTeam => false;
    public bool isAIFill => true;
    public int? roomSlots => 1;
    public NetworkServer? server => manager.server;
    public int hostsStarted;
    public void StartHost(SceneLogic scene)
    {
        hostsStarted++;
        manager.StartHost();
    }
}

/// <summary>A headless battle: the battle scene in a runtime with a solo host, stepped by hand.</summary>
internal sealed class SoloBattle : IDisposable
{
    public readonly GameRuntime rt;
    public readonly SoloManager manager;
    public readonly SoloRoom room;

    public readonly HeadlessPlatform platform;

    /// <param name="screens">Also the interface art, the dialog templates and a stand-in menu scene, for screen tests.</param>
    public SoloBattle(int seed = 1, string tankId = "tank1", bool screens = false)
    {
        platform = new HeadlessPlatform();
        rt = new GameRuntime(platform, seed);
        // The tables come first, because the art registration below draws on tankDict.
        TestNet.EnsureData(rt);
        BattleSceneBuilder.Register(rt);
        if (screens)
        {
            UITemplates.Register(rt);
            UiArt.RegisterAll(rt.Resources, () => DataManager.instance.tankDict.Values);
            rt.Scenes.Register(MyRoomManager.RoomSceneName, r => new GameObject("StartUI", r));
            UIManager.Init(rt);
        }
        var keep = new GameObject("Network", rt);
        // Loading the battle scene would otherwise destroy the object that carries the host.
        rt.DontDestroyOnLoad(keep);
        manager = keep.AddComponent<SoloManager>();
        manager.tankId = tankId;
        manager.settings = TestNet.Settings();
        manager.transport = new MemoryNetwork().CreateTransport();
        room = new SoloRoom(manager);
        // Has to be in place before LoadNow, since the scene reaches its host through this static.
        SceneLogic.room = room;
        rt.Scenes.LoadNow(BattleSceneBuilder.SceneName);
    }

    /// <summary>
    /// Looked up afresh on each read, so it needs the battle scene to be loaded.
    /// </summary>
    public SceneLogic logic => rt.Find("SceneLogic")!.GetComponent<SceneLogic>()!;

    public void Run(float seconds)
    {
        // Rounded because the float quotient can fall just under a whole number and lose a frame:
        // 2 s gives 100 frames.
        var frames = (int)MathF.Round(seconds / 0.02f);
        for (var i = 0; i < frames; i++) rt.Frame(0.02f);
    }

    public void Dispose()
    {
        UIManager.Reset();
        BubbleMessage.lastMsg = "";
        SceneLogic.room = null;
        SceneLogic.role = null;
        rt.Dispose();
    }
}
