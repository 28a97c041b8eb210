using TankLanes.Engine.Diagnostics;
using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Relay;

/// <summary>
/// The relay transport: one connection to our relay server, through which a host publishes a room and
/// clients join it by room id. As a server, every client of the room is a connection (its relay
/// client id); as a client, the room's host is the server. It also lists the relay's rooms and carries
/// the hosted room's name and data.
/// </summary>
public sealed class RelayTransport : Transport
{
    private enum Role { None, HostPending, Host, ClientPending, Client }

    private readonly RelaySettings settings;
    private readonly RelayLink homeLink;
    // The relay spoken to now: the home relay, or the one a join was sent on to.
    private RelayLink link;
    private string? redirectedTo;
    private bool backHomePending;
    private readonly HashSet<string> unreachableRelays = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> roomClients = new();
    private readonly NetWriter writer = new(2048);
    private readonly NetReader reader = new();
    private Role role;
    private string? joinTarget;
    private bool listWanted;
    private string? listRegion;
    private int listFirst;

    public RelayTransport(RelaySettings settings)
    {
        this.settings = settings;
        roomName = settings.RoomName;
        roomData = settings.RoomData;
        maxPlayers = settings.MaxPlayers;
        isPublic = settings.IsPublic;
        region = settings.Region;
        link = homeLink = Wire(new RelayLink(settings));
    }

    /// <summary>Hooks a link's events up; only the link in use is listened to.</summary>
    private RelayLink Wire(RelayLink l)
    {
        l.Connected += () => { if (l == link) OnRelayConnected(); };
        l.Lost += reason => { if (l == link) LoseRelay(reason); };
        l.Received += (packet, channel) => { if (l == link) OnRelayPacket(packet, channel); };
        return l;
    }

    /// <summary>Name the hosted room is created with (and shown under in every lobby).</summary>
    public string roomName { get; set; }
    /// <summary>Free text the hosted room carries.</summary>
    public string roomData { get; set; }
    public int maxPlayers { get; set; }
    public bool isPublic { get; set; }
    public string region { get; set; }

    /// <summary>The relay server's address (what the lobby pings).</summary>
    public string serverAddress => settings.Address;
    public int serverPort => settings.Port;

    /// <summary>Id of the room this transport hosts, once the relay has created it.</summary>
    public string? RoomId { get; private set; }

    /// <summary>Rooms of the last list the relay sent (without those of relays found not to answer).</summary>
    public IReadOnlyList<RelayRoomInfo> rooms { get; private set; } = Array.Empty<RelayRoomInfo>();

    /// <summary>Rooms that matched the last list request on every page, as the relay counted them.</summary>
    public int totalRooms { get; private set; }

    public bool IsConnectedToRelay => link.IsConnected;
    private bool connected => link.IsConnected;

    /// <summary>A new room list has arrived in <see cref="rooms"/>.</summary>
    public event Action? RoomListUpdated;
    /// <summary>The connection to the relay server was lost or refused.</summary>
    public event Action? RelayDisconnected;
    /// <summary>The relay has created the hosted room (its id in <see cref="RoomId"/>).</summary>
    public event Action<string>? RoomCreated;
    /// <summary>The relay refused a request (the op and the reason).</summary>
    public event Action<RelayOp, RelayRefusal>? Refused;
    /// <summary>
    /// The hosted room is gone without <see cref="ServerStop"/>: the link to the relay ended, or the relay
    /// refused to create it. Its clients are gone with it; the text says why.
    /// </summary>
    public event Action<string>? HostingEnded;

    /// <summary>Connects to the relay server unless connected or connecting.</summary>
    public void ConnectToRelay()
    {
        GoBackHome();
        link.Open();
    }

    /// <summary>After a room on another relay ends, lists and new rooms go to the home relay again.</summary>
    private void GoBackHome()
    {
        if (!backHomePending || role != Role.None) return;
        backHomePending = false;
        var away = link;
        link = homeLink;
        redirectedTo = null;
        away.Close();
    }

    /// <summary>
    /// Asks the relay for its public rooms, of one region or (null) of all; the answer raises
    /// <see cref="RoomListUpdated"/>. Connects first when needed.
    /// </summary>
    public void RequestRoomList(string? ofRegion = null, int first = 0)
    {
        GoBackHome();
        listWanted = true;
        listRegion = ofRegion;
        listFirst = Math.Max(0, first);
        if (!connected)
        {
            ConnectToRelay();
            return;
        }
        listWanted = false;
        var w = Begin(RelayOp.ListRooms);
        w.WriteString(ofRegion);
        if (listFirst > 0) w.WriteInt(listFirst);
        SendRelay(Channel.Reliable);
    }

    /// <summary>Changes the hosted room's name (the relay accepts it only from the room's host).</summary>
    public void UpdateRoomName(string name)
    {
        roomName = name;
        if (role != Role.Host || !connected) return;
        Begin(RelayOp.UpdateName).WriteString(name);
        SendRelay(Channel.Reliable);
    }

