using System.Diagnostics;
using System.Runtime.CompilerServices;
using TankLanes.Engine.Core;

namespace TankLanes.Game.Report;

/// <summary>
/// Wall-clock time the battle spends in a few of its own systems, for benchmarks: AI thinking, turret
/// target searches and shells (flight and contacts). Off unless a benchmark switches it on for a runtime; then each measured piece of work adds its
/// time to its section. While no runtime is measured a measure costs one test of a flag.
/// </summary>
public sealed class StepProfile
{
    public enum Section { AI, TargetSearch, Shells }

    private static readonly ConditionalWeakTable<GameRuntime, StepProfile> Profiles = new();
    private static volatile bool anyEnabled;
    private readonly long[] ticks = new long[3];
    private readonly long[] calls = new long[3];

    private StepProfile() { }

    /// <summary>Starts measuring on <paramref name="rt"/> (once; later calls return the same profile).</summary>
    public static StepProfile Enable(GameRuntime rt)
    {
        anyEnabled = true;
        return Profiles.GetValue(rt, static _ => new StepProfile());
    }

    /// <summary>Measures the work up to the end of the using block, when <paramref name="rt"/> is measured.</summary>
    public static Scope Measure(GameRuntime rt, Section section) =>
        anyEnabled && Profiles.TryGetValue(rt, out var p) ? new Scope(p, section, Stopwatch.GetTimestamp()) : default;

    public double Seconds(Section section) => ticks[(int)section] / (double)Stopwatch.Frequency;
    public long Calls(Section section) => calls[(int)section];

    public readonly struct Scope : IDisposable
    {
        private readonly StepProfile? profile;
        private readonly Section section;
        private readonly long start;

        internal Scope(StepProfile profile, Section section, long start)
        {
            this.profile = profile;
            this.section = section;
            this.start = start;
        }

        public void Dispose()
        {
            if (profile == null) return;
            profile.ticks[(int)section] += Stopwatch.GetTimestamp() - start;
            profile.calls[(int)section]++;
        }
    }
}
