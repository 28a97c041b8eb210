using TankLanes.Net.Relay;

namespace TankLanes.Relay.Rooms;

/// <summary>
/// The rooms and per-address counts of the other relays sharing a directory, as one immutable snapshot:
/// a relay's thread and the socket library's threads read it while the directory builds the next one.
/// </summary>
public sealed class DirectoryView
{
    public static readonly DirectoryView Empty = new(Array.Empty<RelayRoomInfo>(), new Dictionary<string, (int, int)>());

    private readonly Dictionary<string, RelayRoomInfo> byId;
    private readonly IReadOnlyDictionary<string, (int rooms, int connections)> perAddress;

    public DirectoryView(IReadOnlyList<RelayRoomInfo> rooms, IReadOnlyDictionary<string, (int rooms, int connections)> perAddress)
    {
        Rooms = rooms;
        this.perAddress = perAddress;
        byId = new Dictionary<string, RelayRoomInfo>(rooms.Count, StringComparer.Ordinal);
        foreach (var r in rooms) byId.TryAdd(r.id, r);
    }

    /// <summary>Rooms of the other relays, each naming the relay that forwards it.</summary>
    public IReadOnlyList<RelayRoomInfo> Rooms { get; }

    public RelayRoomInfo? Find(string id) => byId.TryGetValue(id, out var r) ? r : null;

    /// <summary>Rooms the other relays host for <paramref name="address"/>.</summary>
    public int RoomsFrom(string address) => perAddress.TryGetValue(address, out var c) ? c.rooms : 0;

    /// <summary>Connections the other relays hold from <paramref name="address"/>.</summary>
    public int ConnectionsFrom(string address) => perAddress.TryGetValue(address, out var c) ? c.connections : 0;
}
