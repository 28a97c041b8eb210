using TankLanes.Engine.Core;
using TankLanes.Game.Net;

namespace TankLanes.Game.Report;

/// <summary>
/// Keeps the battle report of the last battle of a run, however the battle was entered (the menu, a room
/// or straight from the command line): the battle as it stands while its scene runs, else the picture
/// taken as its scene was left, else a report that says no battle was played.
/// </summary>
public sealed class LastBattle
{
    private readonly GameRuntime rt;
    private readonly UnitCensus? census;
    private BattleReport? left;

    private LastBattle(GameRuntime rt, UnitCensus? census)
    {
        this.rt = rt;
        this.census = census;
        rt.Scenes.SceneUnloading += OnUnloading;
    }

    /// <summary>Starts watching the battles of <paramref name="rt"/>.</summary>
    public static LastBattle Watch(GameRuntime rt, UnitCensus? census = null) => new(rt, census);

    /// <summary>Whether a battle scene has been left in this run.</summary>
    public bool hasLeftBattle => left != null;

    private void OnUnloading(string scene)
    {
        if (scene != MyRoomManager.BattleSceneName) return;
        left = BattleReport.Collect(rt, rt.Time.timeAsDouble, 0, census);
        left.scene = scene;
    }

    /// <summary>The report to write now: the running battle, the last one left, or none played.</summary>
    public BattleReport Report(double simSeconds, double wallSeconds)
    {
        BattleReport report;
        if (rt.Scenes.ActiveScene == MyRoomManager.BattleSceneName) report = BattleReport.Collect(rt, simSeconds, wallSeconds, census);
        else if (left != null) report = left;
        else
        {
            report = BattleReport.Collect(rt, simSeconds, wallSeconds, census);
            report.battlePlayed = false;
            report.units.Clear();
            report.soldiersSpawned = 0;
        }
        report.simSeconds = simSeconds;
        report.wallSeconds = wallSeconds;
        return report;
    }
}
