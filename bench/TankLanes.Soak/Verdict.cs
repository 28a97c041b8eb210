using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace TankLanes.Soak;

/// <summary>
/// The end of the run: exit codes and errors in the logs; memory and the host's census over time; and
/// every client's agreement with the host. A battle's live units grow as soldier waves pile up until the
/// match ends, so what must stay bounded is what is not the battle itself: objects and components per unit,
/// network objects besides the units, the managed heap's floor (what survives collections), and resident
/// memory no faster than the units.
/// </summary>
internal static partial class Verdict
{
    /// <summary>Share by which the last quarter of a series may exceed its second quarter before it counts as growing.</summary>
    public const double GrowthAllowance = 0.15;

    [GeneratedRegex(@"test: census at (\d+) s: (\d+) objects, (\d+) components, (\d+) units, (\d+) spawned, (\d+) connections, heap ([\d.]+) MB")]
    private static partial Regex CensusLine();

    [GeneratedRegex(@"^(\w+): exit (-?\d+)", RegexOptions.Multiline)]
    private static partial Regex ExitLine();

    /// <summary>Exit codes written by an earlier verdict on <paramref name="outDir"/> (for --analyse).</summary>
    public static List<(string name, int? code)> CodesFrom(string outDir, int clients)
    {
        var path = Path.Combine(outDir, "summary.txt");
        var known = File.Exists(path) ? ExitLine().Matches(File.ReadAllText(path)).ToDictionary(m => m.Groups[1].Value, m => (int?)int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)) : new();
        return new[] { "host" }.Concat(Enumerable.Range(1, clients).Select(i => $"client{i}")).Select(n => (n, known.GetValueOrDefault(n))).ToList();
    }

    public static int Write(SoakOptions o, List<(string name, int? code)> codes, long passed, long dropped)
    {
        var sb = new StringBuilder();
        var ok = true;
        void Line(string s) { sb.AppendLine(s); Console.WriteLine(s); }
        string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);

        foreach (var (name, code) in codes)
        {
            var log = Program.ReadShared(Path.Combine(o.outDir, name + ".log"));
            var errors = log.Split('\n').Where(l => l.Contains(" error ", StringComparison.Ordinal) || l.Contains("Unhandled exception", StringComparison.Ordinal)).ToList();
            var warnings = log.Split('\n').Count(l => l.Contains(" warn ", StringComparison.Ordinal));
            ok &= code == 0 && errors.Count == 0;
            Line($"{name}: exit {(code?.ToString(CultureInfo.InvariantCulture) ?? "none (killed after the bound)")}, {errors.Count} error lines, {warnings} warnings{(errors.Count > 0 ? ": " + errors[0].Trim() : "")}");
        }
        Line($"proxy: {passed} datagrams passed, {dropped} dropped ({(passed + dropped > 0 ? 100.0 * dropped / (passed + dropped) : 0):F1} %)");

        var m = MemorySamples.Read(Path.Combine(o.outDir, "memory.csv"));
        var census = CensusLine().Matches(Program.ReadShared(Path.Combine(o.outDir, "host.log")))
            .Select(x => x.Groups.Values.Skip(1).Select(g => double.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray()).ToList();

        Line("memory (resident MB) over time: seconds host clientMean clientMax");
        var step = Math.Max(1, m.Count / 16);
        for (var i = 0; i < m.Count; i += step) Line($"  {m[i].seconds,6:F0} {F(m[i].hostMb),8} {F(m[i].clientMeanMb),8} {F(m[i].clientMaxMb),8}");
        if (m.Count > 0) Line($"  {m[^1].seconds,6:F0} {F(m[^1].hostMb),8} {F(m[^1].clientMeanMb),8} {F(m[^1].clientMaxMb),8} (last)");

        Line("host census over time: seconds objects components units spawned connections heapMB");
        step = Math.Max(1, census.Count / 16);
        string Row(double[] c) => string.Join(' ', c.Select((v, i) => i == 6 ? F(v) : ((long)v).ToString(CultureInfo.InvariantCulture)));
        for (var i = 0; i < census.Count; i += step) Line("  " + Row(census[i]));
        if (census.Count > 0) Line("  " + Row(census[^1]) + " (last)");

        var units = census.Select(c => c[3]).ToList();
        var unitGrowth = Change(units);
        Line(string.Create(CultureInfo.InvariantCulture, $"host live units (the battle itself): second quarter to last {unitGrowth * 100:+0.0;-0.0} %"));
        ok &= Judge("host objects per unit", census.Select(c => c[3] > 0 ? c[1] / c[3] : 0).ToList(), GrowthAllowance, Line);
        ok &= Judge("host components per unit", census.Select(c => c[3] > 0 ? c[2] / c[3] : 0).ToList(), GrowthAllowance, Line);
        ok &= Judge("host network objects besides units", census.Select(c => c[4] - c[3]).ToList(), GrowthAllowance, Line, slack: 10);
        var allow = Math.Max(GrowthAllowance, unitGrowth);
        ok &= Judge("host managed heap floor (no faster than the units)", Floors(census.Select(c => c[6]).ToList()), allow, Line);
        ok &= Judge("host resident memory (no faster than the units)", m.Select(s => s.hostMb).ToList(), allow, Line);
        ok &= Judge("client resident memory, mean (no faster than the units)", m.Select(s => s.clientMeanMb).ToList(), allow, Line);

        // The verdict is on the reports after the quiet time; the ones a second later show whether a difference heals.
        ok &= Agree(o, ".first", $"after {o.quietSeconds.ToString(CultureInfo.InvariantCulture)} quiet s", Line);
        Agree(o, "", $"after {(o.quietSeconds + 1).ToString(CultureInfo.InvariantCulture)} quiet s (not judged)", Line);
        Line(ok ? "soak: passed" : "soak: FAILED");
        File.WriteAllText(Path.Combine(o.outDir, "summary.txt"), sb.ToString());
        return ok ? 0 : 1;
    }

    private static bool Agree(SoakOptions o, string suffix, string when, Action<string> line)
    {
        var host = SoakReport.Read(Path.Combine(o.outDir, "host.json" + suffix));
        if (host == null) { line($"agreement {when}: the host wrote no report"); return false; }
        var ok = true;
        line($"agreement {when} ({host.units.Count} units on the host; deaths {string.Join(", ", host.unitDeaths.Select(kv => $"{kv.Key} {kv.Value}"))}; shells {string.Join(", ", host.shellsFired.Select(kv => $"{kv.Key} {kv.Value}"))}):");
        for (var i = 1; i <= o.clients; i++)
        {
            var c = SoakReport.Read(Path.Combine(o.outDir, $"client{i}.json" + suffix));
            if (c == null) { line($"client{i}: wrote no report"); ok = false; continue; }
            var a = Agreement.Compare($"client{i}", host, c);
            ok &= a.agrees;
            line(a.ToString());
        }
        return ok;
    }

    /// <summary>The lowest value of each eighth of the series (at least 8 samples each): the floor of a collector's sawtooth.</summary>
    private static List<double> Floors(List<double> series) =>
        series.Chunk(Math.Max(8, series.Count / 8)).Select(c => c.Min()).ToList();

    /// <summary>How much the mean of the last quarter exceeds that of the second (the first is joining and warming up).</summary>
    private static double Change(List<double> series) => Quarters(series) is var (second, last) && second > 0 ? last / second - 1 : 0;

    private static (double second, double last) Quarters(List<double> series)
    {
        if (series.Count < 4) return (0, 0);
        var q = series.Count / 4;
        return (series.Skip(q).Take(q).Average(), series.Skip(series.Count - q).Average());
    }

    /// <summary>False when the series grows by more than <paramref name="allowance"/> (a share) and more than <paramref name="slack"/> (an amount).</summary>
    private static bool Judge(string what, List<double> series, double allowance, Action<string> line, double slack = 0)
    {
        if (series.Count < 4) { line($"{what}: too few samples ({series.Count}) to judge"); return true; }
        var change = Change(series);
        var (second, last) = Quarters(series);
        var grows = change > allowance && last - second > slack;
        line(string.Create(CultureInfo.InvariantCulture, $"{what}: {series[series.Count / 4]:F1} at the first quarter's end, {series[^1]:F1} at the end, second quarter to last {change * 100:+0.0;-0.0} % (allowed {allowance * 100:F0} %){(grows ? ": GROWS" : ": bounded")}"));
        return !grows;
    }
}
