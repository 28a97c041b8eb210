/*
 * Runs the relay as a console process until SIGINT or SIGTERM. Main declares the options and hands
 * their values to Run, whose result becomes the exit code: 0 after a requested stop, 1 when the
 * host cannot start, 2 for unusable settings or port. Run loads the settings, lets the command
 * line override them, then starts the host and blocks in it.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Storage;
using TankLanes.Net.Relay;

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

    private static int Run(int? port, string? bind)
    {
        RelaySettings settings;
        try
        {
            settings = RelaySettings.From(Settings.LoadDefault());
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or InvalidDataException)
        {
            Log.Error($"relay: settings: {e.Message}");
            return 2;
        }
        if (bind != null) settings = settings with { BindAddress = bind };
        // A missing --port is null and matches neither bound, so the setting is used later; 0 and
        // 65535 both pass.
        if (port is < 0 or > 65535)
        {
            Log.Error($"relay: --port {port} is not a UDP port");
            return 2;
        }

        using var stop = new CancellationTokenSource();
        // Setting Cancel suppresses the default termination, so Run can return and the host is
        // disposed. Disposal runs in reverse order of declaration: host, signal handlers, then the
        // token source they cancel.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        using var host = new RelayHost(settings);
        try
        {
            host.Start(port ?? settings.Port);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        host.Run(stop.Token);
        return 0;
    }
}