    /// <summary>Changes the hosted room's data (the relay accepts it only from the room's host).</summary>
    public void UpdateRoomData(string data)
    {
        roomData = data;
        if (role != Role.Host || !connected) return;
        Begin(RelayOp.UpdateData).WriteString(data);
        SendRelay(Channel.Reliable);
    }

    private void OnRelayConnected()
    {
        if (role == Role.HostPending) SendCreate();
        if (role == Role.ClientPending && joinTarget != null) SendJoin(joinTarget);
        if (listWanted) RequestRoomList(listRegion, listFirst);
    }

    /// <summary>How a lost link to the relay begins its reason (for the host and for a room's client).</summary>
    public const string LinkEndedPrefix = "the link to the relay ended";

    /// <summary>The reason a room's client is given when the relay closes the room.</summary>
    public const string RoomClosedReason = "the relay closed the room: its host left, or the relay is stopping";

    private void LoseRelay(string reason)
    {
        if (redirectedTo != null)
        {
            // A relay named by the directory that never let us in is skipped from now on.
            if (role == Role.ClientPending)
            {
                unreachableRelays.Add(redirectedTo);
                reason = $"the relay {redirectedTo} that forwards room {joinTarget} does not answer ({reason})";
                Log.Warn($"relay: {reason}");
            }
            backHomePending = true;
        }
        EndRoles(reason, hostingLost: true);
        RelayDisconnected?.Invoke();
    }

    private void EndRoles(string reason, bool hostingLost = false)
    {
        var was = role;
        role = Role.None;
        RoomId = null;
        if (was is Role.Host or Role.HostPending)
        {
            var ids = roomClients.Keys.ToArray();
            roomClients.Clear();
            foreach (var id in ids) RaiseServerDisconnected(id);
            if (hostingLost) HostingEnded?.Invoke($"{LinkEndedPrefix} ({reason})");
        }
        // A client told apart losing the relay itself from losing the room's host.
        if (was is Role.Client or Role.ClientPending) RaiseClientDisconnected(hostingLost ? $"{LinkEndedPrefix} ({reason})" : reason);
    }

    private NetWriter Begin(RelayOp op)
    {
        writer.Reset();
        writer.WriteByte((byte)op);
        return writer;
    }

    private void SendRelay(Channel channel) => link.Send(writer.Span, channel);

    private void SendCreate()
    {
        var w = Begin(RelayOp.CreateRoom);
        w.WriteString(roomName);
        w.WriteString(roomData);
        w.WriteInt(maxPlayers);
        w.WriteBool(isPublic);
        w.WriteString(region);
        SendRelay(Channel.Reliable);
    }

    private void SendJoin(string roomId)
    {
        Begin(RelayOp.JoinRoom).WriteString(roomId);
        SendRelay(Channel.Reliable);
    }

    private void OnRelayPacket(ArraySegment<byte> packet, Channel channel)
    {
        reader.SetSource(packet);
        try
        {
            var op = (RelayOp)reader.ReadByte();
            switch (op)
            {
                case RelayOp.RoomList:
                    var count = reader.ReadInt();
                    reader.CheckCount(count, RelayRoomInfo.MinSize, "room list");
                    var list = new List<RelayRoomInfo>(count);
                    for (var i = 0; i < count; i++)
                    {
                        var room = RelayRoomInfo.Read(reader);
                        if (!unreachableRelays.Contains(room.relay)) list.Add(room);
                    }
                    totalRooms = reader.Remaining >= 4 ? Math.Max(reader.ReadInt(), list.Count) : list.Count;
                    reader.ExpectEnd();
                    rooms = list;
                    RoomListUpdated?.Invoke();
                    break;
                case RelayOp.RoomCreated:
                    var id = reader.ReadString() ?? "";
                    if (role != Role.HostPending) break;
                    role = Role.Host;
                    RoomId = id;
                    Log.Info($"relay: hosting room {id}");
                    RoomCreated?.Invoke(id);
                    break;
                case RelayOp.Joined:
                    if (role != Role.ClientPending) break;
                    role = Role.Client;
                    RaiseClientConnected();
                    break;
                case RelayOp.Refused:
                    var refusedOp = (RelayOp)reader.ReadByte();
                    var why = (RelayRefusal)reader.ReadByte();
                    Log.Warn($"relay: {refusedOp} refused ({why})");
                    if (refusedOp == RelayOp.CreateRoom && role == Role.HostPending)
                    {
                        role = Role.None;
                        HostingEnded?.Invoke($"the relay refused the room ({why})");
                    }
                    if (refusedOp == RelayOp.JoinRoom && role == Role.ClientPending)
                    {
                        role = Role.None;
                        RaiseClientDisconnected($"join refused: {why}");
                    }
                    Refused?.Invoke(refusedOp, why);
                    break;
                case RelayOp.ClientJoined:
                    var joined = reader.ReadInt();
                    var address = reader.ReadString() ?? "";
                    if (role != Role.Host || joined <= 0) break;
                    roomClients[joined] = address;
                    RaiseServerConnected(joined);
                    break;
                case RelayOp.ClientLeft:
                    var left = reader.ReadInt();
                    if (roomClients.Remove(left)) RaiseServerDisconnected(left);
                    break;
                case RelayOp.FromClient:
                    var from = reader.ReadInt();
                    if (role == Role.Host && roomClients.ContainsKey(from)) RaiseServerData(from, reader.ReadRest(), channel);
                    break;
                case RelayOp.FromHost:
                    if (role == Role.Client) RaiseClientData(reader.ReadRest(), channel);
                    break;
                case RelayOp.Redirect:
                    var roomId = reader.ReadString() ?? "";
                    var target = reader.ReadString() ?? "";
                    reader.ExpectEnd();
                    if (role != Role.ClientPending || roomId != joinTarget || redirectedTo != null) break;
                    if (!TryHostPort(target, out var host, out var port) || unreachableRelays.Contains(target))
                    {
                        role = Role.None;
                        RaiseClientDisconnected($"room {roomId} is on the relay {target}, which cannot be reached");
                        break;
                    }
                    Log.Info($"relay: room {roomId} is forwarded by the relay {target}; joining there");
                    redirectedTo = target;
                    var away = Wire(new RelayLink(settings with { Address = host, Port = port }));
                    var home = link;
                    link = away;
                    home.Close();
                    link.Open();
                    break;
                case RelayOp.RoomClosed:
                    if (role is Role.Client or Role.ClientPending)
                    {
                        role = Role.None;
                        RaiseClientDisconnected(RoomClosedReason);
                    }
                    break;
                default:
                    throw new NetReadException($"unknown relay op {(byte)op}");
            }
        }
        catch (NetReadException e)
        {
            Log.Warn($"relay: dropping the relay connection after a malformed packet: {e.Message}");
            link.Abandon("malformed packet");
        }
    }

