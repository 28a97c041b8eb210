using System.Runtime.CompilerServices;
using TankLanes.Engine.Core;

namespace TankLanes.Game.Report;

/// <summary>
/// Running counts of what happened in the battle on one runtime (host or client alike), for the battle
/// report: shells fired and shells that hit, by shell kind; mines, rockets and barrages; skills used by
/// class and side and buffs started by class. Weapons, skills and buffs report here as they act; the
/// report reads the counts at exit.
/// </summary>
public sealed class BattleTally
{
    private readonly Dictionary<string, int> fired = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> hits = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> deaths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> skills = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> buffs = new(StringComparer.Ordinal);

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

    private static void Add(Dictionary<string, int> counts, string key)
    {
        counts.TryGetValue(key, out var n);
        counts[key] = n + 1;
    }
}
