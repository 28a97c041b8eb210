using System.Runtime.CompilerServices;
using TankLanes.Engine.Core;

namespace TankLanes.Game.Report;

/// <summary>
/// Running counts of what happened in the battle on one runtime (host or client alike), for the battle
/// report: shells fired and shells that hit, by shell kind. Weapons report here as they act; the report
/// reads the counts at exit.
/// </summary>
public sealed class BattleTally
{
    private readonly Dictionary<string, int> fired = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> hits = new(StringComparer.Ordinal);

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

    /// <summary>A shell of kind <paramref name="kind"/> (its class name, e.g. "Bullet", "HEBullet") left a gun.</summary>
    public void ShellFired(string kind) => Add(fired, kind);

    /// <summary>A shell of kind <paramref name="kind"/> struck a unit.</summary>
    public void ShellHit(string kind) => Add(hits, kind);

    private static void Add(Dictionary<string, int> counts, string key)
    {
        counts.TryGetValue(key, out var n);
        counts[key] = n + 1;
    }
}
