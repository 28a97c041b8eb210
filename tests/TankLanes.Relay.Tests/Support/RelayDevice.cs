using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Net.Core;
using TankLanes.Net.Objects;
using TankLanes.Net.Relay;

namespace TankLanes.Relay.Tests.Support;

/// <summary>A device that plays through the relay: its own runtime, a manager and a relay transport.</summary>
public sealed class RelayDevice : IDisposable
{
    public const string ProbePath = "test/RelayProbe";

    public RelayDevice(RelaySettings settings)
    {
        Runtime = new GameRuntime(new HeadlessPlatform());
        Runtime.Templates.Register(ProbePath, () =>
        {
            var go = new GameObject("probe", Runtime);
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Echo>();
            return go;
        });
        var go = new GameObject("Network", Runtime);
        Runtime.DontDestroyOnLoad(go);
        Manager = go.AddComponent<NetworkManager>();
        // Frames here step faster than real time, while the handshake crosses the relay's own thread
        // (or process), which a loaded machine may hold up: the handshake time-out leaves room for that.
        Manager.settings = new NetSettings
        {
            LanPort = 0, LanAddress = "127.0.0.1", LanBindAddress = "127.0.0.1", ConnectionKey = "k",
            MaxConnections = 10, MaxPacketSize = 65536, Handshake = 77, SendInterval = 0.02f, PingInterval = 0.5f,
            AuthTimeout = 60, MaxMessagesPerSecond = 5000, MaxRefusals = 10, DisconnectTimeout = 5,
            TransformSendInterval = 0.05f, InterpolationDelay = 0.1f, BatchSize = 1200,
        };
        Relay = new RelayTransport(settings);
        Manager.transport = Relay;
    }

    public GameRuntime Runtime { get; }
    public NetworkManager Manager { get; }
    public RelayTransport Relay { get; }

    public void Frame() => Runtime.Frame(0.02f);

    public void Dispose()
    {
        Manager.StopHost();
        Relay.Dispose();
        Runtime.Dispose();
    }
}

/// <summary>A networked object with a field, a command and a client call.</summary>
public sealed class Echo : NetworkBehaviour
{
    public static readonly RemoteCall CmdShout = RemoteCalls.Command<Echo, string>("CmdShout", (e, s) => RpcHeard!.Send(e, s));
    public static readonly RemoteCall RpcHeard = RemoteCalls.ClientRpc<Echo, string>("RpcHeard", (e, s) => e.heard.Add(s));

    public readonly SyncVar<int> score = new(0);
    public readonly List<string> heard = new();

    public Echo() => DeclareSyncVars(score);
}
