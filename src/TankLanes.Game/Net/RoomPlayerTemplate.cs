using TankLanes.Engine.Core;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Net;

/// <summary>The room player template "prefab/RoomPlayer": a networked object holding one <see cref="MyRoomPlayer"/>.</summary>
public static class RoomPlayerTemplate
{
    public const string Path = MyRoomManager.RoomPlayerTemplate;

    public static GameObject Build(GameRuntime rt)
    {
        var go = new GameObject("RoomPlayer", rt);
        go.AddComponent<NetworkIdentity>();
        go.AddComponent<MyRoomPlayer>();
        return go;
    }
}
