/*
 * Checks how a Tank's replicated fields are written to bytes and how they travel between a host
 * and a client. The byte-level tests take a lone Tank from Bare, reach the serializers by
 * reflection and compare their output with a NetWriter filled by hand. The last test uses NetPair,
 * which joins two runtimes through a MemoryNetwork. There a value is set on the host's Tank, Step
 * runs frames on both sides, and the result is read from the counterpart that OnClient finds; the
 * owner's requests go the other way.
 */
using System.Numerics;
using System.Reflection;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Battle;
using TankLanes.Game.Content.Battle;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>A host and one client on an in-memory network, each with its own runtime and the unit template.</summary>
internal sealed class NetPair : IDisposable
{
    /// <summary>
    /// Shared by all pairs in the process and raised atomically, so each pair gets its own host
    /// name even when tests run in parallel.
    /// </summary>
    private static int counter;
    public readonly GameRuntime hostRt, clientRt;
    public readonly NetworkManager host, client;

    public NetPair()
    {
        var net = new MemoryNetwork();
        var name = "battle-host-" + Interlocked.Increment(ref counter);
        hostRt = Make(out host, net.CreateTransport(name));
        clientRt = Make(out client, net.CreateTransport(name));
        host.StartHost();
        client.networkAddress = name;
        client.StartClient();
        // The client starts after the host is up, and these ten rounds give the connection time to
        // settle. Without them the remote property could find no client connection, and First
        // would throw.
        Step(10);
    }

    private static GameRuntime Make(out NetworkManager manager, Transport transport)
    {
        var rt = new GameRuntime(new HeadlessPlatform());
        TestNet.EnsureData(rt);
        // Registered on both runtimes, because the host instantiates units by this path and the
        // client has to build its own counterparts.
        rt.Templates.Register(TankTemplate.Path, () => TankTemplate.Build(rt));
        var go = new GameObject("Network", rt);
        rt.DontDestroyOnLoad(go);
        manager = go.AddComponent<NetworkManager>();
        // Settings and transport must be in place before the constructor calls StartHost or
        // StartClient on this manager.
        manager.settings = TestNet.Settings();
        manager.transport = transport;
        return rt;
    }

    public NetworkServer server => host.server!;
    /// <summary>
    /// The host has a local connection of its own, so that one is skipped to reach the client's.
    /// </summary>
    public NetworkConnectionToClient remote => server.connectionsList.First(c => !c.isLocal);

