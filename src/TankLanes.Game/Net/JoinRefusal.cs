namespace TankLanes.Game.Net;

/// <summary>Why a join did not lead into a room; each has the text the lobby shows.</summary>
public enum JoinRefusal
{
    /// <summary>Nobody answered at the address, or the relay knows no such room.</summary>
    NoRoom = 1,
    /// <summary>The host is already in its battle.</summary>
    Started = 2,
    /// <summary>Every place of the room is taken.</summary>
    Full = 3,
}

/// <summary>The texts of <see cref="JoinRefusal"/> and how a client tells them apart from what its connection saw.</summary>
public static class JoinRefusals
{
    public const string NoRoomText = "no room at this address";
    public const string StartedText = "the battle has already started";
    public const string FullText = "the room is full";

    public static string Text(JoinRefusal why) => why switch
    {
        JoinRefusal.Started => StartedText,
        JoinRefusal.Full => FullText,
        _ => NoRoomText,
    };

    /// <summary>
    /// Why a connection that ended never became a place in a room: the host's own word when it sent one;
    /// otherwise a refusal for a full room (the transport's or the relay's, or a host that closed the
    /// connection before the handshake, as a full server does), else nobody there. A connection that had
    /// entered the room and then ended is no refused join (null).
    /// </summary>
    public static JoinRefusal? Classify(string reason, bool enteredRoom, JoinRefusal? told)
    {
        if (told is { } t) return t;
        if (enteredRoom) return null;
        reason ??= "";
        if (reason.Contains("RoomFull", StringComparison.Ordinal) || reason.Contains("ConnectionRejected", StringComparison.Ordinal)
            || reason.Contains("RemoteConnectionClose", StringComparison.Ordinal)) return JoinRefusal.Full;
        return JoinRefusal.NoRoom;
    }
}
