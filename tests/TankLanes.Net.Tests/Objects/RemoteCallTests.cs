/*
 * Tests commands, which run on the host, and the calls that the host sends to clients. Tests that
 * need peers build a Fixture, send through Probe's static calls or forge a message, step the group
 * so that it is delivered, and then read Probe copies on the peers. Objects 0 and 1 belong to the
 * clients of the same index and object 2 to the host; the choice of object therefore decides who
 * may command it and who receives its target calls.
 */
using System.Numerics;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using TankLanes.Net.Tests.Support;
using TankLanes.Net.Transports;
using Xunit;

namespace TankLanes.Net.Tests.Objects;

public class RemoteCallTests
{
    /// <summary>A host with two clients; each client owns one probe, the host owns a third.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly PeerGroup g = new(clients: 2);
        public readonly uint[] ids = new uint[3];

        public Fixture()
        {
            // Sorting by connection id ties object 0 to client 0 and object 1 to client 1. The
            // ownership tests rest on that order.
            var conns = g.Host.Server.connectionsList.Where(c => !c.isLocal).OrderBy(c => c.connectionId).ToList();
            var owners = new[] { conns[0], conns[1], g.Host.Server.localConnection };
            for (var i = 0; i < 3; i++)
            {
                var go = g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, default, owner: owners[i])!;
                ids[i] = go.GetComponent<NetworkIdentity>()!.netId;
            }
            // On assumes that the copy exists, so the spawns must have reached both clients before
            // a test starts.
            g.Step(3);
        }

        /// <summary>
        /// The peer says whose copy is read, and obj says whose object it is: On(Clients[1], 0) is
        /// client 1's view of client 0's probe.
        /// </summary>
        public Probe On(Peer p, int obj) => p.Find<Probe>(ids[obj])!;
        public void Dispose() => g.Dispose();
    }

    [Fact]
    public void a_command_from_the_owner_runs_on_the_host()
    {
        using var f = new Fixture();
        var mine = f.On(f.g.Clients[0], 0);
        Assert.True(mine.isOwned);
        Probe.CmdSetHp.Send(mine, 42);
        f.g.Step(3);
        Assert.Equal(42, f.On(f.g.Host, 0).hp.Value);
        // Client 1 never received the command; it sees 42 because the host's change to hp is
        // replicated.
        Assert.Equal(42, f.On(f.g.Clients[1], 0).hp.Value);
    }

    [Fact]
    public void a_command_from_a_connection_that_does_not_own_the_object_is_refused_and_logged()
    {
        using var f = new Fixture();
        using var log = new LogCapture("CmdSetHp");
        // The client API will not send it, so the client forges the message itself.
        var w = SetHpCommandHeader(f.ids[0]);
        // The argument is well formed, so ownership is the only ground for refusing the message.
        w.WriteInt(666);
        f.g.Clients[1].Client.connection!.SendMessage(w.Span, Channel.Reliable);
        f.g.Step(3);
        Assert.Equal(0, f.On(f.g.Host, 0).hp.Value);
        Assert.Contains(log.Lines, l => l.Contains("refused") && l.Contains("does not own"));
        // Refused, not dropped: the client is still there.
        Assert.True(f.g.Clients[1].Client.isConnected);

        // The client-side API refuses to send for an object it does not own.
        Probe.CmdSetHp.Send(f.On(f.g.Clients[1], 0), 7);
        f.g.Step(3);
        Assert.Equal(0, f.On(f.g.Host, 0).hp.Value);
    }

    [Fact]
    public void repeated_refusals_drop_the_connection_and_the_others_go_on()
    {
        using var f = new Fixture();
        var w = SetHpCommandHeader(f.ids[0]);
        w.WriteInt(1);
        // The ten messages are sent before any step runs, so the host meets them together. One
        // refusal alone leaves a client connected, as the test above shows.
        for (var i = 0; i < 10; i++) f.g.Clients[1].Client.connection!.SendMessage(w.Span, Channel.Reliable);
        f.g.Step(3);
        Assert.Null(f.g.Clients[1].Manager.client);
        // The remaining client's own command must still work after the other was dropped.
        Probe.CmdSetHp.Send(f.On(f.g.Clients[0], 0), 3);
        f.g.Step(3);
        Assert.Equal(3, f.On(f.g.Host, 0).hp.Value);
    }

    [Fact]
    public void a_client_call_runs_on_every_client_the_hosts_own_included()
    {
        using var f = new Fixture();
        Probe.RpcSay.Send(f.On(f.g.Host, 1), "boom", 7u);
        // Even the host's own client has not run the call when Send returns; it runs during the
        // steps that follow.
        Assert.Empty(f.On(f.g.Host, 1).said);
        f.g.Step(2);
        Assert.Equal(new[] { "boom:7" }, f.On(f.g.Host, 1).said);
        foreach (var c in f.g.Clients) Assert.Equal(new[] { "boom:7" }, f.On(c, 1).said);
    }

    [Fact]
    public void a_target_call_reaches_only_the_owner()
    {
        using var f = new Fixture();
        Probe.RpcSetPosition.Send(f.On(f.g.Host, 1), new Vector3(4, 5, 0));
        f.g.Step(2);
        // Object 1 belongs to client 1, so the call runs there and not on the host that sent it.
        Assert.Equal(new[] { new Vector3(4, 5, 0) }, f.On(f.g.Clients[1], 1).targeted);
        Assert.Empty(f.On(f.g.Clients[0], 1).targeted);
        Assert.Empty(f.On(f.g.Host, 1).targeted);
    }

    [Fact]
    public void on_the_host_calls_to_its_own_objects_run_on_its_local_client()
    {
        using var f = new Fixture();
        var hostOwned = f.On(f.g.Host, 2);
        // The host is server and client on this one instance, so the command and the target call
        // below both act on the same Probe.
        Assert.True(hostOwned.isOwned && hostOwned.isServer && hostOwned.isClient);
        Probe.RpcSetPosition.Send(hostOwned, Vector3.UnitX);
        Probe.CmdSetHp.Send(hostOwned, 11);
        f.g.Step(2);
        Assert.Equal(new[] { Vector3.UnitX }, hostOwned.targeted);
        Assert.Equal(11, hostOwned.hp.Value);
        foreach (var c in f.g.Clients)
        {
            // Only the target call stays with the host; hp, which the command set, still
            // replicates to the clients.
            Assert.Empty(f.On(c, 2).targeted);
            Assert.Equal(11, f.On(c, 2).hp.Value);
        }
    }

    [Fact]
    public void calls_are_checked_when_registered_and_when_sent()
    {
        // Reading CmdSetHp first ensures that the name is taken before the next line tries to
        // register it again for the same class.
        Assert.Equal("CmdSetHp", Probe.CmdSetHp.name);
        Assert.Throws<InvalidOperationException>(() => RemoteCalls.Command<Probe, int>("CmdSetHp", (_, _) => { }));
        Assert.Throws<NotSupportedException>(() => RemoteCalls.Command<Probe, DateTime>("CmdWhen", (_, _) => { }));
        using var f = new Fixture();
        // The compiler accepts a string here, so the mismatch with the declared int is only caught
        // when Send runs.
        Assert.Throws<ArgumentException>(() => Probe.CmdSetHp.Send(f.On(f.g.Clients[0], 0), "not an int"));
        Assert.Same(Probe.CmdSetHp, RemoteCalls.Find(typeof(Probe), StableHash.Of("CmdSetHp")));
    }

    [Fact]
    public void a_call_of_a_class_whose_statics_were_never_touched_is_still_found()
    {
        // typeof does not run static initialisers, and the call's name is spelled out so that no
        // member of the class is read before Find.
        var call = RemoteCalls.Find(typeof(UntouchedCallsProbe), StableHash.Of("RpcUntouchedSay"));
        Assert.NotNull(call);
        Assert.Equal(RemoteCallKind.ClientRpc, call!.kind);
        Assert.Equal("RpcUntouchedSay", UntouchedCallsProbe.CallName);
    }

    [Fact]
    public void a_command_with_a_wrong_argument_layout_drops_the_sender()
    {
        using var f = new Fixture();
        var w = SetHpCommandHeader(f.ids[0]);
        w.WriteByte(0x80); // an int whose variable-length form says more bytes follow, and none do
        f.g.Clients[0].Client.connection!.SendMessage(w.Span, Channel.Reliable);
        f.g.Step(3);
        // The sender owns the object, so ownership cannot be the cause: a body that cannot be read
        // drops the connection at the first message, whereas a refusal does not.
        Assert.Null(f.g.Clients[0].Manager.client);
        Assert.NotNull(f.g.Clients[1].Manager.client);
    }

    /// <summary>The start of a CmdSetHp message for object <paramref name="netId"/>, as a client forging it writes it.</summary>
    private static NetWriter SetHpCommandHeader(uint netId)
    {
        // The hash selects the call and the arguments come straight after it, so callers append
        // theirs to the returned writer.
        var w = new NetWriter();
        w.WriteUShort(MessageKind.Command);
        w.WriteUInt(netId);
        w.WriteByte(0);
        w.WriteInt(Probe.CmdSetHp.hash);
        return w;
    }
}
