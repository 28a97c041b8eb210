/*
 * Defines the game's command-line options, converts their text to typed values and passes them to
 * a caller-supplied function as one GameOptions. Build attaches the parsers and validators, so a
 * bad value is recorded as an error on the ParseResult instead of being thrown. Invoke then takes
 * that ParseResult and either reports its first error or lets the library run the action Build
 * set. The class holds no state of its own; the option objects live on in the action's closure.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;

namespace TankLanes;

/// <summary>The options of the tanklanes command and their checks.</summary>
public static class GameCommandLine
{
    public static RootCommand Build(Func<GameOptions, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound, as fast as the CPU allows" };
        var seconds = new Option<float?>("--seconds") { Description = "Exit after S seconds of game time", HelpName = "S" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the window's picture as a PNG at exit (with --seconds: at that moment)", HelpName = "FILE" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random source", HelpName = "N" };
        var profileDir = new Option<string?>("--profile-dir") { Description = "Keep the profile and user settings in DIR", HelpName = "DIR" };
        var uiTree = new Option<string?>("--ui-tree") { Description = "Write the visible interface tree as JSON to FILE at exit", HelpName = "FILE" };
        var uiGallery = new Option<bool>("--ui-gallery") { Hidden = true };
        // A null value passes, so leaving the option out is no error; only a blank name such as "
        // " is refused.
        uiTree.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && v.Trim().Length == 0) r.AddError("--ui-tree must name a file");
        });

        // The custom parser replaces the library's own conversion, which would neither refuse
        // negative numbers nor word the error this way.
        seconds.CustomParser = r => ParseSeconds(r, "--seconds");
        seed.CustomParser = ParseSeed;
        screenshot.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            // Letter case is ignored: shot.PNG passes, shot.jpg does not.
            if (v != null && !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError("--screenshot must name a .png file");
        });
        profileDir.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && v.Trim().Length == 0) r.AddError("--profile-dir must name a folder");
        });

        var root = new RootCommand("Tank Lanes: a lane-battle tank game")
        {
            headless, seconds, screenshot, seed, profileDir, uiTree, uiGallery,
        };
        var wayIn = new WayInOptions();
        wayIn.AddTo(root);
        // Values are read only when the command is invoked. Menu is the mode handed to Apply,
        // whose result is what run receives; run's return value becomes the exit code.
        root.SetAction(parse => run(wayIn.Apply(parse, new GameOptions
        {
            Headless = parse.GetValue(headless),
            Seconds = parse.GetValue(seconds),
            Screenshot = parse.GetValue(screenshot),
            Seed = parse.GetValue(seed),
            ProfileDir = parse.GetValue(profileDir),
            UiTree = parse.GetValue(uiTree),
            UiGallery = parse.GetValue(uiGallery),
            Mode = StartMode.Menu,
        })));
        return root;
    }

    /// <summary>
    /// Parses and runs the command. A mistake on the command line is one line on standard error and exit
    /// code 1, before anything starts; --help and --version print as usual.
    /// </summary>
    public static int Invoke(ParseResult parse)
    {
        // With --help the action is of another type, so control falls through to parse.Invoke.
        if (parse.Action is ParseErrorAction && parse.Errors.Count > 0)
        {
            Console.Error.WriteLine($"tanklanes: {parse.Errors[0].Message.TrimEnd().TrimEnd('.')} (tanklanes --help lists the options)");
            return GameHost.ExitError;
        }
        return parse.Invoke();
    }

    /// <summary>A whole number for the random source; otherwise the option's error in the player's words.</summary>
    public static int? ParseSeed(ArgumentResult r)
    {
        // The invariant culture keeps parsing the same on every machine. "-7" is accepted; "1.5"
        // and 2147483648 (one above the maximum) are not.
        if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) return s;
        r.AddError($"--seed must be a whole number from {int.MinValue} to {int.MaxValue}, for example 42");
        // The null alone would read as no seed given; the added error is what stops the run.
        return null;
    }

    /// <summary>A number of seconds, 0 or more (finite); otherwise the option's error.</summary>
    public static float? ParseSeconds(ArgumentResult r, string option)
    {
        // TryParse accepts "NaN" and "Infinity", and turns 1e40 into infinity, hence the finite
        // check.
        if (r.Tokens.Count == 1 && float.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s >= 0)
            return s;
        r.AddError($"{option} must be a number of seconds, 0 or more");
        return null;
    }
}
