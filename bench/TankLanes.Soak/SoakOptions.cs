/*
 * Turns the arguments into an immutable set of options, starting from defaults and replacing one
 * value per name-and-value pair. Anything unknown, incomplete or out of range makes the whole
 * result null, which Main answers with its usage text.
 */
using System.Globalization;

namespace TankLanes.Soak;

/// <summary>The harness's command line.</summary>
internal sealed record SoakOptions(double minutes, int clients, int lossPercent, int delayMs, double sampleSeconds, double joinAllowance, string outDir, bool analyse = false, double quietSeconds = 1)
{
    public static SoakOptions? Parse(string[] args)
    {
        var o = new SoakOptions(15, 9, 10, 100, 10, 30, Path.Combine(Path.GetTempPath(), "tanklanes-soak-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)));
        for (var i = 0; i < args.Length; i++)
        {
            // Each option takes a value, so a name at the end of the line is refused.
            if (i + 1 >= args.Length) return null;
            // The index now stands on the value, which is why the switch looks at i - 1 for the
            // name.
            var v = args[++i];
            // NaN fails the comparison and is refused along with negative numbers.
            bool Num(out double d) => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && d >= 0;
            switch (args[i - 1])
            {
                case "--minutes" when Num(out var m) && m > 0: o = o with { minutes = m }; break;
                // Only whole numbers pass: 2.5 falls through to default.
                case "--clients" when Num(out var c) && c >= 1 && c <= 9 && c == Math.Floor(c): o = o with { clients = (int)c }; break;
                // Fractions are cut off here, so 12.7 becomes 12.
                case "--loss" when Num(out var l) && l <= 100: o = o with { lossPercent = (int)l }; break;
                case "--delay" when Num(out var d): o = o with { delayMs = (int)d }; break;
                case "--sample" when Num(out var s) && s >= 1: o = o with { sampleSeconds = s }; break;
                case "--quiet" when Num(out var q) && q > 0: o = o with { quietSeconds = q }; break;
                case "--join-allowance" when Num(out var j): o = o with { joinAllowance = j }; break;
                case "--out" when v.Length > 0: o = o with { outDir = Path.GetFullPath(v) }; break;
                // The folder must exist, as its earlier results are read.
                case "--analyse" when Directory.Exists(v): o = o with { outDir = Path.GetFullPath(v), analyse = true }; break;
                default: return null;
            }
        }
        return o;
    }
}