    /// <summary>
    /// The host's frame comes first in each round. One round is 0.02 s on each side, so Step(10)
    /// advances both by 0.2 s.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            hostRt.Frame(0.02f);
            clientRt.Frame(0.02f);
        }
    }

    public Tank SpawnAi(string id, bool enemy, Vector2 pos)
    {
        var go = server.InstantiateTemplate(TankTemplate.Path, new Vector3(pos, 0))!;
        var t = go.GetComponent<Tank>()!;
        t.id = id;
        t.isEnemy = enemy;
        t.category = Tank.CATEGORY_TANK;
        t.isAI = true;
        // Spawned only after the fields are set, so that the first state sent out already holds
        // them.
        server.Spawn(go);
        return t;
    }

    /// <summary>
    /// The two sides hold separate Tank objects that share only the netId. Call Step after
    /// spawning, since the client has no entry for the unit before the spawn reaches it.
    /// </summary>
    public Tank OnClient(Tank hostTank) => client.client!.spawned[hostTank.netId].GetComponent<Tank>()!;

    public void Dispose()
    {
        clientRt.Dispose();
        hostRt.Dispose();
    }
}

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("battle")]
public class TankNetTests
{
    /// <summary>
    /// These methods are not public and are looked up by name. After a rename GetMethod returns
    /// null, which the null-forgiving mark hides until a test calls Invoke.
    /// </summary>
    private static readonly MethodInfo SerializeInitial = typeof(NetworkBehaviour).GetMethod("SerializeInitial", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo SerializeDelta = typeof(NetworkBehaviour).GetMethod("SerializeDelta", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo ClearDirty = typeof(NetworkBehaviour).GetMethod("ClearDirty", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static byte[] Bytes(Tank t, MethodInfo m)
    {
        var w = new NetWriter();
        m.Invoke(t, new object[] { w });
        return w.ToArray();
    }

    private static Tank Bare(GameRuntime rt) => new GameObject("unit", rt).AddComponent<Tank>();

    [Fact]
    public void initial_state_carries_the_ten_fields_in_wire_order()
    {
        using var rt = new GameRuntime(new HeadlessPlatform());
        var t = Bare(rt);
        t.id = "tank5"; t.isEnemy = true; t.bulletType = 2; t.category = 0; t.hullIndex = 7;
        t.turretIdx = 9; t.curHp = 321; t.isHide = true; t.isPalsy = false; t.isTurretPalsy = true;
        var expected = new NetWriter();
        // Replicated ints travel as zigzag variable-length integers.
        expected.WriteString("tank5"); expected.WriteBool(true); expected.WriteVarInt(2); expected.WriteVarInt(0); expected.WriteVarInt(7);
        expected.WriteVarInt(9); expected.WriteVarInt(321); expected.WriteBool(true); expected.WriteBool(false); expected.WriteBool(true);
        var bytes = Bytes(t, SerializeInitial);
        // Only the first expected.Position bytes are compared, so whatever the serializer writes
        // after the ten fields is left unchecked.
        Assert.Equal(expected.ToArray(), bytes.Take(expected.Position).ToArray());
    }

    [Theory]
    [InlineData("id", 1ul)]
    [InlineData("isEnemy", 2ul)]
    [InlineData("bulletType", 4ul)]
    [InlineData("category", 8ul)]
    [InlineData("hullIndex", 16ul)]
    [InlineData("turretIdx", 32ul)]
    [InlineData("curHp", 64ul)]
    [InlineData("isHide", 128ul)]
    [InlineData("isPalsy", 256ul)]
    [InlineData("isTurretPalsy", 512ul)]
    public void each_field_has_its_dirty_bit(string field, ulong bit)
    {
        using var rt = new GameRuntime(new HeadlessPlatform());
        var t = Bare(rt);
        ClearDirty.Invoke(t, null);
        var p = typeof(Tank).GetProperty(field)!;
        // The new value has to differ from the current one or no bit would be set: a bool is
        // flipped, an int raised by 3, and a string replaced.
        object value = p.PropertyType == typeof(string) ? "bunker0" : p.PropertyType == typeof(bool) ? !(bool)p.GetValue(t)! : (object)((int)p.GetValue(t)! + 3);
        p.SetValue(t, value);
        Assert.Equal(bit, t.syncVarDirtyBits);
        // The same value again changes nothing.
        ClearDirty.Invoke(t, null);
        p.SetValue(t, value);
        Assert.Equal(0ul, t.syncVarDirtyBits);
    }

    [Fact]
    public void update_is_the_mask_then_the_named_fields_in_order()
    {
        using var rt = new GameRuntime(new HeadlessPlatform());
        var t = Bare(rt);
        ClearDirty.Invoke(t, null);
        // Set in the opposite order to the wire, to show that the field order and not the order of
        // assignment decides: curHp is still written first. The mask is 64 + 128 = 192.
        t.isHide = true;
        t.curHp = 77;
        var expected = new NetWriter();
        expected.WriteVarUInt(64 | 128);
        expected.WriteVarInt(77);
        expected.WriteBool(true);
        expected.WriteVarUInt(0); // no list changed
        Assert.Equal(expected.ToArray(), Bytes(t, SerializeDelta));
    }

    [Fact]
    public void host_hook_runs_once_per_real_change()
    {
        using var rt = new GameRuntime(new HeadlessPlatform());
        var t = Bare(rt);
        t.sprites = Enumerable.Range(0, 73).Select(_ => (TankLanes.Engine.Rendering.Sprite?)null).ToArray()!;
        t.hullIndex = 12;
        Assert.Equal(12, t.oldIdx);
        // The hook copies hullIndex into oldIdx, so −1 serves as a marker: if it survives the
        // second, equal assignment, the hook did not run.
        t.oldIdx = -1;
        t.hullIndex = 12;
        Assert.Equal(-1, t.oldIdx);
    }

    [Fact]
    public void host_state_reaches_the_client_and_only_the_owner_commands()
    {
        using var pair = new NetPair();
        // The upgrade level 9 and the value 7 are above what is accepted; the client later sees
        // them as 4 and 3.
        var player = SceneLogic.SpawnPlayerTank(pair.server, pair.remote, "tank1", true, new[] { 1, 2, 9, 0, 0, 4 }, 7, new Vector2(37, 37))!;
        var ai = pair.SpawnAi("tank31", false, new Vector2(5, 5));
        pair.Step(10);

        var cPlayer = pair.OnClient(player);
        var cAi = pair.OnClient(ai);
        // Ownership is seen from each side: the tank is the local player on the client that owns
        // it, but not on the host.
        Assert.True(cPlayer.isLocalPlayer);
        Assert.False(player.isLocalPlayer);
        Assert.Equal(("tank1", true, Tank.CATEGORY_TANK, 3), (cPlayer.id, cPlayer.isEnemy, cPlayer.category, cPlayer.bulletType));
        Assert.Equal(new[] { 1, 2, 4, 0, 0, 4 }, cPlayer.addParam.ToArray());
        Assert.False(cAi.isAI); // never replicated
        Assert.Equal(cPlayer.hp, cPlayer.curHp);

        // curHp set on the host reaches the client and its hook moves the bar.
        Assert.Equal(1f, cPlayer.hud!.hpRatio);
        player.curHp = player.hp / 2;
        pair.Step(5);
        Assert.Equal(player.hp / 2, cPlayer.curHp);
        Assert.Equal((float)(player.hp / 2) / player.hp, cPlayer.hud.hpRatio, 5);

        // The owner's request becomes a command; a unit the client does not own sends nothing.
        cPlayer.SubmitHullDirection(7);
        cAi.SubmitHullDirection(3);
        cAi.SubmitHide(true);
        pair.Step(5);
        Assert.Equal(7, player.hullIndex);
        Assert.Equal(0, ai.hullIndex);
        Assert.False(ai.isHide);

        // The host's change of an AI unit's direction arrives on the client.
        ai.hullIndex = 20;
        pair.Step(5);
        Assert.Equal(20, cAi.hullIndex);
    }
}
