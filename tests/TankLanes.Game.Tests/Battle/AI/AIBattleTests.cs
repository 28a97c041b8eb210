using System.Numerics;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Units;
using Xunit;

namespace TankLanes.Game.Tests.Battle.AI;

[Collection("battle")]
public class AIBattleTests
{
    [Fact]
    public void ai_tanks_wait_then_drive_their_lanes_and_soldiers_march_down_theirs()
    {
        using var b = new SoloBattle(seed: 1);
        // Nobody looks for targets here, so the lanes' walking and driving is all there is.
        Blind(b);
        b.Run(1.4f);
        var ai = b.logic.AllUnits().Where(u => u.category == Tank.CATEGORY_TANK && u.isAI).ToList();
        Assert.Equal(9, ai.Count);
        Assert.All(ai, t => Assert.Equal(typeof(State), t.state.GetType()));
        var starts = ai.Select(t => t.transform.position2D).ToList();
        b.Run(0.2f);
        Assert.All(ai, t => Assert.IsType<MoveState>(t.state));

        // Every tank reaches its lane's holding position and assists there, or is already on the way on.
        var seen = ai.ToDictionary(t => t, _ => new HashSet<string>());
        for (var s = 0; s < 60 * 5; s++)
        {
            b.Run(0.2f);
            Blind(b);
            foreach (var t in ai) seen[t].Add(t.state.GetType().Name);
        }
        Assert.All(ai, t => Assert.Contains("AssistState", seen[t]));
        for (var i = 0; i < ai.Count; i++)
        {
            var lane = (ai[i].isEnemy ? b.logic.EnemyWarlines : b.logic.OurWarlines)[ai[i].lineID]!;
            var hold = lane.posArr[lane.towerIdx];
            Assert.True(Vector2.Distance(starts[i], hold) > 10f);
            // Now at the holding position or beyond it on the way to attack.
            var d = Vector2.Distance(ai[i].transform.position2D, lane.GetNextTowerPos());
            Assert.True(d < Vector2.Distance(hold, lane.GetNextTowerPos()) + 4f, $"{ai[i].name} of lane {ai[i].lineID} at {ai[i].transform.position2D}");
        }

        // The first wave (10 s) has walked well down its lanes by now.
        var soldiers = b.logic.AllUnits().Where(u => u.category == Tank.CATEGORY_SOLDIER).ToList();
        Assert.NotEmpty(soldiers);
        Assert.All(soldiers, s => Assert.IsType<SoldierState>(s.state));
        var walked = soldiers.Count(s =>
        {
            var spawn = WarLine.LanePoints(0, s.isEnemy)[1];
            return Vector2.Distance(s.transform.position2D, spawn) > 8f;
        });
        Assert.True(walked >= 6, $"{walked} soldiers walked");
    }

    [Fact]
    public void with_targets_in_sight_units_fight_retreat_from_stronger_enemies_and_soldiers_flank()
    {
        using var b = new SoloBattle(seed: 1);
        var combat = 0;
        var retreats = 0;
        var flanks = 0;
        for (var s = 0; s < 90 * 5; s++)
        {
            b.Run(0.2f);
            if (s % 5 == 0) AimAtNearest(b);
            foreach (var u in b.logic.AllUnits())
            {
                if (u.state is CombatState) combat++;
                if (u.state is MoveState { isForce: true }) retreats++;
                if (u.state is SoldierState && u.turn != 0) flanks++;
            }
        }
        Assert.True(combat > 0 && retreats > 0 && flanks > 0, $"combat {combat}, retreats {retreats}, flanks {flanks}");
    }

    /// <summary>Each turret names the nearest live enemy in sight (the turret's own search is not part of this test).</summary>
    private static void AimAtNearest(SoloBattle b)
    {
        var units = b.logic.AllUnits();
        foreach (var u in units)
        {
            if (u.turret == null) continue;
            u.turret.isNoLogic = true;
            u.turret.target = units
                .Where(e => e.isEnemy != u.isEnemy && !e.isDead && Vector3.Distance(e.transform.position, u.transform.position) < u.turret.viewRange)
                .OrderBy(e => Vector3.Distance(e.transform.position, u.transform.position))
                .FirstOrDefault();
        }
    }

    private static void Blind(SoloBattle b)
    {
        foreach (var u in b.logic.AllUnits())
        {
            if (u.turret == null) continue;
            u.turret.isNoLogic = true;
            u.turret.target = null;
        }
    }

    [Fact]
    public void a_unit_with_broken_tracks_keeps_its_state_and_does_not_think()
    {
        using var b = new SoloBattle(seed: 1);
        b.Run(2f);
        var tank = b.logic.AllUnits().First(u => u.category == Tank.CATEGORY_TANK && u.isAI);
        var move = Assert.IsType<MoveState>(tank.state);
        tank.isPalsy = true;
        var total = move.refreshTotal;
        b.Run(5f);
        Assert.Same(move, tank.state);
        Assert.Equal(total, move.refreshTotal);
        tank.isPalsy = false;
        b.Run(1.2f);
        Assert.NotEqual(total, move.refreshTotal);
    }
}
