using System.Net;
using System.Net.Sockets;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Core;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Discovery;

/// <summary>
/// LAN room discovery over UDP datagrams, each framed as the 64-bit handshake number followed by
/// the request or response body. A searching device broadcasts a request every request interval and
/// hands each response to <see cref="ProcessResponse"/>; an advertising host answers each request with
/// what <see cref="ProcessRequest"/> builds. Datagrams with another handshake, too large, or that do not
/// read exactly are ignored. Sockets are polled in Update, so everything runs on the game thread.
/// </summary>
public abstract class NetworkDiscoveryBase<TRequest, TResponse> : Component
    where TRequest : INetMessage, new()
    where TResponse : class, INetMessage, new()
{
    /// <summary>Largest datagram read; larger ones are dropped.</summary>
    public const int MaxDatagram = 2048;
    private const int MaxDatagramsPerFrame = 64;

    private readonly byte[] receiveBuffer = new byte[MaxDatagram + 1];
    private readonly NetWriter writer = new(256);
    private readonly NetReader reader = new();
    private Socket? searchSocket;
    private Socket? advertiseSocket;
    private float nextRequest;

    /// <summary>The discovery settings; loaded from the game's settings at the first start unless set before.</summary>
    public DiscoverySettings? settings { get; set; }

    public bool IsSearching => searchSocket != null;
    public bool IsAdvertising => advertiseSocket != null;

    /// <summary>Port the advertising socket is bound to (the setting, or the one picked for 0).</summary>
    public int AdvertisedPort => (advertiseSocket?.LocalEndPoint as IPEndPoint)?.Port ?? 0;

    private DiscoverySettings Settings => settings ??= DiscoverySettings.From(TankLanes.Engine.Storage.Settings.Current);

    /// <summary>A random 64-bit value from the game's random source (room ids).</summary>
    protected long RandomLong() => (long)(((ulong)runtime.Random.NextUInt() << 32) | runtime.Random.NextUInt());

    protected abstract TRequest GetRequest();

    /// <summary>The answer to a request, or null for none.</summary>
    protected abstract TResponse? ProcessRequest(TRequest request, IPEndPoint endpoint);

    protected abstract void ProcessResponse(TResponse response, IPEndPoint endpoint);

    /// <summary>Starts broadcasting requests (the first goes out at the next frame).</summary>
    public void StartDiscovery()
    {
        if (searchSocket != null) return;
        var s = Open(0, broadcast: true);
        if (s == null) return;
        searchSocket = s;
        nextRequest = 0;
        Log.Info($"discovery: searching on port {Settings.Port}");
    }

    /// <summary>Starts answering requests on the discovery port.</summary>
    public void AdvertiseServer()
    {
        if (advertiseSocket != null) return;
        advertiseSocket = Open(Settings.Port, broadcast: false);
        if (advertiseSocket != null) Log.Info($"discovery: advertising on port {AdvertisedPort}");
    }

    /// <summary>Stops searching and advertising.</summary>
    public void StopDiscovery()
    {
        searchSocket?.Dispose();
        searchSocket = null;
        advertiseSocket?.Dispose();
        advertiseSocket = null;
    }

    private Socket? Open(int port, bool broadcast)
    {
        if (!IPAddress.TryParse(Settings.BindAddress, out var bind))
        {
            Log.Error($"discovery: discovery.bindAddress '{Settings.BindAddress}' is not an IP address");
            return null;
        }
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            if (broadcast) s.EnableBroadcast = true;
            s.Blocking = false;
            s.Bind(new IPEndPoint(bind, port));
            return s;
        }
        catch (SocketException e)
        {
            Log.Error($"discovery: cannot open UDP {bind}:{port}: {e.SocketErrorCode}");
            s.Dispose();
            return null;
        }
    }

    protected override void Update()
    {
        if (advertiseSocket != null) Drain(advertiseSocket, answer: true);
        if (searchSocket == null) return;
        if (Time.unscaledTime >= nextRequest)
        {
            nextRequest = Time.unscaledTime + Settings.RequestInterval;
            SendRequest();
        }
        if (searchSocket != null) Drain(searchSocket, answer: false);
    }

    private void SendRequest()
    {
        if (!IPAddress.TryParse(Settings.BroadcastAddress, out var target))
        {
            Log.Error($"discovery: discovery.broadcastAddress '{Settings.BroadcastAddress}' is not an IP address");
            StopDiscovery();
            return;
        }
        writer.Reset();
        writer.WriteULong(Settings.Handshake);
        GetRequest().Serialize(writer);
        try
        {
            searchSocket!.SendTo(writer.Span, SocketFlags.None, new IPEndPoint(target, Settings.Port));
        }
        catch (SocketException e)
        {
            Log.Warn($"discovery: request to {target}:{Settings.Port} failed: {e.SocketErrorCode}");
        }
    }

    private void Drain(Socket socket, bool answer)
    {
        for (var n = 0; n < MaxDatagramsPerFrame; n++)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int length;
            try
            {
                // Not Available: it reads 0 for an empty datagram, which would then block the queue.
                if (!socket.Poll(0, SelectMode.SelectRead)) return;
                length = socket.ReceiveFrom(receiveBuffer, ref from);
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.ConnectionReset or SocketError.MessageSize)
            {
                if (e.SocketErrorCode == SocketError.WouldBlock) return;
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            if (length > MaxDatagram || from is not IPEndPoint endpoint) continue;
            Handle(new ArraySegment<byte>(receiveBuffer, 0, length), endpoint, answer);
            if (answer ? advertiseSocket != socket : searchSocket != socket) return;
        }
    }

    private void Handle(ArraySegment<byte> datagram, IPEndPoint endpoint, bool answer)
    {
        reader.SetSource(datagram);
        try
        {
            if (reader.Remaining < 8 || reader.ReadULong() != Settings.Handshake) return;
            if (answer)
            {
                var request = new TRequest();
                request.Deserialize(reader);
                reader.ExpectEnd("discovery request");
                var response = ProcessRequest(request, endpoint);
                if (response == null) return;
                writer.Reset();
                writer.WriteULong(Settings.Handshake);
                response.Serialize(writer);
                advertiseSocket?.SendTo(writer.Span, SocketFlags.None, endpoint);
            }
            else
            {
                var response = new TResponse();
                response.Deserialize(reader);
                reader.ExpectEnd("discovery response");
                ProcessResponse(response, endpoint);
            }
        }
        catch (NetReadException)
        {
            // Not one of ours, or damaged: ignored.
        }
        catch (SocketException e)
        {
            Log.Warn($"discovery: answer to {endpoint} failed: {e.SocketErrorCode}");
        }
    }

    protected override void OnDestroy() => StopDiscovery();
}
