using System.Diagnostics.Tracing;
using System.Globalization;

namespace TankLanes.Benchmarks.Battle;

/// <summary>
/// What a headless battle allocates once it fights, by type: the runtime's allocation samples (one about
/// every 100 KB) from 60 s on, counted by the type that crossed the mark. Run with
/// <c>dotnet run -c Release --project bench/TankLanes.Benchmarks -- allocations --seconds 900 --seed 1</c>
/// (<c>--tank ID</c> for the player's tank).
/// </summary>
public static class AllocationReport
{
    public static int Run(string[] args)
    {
        var seconds = 900f;
        var seed = 1;
        string? tank = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--tank": tank = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"allocations: unknown option {args[i]} (known: --seconds, --seed, --tank)");
                    return 2;
            }
        }
        using var run = new SoloBattleRun(seed, tank);
        run.Run(Math.Min(60f, seconds));
        using var samples = new Samples();
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Run(Math.Max(0f, seconds - 60f));
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var total = Math.Max(1, samples.ByType.Values.Sum());
        Console.WriteLine($"allocations: {bytes:N0} bytes on the game thread from 60 s to {seconds:F0} s; {total} samples by type:");
        foreach (var (type, n) in samples.ByType.OrderByDescending(p => p.Value).Take(40))
            Console.WriteLine($"{n,7} {n / (double)total,7:P1}  {type}{Owners(type)}");
        return 0;
    }

    /// <summary>
    /// The samples name a nested type (a closure, a compiler's enumerator) without the type it lives in;
    /// this lists the game's types that hold one of that name, so the line says where to look.
    /// </summary>
    private static string Owners(string type)
    {
        if (type.Contains('.') || !type.StartsWith('<')) return "";
        var owners = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name?.StartsWith("TankLanes", StringComparison.Ordinal) == true)
            .SelectMany(a => { try { return a.GetTypes(); } catch (System.Reflection.ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); } })
            .Where(t => t.Name == type && t.DeclaringType != null)
            .Select(t => t.DeclaringType!.Name + "{" + string.Join(" ", t.GetFields().Select(f => f.Name)) + "}")
            .Distinct()
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
        return owners.Count == 0 ? "" : " (in " + string.Join(", ", owners) + ")";
    }

    private sealed class Samples : EventListener
    {
        public readonly Dictionary<string, int> ByType = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The runtime's GC events at the verbose level carry the allocation samples.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
            var at = e.PayloadNames.IndexOf("TypeName");
            if (at < 0 || e.Payload?[at] is not string type) return;
            lock (ByType) ByType[type] = ByType.GetValueOrDefault(type) + 1;
        }
    }
}
