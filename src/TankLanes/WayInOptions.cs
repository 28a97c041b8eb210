using System.CommandLine;
using System.CommandLine.Parsing;

namespace TankLanes;

/// <summary>
/// The options that go straight into play: --battle [--tank ID], --host [--players N], --join ADDRESS,
/// --relay ADDRESS[:PORT] (with --host or --join: internet play through a relay), --report FILE, and the hidden test aids of several-process tests (--drive, --test-damage, --battle-seconds).
/// </summary>
public sealed class WayInOptions
{
    public const int MaxPlayers = 10;

    private readonly Option<bool> battle = new("--battle") { Description = "Go straight into a single-player battle" };
    private readonly Option<string?> tank = new("--tank") { Description = "Take the tank with unit id ID (default: the profile's selected tank)", HelpName = "ID" };
    private readonly Option<bool> host = new("--host") { Description = "Host a LAN room; the battle starts once --players players are in (headless: a dedicated host, on the wall clock)" };
    private readonly Option<int> players = new("--players") { Description = "Players a LAN host waits for, itself included (1 to 10)", HelpName = "N", DefaultValueFactory = _ => 1 };
    private readonly Option<string?> join = new("--join") { Description = "Join the LAN host at ADDRESS, or with --relay the relay room ADDRESS (headless: on the wall clock; ends with an error if the host is lost)", HelpName = "ADDRESS" };
    private readonly Option<string?> relay = new("--relay") { Description = "Play through the relay server at ADDRESS[:PORT] (default port: the relay.port setting): --host opens a room there and prints its id, --join ROOMID joins one", HelpName = "ADDRESS[:PORT]" };
    private readonly Option<string?> report = new("--report") { Description = "Write a JSON summary of the battle to FILE at exit", HelpName = "FILE" };
    private readonly Option<string?> drive = new("--drive") { Hidden = true, HelpName = "KEYS@FROM-TO" };
    private readonly Option<string?> testDamage = new("--test-damage") { Hidden = true, HelpName = "AMOUNT@SECOND" };
    private readonly Option<float?> battleSeconds = new("--battle-seconds") { Hidden = true, HelpName = "S" };
    private readonly Option<float?> reportAt = new("--report-at") { Hidden = true, HelpName = "S" };

    /// <summary>Adds the options and their checks to the command.</summary>
    public void AddTo(RootCommand root)
    {
        foreach (var o in new Option[] { battle, tank, host, players, join, relay, report, drive, testDamage, battleSeconds, reportAt }) root.Options.Add(o);
        players.Validators.Add(r =>
        {
            var n = r.GetValueOrDefault<int>();
            if (n < 1 || n > MaxPlayers) r.AddError($"--players must be 1 to {MaxPlayers}");
        });
        join.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(v)) r.AddError("--join needs the host's address");
        });
        relay.Validators.Add(r =>
        {
            if (RelayAddress.Parse(r.GetValueOrDefault<string?>()) == null) r.AddError("--relay needs ADDRESS or ADDRESS:PORT (a port from 1 to 65535)");
        });
        tank.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(v)) r.AddError("--tank needs a unit id");
        });
        report.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && v.Trim().Length == 0) r.AddError("--report must name a file");
        });
        drive.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && TestAids.ParseDrive(v) == null) r.AddError("--drive is KEYS@FROM-TO, for example W@1-4");
        });
        testDamage.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && TestAids.ParseDamage(v) == null) r.AddError("--test-damage is AMOUNT@SECOND, for example 100@3");
        });
        root.Validators.Add(CheckCombination);
    }

    private void CheckCombination(CommandResult r)
    {
        var modes = (r.GetResult(battle) != null && r.GetValue(battle) ? 1 : 0) + (r.GetResult(host) != null && r.GetValue(host) ? 1 : 0) + (r.GetResult(join) != null ? 1 : 0);
        if (modes > 1) r.AddError("--battle, --host and --join exclude each other");
        if (r.GetResult(players) != null && !(r.GetResult(host) != null && r.GetValue(host))) r.AddError("--players goes with --host");
        if (modes == 0 && r.GetResult(tank) != null) r.AddError("--tank goes with --battle, --host or --join");
        if (r.GetResult(reportAt) != null && r.GetResult(report) == null) r.AddError("--report-at goes with --report");
        if (r.GetResult(relay) != null && !((r.GetResult(host) != null && r.GetValue(host)) || r.GetResult(join) != null)) r.AddError("--relay goes with --host or --join");
    }

    /// <summary>The parsed options on top of the others.</summary>
    public GameOptions Apply(ParseResult parse, GameOptions options)
    {
        var mode = parse.GetValue(battle) ? StartMode.Battle
            : parse.GetValue(host) ? StartMode.Host
            : parse.GetValue(join) != null ? StartMode.Join
            : options.Mode;
        return options with
        {
            Mode = mode,
            Tank = parse.GetValue(tank),
            Players = parse.GetValue(players),
            JoinAddress = parse.GetValue(join)?.Trim(),
            Relay = RelayAddress.Parse(parse.GetValue(relay)),
            Report = parse.GetValue(report),
            Drive = parse.GetValue(drive),
            TestDamage = parse.GetValue(testDamage),
            BattleSeconds = parse.GetValue(battleSeconds),
            ReportAt = parse.GetValue(reportAt),
        };
    }
}
