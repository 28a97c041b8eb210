using LiteNetLib;
using TankLanes.Engine.Diagnostics;

namespace TankLanes;

/// <summary>
/// The network library's own messages, one line each in the log file (its default prints them, with
/// stack traces, to the terminal). What matters to the user is said by the game itself.
/// </summary>
internal sealed class NetLibraryLog : INetLogger
{
    public static void Install() => NetDebug.Logger = new NetLibraryLog();

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var shown = args.Select(a => a is Exception e ? $"{e.GetType().Name}: {e.Message}" : a).ToArray();
        string text;
        try { text = string.Format(System.Globalization.CultureInfo.InvariantCulture, str, shown); }
        catch (FormatException) { text = str; }
        var ours = level switch
        {
            NetLogLevel.Error => LogLevel.Error,
            NetLogLevel.Warning => LogLevel.Warn,
            _ => LogLevel.Debug,
        };
        Log.WriteToFile(ours, "litenetlib: " + text.Trim());
    }
}
