using TankLanes.Net.Relay;

namespace TankLanes.Relay;

/// <summary>A hosted room: its host, its clients, and what the lobby lists.</summary>
public sealed class RelayRoom
{
    public RelayRoom(string id, RelayPeer host, string name, string data, int maxPlayers, bool isPublic, string region)
    {
        Id = id;
        Host = host;
        Name = name;
        Data = data;
        MaxPlayers = maxPlayers;
        IsPublic = isPublic;
        Region = region;
    }

    public string Id { get; }
    public RelayPeer Host { get; }
    public string Name { get; set; }
    public string Data { get; set; }
    public int MaxPlayers { get; }
    public bool IsPublic { get; }
    public string Region { get; }
    public Dictionary<int, RelayPeer> Clients { get; } = new();

    /// <summary>Players in the room, its host included.</summary>
    public int CurrentPlayers => 1 + Clients.Count;

    public RelayRoomInfo Info => new(Id, Name, Data, MaxPlayers, CurrentPlayers, IsPublic, Region);
}
