/*
 * Runs solo battles with a BotDriver at the controls and judges the bot by its counters and by
 * where its tank ends up. Each test builds a SoloBattle, adds the bot to the network manager's
 * object and steps the battle by hand, so the seconds are simulated frames of 0.02 s and not clock
 * time. The driven tank is SceneLogic.role, read only after some frames have run.
 */
using System.Numerics;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Bots;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// Battles share the static SceneLogic.room and SceneLogic.role, so xUnit must not run these
/// classes side by side; one collection runs them in turn.
/// </summary>
[Collection("battle")]
public class BotDriverTests
{
    /// <summary>A solo battle whose player tank a bot drives for <paramref name="seconds"/>: the bot and where the tank got to.</summary>
    private static (BotDriver bot, Vector2 at, int hp) Drive(int seed, float seconds)
    {
        using var b = new SoloBattle(seed);
        var bot = b.manager.gameObject.AddComponent<BotDriver>();
        b.Run(seconds);
        // Position and hit points are taken before the battle is disposed on return, which also
        // clears the role; callers then read only the bot's counters.
        var tank = SceneLogic.role!;
        return (bot, tank.transform.position2D, tank.curHp);
    }

    [Fact]
    public void the_bot_drives_away_from_the_base_fires_and_tries_its_skill()
    {
        var (bot, at, _) = Drive(seed: 3, seconds: 12f);
        Assert.True(Vector2.Distance(at, SceneLogic.FirstBase) > 1f, $"the bot's tank stayed near the base, at {at}");
        Assert.True(bot.shots >= 3, $"{bot.shots} shots in 12 s");
        Assert.True(bot.legs >= 5, $"{bot.legs} ways of driving in 12 s");
        Assert.True(bot.skillTries > 0);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void on_the_host_the_bot_heads_down_its_lane_towards_the_attack_point(int seed)
    {
        using var b = new SoloBattle(seed);
        var bot = b.manager.gameObject.AddComponent<BotDriver>();
        b.Run(1f);
        var tank = SceneLogic.role!;
        var goal = b.logic.OurWarlines[bot.lane]!.GetNextTowerPos();
        var before = Vector2.Distance(tank.transform.position2D, goal);
        b.Run(25f);
        Assert.True(bot.seeks > 5, $"{bot.seeks} of {bot.legs} ways of driving went down lane {bot.lane}");
        var after = Vector2.Distance(tank.transform.position2D, goal);
        // Distance is measured to the goal noted after the first second, and must shrink by more
        // than 5; a tank that died on the way passes as well.
        Assert.True(tank.isDead || after < before - 5f, $"lane {bot.lane}: {before:F1} from the attack point at first, {after:F1} after 25 s");
    }

    [Fact]
    public void one_seed_gives_the_same_bot_and_another_seed_another()
    {
        var a = Drive(seed: 5, seconds: 6f);
        var again = Drive(seed: 5, seconds: 6f);
        var other = Drive(seed: 6, seconds: 6f);
        Assert.Equal((a.at, a.bot.shots, a.bot.legs), (again.at, again.bot.shots, again.bot.legs));
        Assert.NotEqual(a.at, other.at);
    }

    [Fact]
    public void a_quiet_bot_leaves_its_tank_standing_and_fires_no_more()
    {
        using var b = new SoloBattle(seed: 3);
        var bot = b.manager.gameObject.AddComponent<BotDriver>();
        b.Run(4f);
        bot.Quiet();
        var tank = SceneLogic.role!;
        // Noted before the second of settling, so a shot fired in that second would fail the test
        // too.
        var shots = bot.shots;
        b.Run(1f);   // the last push dies away
        var at = tank.transform.position2D;
        b.Run(3f);
        Assert.Equal((0, 0f, false), (tank.turn, tank.front, tank.isControl));
        Assert.Equal(shots, bot.shots);
        Assert.True(Vector2.Distance(at, tank.transform.position2D) < 0.05f, $"the tank moved from {at} to {tank.transform.position2D}");
    }
}
