using System.Globalization;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Bots;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Net;

namespace TankLanes.TestGame;

/// <summary>
/// The aids of a long run with several processes, on the wall clock they share (Unix milliseconds):
/// a census line every so many seconds (objects, units, components, spawned network objects, managed heap),
/// a quiet moment (the bot stops; the host freezes its battle, its network still running, so every peer can
/// catch up) and the report written at a given moment, the same one for every process.
/// </summary>
internal sealed class SoakAids
{
    /// <summary><paramref name="reportFile"/>: the --report file; the first report is kept beside it as FILE.first and written again <see cref="SecondReportAfterMs"/> later.</summary>
    public sealed record Script(float? censusEvery, long? quietAt, long? reportAtUnix, string? reportFile = null);

    /// <summary>The second report comes this long after the first: did a difference of the first heal?</summary>
    public const long SecondReportAfterMs = 1000;

    private readonly GameRuntime rt;
    private readonly Script script;
    private readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();
    private double nextCensus;
    private bool quiet, reported, reportedAgain;

    public SoakAids(GameRuntime rt, Script script)
    {
        this.rt = rt;
        this.script = script;
        rt.FrameEnded += OnFrameEnded;
    }

    public static long NowUnixMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private void OnFrameEnded()
    {
        if (script.censusEvery is { } every && wall.Elapsed.TotalSeconds >= nextCensus)
        {
            nextCensus += every;
            Census();
        }
        if (script.quietAt is null && script.reportAtUnix is null) return;
        var now = NowUnixMs;
        if (script.quietAt is { } q && !quiet && now >= q) GoQuiet();
        if (script.reportAtUnix is not { } r) return;
        if (!reported && now >= r)
        {
            reported = true;
            Log.Info($"test: report at {now} (asked for {r})");
            GameHost.WriteReportNow();
            if (script.reportFile is { } file && File.Exists(file)) File.Copy(file, file + ".first", overwrite: true);
        }
        if (reported && !reportedAgain && script.reportFile != null && now >= r + SecondReportAfterMs)
        {
            reportedAgain = true;
            Log.Info($"test: second report at {now}");
            GameHost.WriteReportNow();
        }
    }

    private void GoQuiet()
    {
        quiet = true;
        var manager = MyRoomManager.instance;
        manager?.gameObject.GetComponent<BotDriver>()?.Quiet();
        if (manager?.server is { active: true })
        {
            rt.Time.timeScale = 0;
            Log.Info("test: quiet: the battle is frozen on the host");
        }
        else Log.Info("test: quiet");
    }

    private void Census()
    {
        var objects = rt.Objects.Count;
        var components = 0;
        foreach (var go in rt.Objects) components += go.Components.Count;
        var units = rt.FindGameObjectsWithTag(Tank.UNIT_TAG).Count;
        var manager = MyRoomManager.instance;
        var spawned = manager?.server is { active: true } s ? s.spawned.Count : manager?.client?.spawned.Count ?? 0;
        var peers = manager?.server is { active: true } s2 ? s2.connectionsList.Count : 0;
        var heap = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"test: census at {wall.Elapsed.TotalSeconds:F0} s: {objects} objects, {components} components, {units} units, {spawned} spawned, {peers} connections, heap {heap:F1} MB, gen2 {GC.CollectionCount(2)}, scene '{rt.Scenes.ActiveScene}', role {(SceneLogic.role != null ? SceneLogic.role.id : "-")}"));
    }
}
