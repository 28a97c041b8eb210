using BenchmarkDotNet.Running;
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Net.Benchmarks;

/// <summary>
/// The network benchmarks. <c>loopback</c> runs the timing harness on 127.0.0.1 (bytes per client of a
/// LAN host with 10 clients and 60 changing objects; messages per second through one relay with 50 rooms
/// of 10 peers against a bare forwarder; the round trip the relay adds, median and p99); <c>bandwidth</c>,
/// <c>relay</c> and <c>rtt</c> run one part, <c>flood</c> the connection flood with honest joins, <c>relay-goals</c> the two
/// relay parts with their goals checked; <c>directory</c> measures relays sharing a Redis room directory (list latency, forwarding).
/// Any other arguments go to BenchmarkDotNet (the serialization micro-benchmarks), for example
/// <c>dotnet run -c Release --project bench/TankLanes.Net.Benchmarks -- --filter '*State*' --job short</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "loopback";
        var seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 5.0;
        switch (mode)
        {
            case "loopback":
                Log.SetConsoleOutput(false);
                LoopbackBandwidth.Run(seconds);
                RelayGoals.Run(seconds);
                return 0;
            case "bandwidth":
                Log.SetConsoleOutput(Environment.GetEnvironmentVariable("BENCH_LOG") == "1");
                LoopbackBandwidth.Run(seconds);
                return 0;
            case "relay":
                Log.SetConsoleOutput(false);
                RelayThroughput.Run(seconds);
                return 0;
            case "rtt":
                Log.SetConsoleOutput(false);
                RelayLatency.Run();
                return 0;
            case "flood":
                Log.SetConsoleOutput(false);
                ConnectionFloodBench.Run(seconds);
                return 0;
            case "directory":
                Log.SetConsoleOutput(false);
                return SharedDirectoryBench.Run(seconds);
            case "relay-goals":
                Log.SetConsoleOutput(false);
                return RelayGoals.Run(seconds) ? 0 : 1;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
