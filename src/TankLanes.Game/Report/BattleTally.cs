using System.Runtime.CompilerServices;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Report;

/// <summary>
/// Running counts of what happened in the battle on one runtime (host or client alike), for the battle
/// report: shells fired and shells that hit by shell kind, deaths and kills by side and by unit, towers
/// lost, the most soldiers on the field at once, the winner; mines, rockets and barrages; skills used by
/// class and side and buffs started by class; and the state hash every 50 network steps. The battle
/// reports here as things happen; the report reads the counts at exit.
/// </summary>
public sealed class BattleTally
{
    /// <summary>Side names in the report: the first side is blue, the second red.</summary>
    public const string Blue = "blue", Red = "red", Draw = "draw";

    /// <summary>One state hash is kept every this many network steps.</summary>
    public const long HashEvery = 50;

    /// <summary>At most this many state hashes are kept (a 900 s battle at 50 steps a second needs 900).</summary>
    public const int MaxHashes = 100_000;

    private readonly Dictionary<string, int> fired = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> hits = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> deaths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> skills = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> buffs = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, int> deathsByUnit = new();
    private readonly Dictionary<uint, int> killsByUnit = new();
    private readonly List<(long tick, ulong hash)> hashes = new();

    private static readonly ConditionalWeakTable<GameRuntime, BattleTally> Tallies = new();

    private BattleTally() { }

    /// <summary>The tally of <paramref name="rt"/>, made on first use (one per runtime).</summary>
    public static BattleTally Of(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tallies.GetValue(rt, static _ => new BattleTally());
    }

    public IReadOnlyDictionary<string, int> shellsFired => fired;
    public IReadOnlyDictionary<string, int> shellHits => hits;
    /// <summary>Units killed, by side and category ("first.soldier", "second.tower"...), counted where the kill was decided.</summary>
    public IReadOnlyDictionary<string, int> unitDeaths => deaths;

    /// <summary>Skills started, by side and class ("first.LayMineSkill", "second.RocketSkill"...).</summary>
    public IReadOnlyDictionary<string, int> skillsUsed => skills;
    /// <summary>Buffs started on a unit, by class ("FullSpeedBuff"...); a buff refreshed while it runs is not counted again.</summary>
    public IReadOnlyDictionary<string, int> buffsStarted => buffs;

    public int minesLaid { get; private set; }
    public int minesTriggered { get; private set; }
    public int rocketsFired { get; private set; }
    /// <summary>Rockets that reached the unit they homed on.</summary>
    public int rocketHits { get; private set; }
    public int barragesCalled { get; private set; }

    public void MineLaid() => minesLaid++;
    public void MineTriggered() => minesTriggered++;
    public void RocketFired() => rocketsFired++;
    public void RocketHit() => rocketHits++;
    public void BarrageCalled() => barragesCalled++;

    /// <summary>A skill of class <paramref name="skillClass"/> of a unit on the second side (<paramref name="isEnemy"/>) or the first started.</summary>
    public void SkillUsed(string skillClass, bool isEnemy) => Add(skills, (isEnemy ? "second." : "first.") + skillClass);

    /// <summary>A buff of class <paramref name="buffClass"/> started on a unit.</summary>
    public void BuffStarted(string buffClass) => Add(buffs, buffClass);

    /// <summary>Game time at which the battle scene started (null before).</summary>
    public double? battleStart { get; private set; }

    /// <summary>"blue" or "red" once a fortress fell, "draw" when the match ran out; null while it goes on.</summary>
    public string? winner { get; private set; }

    public int blueKills { get; private set; }
    public int redKills { get; private set; }
    public int blueDeaths { get; private set; }
    public int redDeaths { get; private set; }
    public int blueTowersLost { get; private set; }
    public int redTowersLost { get; private set; }
    public int maxSoldiersAlive { get; private set; }

    /// <summary>(network step, hash) pairs, one every <see cref="HashEvery"/> steps, in step order.</summary>
    public IReadOnlyList<(long tick, ulong hash)> stateHashes => hashes;

    public static string SideName(bool isEnemy) => isEnemy ? Red : Blue;

    /// <summary>A shell of kind <paramref name="kind"/> (its class name, e.g. "Bullet", "HEBullet") left a gun.</summary>
    public void ShellFired(string kind) => Add(fired, kind);

    /// <summary>A shell of kind <paramref name="kind"/> struck a unit.</summary>
    public void ShellHit(string kind) => Add(hits, kind);

    /// <summary>A unit of category <paramref name="category"/> on the second side (<paramref name="isEnemy"/>) or the first was killed.</summary>
    public void UnitDied(int category, bool isEnemy) => Add(deaths, DeathKey(category, isEnemy));

    public static string DeathKey(int category, bool isEnemy) =>
        (isEnemy ? "second." : "first.") + category switch
        {
            0 => "soldier",
            1 => "tank",
            2 => "tower",
            3 => "fortress",
            _ => "other",
        };

    /// <summary>A battle scene started at game time <paramref name="time"/>: the counts begin afresh.</summary>
    public void BattleStarted(double time)
    {
        battleStart = time;
        fired.Clear();
        hits.Clear();
        deathsByUnit.Clear();
        killsByUnit.Clear();
        hashes.Clear();
        deaths.Clear();
        skills.Clear();
        buffs.Clear();
        winner = null;
        blueKills = redKills = blueDeaths = redDeaths = blueTowersLost = redTowersLost = maxSoldiersAlive = 0;
        minesLaid = minesTriggered = rocketsFired = rocketHits = barragesCalled = 0;
    }

    /// <summary>
    /// A unit died (as this peer learns it). The killer, when still known, scores when it is on the other
    /// side; a fallen fortress decides the winner, the first one to fall counting.
    /// </summary>
    public void DeathHeard(Tank dead, Tank? killer)
    {
        Add(deathsByUnit, dead.netId);
        if (dead.isEnemy) redDeaths++; else blueDeaths++;
        if (killer != null && killer.isEnemy != dead.isEnemy)
        {
            Add(killsByUnit, killer.netId);
            if (killer.isEnemy) redKills++; else blueKills++;
        }
        if (dead.category == Tank.CATEGORY_TOWER)
        {
            if (dead.isEnemy) redTowersLost++; else blueTowersLost++;
        }
        if (dead.category == Tank.CATEGORY_FORTRESS) winner ??= SideName(!dead.isEnemy);
    }

    /// <summary>The match ended without a fallen fortress.</summary>
    public void MatchDrawn() => winner ??= Draw;

    public void SoldiersAlive(int count) => maxSoldiersAlive = Math.Max(maxSoldiersAlive, count);

    /// <summary>A state hash of network step <paramref name="tick"/>; kept when the step is a multiple of 50.</summary>
    public void StateHashed(long tick, ulong hash)
    {
        if (tick % HashEvery != 0 || hashes.Count >= MaxHashes) return;
        if (hashes.Count > 0 && hashes[^1].tick >= tick) return;
        hashes.Add((tick, hash));
    }

    public int DeathsOf(uint netId) => deathsByUnit.TryGetValue(netId, out var n) ? n : 0;
    public int KillsOf(uint netId) => killsByUnit.TryGetValue(netId, out var n) ? n : 0;

    private static void Add<TKey>(Dictionary<TKey, int> counts, TKey key) where TKey : notnull
    {
        counts.TryGetValue(key, out var n);
        counts[key] = n + 1;
    }
}
