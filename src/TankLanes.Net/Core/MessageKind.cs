namespace TankLanes.Net.Core;

/// <summary>
/// Ids of the layer's own messages (the first 16 bits of every message). Typed messages of the game
/// take ids from <see cref="MessageIds"/> at or above <see cref="FirstTypedId"/>. Bodies in WireFormat.md.
/// </summary>
public static class MessageKind
{
    public const ushort Auth = 1;
    public const ushort AuthResult = 2;
    public const ushort Ready = 3;
    public const ushort Scene = 4;
    public const ushort Spawn = 5;
    public const ushort HostSpawn = 6;
    public const ushort Destroy = 7;
    public const ushort State = 8;
    public const ushort Owner = 9;
    public const ushort Command = 10;
    public const ushort ClientRpc = 11;
    public const ushort TargetRpc = 12;
    public const ushort Transform = 13;
    public const ushort Ping = 14;
    public const ushort Pong = 15;
    /// <summary>Ends the state of one host step: the step number, after that step's state messages.</summary>
    public const ushort Tick = 16;

    /// <summary>Ids below this belong to the layer.</summary>
    public const ushort FirstTypedId = 64;
}
