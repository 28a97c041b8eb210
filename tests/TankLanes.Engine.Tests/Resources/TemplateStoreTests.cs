/*
 * Checks the store that turns a path into a new object tree by running the factory registered for
 * it. RegisterBubble has to run before Instantiate, or the path is unknown and the result is null.
 * The tests cover separate trees per call, unknown paths, placement under a parent, and which
 * runtime the new objects belong to.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Resources;

public class TemplateStoreTests
{
    /// <summary>
    /// The factory names no runtime for the object it makes, so it is up to the store to have it
    /// join the right one; the last test depends on that.
    /// </summary>
    private static void RegisterBubble(GameRuntime rt) =>
        rt.Templates.Register("prefab/BubbleMessage", () =>
        {
            var go = new GameObject("BubbleMessage");
            go.Child("msgTxt");
            return go;
        });

    [Fact]
    public void instantiating_a_template_builds_a_fresh_tree_each_time()
    {
        using var rt = TestRuntime.Create();
        RegisterBubble(rt);
        var a = rt.Templates.Instantiate("prefab/BubbleMessage");
        var b = rt.Templates.Instantiate("prefab/BubbleMessage");
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.NotNull(a!.transform.Find("msgTxt"));
        // The children must differ as well: a new root sharing an old child would pass the check
        // above.
        Assert.NotSame(a.transform.Find("msgTxt"), b!.transform.Find("msgTxt"));
    }

    [Theory]
    [InlineData("prefab/Nothing")]
    [InlineData("prefab/bubblemessage")] // paths are case sensitive
    [InlineData("")]
    public void an_unknown_path_makes_nothing(string path)
    {
        using var rt = TestRuntime.Create();
        RegisterBubble(rt);
        // Comparing the count before and after shows that a failed lookup leaves no stray object
        // in the runtime.
        var before = rt.Objects.Count;
        Assert.Null(rt.Templates.Instantiate(path));
        Assert.Equal(before, rt.Objects.Count);
        Assert.False(rt.Templates.Contains(path));
    }

    [Fact]
    public void instantiate_under_a_parent_places_it_at_a_world_position()
    {
        using var rt = TestRuntime.Create();
        RegisterBubble(rt);
        var parent = new GameObject("effectNode");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        // The position is in world space even though a parent is given. With the parent at x = 10,
        // world x = 12 becomes local x = 2.
        var go = rt.Templates.Instantiate("prefab/BubbleMessage", new Vector3(12, 3, 0), 90f, parent.transform)!;
        Assert.Same(parent.transform, go.transform.parent);
        AssertClose(new Vector3(12, 3, 0), go.transform.position);
        AssertClose(new Vector3(2, 3, 0), go.transform.localPosition);
        Assert.Equal(90f, go.transform.eulerZ, 3);
    }

    [Fact]
    public void the_template_objects_join_the_store_s_own_runtime()
    {
        using var first = TestRuntime.Create();
        RegisterBubble(first);
        // Made after the first runtime and before the call, so an object that simply joined the
        // newest runtime would end up here and fail the test.
        using var second = TestRuntime.Create();
        var go = first.Templates.Instantiate("prefab/BubbleMessage")!;
        Assert.Same(first, go.runtime);
        Assert.Contains(go, first.Objects);
        Assert.DoesNotContain(go, second.Objects);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, so rounding in the parent and child arithmetic does not fail a
        // test.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
