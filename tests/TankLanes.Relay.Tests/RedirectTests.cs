using TankLanes.Net.Relay;
using TankLanes.Relay.Rooms;
using TankLanes.Relay.Tests.Support;
using Xunit;

namespace TankLanes.Relay.Tests;

/// <summary>A client sent on by the directory to a relay that does not answer, on 127.0.0.1.</summary>
public class RedirectTests
{
    [Fact]
    public void a_room_whose_relay_does_not_answer_fails_once_with_a_message_and_leaves_the_list()
    {
        var dead = $"127.0.0.1:{RedisServer.FreeTcpPort()}";
        var dir = new FixedDirectory
        {
            view = new DirectoryView(new[] { new RelayRoomInfo("DDAAAA", "gone", "1", 4, 1, true, "default", dead) }, new Dictionary<string, (int, int)>()),
        };
        var settings = RelayBench.Default with { HeartbeatTimeout = 1.5f };
        using var relay = new RelayHost(settings, dir);
        relay.Start(0);
        relay.StartBackground();
        using var client = new RelayTransport(settings with { Port = relay.Port });
        string? why = null;
        client.ClientDisconnected += reason => why = reason;

        client.ClientConnect("DDAAAA");
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (why == null && DateTime.UtcNow < end)
        {
            client.Poll();
            client.Flush();
            Thread.Sleep(10);
        }
        Assert.NotNull(why);
        Assert.Contains($"the relay {dead} that forwards room DDAAAA does not answer", why);

        var lists = 0;
        client.RoomListUpdated += () => lists++;
        client.RequestRoomList();
        end = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (lists == 0 && DateTime.UtcNow < end)
        {
            client.Poll();
            client.Flush();
            Thread.Sleep(10);
        }
        Assert.Equal(1, lists);
        Assert.Empty(client.rooms);
        Assert.Equal(1, client.totalRooms);
    }
}
