using System.Diagnostics;
using System.Text;

namespace TankLanes.Relay.Tests.Support;

/// <summary>
/// One program of an end-to-end test (the relay or the game, built next to the tests), started at once,
/// its output collected, waited for with a bound, and killed if it still runs when disposed.
/// </summary>
public sealed class Proc : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    public Proc(string name, string dll, IEnumerable<string> args, IDictionary<string, string> env)
    {
        Name = name;
        var path = Path.Combine(AppContext.BaseDirectory, dll);
        if (!File.Exists(path)) throw new FileNotFoundException($"{dll} was not built next to the tests", path);
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(host is { Length: > 0 } && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(path);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        KeepOutOfUserFolders(psi, env);
        process = Process.Start(psi) ?? throw new InvalidOperationException($"{name} did not start");
        process.StandardInput.Close();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    private static readonly string FoldersRoot = MakeFoldersRoot();

    /// <summary>
    /// A test process never writes the log or profile of the user running the tests: unless the test names
    /// the folders itself, each process gets fresh ones of its own, removed when the tests end.
    /// </summary>
    private static void KeepOutOfUserFolders(ProcessStartInfo psi, IDictionary<string, string> env)
    {
        var own = Path.Combine(FoldersRoot, Guid.NewGuid().ToString("N"));
        if (!env.ContainsKey("XDG_STATE_HOME")) psi.Environment["XDG_STATE_HOME"] = Path.Combine(own, "state");
        if (!env.ContainsKey("XDG_CONFIG_HOME") && !env.ContainsKey("TANKLANES_HOME"))
        {
            psi.Environment.Remove("TANKLANES_HOME");
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(own, "config");
        }
    }

    private static string MakeFoldersRoot()
    {
        var root = Path.Combine(Path.GetTempPath(), $"tanklanes-relay-e2e-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return root;
    }

    public string Name { get; }
    public int Id => process.Id;

    public string Log
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Waits until a printed line matches, the bound passes or the program ends; the match, or null.</summary>
    public System.Text.RegularExpressions.Match? WaitFor(string pattern, TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var m = System.Text.RegularExpressions.Regex.Match(Log, pattern);
            if (m.Success) return m;
            if (clock.Elapsed > bound || process.HasExited) return null;
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits for the exit; false (and the program killed) when it takes longer than the bound.</summary>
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

    /// <summary>Sends SIGTERM, as a service manager stopping the program would.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", $"-TERM {process.Id}");
        kill?.WaitForExit();
    }

    /// <summary>Kills the program at once, as a crash or a pulled plug would end it.</summary>
    public void Kill()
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
}
