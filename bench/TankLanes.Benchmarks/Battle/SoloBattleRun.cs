using System.Runtime.CompilerServices;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Storage;
using TankLanes.Game.Battle;
using TankLanes.Game.Content;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.Report;

namespace TankLanes.Benchmarks.Battle;

/// <summary>
/// A headless single-player battle set up as <c>tanklanes --headless --battle</c> sets it up: the game's
/// scenes, the "Network" object with its room manager, the default AI fill, a profile in a temporary folder.
/// <paramref name="tank"/> picks the player's tank as <c>--tank</c> does (the battle's AI tanks follow its level).
/// </summary>
public sealed class SoloBattleRun : IDisposable
{
    public const float Frame = 0.02f;
    private static readonly object Gate = new();
    private static bool dataReady;

    public SoloBattleRun(int seed = 1, string? tank = null)
    {
        PointAtAssets();
        Log.SetConsoleOutput(false);
        Log.MinimumLevel = LogLevel.Error;
        Runtime = new GameRuntime(new HeadlessPlatform(), seed);
        lock (Gate)
        {
            if (!dataReady)
            {
                var prefs = new PreferenceStore(Path.Combine(Path.GetTempPath(), "tanklanes-bench-" + Environment.ProcessId));
                DataManager.Init(new DataManagerSetup(Runtime.Resources, prefs, new FixedCultureSource("en", "en-US")));
                dataReady = true;
            }
        }
        // As the headless game does: nothing draws its frames.
        RenderSystem.Of(Runtime).drawsFrames = false;
        GameBootstrap.Register(Runtime);
        // As `--report` does: the census and its state-hash log run alongside the battle.
        UnitCensus.Attach(Runtime);
        var manager = NetworkObject.Ensure(Runtime);
        manager.curGarage = tank == null ? null
            : DataManager.instance.storage.garageList.FirstOrDefault(g => g.tankID == tank) ?? new GarageData(tank);
        manager.SetTransport(true);
        MyRoomManager.bLobby = false;
        Runtime.Scenes.LoadNow(MyRoomManager.BattleSceneName);
        // The first frames start the host, bring the player's tank and build the battle.
        Run(0.1f);
        if (SceneLogic.role == null) throw new InvalidOperationException("the battle did not start: no player tank");
    }

    public GameRuntime Runtime { get; }

    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) Runtime.Frame(Frame);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        SceneLogic.role = null;
    }

    /// <summary>Benchmarks run from a build folder outside the checkout: the assets are found from this file.</summary>
    private static void PointAtAssets([CallerFilePath] string here = "")
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TANKLANES_ASSETS"))) return;
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here) ?? "."); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (!File.Exists(Path.Combine(candidate, "settings.json"))) continue;
            Environment.SetEnvironmentVariable("TANKLANES_ASSETS", candidate);
            return;
        }
    }
}
