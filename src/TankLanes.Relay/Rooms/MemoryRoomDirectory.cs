using System.Security.Cryptography;

namespace TankLanes.Relay.Rooms;

/// <summary>A relay on its own: its rooms are all there is, and nothing is stored anywhere else.</summary>
public sealed class MemoryRoomDirectory : IRoomDirectory
{
    public const string RoomIdAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int RoomIdLength = 6;

    public string? Start() => null;

    public string NewRoomId(Func<string, bool> takenHere)
    {
        string id;
        do id = RandomNumberGenerator.GetString(RoomIdAlphabet, RoomIdLength);
        while (takenHere(id));
        return id;
    }

    public void Publish(DirectoryEntry entry) { }

    public DirectoryView View => DirectoryView.Empty;

    public string Describe() => "in memory (this relay alone)";

    public void Dispose() { }
}
