using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Buffs;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Content.Art;
using TankLanes.Game.Content.Battle;
using TankLanes.Game.Data;
using TankLanes.Game.Report;
using TankLanes.Net.Core;
using TankLanes.Net.Transports;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// A modified client tells the host seven lies beside an honest one: each is refused and counted, the
/// liar is dropped past the limit, and the honest client's state hashes match the host's throughout.
/// </summary>
[Collection("battle")]
public sealed class LiarBesideHonestTests
{
    private static int counter;

    private static GameRuntime Peer(Transport transport, out NetworkManager manager)
    {
        var rt = new GameRuntime(new HeadlessPlatform(), 3);
        TestNet.EnsureData(rt);
        UnitArt.RegisterBlank(rt.Resources, DataManager.instance.tankDict.Values);
        rt.Templates.Register(TankTemplate.Path, () => TankTemplate.Build(rt));
        ShellTemplates.Register(rt);
        var go = new GameObject("Network", rt);
        rt.DontDestroyOnLoad(go);
        manager = go.AddComponent<NetworkManager>();
        manager.settings = TestNet.Settings() with { MaxRefusals = 30 };
        manager.transport = transport;
        return rt;
    }

    [Fact]
    public void seven_lies_are_refused_and_counted_the_liar_is_dropped_and_the_honest_client_sees_the_hosts_battle()
    {
        var net = new MemoryNetwork();
        var name = "liar-host-" + Interlocked.Increment(ref counter);
        using var hostRt = Peer(net.CreateTransport(name), out var host);
        using var liarRt = Peer(net.CreateTransport(name), out var liarNet);
        using var honestRt = Peer(net.CreateTransport(name), out var honestNet);
        var runtimes = new[] { hostRt, liarRt, honestRt };
        void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
                foreach (var rt in runtimes) rt.Frame(0.02f);
        }
        void Run(float seconds) => Step((int)MathF.Round(seconds / 0.02f));

        host.StartHost();
        liarNet.networkAddress = name;
        liarNet.StartClient();
        Step(5);
        honestNet.networkAddress = name;
        honestNet.StartClient();
        Step(10);
        var server = host.server!;
        var conns = server.connectionsList.Where(c => !c.isLocal).ToList();
        Assert.Equal(2, conns.Count);
        var liarOnHost = SceneLogic.SpawnPlayerTank(server, conns[0], "tank1", false, null, 0, new Vector2(10, 10))!;
        var honestOnHost = SceneLogic.SpawnPlayerTank(server, conns[1], "tank1", true, null, 0, new Vector2(20, 20))!;
        Step(10);

        var hostHashes = new Dictionary<long, ulong>();
        var honestHashes = new Dictionary<long, ulong>();
        server.StateHashed += (tick, hash) => hostHashes[tick] = hash;
        honestNet.client!.StateHashed += (tick, hash) => honestHashes[tick] = hash;

        var liar = liarNet.client!.spawned[liarOnHost.netId].GetComponent<Tank>()!;
        var honest = honestNet.client!.spawned[honestOnHost.netId].GetComponent<Tank>()!;
        Assert.True(liar.isLocalPlayer && honest.isLocalPlayer);
        var tally = BattleTally.Of(hostRt);

        // 1. A buff of a skill it does not carry. 2. Hiding without the camouflage skill.
        liar.CmdAddBuff(nameof(AdditionalArmorBuff));
        liar.SubmitHide(true);
        // 3. Freeing itself from a stun.
        liarOnHost.RpcAddBuff(nameof(VertigoBuff));
        Step(3);
        liar.CmdHullPalsy(false);
        liar.CmdTurretPalsy(false);
        liar.CmdRemoveBuff(new VertigoBuff().id);
        Step(3);
        Assert.DoesNotContain(liarOnHost.buffList, b => b is AdditionalArmorBuff);
        Assert.False(liarOnHost.isHide);
        Assert.True(liarOnHost.isPalsy && liarOnHost.isTurretPalsy);
        var afterBuffs = conns[0].refusedCount;
        Assert.Equal(5, afterBuffs);

        // 4. A jump of 23 units, and a mine laid there.
        Run(3.5f);
        liar.PlaceAt(new Vector2(33, 10));
        Run(0.2f);
        liar.SubmitGenerateMine(new Vector3(33.5f, 10, 0));
        // 5. A barrage at an absurd point.
        liar.SubmitArtillery(new Vector3(1e30f, -1e30f, 0), 1);
        Step(3);
        Assert.Equal(0, tally.minesLaid + tally.barragesCalled);
        Assert.True(conns[0].refusedCount >= afterBuffs + 3, $"{conns[0].refusedCount} refused");

        // 6. Shots at twice the gun's rate, every one asking for the special shell; the honest tank fires at its rate.
        var reload = liarOnHost.turret!.fireCD;
        var honestShots = 0;
        for (var time = 0f; time < 10f; time += reload / 2)
        {
            if (liarNet.client != null)
            {
                liar.skillList[0]!.isSelect = true;
                var at = liar.transform.position;
                liar.SubmitFire(at, Vector3.UnitX, at + new Vector3(8, 0, 0));
            }
            if ((int)(time / (reload / 2)) % 2 == 0)
            {
                var h = honest.transform.position;
                honest.SubmitFire(h, -Vector3.UnitX, h - new Vector3(8, 0, 0));
                honestShots++;
            }
            Run(reload / 2);
        }
        Assert.True(tally.shellsFired.GetValueOrDefault("APHEBullet") <= 2, "special shells beyond the cool-down");

        // 7. A flood of refused shots from far away: past the limit the liar is dropped.
        for (var i = 0; i < 100 && liarNet.client != null; i++)
        {
            liar.SubmitFire(new Vector3(100, 100, 0), Vector3.UnitX, new Vector3(108, 100, 0));
            Step(1);
        }
        Step(5);
        Assert.Null(liarNet.client);
        Assert.False(conns[0].refusedCount <= server.Settings.MaxRefusals, "the liar stayed below the limit");

        // The honest client went on beside it, and its state matched the host's at every hashed step.
        Run(2f);
        Assert.NotNull(honestNet.client);
        Assert.Equal(0, conns[1].refusedCount);
        var common = hostHashes.Keys.Intersect(honestHashes.Keys).ToList();
        Assert.True(common.Count > 100, $"{common.Count} steps hashed by both");
        var differ = common.Where(t => hostHashes[t] != honestHashes[t]).ToList();
        Assert.True(differ.Count == 0, $"{differ.Count} of {common.Count} steps differ, first at {differ.FirstOrDefault()}");
        Assert.True(honestShots >= 5);
    }
}
