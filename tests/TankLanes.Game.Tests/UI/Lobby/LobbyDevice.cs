using System.Net;
using System.Net.Sockets;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Content;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Lobby;
using TankLanes.Net.Discovery;
using TankLanes.Net.Relay;
using TankLanes.Net.Transports;
using Xunit;

namespace TankLanes.Game.Tests.UI.Lobby;

/// <summary>
/// One headless game in its menu scene with the real network object: a LAN transport and discovery on
/// 127.0.0.1 only, and a relay transport aimed at a port where no relay listens.
/// </summary>
internal sealed class LobbyDevice : IDisposable
{
    public readonly GameRuntime rt;
    public readonly MyRoomManager manager;
    public readonly MyNetworkDiscovery discovery;
    public readonly RelayTransport relay;

    public LobbyDevice(int lanPort = 0, int? discoveryPort = null)
    {
        rt = new GameRuntime(new HeadlessPlatform());
        TestNet.EnsureData(rt);
        GameBootstrap.Register(rt);
        UIManager.Init(rt);
        BubbleMessage.lastMsg = "";
        MyRoomManager.bLobby = false;
        var net = TestNet.Settings() with { LanPort = lanPort == 0 ? FreeUdpPort() : lanPort };
        var finder = new DiscoverySettings
        {
            Port = discoveryPort ?? FreeUdpPort(), Handshake = 0x5151, BroadcastAddress = "127.0.0.1", BindAddress = "127.0.0.1", RequestInterval = 0.2f,
        };
        var relaySettings = new RelaySettings
        {
            Address = "127.0.0.1", Port = FreeUdpPort(), AuthKey = "lobby-test", HeartbeatInterval = 0.5f, HeartbeatTimeout = 2f,
            MaxPlayers = 10, IsPublic = true, RoomName = RoomItem.DefaultRelayRoomName, RoomData = "", MaxPacketSize = 2048,
        };
        manager = NetworkObject.Ensure(rt, net, finder, relaySettings);
        discovery = manager.gameObject.GetComponent<MyNetworkDiscovery>()!;
        relay = (RelayTransport)manager.relayTransport!;
        rt.Scenes.LoadNow(GameBootstrap.MenuScene);
        rt.Frame(0.02f);
    }

    public static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    public GameObject Window(string name) => UIManager.instance.GetWindow(name)!;
    public LobbyUI lobby => Window(LobbyUI.WindowName).GetComponent<LobbyUI>()!;
    public RoomUI room => Window(RoomUI.WindowName).GetComponent<RoomUI>()!;

    /// <summary>Presses the lobby button of the start window and lets the lobby show.</summary>
    public void OpenLobby()
    {
        // Back in the menu scene while a multiplayer game is under way, the start window opens the lobby by itself.
        if (UIQuery.FirstControl(rt, "StartUI*pvpBtn") is { } pvp) Assert.True(UIQuery.Press(pvp));
        Step(2);
        Assert.True(Window(LobbyUI.WindowName).activeSelf);
    }

    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (var i = 0; i < frames; i++) rt.Frame(dt);
    }

    public void Dispose()
    {
        manager.StopHost();
        rt.Dispose();
        MyRoomManager.bLobby = false;
        MyRoomManager.isSameTeam = false;
        MyRoomManager.isAIFill = true;
        SceneLogic.room = null;
        SceneLogic.role = null;
        BubbleMessage.lastMsg = "";
        UIManager.Reset();
        NetPing.s_callback = null;
    }
}
