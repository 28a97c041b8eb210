/*
 * Plays whole games through a running relay over UDP on the local machine. StartRelay starts a
 * RelayHost on a free port with its own background loop and returns settings that point at it;
 * each RelayDevice then acts as one game with its own network manager and relay transport. Answers
 * arrive asynchronously, so each step waits in Loop.Until, which is given the devices taking part.
 * Later steps rely on earlier ones: clients need the host's room id before they can join.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using TankLanes.Engine.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Relay;
using TankLanes.Net.Serialization;
using TankLanes.Relay.Tests.Support;
using Xunit;

namespace TankLanes.Relay.Tests;

public class RelayEndToEndTests
{
    private static (RelayHost relay, RelaySettings settings) StartRelay()
    {
        // The limits are widened so that ordinary game traffic from several devices does not run
        // into the packet rate, size or player limits.
        var settings = RelayBench.Default with { MaxPacketsPerSecond = 2000, MaxClientsPerRoom = 10, MaxPlayers = 10, MaxPacketSize = 16384 };
        var relay = new RelayHost(settings);
        // Port 0 lets the system pick a free port, so it is known only after Start; the returned
        // settings carry the real one. The caller must dispose the relay.
        relay.Start(0);
        relay.StartBackground();
        return (relay, settings with { Port = relay.Port });
    }

    [Fact]
    public void a_client_with_the_wrong_key_is_refused()
    {
        var (relay, settings) = StartRelay();
        using var _ = relay;
        using var d = new RelayDevice(settings with { AuthKey = "wrong" });
        var lost = false;
        // The handler is attached before connecting, so a quick refusal cannot be missed.
        d.Relay.RelayDisconnected += () => lost = true;
        d.Relay.ConnectToRelay();
        Assert.True(Loop.Until(new[] { d }, () => lost, 10));
        Assert.False(d.Relay.IsConnectedToRelay);
    }

    [Fact]
    public void a_host_and_two_clients_play_through_the_relay_and_learn_when_the_host_leaves()
    {
        var (relay, settings) = StartRelay();
        // Using variables are disposed in reverse order, so the devices declared below close
        // before the relay does.
        using var _ = relay;
        using var host = new RelayDevice(settings);
        using var c1 = new RelayDevice(settings);
        using var c2 = new RelayDevice(settings);
        using var lobby = new RelayDevice(settings);
        var all = new[] { host, c1, c2, lobby };

        host.Relay.roomName = "1.2.0";
        host.Relay.roomData = "3";
        host.Manager.StartHost();
        Assert.True(Loop.Until(all, () => host.Relay.RoomId != null), "no room");
        var roomId = host.Relay.RoomId!;
        foreach (var c in new[] { c1, c2 })
        {
            // With the relay transport, the address a client connects to is the room's id, not an
            // IP address.
            c.Manager.networkAddress = roomId;
            c.Manager.StartClient();
        }
        Assert.True(Loop.Until(all, () => c1.Manager.client?.isReady == true && c2.Manager.client?.isReady == true), "clients did not join");

        var listed = false;
        lobby.Relay.RoomListUpdated += () => listed = true;
        lobby.Relay.RequestRoomList();
        Assert.True(Loop.Until(all, () => listed));
        var info = lobby.Relay.rooms.Single(r => r.id == roomId);
        // The 3 players are the host and two clients. The lobby device is linked to the relay but
        // in no room, so it does not count.
        Assert.Equal(("1.2.0", "3", 3, 10), (info.name, info.data, info.currentPlayers, info.maxPlayers));

        host.Relay.UpdateRoomName("fighting");
        host.Relay.UpdateRoomData("-1");
        // The update (from the host) and the list request (from the lobby) race each other through the
        // relay: ask again until a list shows the data, sent after the name.
        listed = false;
        lobby.Relay.RequestRoomList();
        Assert.True(Loop.Until(all, () =>
        {
            if (!listed) return false;
            if (lobby.Relay.rooms.Any(r => r.id == roomId && r.data == "-1")) return true;
            // The flag is cleared before asking again, so the next check waits for a new list
            // instead of judging the old one repeatedly.
            listed = false;
            lobby.Relay.RequestRoomList();
            return false;
        }), "the room's update never reached the list");
        Assert.Equal(("fighting", "-1"), (lobby.Relay.rooms.Single(r => r.id == roomId).name, lobby.Relay.rooms.Single(r => r.id == roomId).data));

        // Skips the host's own local connection, since the owner must be a client at the far side
        // of the relay. Which of c1 and c2 this is depends on who connected first, so the owning
        // copy is looked up later by isOwned.
        var owner = host.Manager.server!.connectionsList.First(c => !c.isLocal);
        var go = host.Manager.server.SpawnTemplate(RelayDevice.ProbePath, default, owner: owner, init: o => o.GetComponent<Echo>()!.score.Value = 12)!;
        var netId = go.GetComponent<NetworkIdentity>()!.netId;
        // Gives null while the device has no client or has not yet spawned the object, which the
        // waits below read as not there yet.
        Echo? On(RelayDevice d) => d.Manager.client?.spawned.TryGetValue(netId, out var i) == true ? i.GetComponent<Echo>() : null;
        Assert.True(Loop.Until(all, () => On(c1)?.score.Value == 12 && On(c2)?.score.Value == 12), "spawn did not pass the relay");

        var mine = new[] { c1, c2 }.Select(On).Single(e => e!.isOwned)!;
        Echo.CmdShout.Send(mine, "hello");
        // The command goes from the owning client through the relay to the host, and its effect
        // must come back through the relay to both clients, so this covers both directions.
        Assert.True(Loop.Until(all, () => On(c1)!.heard.Contains("hello") && On(c2)!.heard.Contains("hello") && On(host)!.heard.Contains("hello")));

        host.Manager.StopHost();
        Assert.True(Loop.Until(all, () => c1.Manager.client == null && c2.Manager.client == null), "clients were not told");
        // Losing the room ends the game client but keeps the link to the relay, so the device
        // could go on to another room.
        Assert.True(c1.Relay.IsConnectedToRelay);
        listed = false;
        lobby.Relay.RequestRoomList();
        Assert.True(Loop.Until(all, () => listed));
        Assert.DoesNotContain(lobby.Relay.rooms, r => r.id == roomId);
    }

    [Fact]
    public void garbage_from_the_network_and_from_a_keyed_peer_leaves_the_rooms_running()
    {
        var (relay, settings) = StartRelay();
        using var _ = relay;
        using var host = new RelayDevice(settings);
        using var c1 = new RelayDevice(settings);
        var all = new[] { host, c1 };
        host.Manager.StartHost();
        Assert.True(Loop.Until(all, () => host.Relay.RoomId != null));
        c1.Manager.networkAddress = host.Relay.RoomId!;
        c1.Manager.StartClient();
        Assert.True(Loop.Until(all, () => c1.Manager.client?.isReady == true));

        using (var raw = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            var to = new IPEndPoint(IPAddress.Loopback, settings.Port);
            // A fixed seed gives the same datagrams on every run. Range leaves out its upper
            // bound, so sizes run from 1 to 1199 bytes and values from 0 to 255.
            var random = new GameRandom(3);
            var buffer = new byte[1200];
            for (var i = 0; i < 20_000; i++)
            {
                var n = random.Range(1, buffer.Length);
                for (var k = 0; k < n; k++) buffer[k] = (byte)random.Range(0, 256);
                raw.SendTo(buffer.AsSpan(0, n), SocketFlags.None, to);
            }
        }

        // A peer with the right key that then talks nonsense is dropped.
        var listener = new EventBasedNetListener();
        var dropped = false;
        listener.PeerDisconnectedEvent += (_, _) => dropped = true;
        var bad = new NetManager(listener);
        bad.Start();
        // The right key gets this peer past the connection check, so its nonsense reaches the
        // packet handling that the raw datagrams above, sent without a connection, are not
        // expected to reach.
        var peer = bad.Connect("127.0.0.1", settings.Port, settings.AuthKey);
        var connected = false;
        // Attaching this after Connect is still in time, because the events are raised from
        // PollEvents, which is first called in the wait below. Loop.Until knows only the devices,
        // so the wait must poll this manager itself.
        listener.PeerConnectedEvent += _ => connected = true;
        Assert.True(Loop.Until(all, () => { bad.PollEvents(); return connected; }));
        peer!.Send(new byte[] { 250, 1, 2, 3 }, DeliveryMethod.ReliableOrdered);
        Assert.True(Loop.Until(all, () => { bad.PollEvents(); return dropped; }), "the talker of nonsense was not dropped");
        bad.Stop();

        // Spawning on the host and waiting for the object at c1 shows that the room opened before
        // the garbage still carries traffic.
        var go = host.Manager.server!.SpawnTemplate(RelayDevice.ProbePath, default, init: o => o.GetComponent<Echo>()!.score.Value = 5)!;
        var netId = go.GetComponent<NetworkIdentity>()!.netId;
        Assert.True(Loop.Until(all, () => c1.Manager.client!.spawned.ContainsKey(netId)));
    }
}
