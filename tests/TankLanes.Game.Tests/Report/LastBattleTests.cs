/*
 * Checks that LastBattle, once it watches a runtime, can report on a battle during it, after the
 * player has left it, and when there was none. Watch is called before the scenes of interest are
 * loaded or left, and Report then takes the simulated and real seconds from its caller.
 */
using TankLanes.Game.Battle;
using TankLanes.Game.Net;
using TankLanes.Game.Report;
using TankLanes.Game.Tests.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Report;

/// <summary>The report describes the last battle of the run, however it was entered and left.</summary>
[Collection("battle")]
public class LastBattleTests
{
    [Fact]
    public void after_back_to_the_menu_the_report_still_describes_the_battle_that_was_left()
    {
        using var b = new SoloBattle(seed: 2, screens: true);
        var last = LastBattle.Watch(b.rt);
        b.Run(12f);
        var live = last.Report(12, 1);
        Assert.True(live.battlePlayed);
        // The seed fixes the battle, so exact unit counts can be expected here and compared again
        // after the scene change.
        Assert.Equal((2, 6, 10), (live.Count(3), live.Count(2), live.Count(1)));

        // "Back" (or the result window) takes the player to the menu scene.
        b.rt.Scenes.LoadNow(MyRoomManager.RoomSceneName);
        b.Run(1f);
        Assert.True(last.hasLeftBattle);
        // The battle scene is gone by now, so the counts and scene name must come from what was
        // kept when it was left. Only the times are new.
        var after = last.Report(40, 2);
        Assert.True(after.battlePlayed);
        Assert.Equal(MyRoomManager.BattleSceneName, after.scene);
        Assert.Equal((2, 6, 10), (after.Count(3), after.Count(2), after.Count(1)));
        Assert.True(after.soldiersSpawned >= 6, $"{after.soldiersSpawned} soldiers");
        Assert.Equal((40.0, 2.0), (after.simSeconds, after.wallSeconds));
        Assert.Contains("\"battlePlayed\": true", after.ToJson());
    }

    [Fact]
    public void a_run_without_a_battle_says_none_was_played()
    {
        // A run that never loads the battle scene.
        var rt = new TankLanes.Engine.Core.GameRuntime(new TankLanes.Engine.Platform.HeadlessPlatform(), 1);
        try
        {
            // The scene is registered with an empty builder, so loading it creates no units.
            rt.Scenes.Register("UIScene", _ => { });
            var last = LastBattle.Watch(rt);
            rt.Scenes.LoadNow("UIScene");
            var r = last.Report(3, 0.1);
            Assert.False(r.battlePlayed);
            Assert.Empty(r.units);
            Assert.Contains("\"battlePlayed\": false", r.ToJson());
            Assert.StartsWith("no battle was played", r.ToString());
        }
        finally
        {
            rt.Dispose();
        }
    }
}
