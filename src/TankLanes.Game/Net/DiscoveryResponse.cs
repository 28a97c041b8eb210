using System.Net;
using TankLanes.Net.Core;
using TankLanes.Net.Serialization;

namespace TankLanes.Game.Net;

/// <summary>
/// A host's answer to a LAN discovery request. Wire order: <see cref="uri"/> (its text as a string, none
/// when absent), <see cref="serverId"/> (int64), <see cref="roomName"/> (string), <see cref="level"/>,
/// <see cref="totalPlayers"/>, <see cref="curPlayers"/> (int32 each), <see cref="ping"/> (double).
/// <see cref="EndPoint"/> is not sent: the receiver fills it in, with the room name and the ping.
/// </summary>
public sealed class DiscoveryResponse : INetMessage
{
    /// <summary>Where the answer came from; set on arrival, never sent.</summary>
    public IPEndPoint? EndPoint;
    /// <summary>The host transport's server address; the receiver puts the sender's IP address in its host part.</summary>
    public Uri? uri;
    /// <summary>The host's room id.</summary>
    public long serverId;
    /// <summary>Sent empty; the finder writes in the host's IP address as it saw it.</summary>
    public string? roomName;
    public int level;
    public int totalPlayers;
    public int curPlayers;
    /// <summary>Sent as 0; the finder writes in the round trip it measured, in milliseconds.</summary>
    public double ping;

    public void Serialize(NetWriter writer)
    {
        writer.WriteString(uri?.ToString());
        writer.WriteLong(serverId);
        writer.WriteString(roomName);
        writer.WriteInt(level);
        writer.WriteInt(totalPlayers);
        writer.WriteInt(curPlayers);
        writer.WriteDouble(ping);
    }

    public void Deserialize(NetReader reader)
    {
        var text = reader.ReadString();
        if (text == null) uri = null;
        else if (!Uri.TryCreate(text, UriKind.Absolute, out uri)) throw new NetReadException("discovery response with an address that is not a URI");
        serverId = reader.ReadLong();
        roomName = reader.ReadString();
        level = reader.ReadInt();
        totalPlayers = reader.ReadInt();
        curPlayers = reader.ReadInt();
        ping = reader.ReadDouble();
    }
}
