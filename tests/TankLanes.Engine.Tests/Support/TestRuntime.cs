/*
 * Creates a headless runtime for the tests and advances it by hand, so game time moves only when a
 * test asks for frames and no real waiting is involved.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;

namespace TankLanes.Engine.Tests.Support;

internal static class TestRuntime
{
    /// <summary>
    /// Tests turn seconds into frames with this value: 5 frames are 0.1 s and 50 frames are 1 s.
    /// </summary>
    public const float Step = 0.02f;

    public static GameRuntime Create(int seed = 1) => new(new HeadlessPlatform(), seed);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public static void Frames(this GameRuntime rt, int frames, float dt = Step)
    {
        for (var i = 0; i < frames; i++) rt.Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; answers how many frames it took (bounded).</summary>
    public static int FramesUntil(this GameRuntime rt, Func<bool> done, float dt = Step, int limit = 10_000)
    {
        // The condition is checked after each frame, so at least one frame runs even if it already
        // holds, and the count starts at 1. At the default step the limit of 10,000 frames equals
        // 200 s of game time.
        for (var i = 1; i <= limit; i++)
        {
            rt.Frame(dt);
            if (done()) return i;
        }
        throw new TimeoutException($"condition not reached in {limit} frames");
    }

    /// <summary>
    /// Hands the parent's runtime to the constructor, so that parent and child belong to the same
    /// one.
    /// </summary>
    public static GameObject Child(this GameObject parent, string name)
    {
        var go = new GameObject(name, parent.runtime);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