    public override bool ServerActive => role is Role.Host or Role.HostPending;

    /// <summary>Creates the room on the relay (connecting first when needed).</summary>
    public override void ServerStart()
    {
        if (ServerActive) return;
        role = Role.HostPending;
        if (connected) SendCreate();
        else ConnectToRelay();
    }

    public override void ServerStop()
    {
        if (!ServerActive) return;
        if (connected)
        {
            Begin(RelayOp.LeaveRoom);
            SendRelay(Channel.Reliable);
        }
        EndRoles("stopped");
    }

    public override void ServerSend(int connectionId, ReadOnlySpan<byte> packet, Channel channel)
    {
        if (role != Role.Host || !roomClients.ContainsKey(connectionId)) return;
        var w = Begin(RelayOp.ToClient);
        w.WriteInt(connectionId);
        w.WriteBytes(packet);
        SendRelay(channel);
    }

    public override void ServerDisconnect(int connectionId)
    {
        if (!roomClients.Remove(connectionId)) return;
        Begin(RelayOp.Kick).WriteInt(connectionId);
        SendRelay(Channel.Reliable);
        RaiseServerDisconnected(connectionId);
    }

    public override string ServerGetClientAddress(int connectionId) =>
        roomClients.TryGetValue(connectionId, out var a) ? a : "";

    public override bool ClientActive => role is Role.Client or Role.ClientPending;
    public override bool ClientConnectedNow => role == Role.Client;

    /// <summary>Joins the relay room whose id is <paramref name="address"/> (connecting first when needed).</summary>
    public override void ClientConnect(string address)
    {
        if (ClientActive || ServerActive) return;
        role = Role.ClientPending;
        joinTarget = address;
        if (connected) SendJoin(address);
        else ConnectToRelay();
    }

    public override void ClientSend(ReadOnlySpan<byte> packet, Channel channel)
    {
        if (role != Role.Client) return;
        Begin(RelayOp.ToHost).WriteBytes(packet);
        SendRelay(channel);
    }

    public override void ClientDisconnect()
    {
        if (!ClientActive) return;
        if (connected)
        {
            Begin(RelayOp.LeaveRoom);
            SendRelay(Channel.Reliable);
        }
        EndRoles("disconnected");
    }

    public override int GetMaxPacketSize(Channel channel) =>
        channel == Channel.Reliable
            ? settings.MaxPacketSize - RelayLimits.ForwardHeader
            : Math.Min(settings.MaxPacketSize, LanTransport.SmallestDatagramPayload) - RelayLimits.ForwardHeader;

    public override void Poll() => link.Poll();

    public override void Flush() => link.Flush();

    /// <summary>Closes the relay connection altogether.</summary>
    public void DisconnectFromRelay()
    {
        EndRoles("disconnected");
        link.Close();
        if (link == homeLink) return;
        link = homeLink;
        redirectedTo = null;
        backHomePending = false;
    }

    /// <summary>Reads "host:port" as the directory gives a relay's address.</summary>
    public static bool TryHostPort(string text, out string host, out int port)
    {
        host = "";
        port = 0;
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || colon > 253) return false;
        host = text[..colon];
        return int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port)
            && port is > 0 and <= 65535;
    }

    public override void Dispose()
    {
        DisconnectFromRelay();
        base.Dispose();
    }
}
