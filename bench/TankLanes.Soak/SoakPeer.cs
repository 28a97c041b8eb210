/*
 * Runs one .NET child process, copies its standard output and error into a log file, and reports
 * its memory use and exit code. The constructor does the whole start, so there is no separate call
 * to begin. The two output callbacks and Dispose share the log writer and take the same lock.
 * WaitForExit and Dispose both end an overdue process through Kill, which takes its child
 * processes along.
 */
using System.Diagnostics;
using System.Globalization;

namespace TankLanes.Soak;

/// <summary>One game process of the run: its output goes to a log file; its memory is read from /proc.</summary>
internal sealed class SoakPeer : IDisposable
{
    private readonly Process process;
    private readonly StreamWriter log;

    public SoakPeer(string name, string dll, IEnumerable<string> args, IDictionary<string, string> env, string logPath)
    {
        Name = name;
        LogPath = logPath;
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        log = new StreamWriter(logPath) { AutoFlush = true };
        process = Process.Start(psi) ?? throw new InvalidOperationException($"{name} did not start");
        // Closing the input at once gives a child that reads it an end of file instead of an
        // endless wait.
        process.StandardInput.Close();
        process.OutputDataReceived += (_, e) => Write(e.Data);
        process.ErrorDataReceived += (_, e) => Write(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }
    public string LogPath { get; }
    public bool HasExited => process.HasExited;
    public int Pid => process.Id;

    private void Write(string? line)
    {
        // The readers deliver null once when a stream ends; it is not a line of output.
        if (line == null) return;
        // Output and error callbacks may run at the same time on different threads, and
        // StreamWriter is not thread-safe.
        lock (log) log.WriteLine(line);
    }

    /// <summary>Resident memory in MB (VmRSS), or −1 once the process is gone.</summary>
    public double RssMb()
    {
        try
        {
            // A line such as "VmRSS: 204800 kB" yields 204800 / 1024 = 200 MB. A status without
            // that line also ends in −1.
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return -1;
    }

    /// <summary>Waits for the exit; null when it did not end within the bound (then it is killed).</summary>
    public int? WaitForExit(TimeSpan bound)
    {
        if (!process.WaitForExit(bound))
        {
            Kill();
            return null;
        }
        // The bounded wait can return before the redirected output is drained; this overload also
        // waits for both readers to finish, so the log is complete.
        process.WaitForExit();
        return process.ExitCode;
    }

    private void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            // Kill only requests the end, so up to five seconds are allowed for it to take effect.
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
        lock (log) log.Dispose();
    }
}
