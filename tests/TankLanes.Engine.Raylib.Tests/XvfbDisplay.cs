using System.Collections.Concurrent;
using System.Diagnostics;

namespace TankLanes.Engine.Raylib.Tests;

/// <summary>
/// A private X display for window tests: starts Xvfb on a free display number and stops it again.
/// Tests that need it are marked <see cref="WindowFactAttribute"/>, which skips them when Xvfb is missing.
/// The server never resets itself (-noreset): by default it does so whenever its last client leaves, and a
/// window that connects during such a reset is refused or brings the test process down.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> output = new();

    public XvfbDisplay()
    {
        var exe = Find() ?? throw new InvalidOperationException("Xvfb is not installed");
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "800x600x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        process = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line && output.Count < 50) output.Enqueue(line);
        };
        process.BeginErrorReadLine();
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(read.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number" + Said());
        }
        Display = ":" + read.Result.Trim();
    }

    public string Display { get; }

    /// <summary>Whether the server is still running, and what it wrote, for the message of a window that did not open.</summary>
    public string Describe() =>
        $"Xvfb on {Display} is {(process.HasExited ? $"gone (exit {process.ExitCode})" : "running")}" + Said();

    private string Said() => output.IsEmpty ? "; it wrote nothing" : "; it wrote:\n  " + string.Join("\n  ", output);

    /// <summary>
    /// The first match in PATH order wins; null means not installed.
    /// </summary>
    public static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Also called by the constructor when startup fails.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
