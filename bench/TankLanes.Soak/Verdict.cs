using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using TankLanes.Net.Tests.Support;

namespace TankLanes.Soak;

/// <summary>
/// The end of the run: exit codes and errors in the logs, memory and the host's census over time (does
/// anything keep growing once the battle is under way?), and every client's agreement with the host.
/// </summary>
internal static partial class Verdict
{
    /// <summary>Share by which the last quarter of a series may exceed its second quarter before it counts as growing.</summary>
    public const double GrowthAllowance = 0.15;

    [GeneratedRegex(@"test: census at (\d+) s: (\d+) objects, (\d+) components, (\d+) units, (\d+) spawned, (\d+) connections, heap ([\d.]+) MB")]
    private static partial Regex CensusLine();

    public static int Write(SoakOptions o, List<(string name, int? code)> codes, MemorySamples memory, LossyUdpProxy proxy, string summaryPath)
    {
        var sb = new StringBuilder();
        var ok = true;
        void Line(string s) { sb.AppendLine(s); Console.WriteLine(s); }
        string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);

        foreach (var (name, code) in codes)
        {
            var log = Program.ReadShared(Path.Combine(o.outDir, name + ".log"));
            var errors = log.Split('\n').Where(l => l.Contains("[ERROR]", StringComparison.Ordinal) || l.Contains("Unhandled exception", StringComparison.Ordinal)).ToList();
            var fine = code == 0 && errors.Count == 0;
            ok &= fine;
            Line($"{name}: exit {(code?.ToString(CultureInfo.InvariantCulture) ?? "none (killed after the bound)")}, {errors.Count} error lines{(errors.Count > 0 ? ": " + errors[0].Trim() : "")}");
        }
        Line($"proxy: {proxy.Passed} datagrams passed, {proxy.Dropped} dropped ({(proxy.Passed + proxy.Dropped > 0 ? 100.0 * proxy.Dropped / (proxy.Passed + proxy.Dropped) : 0):F1} %)");

        Line("memory (resident MB) over time: seconds host clientMean clientMax");
        var m = memory.samples;
        var step = Math.Max(1, m.Count / 16);
        for (var i = 0; i < m.Count; i += step) Line($"  {m[i].seconds,6:F0} {F(m[i].hostMb),8} {F(m[i].clientMeanMb),8} {F(m[i].clientMaxMb),8}");
        if (m.Count > 0) Line($"  {m[^1].seconds,6:F0} {F(m[^1].hostMb),8} {F(m[^1].clientMeanMb),8} {F(m[^1].clientMaxMb),8} (last)");
        ok &= Growth("host memory", m.Select(s => s.hostMb).ToList(), Line);
        ok &= Growth("client memory (mean)", m.Select(s => s.clientMeanMb).ToList(), Line);

        var census = CensusLine().Matches(Program.ReadShared(Path.Combine(o.outDir, "host.log")))
            .Select(x => x.Groups.Values.Skip(1).Select(g => double.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Line("host census over time: seconds objects components units spawned connections heapMB");
        step = Math.Max(1, census.Count / 16);
        for (var i = 0; i < census.Count; i += step) Line("  " + string.Join(' ', census[i].Select(v => F(v).Replace(".0", "", StringComparison.Ordinal))));
        if (census.Count > 0) Line("  " + string.Join(' ', census[^1].Select(v => F(v).Replace(".0", "", StringComparison.Ordinal))) + " (last)");
        ok &= Growth("host objects", census.Select(c => c[1]).ToList(), Line);
        ok &= Growth("host components", census.Select(c => c[2]).ToList(), Line);
        ok &= Growth("host spawned network objects", census.Select(c => c[4]).ToList(), Line);
        ok &= Growth("host managed heap", census.Select(c => c[6]).ToList(), Line);

        var hostReport = SoakReport.Read(Path.Combine(o.outDir, "host.json"));
        if (hostReport == null) { Line("agreement: the host wrote no report"); ok = false; }
        else
        {
            Line($"agreement after the quiet second ({hostReport.units.Count} units on the host; deaths {string.Join(", ", hostReport.unitDeaths.Select(kv => $"{kv.Key} {kv.Value}"))}; shells {string.Join(", ", hostReport.shellsFired.Select(kv => $"{kv.Key} {kv.Value}"))}):");
            for (var i = 1; i <= o.clients; i++)
            {
                var c = SoakReport.Read(Path.Combine(o.outDir, $"client{i}.json"));
                if (c == null) { Line($"client{i}: wrote no report"); ok = false; continue; }
                var a = Agreement.Compare($"client{i}", hostReport, c);
                ok &= a.agrees;
                Line(a.ToString());
            }
        }
        Line(ok ? "soak: passed" : "soak: FAILED");
        File.WriteAllText(summaryPath, sb.ToString());
        return ok ? 0 : 1;
    }

    /// <summary>
    /// False when the series keeps growing: after the first quarter (joining, warming up) the mean of its
    /// last quarter is above that of its second quarter by more than <see cref="GrowthAllowance"/>.
    /// </summary>
    private static bool Growth(string what, List<double> series, Action<string> line)
    {
        if (series.Count < 8) { line($"{what}: too few samples ({series.Count}) to judge"); return true; }
        var q = series.Count / 4;
        var second = series.Skip(q).Take(q).Average();
        var last = series.Skip(series.Count - q).Average();
        var grows = last > second * (1 + GrowthAllowance);
        line(string.Create(CultureInfo.InvariantCulture, $"{what}: second quarter {second:F1}, last quarter {last:F1} ({(second > 0 ? 100 * (last / second - 1) : 0):+0.0;-0.0} %){(grows ? " GROWS" : ", bounded")}"));
        return !grows;
    }
}
