namespace TankLanes.Net.Relay;

/// <summary>Sizes the relay protocol never exceeds, whatever the settings.</summary>
public static class RelayLimits
{
    /// <summary>Bytes of the op and the client id in front of a forwarded payload.</summary>
    public const int ForwardHeader = 1 + 4;
    public const int MaxNameBytes = 256;
    public const int MaxDataBytes = 2048;
    public const int MaxRegionBytes = 64;
    public const int MaxRoomIdBytes = 32;
    public const int MinRoomIdLength = 2;
    /// <summary>Most rooms one room-list answer carries.</summary>
    public const int MaxListedRooms = 200;
}
