/*
 * Fires from a client's tank and counts on the host which shots become plain shells. The cases
 * share one tank and run in order, each expected count building on the one before: too far away,
 * too fast, after a reload, then from the wreck.
 */
using System.Numerics;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Report;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

[Collection("battle")]
public sealed class RemoteShotTests
{
    [Fact]
    public void a_remote_players_shots_are_refused_far_from_its_tank_faster_than_its_reload_and_from_its_wreck()
    {
        using var pair = new CombatPair();
        var conn = pair.server.connectionsList.First(c => !c.isLocal);
        var hostTank = SceneLogic.SpawnPlayerTank(pair.server, conn, "tank1", false, null, 3, new Vector2(10, 10))!;
        pair.Step(5);
        var mine = pair.OnClient(hostTank);
        Assert.True(mine.isLocalPlayer);
        var tally = BattleTally.Of(pair.hostRt);
        int Fired() => tally.shellsFired.GetValueOrDefault("Bullet");
        var start = Fired();
        var at = mine.transform.position;

        mine.SubmitFire(at + new Vector3(6, 0, 0), Vector3.UnitX, at + new Vector3(14, 0, 0));
        pair.Step(3);
        Assert.Equal(start, Fired());

        // A burst at once: the budget holds a reload and the allowance for shots held back on the way.
        var reload = hostTank.turret!.fireCD;
        // With a 1.7 s reload, an allowance below 1.7 s gives a burst of 1. The loop asks once
        // more than that, so exactly one ask must fail. The far shot refused before must not have
        // used up any of this budget.
        var burst = (int)MathF.Floor((reload + TankOwnerRules.ShotLagAllowance) / reload);
        for (var i = 0; i <= burst; i++) mine.SubmitFire(at, Vector3.UnitX, at + new Vector3(8, 0, 0));
        pair.Step(3);
        Assert.Equal(start + burst, Fired());

        pair.Run(reload);
        mine.SubmitFire(at, Vector3.UnitX, at + new Vector3(8, 0, 0));
        pair.Step(3);
        Assert.Equal(start + burst + 1, Fired());

        hostTank.Hurt(100_000, null, false);
        // Four reloads rule out the gun's rate as the cause, leaving only the wreck.
        pair.Run(reload * 4);
        mine.SubmitFire(at, Vector3.UnitX, at + new Vector3(8, 0, 0));
        pair.Step(3);
        Assert.Equal(start + burst + 1, Fired());
    }
}
