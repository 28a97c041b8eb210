using TankLanes.Net.Serialization;
using TankLanes.Net.Transports;

namespace TankLanes.Net.Core;

/// <summary>The host's order to load a scene (built-in message; body: the scene's name).</summary>
internal static class SceneMessage
{
    public static void SendToAll(NetworkServer server, string sceneName)
    {
        var w = NetWriterPool.Get();
        w.WriteUShort(MessageKind.Scene);
        w.WriteString(sceneName);
        server.SendToAllRaw(w.Span, Channel.Reliable, includeLocal: false);
        NetWriterPool.Return(w);
    }
}
