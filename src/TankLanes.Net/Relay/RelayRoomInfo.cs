using TankLanes.Net.Serialization;

namespace TankLanes.Net.Relay;

/// <summary>One room as the relay lists it.</summary>
public sealed record RelayRoomInfo(string id, string name, string data, int maxPlayers, int currentPlayers, bool isPublic, string region)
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
    }

    /// <summary>Smallest encoded size: four empty strings, two ints and a bool.</summary>
    public const int MinSize = 4 * 2 + 4 + 4 + 1;

    public static RelayRoomInfo Read(NetReader r) =>
        new(r.ReadString() ?? "", r.ReadString() ?? "", r.ReadString() ?? "", r.ReadInt(), r.ReadInt(), r.ReadBool(), r.ReadString() ?? "");
}
