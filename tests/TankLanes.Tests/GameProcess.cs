using System.Diagnostics;
using System.Text;

namespace TankLanes.Tests;

/// <summary>Starts the real game executable (built next to the tests) and collects what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The shipped game.</summary>
    public static string GameDll => BuiltNextToTests("tanklanes.dll");

    /// <summary>The game with the test aids of several-process tests (--drive, --test-damage, --battle-seconds, --report-at).</summary>
    public static string TestGameDll => BuiltNextToTests("tanklanes-testgame.dll");

    /// <summary>The relay server.</summary>
    public static string RelayDll => BuiltNextToTests("tanklanes-relay.dll");

    private static string BuiltNextToTests(string name)
    {
        var p = Path.Combine(AppContext.BaseDirectory, name);
        if (!File.Exists(p)) throw new FileNotFoundException("the game was not built next to the tests", p);
        return p;
    }

    public static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>How to start <c>dotnet tanklanes.dll args</c> (or <paramref name="dll"/>), optionally wrapped (xvfb-run), with its output redirected; environment values of null are removed.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? env, string[]? wrapper = null, string? dll = null)
    {
        var psi = new ProcessStartInfo(wrapper?[0] ?? Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (wrapper != null)
        {
            foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
            psi.ArgumentList.Add(Dotnet);
        }
        psi.ArgumentList.Add(dll ?? GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        KeepOutOfUserFolders(psi, env);
        return psi;
    }

    /// <summary>
    /// A test process never writes the log or profile of the user running the tests: unless the test names
    /// the folders itself, each process gets fresh ones of its own, removed when the tests end.
    /// </summary>
    private static void KeepOutOfUserFolders(ProcessStartInfo psi, IDictionary<string, string?>? env)
    {
        bool Named(string key) => env != null && env.ContainsKey(key);
        var own = Path.Combine(ProcessFolders.Root, Guid.NewGuid().ToString("N"));
        if (!Named("XDG_STATE_HOME")) psi.Environment["XDG_STATE_HOME"] = Path.Combine(own, "state");
        if (!Named("XDG_CONFIG_HOME") && !Named("TANKLANES_HOME"))
        {
            // A TANKLANES_HOME of the user's own would win over the fresh folder.
            psi.Environment.Remove("TANKLANES_HOME");
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(own, "config");
        }
    }

    /// <summary>The folder under which test processes keep their own state and config folders.</summary>
    private static class ProcessFolders
    {
        public static readonly string Root = Make();

        private static string Make()
        {
            var root = Path.Combine(Path.GetTempPath(), $"tanklanes-e2e-run-{Environment.ProcessId}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(root);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Directory.Delete(root, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            };
            return root;
        }
    }

    /// <summary>Runs the game as <see cref="StartInfo"/> says and waits for its exit.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, string[]? wrapper = null, int timeoutSeconds = 120, string? dll = null)
    {
        using var p = Process.Start(StartInfo(args, env, wrapper, dll)) ?? throw new InvalidOperationException("the game did not start");
        p.StandardInput.Close();
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s; stderr so far:\n{stderr}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
