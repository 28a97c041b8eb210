using System.Numerics;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Tests.Support;
using Xunit;

namespace TankLanes.Net.Tests.Core;

/// <summary>A host without remote peers writes no updates but must still clear, at each step, everything that changed.</summary>
public class SoloHostStepTests
{
    public static TheoryData<string, Action<Probe>> Changes => new()
    {
        { "a field", p => p.hp.Value++ },
        { "a string field", p => p.label.Value += "x" },
        { "a list item", p => p.values.Add(7) },
        { "a field and a list item", p => { p.flag.Value = !p.flag.Value; p.values.Add(1); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void a_host_alone_clears_every_change_at_its_step_and_a_client_joining_later_gets_only_what_changes_afterwards(string what, Action<Probe> change)
    {
        using var g = new PeerGroup(clients: 0);
        var tap = new WireTap(g.Network);
        var probes = Enumerable.Range(0, 3)
            .Select(i => g.Host.Server.SpawnTemplate(Peer.ProbeTemplate, new Vector3(i, 0, 0))!.GetComponent<Probe>()!).ToList();
        g.Step(2);
        for (var round = 0; round < 3; round++)
        {
            // Changes made in a frame, between frames and twice to one object all count.
            change(probes[round % 3]);
            change(probes[(round + 1) % 3]);
            change(probes[round % 3]);
            Assert.True(probes[round % 3].netIdentity.AnyDirty(), what);
            g.Step();
            Assert.All(probes, p => Assert.False(p.netIdentity.AnyDirty(), $"{what} still dirty after the step"));
        }

        var client = g.AddClient();
        g.Step(5);
        tap.Clear();
        probes[2].hp.Value = 1234;
        g.Step(2);
        // The first update the newcomer gets carries that one field of that one object, nothing left over.
        var conn = g.Host.Server.connectionsList.Single(c => !c.isLocal).connectionId;
        var states = tap.ToClient(conn, MessageKind.State);
        Assert.Single(states);
        Assert.Equal(probes[2].netId, states[0][0]);
        foreach (var p in probes) Assert.Equal(p.StateText, client.Find<Probe>(p.netId)!.StateText);
    }
}
