using System.Globalization;
using LiteNetLib;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Net.Transports;

/// <summary>
/// Sends LiteNetLib's own messages to the game's log file (never the user's terminal, where the game says
/// what matters in its own words), each kind held to the log's repeat limit: junk datagrams at a port make
/// the library complain once per datagram, and a flood of them must not become a flood of lines.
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
        // Exceptions as one short phrase: the library would print whole stack traces.
        var shown = args.Select(a => a is Exception e ? $"{e.GetType().Name}: {e.Message}" : a).ToArray();
        string text;
        try { text = shown.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, shown); }
        catch (FormatException) { text = str; }
        // Counted by the library's format string: every "bad datagram" line is one kind whatever its numbers.
        Log.WriteFrom(ours, "litenetlib: " + text.Trim(), str, console: false);
    }
}
