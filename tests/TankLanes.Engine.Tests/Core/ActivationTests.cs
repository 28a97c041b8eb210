/*
 * Checks that toggling or moving game objects raises OnEnable and OnDisable only where the
 * effective active state changes, parents before children. Each test builds a three-level Tree
 * whose probes write to one shared log, emptied before the step under test so that what remains
 * was caused by that step. The last test leaves callbacks aside and compares activeInHierarchy
 * with a fresh walk up the parents after each step of a scripted run.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

/// <summary>SetActive and how it travels down the hierarchy.</summary>
public class ActivationTests
{
    private sealed class Tree : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the runtime exists before the
        /// first GameObject, which is made without naming one.
        /// </summary>
        public readonly GameRuntime Rt = TestRuntime.Create();
        public readonly List<string> Log = new();
        public readonly GameObject Root;
        public readonly GameObject Child;
        public readonly GameObject Grandchild;

        public Tree()
        {
            Root = new GameObject("root");
            Root.AddComponent(new Probe(Log, "root"));
            Child = Root.Child("child");
            Child.AddComponent(new Probe(Log, "child"));
            Grandchild = Child.Child("grandchild");
            Grandchild.AddComponent(new Probe(Log, "grand"));
            // One frame gets the probes' first callbacks over with, so the clear below leaves an
            // empty log.
            Rt.Frame(0.02f);
            Log.Clear();
        }

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void deactivating_a_parent_disables_every_active_descendant_top_down()
    {
        using var t = new Tree();
        t.Root.SetActive(false);
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "grand.OnDisable" }, t.Log);
        Assert.False(t.Grandchild.activeInHierarchy);
        // Only the root's own flag went off; the grandchild keeps its own, so it can come back
        // with the root.
        Assert.True(t.Grandchild.activeSelf);
        t.Log.Clear();
        // A whole frame with the tree inactive must add no FixedUpdate, Update or LateUpdate.
        t.Rt.Frame(0.02f);
        Assert.Empty(t.Log);
    }

    [Fact]
    public void a_child_that_was_inactive_itself_stays_quiet_when_its_parent_toggles()
    {
        using var t = new Tree();
        t.Child.SetActive(false);
        t.Log.Clear();
        t.Root.SetActive(false);
        t.Root.SetActive(true);
        // The child's own flag stays false, so neither it nor the grandchild changes effective
        // state while the root goes off and on.
        Assert.Equal(new[] { "root.OnDisable", "root.OnEnable" }, t.Log);
        Assert.False(t.Grandchild.activeInHierarchy);
    }

    [Fact]
    public void activating_under_an_inactive_parent_changes_nothing_until_the_parent_is_active()
    {
        using var t = new Tree();
        t.Root.SetActive(false);
        t.Child.SetActive(false);
        t.Log.Clear();
        t.Child.SetActive(true);
        Assert.Empty(t.Log);
        Assert.False(t.Child.activeInHierarchy);
        t.Root.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable", "grand.OnEnable" }, t.Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void setting_the_same_state_twice_raises_nothing(bool state)
    {
        using var t = new Tree();
        // The tree starts active, so with true even this first call is a repeat; with false it
        // really disables two objects, and the clear drops their entries.
        t.Child.SetActive(state);
        t.Log.Clear();
        t.Child.SetActive(state);
        Assert.Empty(t.Log);
    }

    [Fact]
    public void moving_an_object_under_an_inactive_parent_disables_it_and_moving_it_out_enables_it()
    {
        using var t = new Tree();
        var shelf = new GameObject("shelf");
        // The shelf carries no probe, so switching it off logs nothing.
        shelf.SetActive(false);
        t.Grandchild.transform.SetParent(shelf.transform);
        Assert.Equal(new[] { "grand.OnDisable" }, t.Log);
        Assert.False(t.Grandchild.activeInHierarchy);
        t.Log.Clear();
        // Without a parent only the object's own flag counts, and that was true throughout.
        t.Grandchild.transform.SetParent(null);
        Assert.Equal(new[] { "grand.OnEnable" }, t.Log);
    }

    [Fact]
    public void an_inactive_object_is_skipped_by_finds_and_by_component_searches_unless_asked()
    {
        using var t = new Tree();
        t.Child.SetActive(false);
        // The grandchild's own flag is true; it is skipped because its parent is off.
        Assert.Null(t.Rt.Find("grandchild"));
        Assert.Null(t.Child.GetComponentInChildren<Probe>());
        // The search starts at the object itself, so the child's own probe comes before the
        // grandchild's.
        Assert.Equal("child", t.Child.GetComponentInChildren<Probe>(includeInactive: true)?.Label);
        var all = t.Root.GetComponentsInChildren<Probe>(includeInactive: true).Select(p => p.Label);
        var active = t.Root.GetComponentsInChildren<Probe>().Select(p => p.Label);
        Assert.Equal(new[] { "root", "child", "grand" }, all);
        Assert.Equal(new[] { "root" }, active);
    }

    /// <summary>
    /// Each row is one run of steps, spelled exactly as the switch cases below, because an unknown
    /// word would do nothing. In the third row the grandchild stays active under the root while the
    /// child goes off, turns inactive on moving back under it, and wakes with "child on".
    /// </summary>
    public static TheoryData<string[]> ToggleRuns => new()
    {
        new[] { "root off", "grand off", "root on", "grand on" },
        new[] { "child off", "root off", "child on", "root on" },
        new[] { "grand under root", "child off", "grand under child", "child on" },
        new[] { "child off", "grand to top", "grand under child", "root off", "child on", "root on" },
    };

    /// <summary>activeInHierarchy is kept, not walked: after any run of toggles and moves it matches the walk up the parents.</summary>
    [Theory]
    [MemberData(nameof(ToggleRuns))]
    public void active_in_hierarchy_matches_the_parent_chain_after_every_toggle_and_move(string[] steps)
    {
        using var t = new Tree();
        var all = new[] { t.Root, t.Child, t.Grandchild };
        foreach (var step in steps)
        {
            switch (step)
            {
                case "root off": t.Root.SetActive(false); break;
                case "root on": t.Root.SetActive(true); break;
                case "child off": t.Child.SetActive(false); break;
                case "child on": t.Child.SetActive(true); break;
                case "grand off": t.Grandchild.SetActive(false); break;
                case "grand on": t.Grandchild.SetActive(true); break;
                case "grand under root": t.Grandchild.transform.SetParent(t.Root.transform); break;
                case "grand under child": t.Grandchild.transform.SetParent(t.Child.transform); break;
                case "grand to top": t.Grandchild.transform.SetParent(null); break;
            }
            foreach (var go in all)
            {
                var walked = true;
                // Starts at the object itself; one false flag anywhere on the way up makes the
                // result false for good.
                for (var tr = go.transform; tr != null; tr = tr.parent) walked &= tr.gameObject.activeSelf;
                Assert.True(walked == go.activeInHierarchy, $"after '{step}': {go.name}");
            }
        }
    }
}
