using TankLanes.Game.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

public class BattleRulesTests
{
    [Theory]
    // Same-team flag clear: even AI tanks fight for the second side.
    [InlineData(9, false, "EFEFEFEFE")]
    // Flag set: the last five AI tanks are enemies.
    [InlineData(9, true, "FFFFEEEEE")]
    [InlineData(4, true, "EEEE")]
    [InlineData(4, false, "EFEF")]
    public void ai_tank_sides(int aiNum, bool sameTeam, string expected)
    {
        var sides = string.Concat(Enumerable.Range(0, aiNum).Select(i => BattleRules.AiIsEnemy(i, aiNum, sameTeam) ? 'E' : 'F'));
        Assert.Equal(expected, sides);
    }

    [Theory]
    [InlineData(true, 1, 9)]
    [InlineData(true, 10, 0)]
    [InlineData(true, null, 4)]
    [InlineData(false, 1, 0)]
    [InlineData(false, null, 0)]
    public void ai_count_from_the_fill_switch_and_room(bool fill, int? slots, int expected)
    {
        Assert.Equal(expected, BattleRules.AiCount(fill, slots));
    }

    [Theory]
    [InlineData(0, 5f, 7f)] // the host's own player, counted later: moved after 5 s, revived after 7 s
    [InlineData(1, 6f, 8f)]
    [InlineData(2, 7f, 9f)]
    public void revival_times_grow_with_each_death(int deadNum, float home, float revive)
    {
        Assert.Equal((home, revive), BattleRules.RevivalDelays(deadNum));
    }

    [Fact]
    public void lane_assignment_order()
    {
        Assert.Equal(new[] { 0, 1, 2, 1, 2, 0 }, BattleRules.LaneAssignment);
    }

    [Theory]
    [InlineData(new[] { 10, 3, 7 }, 0)]
    [InlineData(new[] { 4, 9, 9 }, 1)] // a tie keeps the lower lane
    [InlineData(new[] { 0, 0, 0 }, -1)] // nothing above 0: the gank lane keeps its old value
    [InlineData(new[] { 0, 0, 1 }, 2)]
    public void gank_lane_is_the_strictly_best(int[] importance, int expected)
    {
        Assert.Equal(expected, BattleRules.PickGankLane(importance));
    }

    [Theory]
    [InlineData(3, 1, 4, 210, 4)]
    [InlineData(1, -1, 0, 30, 2)]
    [InlineData(2, 0, 3, 125, 3)]
    [InlineData(1, 1, -2, 120, 2)]
    public void result_pay(int level, int type, int kills, int money, int gold)
    {
        Assert.Equal(money, BattleRules.ResultMoney(level, type, kills));
        Assert.Equal(gold, BattleRules.ResultGold(level));
    }
}
