using System.Globalization;
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Content.Battle;
using TankLanes.Game.Net;
using TankLanes.Net.Core;
using TankLanes.Benchmarks.Battle;

namespace TankLanes.Benchmarks.Net;

/// <summary>
/// What a networked object of each spawnable kind costs to hold once it is set up, in managed memory:
/// inside a running headless battle, N units (set up, standing) and N shells of each kind are made from
/// their templates and kept, and the heap is weighed before and after. This is what the client's object
/// cap weighs them by (<see cref="ClientSpawnable.Costs"/>), and what a host that fills the cap makes a
/// client hold. <c>dotnet run -c Release --project bench/TankLanes.Benchmarks -- held-memory [N]</c>.
/// </summary>
public static class HeldObjectMemory
{
    public static int Run(string[] args)
    {
        var n = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        using var run = new SoloBattleRun();
        run.Run(2f);
        var rt = run.Runtime;
        var server = NetworkObject.Ensure(rt).server!;
        Console.WriteLine($"{"template",-22} {"bytes each",12} {"cost",5} {"MB at a full cap",17}");
        var maxObjects = NetSettings.ForSolo(TankLanes.Engine.Storage.Settings.Current).ClientMaxObjects;
        foreach (var path in ClientSpawnable.Paths)
        {
            if (path == ClientSpawnable.Paths[0]) continue; // the room player lives in the lobby only
            var kept = new List<GameObject>();
            var before = Weigh();
            for (var i = 0; i < n; i++)
            {
                var go = server.InstantiateTemplate(path, new Vector3(5 + i % 20, 5 + i / 20, 0));
                if (go == null) break;
                if (go.GetComponent<Tank>() is { } t)
                {
                    t.id = "tank" + (1 + i % 8).ToString(CultureInfo.InvariantCulture);
                    t.isAI = true;
                    t.category = Tank.CATEGORY_TANK;
                    server.Spawn(go);
                }
                kept.Add(go);
            }
            // Units set themselves up in their first frame; shells are kept unspawned so they do not fly off.
            run.Run(0.1f);
            var each = (Weigh() - before) / (double)Math.Max(1, kept.Count);
            var cost = ClientSpawnable.Costs.TryGetValue(path, out var c) ? c : 1;
            Console.WriteLine($"{path,-22} {each,12:N0} {cost,5} {each * maxObjects / cost / 1e6,17:F1}");
            foreach (var go in kept) rt.Destroy(go);
            run.Run(0.1f);
        }
        return 0;
    }

    private static long Weigh()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
