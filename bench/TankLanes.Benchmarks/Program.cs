using BenchmarkDotNet.Running;

namespace TankLanes.Benchmarks;

/// <summary>
/// Runs the benchmarks of this assembly: every public benchmark class in any folder is found by
/// itself, so new benchmarks need no change here. Examples:
/// <c>dotnet run -c Release --project bench/TankLanes.Benchmarks -- --filter '*FixedStep*' --job short</c>,
/// or without arguments to choose from a menu.
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
