/*
 * Builds a walled field of pushed tank bodies and measures a physics step and two spatial queries
 * on it. Setup makes the world, the obstacles, 36 ready outlines and the bodies, then calls Step
 * 500 times, 10 simulated seconds, so measuring starts with the tanks already moving. Step turns
 * some tanks, pushes each one and advances the world, while LineOfFire and MineBox only query the
 * positions it left. Both queries advance the shared next index, and the fixed seed makes the
 * layout depend on the order of random draws.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Platform;

namespace TankLanes.Benchmarks.Navigation;

/// <summary>
/// The physics of a busy battle: thirty tank bodies (tilted outlines, mass 30 000, drag 2) pushed by
/// force along their headings and now and then turning (a path swap) on a 41 × 41 field with border
/// walls and cover. One fixed step, and the two queries units make every step: a turret's line of
/// fire (a thin circle cast) and a mine's box. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const int Tanks = 30;
    private GameRuntime runtime = null!;
    private PhysicsWorld world = null!;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<PolygonCollider2D> outlines = new();
    private readonly int[] heading = new int[Tanks];
    private readonly List<RaycastHit2D> hits = new();
    private readonly Collider2D[] found = new Collider2D[5];
    private Vector2[][] shapes = null!;
    private GameRandom random = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime(new HeadlessPlatform());
        world = runtime.Physics;
        random = new GameRandom(3);
        Wall(new Vector2(20.5f, 0.5f), new Vector2(41, 1));
        Wall(new Vector2(20.5f, 40.5f), new Vector2(41, 1));
        Wall(new Vector2(0.5f, 20.5f), new Vector2(1, 41));
        Wall(new Vector2(40.5f, 20.5f), new Vector2(1, 41));
        for (var i = 0; i < 16; i++) Wall(new Vector2(random.Range(5f, 36f), random.Range(5f, 36f)), new Vector2(random.Range(0.6f, 2f), random.Range(0.6f, 2f)));
        // One outline per 10 degrees, built once so that a turn in Step passes a ready array
        // instead of allocating one.
        shapes = new Vector2[36][];
        for (var i = 0; i < 36; i++) shapes[i] = Outline(i);
        for (var i = 0; i < Tanks; i++)
        {
            var go = new GameObject("tank" + i, runtime);
            go.transform.position = new Vector3(random.Range(3f, 38f), random.Range(3f, 38f), 0);
            var poly = go.AddComponent<PolygonCollider2D>();
            poly.SetPath(shapes[0]);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.mass = 30000;
            rb.drag = 2;
            rb.freezeRotation = true;
            bodies.Add(rb);
            outlines.Add(poly);
        }
        for (var i = 0; i < 500; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Step()
    {
        for (var i = 0; i < Tanks; i++)
        {
            if (random.value < 0.02f)
            {
                // Turns by up to three steps of 10 degrees; adding 36 keeps the remainder from
                // going negative, so heading 1 turned by -3 gives 34.
                heading[i] = (heading[i] + random.Range(-3, 4) + 36) % 36;
                outlines[i].SetPath(shapes[heading[i]]);
            }
            var theta = heading[i] * MathF.PI / 18f;
            // Widening x by 1.4 flattens the direction much as Outline flattens the shape: heading
            // 4 is 40 degrees but pushes at about 31.
            var dir = Vector2.Normalize(new Vector2(1.4f * MathF.Cos(theta), MathF.Sin(theta)));
            // The factors 2 and 30000 repeat the drag and mass set in Setup, so change them
            // together.
            bodies[i].AddForce(dir * 2.5f * 2f * 30000f);
        }
        world.FixedStep(0.02f);
    }

    [Benchmark]
    public int LineOfFire()
    {
        next = (next + 1) % Tanks;
        var a = bodies[next].position;
        var b = bodies[(next + 7) % Tanks].position;
        var d = b - a;
        // Shortens the segment to 8 units. Coinciding bodies have length 0 and skip this, so
        // Normalize never divides by zero.
        if (d.Length() > 8f) b = a + Vector2.Normalize(d) * 8f;
        return world.CircleCastSegment(a, b, 0.03f, hits);
    }

    [Benchmark]
    public int MineBox()
    {
        next = (next + 1) % Tanks;
        return world.OverlapBox(bodies[next].position, new Vector2(2, 1), 0f, found);
    }

    private void Wall(Vector2 center, Vector2 size)
    {
        var go = new GameObject("wall", runtime);
        go.transform.position = new Vector3(center, 0);
        go.AddComponent<BoxCollider2D>().size = size;
    }

    private static Vector2[] Outline(int index)
    {
        var corners = new[] { new Vector2(0.45f, 0.3f), new Vector2(0.45f, -0.3f), new Vector2(-0.45f, -0.3f), new Vector2(-0.45f, 0.3f) };
        var (s, c) = MathF.SinCos(index * 10f * MathF.PI / 180f);
        var result = new Vector2[4];
        // Rotates first and squashes y afterwards, so the outline's proportions change with
        // heading: at index 9 the corner (0.45, 0.3) becomes about (-0.3, 0.318).
        for (var i = 0; i < 4; i++) result[i] = new Vector2(corners[i].X * c - corners[i].Y * s, (corners[i].X * s + corners[i].Y * c) * 0.7071068f);
        return result;
    }
}
