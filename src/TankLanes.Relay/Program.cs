/*
 * Parses the command line, starts the relay and blocks until a signal stops it. Settings load
 * first, so command-line values can override them; then the socket binds, and only then does a
 * shared room directory start, since the address it publishes may need the bound port. Main
 * returns the exit code that Run hands back through the parser.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Storage;
using TankLanes.Net.Relay;
using TankLanes.Relay.Rooms;

namespace TankLanes.Relay;

/// <summary>tanklanes-relay: the relay server through which internet rooms are hosted and joined.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var port = new Option<int?>("--port") { Description = "UDP port to listen on (default: the relay.port setting)" };
        var bind = new Option<string?>("--bind") { Description = "local address to bind (default: the relay.bindAddress setting)" };
        var root = new RootCommand("Tank Lanes relay server: hosts rooms and passes packets between their host and clients") { port, bind };
        root.SetAction(parse => Run(parse.GetValue(port), parse.GetValue(bind)));
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Returns 0 after a requested stop, 1 when the socket cannot start (an unparsable bind address
    /// included), and 2 for bad settings, a bad port or a shared directory that fails without
    /// fallback.
    /// </summary>
    private static int Run(int? port, string? bind)
    {
        RelaySettings settings;
        DirectorySettings directorySettings;
        try
        {
            var all = Settings.LoadDefault();
            settings = RelaySettings.From(all);
            directorySettings = DirectorySettings.From(all);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or InvalidDataException)
        {
            Log.Error($"relay: settings: {e.Message}");
            return 2;
        }
        if (bind != null) settings = settings with { BindAddress = bind };
        // A null port passes and later falls back to the setting; 0 passes too and binds a free
        // port, while 70000 ends here.
        if (port is < 0 or > 65535)
        {
            Log.Error($"relay: --port {port} is not a UDP port");
            return 2;
        }

        using var stop = new CancellationTokenSource();
        // Cancelling the signal's default action keeps the process alive, so Run can close the
        // rooms before returning.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        var shared = directorySettings.IsShared ? new RedisRoomDirectory(directorySettings) : null;
        using IRoomDirectory directory = shared ?? (IRoomDirectory)new MemoryRoomDirectory();
        // Declared after the directory so it is disposed first: its shutdown still publishes to
        // the directory.
        using var host = new RelayHost(settings, directory);
        try
        {
            host.Start(port ?? settings.Port);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        if (shared != null)
        {
            // Uses host.Port, not the requested port, which may have been 0.
            shared.publicAddress = directorySettings.PublicAddress.Length > 0 ? directorySettings.PublicAddress : $"{settings.Address}:{host.Port}";
            if (shared.Start() is { } problem)
            {
                if (!directorySettings.Fallback)
                {
                    Log.Error($"relay: stopping: {problem} (relay.directoryFallback lets a relay serve its own rooms alone)");
                    return 2;
                }
                Log.Warn($"relay: {problem}; serving this relay's own rooms alone (relay.directoryFallback is on)");
            }
        }
        Log.Info($"relay: room directory {directory.Describe()}");
        host.Run(stop.Token);
        return 0;
    }
}
