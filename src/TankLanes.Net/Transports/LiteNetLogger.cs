using System.Globalization;
using LiteNetLib;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Net.Transports;

/// <summary>
/// Sends LiteNetLib's own messages through the game's log (which holds each kind to its repeat
/// limit) instead of the console: junk datagrams at a port make the library complain once per
/// datagram, and a flood of them must not become a flood of lines.
/// </summary>
public sealed class LiteNetLogger : INetLogger
{
    private static readonly LiteNetLogger Instance = new();

    /// <summary>Makes this the library's logger (LiteNetLib has one logger per process: the LAN transport installs it, a relay server should too).</summary>
    public static void Install()
    {
        if (NetDebug.Logger != Instance) NetDebug.Logger = Instance;
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var ours = level switch
        {
            NetLogLevel.Error or NetLogLevel.Warning => LogLevel.Warn,
            NetLogLevel.Info => LogLevel.Info,
            _ => LogLevel.Debug,
        };
        if (ours < Log.MinimumLevel) return;
        var text = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
        // Counted by the library's format string: every "bad datagram" line is one kind whatever its numbers.
        Log.WriteFrom(ours, "lan: " + text, str);
    }
}
