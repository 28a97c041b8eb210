/*
 * Adds the test options to the root command that GameCommandLine.Build makes, then parses the
 * arguments and invokes the result. Nothing runs until that invocation: its callback turns the
 * parsed values into script records and passes GameHost.Run a setup step, which creates the aids
 * on the runtime. TestAids, SoakAids, WallClock and StdinScript subscribe to FrameEnded in their
 * constructors, so creating one is enough to make it act. Text options are checked by the same
 * parsers that later read them, so bad text ends as a command line error.
 */
using System.CommandLine;
using System.Globalization;

namespace TankLanes.TestGame;

/// <summary>
/// The game's own command line plus the aids of several-process tests: --drive KEYS@FROM-TO,
/// --test-damage AMOUNT@SECOND, --battle-seconds S, --report-at S (which needs --report) and
/// --until-clients-leave; and those of
/// long runs: --census-every S, --quiet-at MS and --report-at-unix MS (Unix milliseconds); and of screen
/// runs: --press PATTERN@S (repeatable), a press of a control at a moment of game time, and --wall-clock,
/// which keeps a headless menu on real time; and --stdin-script, lines of standard input a test
/// writes one at a time (a press that waits for its control, a picture, the red keep knocked down).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var drive = new Option<string?>("--drive") { Description = "Keys a headless player holds from one battle second to another", HelpName = "KEYS@FROM-TO" };
        var damage = new Option<string?>("--test-damage") { Description = "Hit points the host takes from every other player's tank at a battle second", HelpName = "AMOUNT@SECOND" };
        var battleSeconds = new Option<float?>("--battle-seconds") { Description = "Exit this many seconds of game time after the battle scene loaded", HelpName = "S" };
        var reportAt = new Option<float?>("--report-at") { Description = "Write the report at this battle second instead of at exit", HelpName = "S" };
        var censusEvery = new Option<float?>("--census-every") { Description = "Log a census of objects and memory every S wall seconds", HelpName = "S" };
        var quietAt = new Option<long?>("--quiet-at") { Description = "At this Unix millisecond the bot stops and a host freezes its battle", HelpName = "MS" };
        var untilClientsLeave = new Option<bool>("--until-clients-leave") { Description = "A host exits once every remote player that joined its battle has left" };
        var press = new Option<string[]>("--press") { Description = "Press the first shown control whose path matches PATTERN (* for any characters) at game second S; repeatable", HelpName = "PATTERN@S", AllowMultipleArgumentsPerToken = false };
        var stdinScript = new Option<bool>("--stdin-script") { Description = "Act on lines of standard input one after another: press PATTERN (waits for it), shot FILE.png, keep-falls; each ends with the log line 'test: done #N'" };
        var wallClock = new Option<bool>("--wall-clock") { Description = "Headless: keep game time on the wall clock (menus that talk to other processes)" };
        var reportAtUnix = new Option<long?>("--report-at-unix") { Description = "Write the report at this Unix millisecond (kept as FILE.first) and again a second later, instead of at exit", HelpName = "MS" };
        // An absent option gives null and passes. Given text must survive ParseDrive: "W@4-1"
        // comes back null because its end lies before its start, and so is refused here.
        drive.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && TestAids.ParseDrive(v) == null) r.AddError("--drive is KEYS@FROM-TO, for example W@1-4");
        });
        // ParseDamage takes only a positive whole number before the @, so "0@3" and "-5@3" are
        // refused, while "100@0" passes.
        damage.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && TestAids.ParseDamage(v) == null) r.AddError("--test-damage is AMOUNT@SECOND, for example 100@3");
        });
        // The option may be repeated, so each value is checked by itself and each bad one gets its
        // own error. The setup step below relies on this when it takes PressAids.Parse as
        // non-null.
        press.Validators.Add(r =>
        {
            foreach (var v in r.GetValueOrDefault<string[]>() ?? Array.Empty<string>())
                if (PressAids.Parse(v) == null) r.AddError($"--press is PATTERN@SECONDS, for example *pvpBtn@2 (not '{v}')");
        });
        battleSeconds.CustomParser = r => GameCommandLine.ParseSeconds(r, "--battle-seconds");
        reportAt.CustomParser = r => GameCommandLine.ParseSeconds(r, "--report-at");

        // Declared ahead of Build because the callback captures the variable, not its value. It is
        // assigned only after the options and validators are in place, so the callback must not
        // run before the parse is done.
        ParseResult? parse = null;
        var root = GameCommandLine.Build(options =>
        {
            var p = parse!;
            // An option left out stays null in the script, and TestAids then skips that aid on
            // every frame.
            var script = new TestAids.Script(
                p.GetValue(drive) is { } d ? TestAids.ParseDrive(d) : null,
                p.GetValue(damage) is { } a ? TestAids.ParseDamage(a) : null,
                p.GetValue(battleSeconds),
                p.GetValue(reportAt),
                p.GetValue(untilClientsLeave));
            // The report path goes along because SoakAids copies the first report to FILE.first
            // and writes a second one at least 1000 ms later. Without a path it does neither.
            var soak = new SoakAids.Script(p.GetValue(censusEvery), p.GetValue(quietAt), p.GetValue(reportAtUnix), options.Report);
            return GameHost.Run(options, rt =>
            {
                _ = new TestAids(rt, script);
                _ = new SoakAids(rt, soak);
                // Outside a headless menu the option is accepted but has no effect. WallClock
                // sleeps at most 0.1 s a frame, so a lead of 0.25 s is worked off over several
                // frames.
                if (p.GetValue(wallClock) && options.Headless && options.Mode == StartMode.Menu) _ = new WallClock(rt);
                _ = new PressAids(rt, (p.GetValue(press) ?? Array.Empty<string>()).Select(v => PressAids.Parse(v)!));
                // Created only on request, since its constructor starts a thread that reads
                // standard input.
                if (p.GetValue(stdinScript)) _ = new StdinScript(rt);
            });
        });
        foreach (var o in new Option[] { drive, damage, battleSeconds, reportAt, untilClientsLeave, censusEvery, quietAt, reportAtUnix, press, wallClock, stdinScript }) root.Options.Add(o);
        // This option comes from Build, not from here. First throws if no option has that name, so
        // renaming it there breaks every start of this program.
        var report = root.Options.First(o => o.Name == "--report");
        // The rule spans two options, so it sits on the root command. It tests whether each was
        // given, not its value: "--report-at 5" alone is an error, and adding --report with a file
        // clears it.
        root.Validators.Add(r =>
        {
            if (r.GetResult(reportAt) != null && r.GetResult(report) == null) r.AddError("--report-at goes with --report");
            if (r.GetResult(reportAtUnix) != null && r.GetResult(report) == null) r.AddError("--report-at-unix goes with --report");
        });
        parse = root.Parse(args);
        return GameCommandLine.Invoke(parse);
    }
}
