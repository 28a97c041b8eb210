/*
 * Supplies a Redis address and remembers whether the server behind it belongs to the benchmark. A
 * null process marks a server named by REDIS_ADDRESS, which Dispose leaves running; one started
 * here is killed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace TankLanes.Net.Benchmarks;

/// <summary>The Redis server a benchmark talks to: REDIS_ADDRESS when set, else a redis-server of its own on a free port.</summary>
public sealed class OwnRedis : IDisposable
{
    private readonly Process? process;

    private OwnRedis(string address, Process? process)
    {
        Address = address;
        this.process = process;
    }

    public string Address { get; }

    /// <summary>
    /// Answers null when neither path holds an executable or no process starts, so callers must
    /// check the result.
    /// </summary>
    public static OwnRedis? StartOrUse()
    {
        var given = Environment.GetEnvironmentVariable("REDIS_ADDRESS");
        if (!string.IsNullOrEmpty(given)) return new OwnRedis(given, null);
        var exe = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);
        if (exe == null) return null;
        // Binding to port 0 makes the system pick a free port; the listener has to stop before
        // redis-server can bind the same number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p == null) return null;
        var clock = Stopwatch.StartNew();
        // The process exists before it accepts connections, so a refused attempt is repeated after
        // 50 ms, for up to 10 seconds.
        while (clock.Elapsed.TotalSeconds < 10)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                break;
            }
            catch (SocketException) { Thread.Sleep(50); }
        }
        return new OwnRedis($"127.0.0.1:{port}", p);
    }

    public void Dispose()
    {
        if (process == null) return;
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
