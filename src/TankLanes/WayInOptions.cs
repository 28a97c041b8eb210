/*
 * Declares the command-line options that choose a way into play, checks them, and copies their
 * values into GameOptions. AddTo comes first: it registers the options with checks of single
 * values, and CheckCombination as the check across options. Apply then reads the parsed result.
 * The same option objects serve as lookup keys in all three methods, so one instance must be the
 * one registered and the one read.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace TankLanes;

/// <summary>
/// The options that go straight into play: --battle [--tank ID], --host [--players N], --join ADDRESS,
/// --relay ADDRESS[:PORT] (with --host or --join: internet play through a relay), --bot (with --battle or --join:
/// the tank drives itself, for load and balance runs) and --report FILE.
/// </summary>
public sealed class WayInOptions
{
    /// <summary>
    /// Upper limit for the --players parser and its error text; the help text of --players spells
    /// out 10 by hand, so change both together.
    /// </summary>
    public const int MaxPlayers = 10;

    private readonly Option<bool> battle = new("--battle") { Description = "Go straight into a single-player battle" };
    private readonly Option<string?> tank = new("--tank") { Description = "Take the tank with unit id ID (default: the profile's selected tank)", HelpName = "ID" };
    private readonly Option<bool> host = new("--host") { Description = "Host a LAN room and wait in it; with --players (and always headless) the battle starts once that many players are in, otherwise when you press Battle (headless: a dedicated host, on the wall clock)" };
    private readonly Option<int> players = new("--players") { Description = "Players a LAN host waits for, itself included (1 to 10)", HelpName = "N", DefaultValueFactory = _ => 1 };
    private readonly Option<string?> join = new("--join") { Description = "Join the LAN host at ADDRESS, or with --relay the relay room ADDRESS (headless: on the wall clock; ends with an error if the host is lost)", HelpName = "ADDRESS" };
    private readonly Option<string?> relay = new("--relay") { Description = "Play through the relay server at ADDRESS[:PORT] (default port: the relay.port setting): --host opens a room there and prints its id, --join ROOMID joins one", HelpName = "ADDRESS[:PORT]" };
    private readonly Option<bool> bot = new("--bot") { Description = "With --battle or --join: the tank drives and fires by itself by a rule seeded by --seed (for load and balance runs)" };
    private readonly Option<string?> report = new("--report") { Description = "Write a JSON summary of the battle to FILE at exit", HelpName = "FILE" };

    /// <summary>Adds the options and their checks to the command.</summary>
    public void AddTo(RootCommand root)
    {
        // An option missing from this array is not recognised on the command line, so a new field
        // has to be added here as well as in Apply.
        foreach (var o in new Option[] { battle, tank, host, players, join, relay, bot, report }) root.Options.Add(o);
        players.CustomParser = r =>
        {
            // The range is checked while parsing: "4" gives 4, while "0", "11" and "4.5" are
            // refused. The 1 returned after an error only satisfies the signature, as the error
            // already fails the parse.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= MaxPlayers) return n;
            r.AddError($"--players must be a whole number, 1 to {MaxPlayers}");
            return 1;
        };
        join.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(v)) r.AddError("--join needs the host's address");
        });
        relay.Validators.Add(r =>
        {
            // Uses the same Parse as Apply, so text that passes here cannot turn into a null relay
            // there, which would mean play on the LAN.
            if (RelayAddress.Parse(r.GetValueOrDefault<string?>()) == null) r.AddError("--relay needs ADDRESS or ADDRESS:PORT (a port from 1 to 65535)");
        });
        tank.Validators.Add(r =>
        {
            // Only blank text is refused here; whether the id names a usable tank is checked
            // against the unit table in WaysIn.
            var v = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(v)) r.AddError("--tank needs a unit id");
        });
        report.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && v.Trim().Length == 0) r.AddError("--report must name a file");
        });
        root.Validators.Add(CheckCombination);
    }

    private void CheckCombination(CommandResult r)
    {
        // The two switches count only when their value is true, --join by its presence: "--battle
        // --join X" gives 2 and is refused, "--battle false --join X" gives 1 and passes.
        var modes = (r.GetResult(battle) != null && r.GetValue(battle) ? 1 : 0) + (r.GetResult(host) != null && r.GetValue(host) ? 1 : 0) + (r.GetResult(join) != null ? 1 : 0);
        if (modes > 1) r.AddError("--battle, --host and --join exclude each other");
        if (r.GetResult(players) != null && !(r.GetResult(host) != null && r.GetValue(host))) r.AddError("--players goes with --host");
        if (modes == 0 && r.GetResult(tank) != null) r.AddError("--tank goes with --battle, --host or --join");
        if (r.GetResult(bot) != null && r.GetValue(bot) && r.GetResult(join) == null && !(r.GetResult(battle) != null && r.GetValue(battle))) r.AddError("--bot goes with --battle or --join");
        if (r.GetResult(relay) != null && !((r.GetResult(host) != null && r.GetValue(host)) || r.GetResult(join) != null)) r.AddError("--relay goes with --host or --join");
    }

    /// <summary>The parsed options on top of the others.</summary>
    public GameOptions Apply(ParseResult parse, GameOptions options)
    {
        // At most one of the three is set once CheckCombination has passed, so their order here
        // decides nothing; with none set, the mode already in options stays.
        var mode = parse.GetValue(battle) ? StartMode.Battle
            : parse.GetValue(host) ? StartMode.Host
            : parse.GetValue(join) != null ? StartMode.Join
            : options.Mode;
        // Apart from Mode, the properties listed here are overwritten even when their option was
        // not typed: Tank becomes null, for example, whatever options held before.
        return options with
        {
            Mode = mode,
            Tank = parse.GetValue(tank),
            Players = parse.GetValue(players),
            PlayersGiven = parse.GetResult(players) is { Implicit: false },
            JoinAddress = parse.GetValue(join)?.Trim(),
            Relay = RelayAddress.Parse(parse.GetValue(relay)),
            Bot = parse.GetValue(bot),
            Report = parse.GetValue(report),
        };
    }
}
