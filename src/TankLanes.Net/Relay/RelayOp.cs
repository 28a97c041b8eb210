namespace TankLanes.Net.Relay;

/// <summary>
/// First byte of every packet between a relay client and the relay server. Bodies are in
/// WireFormat.md; strings and integers use the game's encoding.
/// </summary>
public enum RelayOp : byte
{
    // client -> relay
    ListRooms = 1,
    CreateRoom = 2,
    UpdateName = 3,
    UpdateData = 4,
    JoinRoom = 5,
    LeaveRoom = 6,
    ToClient = 7,
    ToHost = 8,
    Kick = 9,
    Heartbeat = 10,

    // relay -> client
    RoomList = 64,
    RoomCreated = 65,
    Joined = 66,
    Refused = 67,
    ClientJoined = 68,
    ClientLeft = 69,
    FromClient = 70,
    FromHost = 71,
    RoomClosed = 72,
    /// <summary>The room asked for is forwarded by another relay sharing the room directory.</summary>
    Redirect = 73,
}
