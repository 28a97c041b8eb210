using TankLanes.Net.Serialization;

namespace TankLanes.Net.Relay;

/// <summary>One room as the relay lists it. <paramref name="relay"/> is the address ("host:port") of the relay
/// that forwards the room when that is another relay sharing a room directory, empty when it is the one asked.</summary>
public sealed record RelayRoomInfo(string id, string name, string data, int maxPlayers, int currentPlayers, bool isPublic, string region, string relay = "")
{
    public void Write(NetWriter w)
    {
        w.WriteString(id);
        w.WriteString(name);
        w.WriteString(data);
        w.WriteInt(maxPlayers);
        w.WriteInt(currentPlayers);
        w.WriteBool(isPublic);
        w.WriteString(region);
        w.WriteString(relay);
    }

    /// <summary>Smallest encoded size: five empty strings, two ints and a bool.</summary>
    public const int MinSize = 5 * 2 + 4 + 4 + 1;

    public static RelayRoomInfo Read(NetReader r) =>
        new(r.ReadString() ?? "", r.ReadString() ?? "", r.ReadString() ?? "", r.ReadInt(), r.ReadInt(), r.ReadBool(), r.ReadString() ?? "", r.ReadString() ?? "");
}
