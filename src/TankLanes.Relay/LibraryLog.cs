using System.Globalization;
using LiteNetLib;

namespace TankLanes.Relay;

/// <summary>
/// The socket library's own messages (a datagram it could not read, and the like), which it would
/// otherwise print one per packet: warnings and errors go to the log through a throttle, the rest nowhere.
/// </summary>
public sealed class LibraryLog : INetLogger
{
    private readonly LogThrottle throttle;

    public LibraryLog(LogThrottle throttle) => this.throttle = throttle;

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level is not (NetLogLevel.Warning or NetLogLevel.Error)) return;
        var text = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
        // The library appends whole exceptions; one line of it is enough.
        var firstLine = text.AsSpan();
        var cut = firstLine.IndexOfAny('\r', '\n');
        throttle.Warn($"relay: network library: {(cut < 0 ? text : firstLine[..cut].ToString())}");
    }
}
