/*
 * Runs a redis-server child process for the length of a test. The constructor finds the program,
 * starts it on a loopback port and returns once that port accepts connections, or throws with the
 * server's log. Dispose kills the process, and passing the old Port to a new instance brings a
 * server back at the same address.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TankLanes.Relay.Tests.Support;

/// <summary>
/// A throwaway redis-server on 127.0.0.1 at a free port, keeping nothing on disk, stopped when disposed.
/// <see cref="Find"/> tells whether the machine has one at all.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled by the process's output callbacks on other threads, hence the lock at each use.
    /// </summary>
    private readonly StringBuilder output = new();

    /// <summary>
    /// Folders on PATH come first, then the two usual system folders; null means that none has the
    /// program.
    /// </summary>
    public static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/bin").Append("/usr/sbin"))
        {
            var path = Path.Combine(dir, "redis-server");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public RedisServer(TimeSpan bound, int port = 0)
    {
        var exe = Find() ?? throw new InvalidOperationException("redis-server is not installed");
        Port = port > 0 ? port : FreeTcpPort();
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes" })
            psi.ArgumentList.Add(a);
        process = Process.Start(psi) ?? throw new InvalidOperationException("redis-server did not start");
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        // Both streams must be drained, or a full pipe could block the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var until = DateTime.UtcNow + bound;
        while (DateTime.UtcNow < until && !Answers()) Thread.Sleep(50);
        // Asks once more after the loop, so a server that came up during the last sleep still
        // counts.
        if (!Answers()) throw new InvalidOperationException("redis-server did not answer:\n" + Log);
    }

    public int Port { get; }
    public string Address => $"127.0.0.1:{Port}";

    public string Log
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>
    /// An accepted TCP connection is enough; no Redis command is sent.
    /// </summary>
    private bool Answers()
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Port 0 lets the system choose; stopping the listener frees the port for the caller.
    /// </summary>
    public static int FreeTcpPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // Waits up to 5 s for the exit, so that a successor can bind the port. Disposing twice
        // ends in the catch below.
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
