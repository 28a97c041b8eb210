namespace TankLanes.Net.Core;

/// <summary>The host's answer to a handshake (the byte of an AuthResult message; a full room adds its player count and limit).</summary>
internal static class AuthResults
{
    public const byte WrongHandshake = 0;
    public const byte Accepted = 1;
    public const byte Full = 2;
}
