using System.Numerics;
using TankLanes.Game.Battle.Buffs;
using TankLanes.Game.Tests.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Skills;

[Collection("battle")]
public class RepairOnClientTests
{
    // Hit points are the host's to decide: a client's copy of a repair must not heal its copy of the unit,
    // or (as a long run under load showed) the client keeps a higher value than the host's once the host stops healing.
    [Fact]
    public void a_repair_heals_on_the_host_and_the_client_only_follows()
    {
        using var pair = new CombatPair();
        var t = pair.Spawn("tank2", true, new Vector2(8, 8));
        t.curHp = t.hp / 2;
        pair.Step(3);
        var onClient = pair.OnClient(t);
        Assert.Equal(t.curHp, onClient.curHp);

        var clientRepair = new RepairBuff();
        onClient.AddBuff(clientRepair);
        for (var i = 0; i < 50; i++) clientRepair.OnFixedUpdate(0.02f);
        Assert.Equal(t.hp / 2, onClient.curHp);

        var hostRepair = new RepairBuff();
        t.AddBuff(hostRepair);
        for (var i = 0; i < 50; i++) hostRepair.OnFixedUpdate(0.02f);
        pair.Step(3);
        Assert.True(t.curHp > t.hp / 2);
        Assert.Equal(t.curHp, onClient.curHp);
    }
}
