using System.Diagnostics;
using TankLanes.Net.Relay;
using TankLanes.Relay.Tests.Support;
using Xunit;

namespace TankLanes.Relay.Tests;

public class RelayProcessTests
{
    /// <summary>Time a freshly started relay process gets to come up; generous, as a loaded machine starts it slowly.</summary>
    private const double StartSeconds = 60;

    [Fact]
    public void the_relay_program_serves_rooms_and_stops_cleanly_on_sigterm()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "tanklanes-relay.dll");
        // Port 0: the relay takes a free port and names it in its first log line.
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" --port 0 --bind 127.0.0.1")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The key comes from the environment, as a deployment would set it.
        info.Environment["TANKLANES_RELAY_AUTHKEY"] = "process-test-key";
        var lines = new List<string>();
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        process.BeginErrorReadLine();
        try
        {
            var port = 0;
            var deadline = DateTime.UtcNow.AddSeconds(StartSeconds);
            while (port == 0 && DateTime.UtcNow < deadline)
            {
                var m = Snapshot(lines).Select(l => System.Text.RegularExpressions.Regex.Match(l, @"listening on 127\.0\.0\.1:(\d+)")).FirstOrDefault(x => x.Success);
                if (m != null) port = int.Parse(m.Groups[1].Value);
                else Thread.Sleep(20);
            }
            Assert.True(port > 0, "the relay did not say where it listens: " + string.Join(" | ", Snapshot(lines)));
            var settings = RelayBench.Default with { Port = port, AuthKey = "process-test-key" };
            using var host = new RelayDevice(settings);
            // On a loaded machine the link to a relay that has only just started may not come up in time,
            // or end at once (the relay not yet knowing the peer): host again until the room is there.
            Assert.True(Loop.Until(new[] { host }, () =>
            {
                if (host.Relay.RoomId != null) return true;
                if (!host.Relay.ServerActive)
                {
                    host.Manager.StopHost();
                    host.Manager.StartHost();
                }
                return false;
            }, StartSeconds), "no room from the relay process: " + string.Join(" | ", Snapshot(lines)));
            var id = host.Relay.RoomId!;

            Assert.Equal(0, Kill(process.Id, "TERM"));
            Assert.True(process.WaitForExit(10_000), "the relay did not stop");
            // The bounded wait returns at the exit, maybe before the last lines were read: this one waits for them.
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            var log = Snapshot(lines);
            Assert.Contains(log, l => l.Contains($"room {id} opened"));
            Assert.Contains(log, l => l.Contains($"room {id} closed"));
            Assert.Contains(log, l => l.Contains("relay: stopped"));
            Assert.DoesNotContain(log, l => l.Contains("process-test-key"));
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
    }

    private static string[] Snapshot(List<string> lines) { lock (lines) return lines.ToArray(); }

    private static int Kill(int pid, string signal)
    {
        using var kill = Process.Start("kill", $"-{signal} {pid}");
        kill.WaitForExit();
        return kill.ExitCode;
    }
}
