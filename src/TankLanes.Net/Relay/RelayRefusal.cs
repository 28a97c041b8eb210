namespace TankLanes.Net.Relay;

/// <summary>Why the relay refused a request (the body of a Refused packet after the refused op).</summary>
public enum RelayRefusal : byte
{
    NotHost = 1,
    RoomNotFound = 2,
    RoomFull = 3,
    TooManyRooms = 4,
    AlreadyInRoom = 5,
    InvalidRoom = 6,
    /// <summary>The requester's address already hosts as many rooms as one address may.</summary>
    TooManyRoomsFromAddress = 7,
}
