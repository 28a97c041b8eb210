using BenchmarkDotNet.Running;

namespace TankLanes.Benchmarks;

/// <summary>
/// Runs the benchmarks of this assembly: every public benchmark class in any folder is found by
/// itself, so new benchmarks need no change here. Examples:
/// <c>dotnet run -c Release --project bench/TankLanes.Benchmarks -- --filter '*FixedStep*' --job short</c>,
/// or without arguments to choose from a menu. <c>-- phases</c> prints the time a headless battle spends in
/// each frame phase instead (<see cref="Battle.PhaseReport"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "phases") return Battle.PhaseReport.Run(args[1..]);
        if (args.Length > 0 && args[0] == "allocations") return Battle.AllocationReport.Run(args[1..]);
        if (args.Length > 0 && args[0] == "held-memory") return Net.HeldObjectMemory.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
