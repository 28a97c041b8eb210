using System.Numerics;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>A fallen tower opens its lane: the other side's attack point moves to the keep and its AI drives there.</summary>
[Collection("battle")]
public class LaneRerateTests
{
    public static IEnumerable<object[]> TowerCases() => new[]
    {
        // Which tower falls (side, lane).
        new object[] { false, 0 },
        new object[] { false, 1 },
        new object[] { false, 2 },
        new object[] { true, 0 },
        new object[] { true, 1 },
        new object[] { true, 2 },
    };

    [Theory]
    [MemberData(nameof(TowerCases))]
    public void a_fallen_tower_sends_the_other_side_down_its_lane_to_the_keep(bool towerEnemy, int lane)
    {
        using var b = new SoloBattle(seed: 3);
        b.Run(1f);
        var logic = b.logic;
        var own = towerEnemy ? logic.EnemyWarlines : logic.OurWarlines;
        var other = towerEnemy ? logic.OurWarlines : logic.EnemyWarlines;
        var tower = own[lane]!.towers[1]!;
        tower.Hurt(100_000, null, false);
        Assert.True(tower.isDead);

        for (var i = 0; i < 3; i++)
        {
            if (i == lane)
            {
                // The attackers go all the way to the keep's end of the lane; the losers still attack the tower that stands.
                Assert.Equal(5, other[i]!.index);
                Assert.Equal(1, other[i]!.towerIdx);
                Assert.Equal(4, own[i]!.index);
                Assert.Equal(0, own[i]!.towerIdx);
            }
            else
            {
                // The other lanes are as they began.
                Assert.Equal((3, 2), (other[i]!.index, other[i]!.towerIdx));
                Assert.Equal((3, 2), (own[i]!.index, own[i]!.towerIdx));
            }
        }

        // An AI tank of the other side on that lane, rested and unhurt, now goes on the offensive to the keep.
        logic.ClearGank();
        var ai = logic.AllUnits().First(u => u.category == Tank.CATEGORY_TANK && u.isAI && u.isEnemy != towerEnemy);
        ai.lineID = lane;
        ai.curHp = ai.hp;
        var keepEnd = other[lane]!.posArr[5];
        Assert.Equal(keepEnd, logic.GetTacticalPos(ai, false));
        var assist = Assert.IsType<AssistState>(ai.ChangeState("AssistState", true));
        assist.asleep = AssistState.RestTicks + 1;
        if (ai.turret != null) ai.turret.target = null;
        assist.OnUpdate();
        var move = Assert.IsType<MoveState>(ai.state);
        Assert.Equal(new Vector3(keepEnd, 0), move.destPos);
    }

    [Fact]
    public void both_towers_of_a_lane_down_sends_both_sides_to_the_keeps()
    {
        using var b = new SoloBattle(seed: 3);
        b.Run(1f);
        var logic = b.logic;
        logic.OurWarlines[1]!.towers[1]!.Hurt(100_000, null, false);
        logic.EnemyWarlines[1]!.towers[1]!.Hurt(100_000, null, false);
        Assert.Equal((5, 0), (logic.OurWarlines[1]!.index, logic.OurWarlines[1]!.towerIdx));
        Assert.Equal((5, 0), (logic.EnemyWarlines[1]!.index, logic.EnemyWarlines[1]!.towerIdx));
    }
}
