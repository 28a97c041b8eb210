using TankLanes.Relay.Rooms;

namespace TankLanes.Relay.Tests.Support;

/// <summary>A room directory whose other relays are whatever the test says, recording what this relay hands in.</summary>
public sealed class FixedDirectory : IRoomDirectory
{
    private readonly MemoryRoomDirectory ids = new();
    public DirectoryView view = DirectoryView.Empty;
    public readonly List<DirectoryEntry> published = new();

    public string? Start() => null;
    public string NewRoomId(Func<string, bool> takenHere) => ids.NewRoomId(id => takenHere(id) || view.Find(id) != null);
    public void Publish(DirectoryEntry entry) => published.Add(entry);
    public DirectoryView View => view;
    public string Describe() => "fixed";
    public void Dispose() { }
}
