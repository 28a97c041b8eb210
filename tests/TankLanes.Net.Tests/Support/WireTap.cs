using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Tests.Support;

/// <summary>Records the messages that travel on a memory network, split out of their packets.</summary>
public sealed class WireTap
{
    private readonly List<(bool fromServer, int conn, ushort id, byte[] body)> messages = new();

    public WireTap(MemoryNetwork network) => network.PacketSent += OnPacket;

    private void OnPacket(MemoryPacket p)
    {
        var r = new NetReader(p.Data);
        while (r.Remaining > 0)
        {
            var length = r.ReadUShort();
            var m = new NetReader(r.ReadSegment(length));
            var id = m.ReadUShort();
            messages.Add((p.FromServer, p.ConnectionId, id, m.ReadRest().ToArray()));
        }
    }

    public void Clear() => messages.Clear();

    /// <summary>Bodies of the messages of one kind the server sent to one connection.</summary>
    public List<byte[]> ToClient(int connectionId, ushort id) =>
        messages.Where(m => m.fromServer && m.conn == connectionId && m.id == id).Select(m => m.body).ToList();

    public int CountFromServer(ushort id) => messages.Count(m => m.fromServer && m.id == id);
}
