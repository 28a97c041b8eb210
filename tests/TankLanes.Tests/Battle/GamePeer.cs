using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TankLanes.Tests.Battle;

/// <summary>
/// One running game process of a test that needs several at once: started at once, its output collected,
/// waited for with a bound, and killed (with its children) if it is still running when disposed.
/// </summary>
internal sealed class GamePeer : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stderr = new();
    private readonly StringBuilder stdout = new();

    /// <param name="wrapper">A command the game runs under (xvfb-run and its options), or none.</param>
    /// <param name="keepInput">Standard input stays open for <see cref="Send"/> (a game steered line by line).</param>
    public GamePeer(string name, IEnumerable<string> args, IDictionary<string, string?> env, string? dll = null, string[]? wrapper = null, bool keepInput = false)
    {
        Name = name;
        process = Process.Start(GameProcess.StartInfo(args, env, wrapper, dll)) ?? throw new InvalidOperationException($"{name} did not start");
        if (!keepInput) process.StandardInput.Close();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }

    public string Log
    {
        get
        {
            lock (stderr) lock (stdout) return stderr.ToString() + stdout;
        }
    }

    /// <summary>Waits for the exit; false (and the process killed) when it takes longer than the bound.</summary>
    public bool WaitForExit(TimeSpan bound, out int exitCode)
    {
        exitCode = -1;
        if (!process.WaitForExit(bound))
        {
            Kill();
            return false;
        }
        process.WaitForExit();
        exitCode = process.ExitCode;
        return true;
    }

    /// <summary>Waits until a line containing <paramref name="text"/> was printed, or the bound passed, or the process ended.</summary>
    public bool WaitForLine(string text, TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < bound)
        {
            if (Log.Contains(text, StringComparison.Ordinal)) return true;
            if (process.HasExited) return Log.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Writes one line to the game's standard input (see <c>keepInput</c>).</summary>
    public void Send(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    public bool HasExited => process.HasExited;

    /// <summary>Sends the process a signal by name (TERM, INT), as `kill` does.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", new[] { "-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }) { UseShellExecute = false })
            ?? throw new InvalidOperationException("kill did not start");
        kill.WaitForExit(5000);
    }

    private void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    /// <summary>A UDP port nobody on 127.0.0.1 uses right now.</summary>
    public static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
