/*
 * Checks which components waiting for their Start get it, and in what order, as objects are
 * hidden, shown, moved, enabled and destroyed. Sleeper sets up a waiting component and returns the
 * action that wakes it, so one test can cover each way of waking. Probes write to a shared list,
 * and the order checks keep just its ".Start" entries. Start order follows the order in which
 * components were added, not the order in which they were woken.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

/// <summary>
/// Which waiting components start, and in what order, when the frame only looks again at the ones a
/// change can have woken (new components, something shown or enabled).
/// </summary>
public class PendingStartTests
{
    /// <summary>
    /// The names select the cases in Sleeper, where any name without a case of its own falls to the
    /// default one.
    /// </summary>
    public static TheoryData<string> Wakers => new() { "shown", "parent shown", "moved under a shown parent", "enabled", "enabled then shown" };

    /// <summary>Makes a component that waits for its Start, and the action that wakes it.</summary>
    private static Action Sleeper(GameRuntime rt, List<string> log, string label, string how)
    {
        // The component is added while everything is shown, then put to sleep before any frame
        // runs, so it is already enabled once but its Start is still due.
        var parent = new GameObject(label + "-parent", rt);
        var go = parent.Child(label);
        var p = go.AddComponent(new Probe(log, label));
        switch (how)
        {
            case "shown": go.SetActive(false); return () => go.SetActive(true);
            case "parent shown": parent.SetActive(false); return () => parent.SetActive(true);
            case "moved under a shown parent":
                var hiddenParent = new GameObject(label + "-hidden", rt);
                hiddenParent.SetActive(false);
                // The object itself stays switched on and sleeps only through its hidden parent,
                // so moving it back must count as being shown.
                go.transform.SetParent(hiddenParent.transform, false);
                return () => go.transform.SetParent(parent.transform, false);
            case "enabled": p.enabled = false; return () => p.enabled = true;
            // Two things hold this one back. Enabling it is not enough while its object is hidden;
            // showing the object is what wakes it.
            default:
                p.enabled = false;
                go.SetActive(false);
                return () =>
                {
                    p.enabled = true;
                    go.SetActive(true);
                };
        }
    }

    [Theory]
    [MemberData(nameof(Wakers))]
    public void a_woken_component_starts_in_order_of_addition_among_the_new_ones(string how)
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var wakeFirst = Sleeper(rt, log, "old", how);
        new GameObject("early", rt).AddComponent(new Probe(log, "early"));
        rt.Frames(3);
        Assert.DoesNotContain("old.Start", log);

        // Frames where only new components come look at the new ones alone; the sleeper stays asleep.
        new GameObject("mid", rt).AddComponent(new Probe(log, "mid"));
        rt.Frames(2);
        Assert.DoesNotContain("old.Start", log);

        var wakeSecond = Sleeper(rt, log, "late", how);
        new GameObject("new", rt).AddComponent(new Probe(log, "new"));
        // Woken in the reverse of the order they were added, so a start order that followed the
        // waking would put late before old and fail.
        wakeSecond();
        wakeFirst();
        // Removes the starts of early and mid; old, late and new are the ones still due.
        log.Clear();
        rt.Frame(0.02f);
        Assert.Equal(new[] { "old.Start", "late.Start", "new.Start" }, log.Where(e => e.EndsWith(".Start")));
    }

    /// <summary>
    /// A component is shown only if its object and every parent above it are active. Switching a
    /// child on under a hidden parent, or moving a hidden object under a shown one, does not meet
    /// that.
    /// </summary>
    [Fact]
    public void hiding_and_moving_things_wakes_no_one_that_is_still_hidden()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var hidden = new GameObject("hidden", rt);
        hidden.SetActive(false);
        hidden.AddComponent(new Probe(log, "h"));
        var shown = new GameObject("shown", rt);
        shown.AddComponent(new Probe(log, "s"));
        rt.Frame(0.02f);
        // Showing a child of a hidden object, moving the hidden one and hiding the shown one start nothing.
        var child = hidden.Child("child");
        child.AddComponent(new Probe(log, "c"));
        child.SetActive(false);
        child.SetActive(true);
        hidden.transform.SetParent(shown.transform, false);
        shown.SetActive(false);
        rt.Frames(2);
        Assert.Equal(new[] { "s.Start" }, log.Where(e => e.EndsWith(".Start")));

        // Showing this object again gives s no second Start. The next line shows hidden, which
        // wakes both h and the c below it, in the order they were added.
        shown.SetActive(true);
        hidden.SetActive(true);
        rt.Frame(0.02f);
        Assert.Equal(new[] { "s.Start", "h.Start", "c.Start" }, log.Where(e => e.EndsWith(".Start")));
    }

    /// <summary>
    /// The last name has no comparison of its own in the test and is handled by the final else.
    /// </summary>
    public static TheoryData<string> Ends => new() { "component destroyed", "object destroyed", "object destroyed at once" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void a_component_added_and_destroyed_in_the_same_frame_never_starts(string how)
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var maker = new GameObject("maker", rt).AddComponent(new Probe(log, "maker"));
        rt.Frame(0.02f);
        // Set after maker's first frame, so the short-lived object is made during an Update. Its
        // components would start in the next frame, and the destruction comes before that.
        maker.OnUpdateDo = p =>
        {
            p.OnUpdateDo = null;
            var go = new GameObject("short", rt);
            var dying = go.AddComponent(new Probe(log, "short"));
            go.AddComponent(new Probe(log, "sibling"));
            if (how == "component destroyed") rt.Destroy(dying);
            else if (how == "object destroyed") rt.Destroy(go);
            else rt.DestroyImmediate(go);
        };
        rt.Frames(3);
        Assert.DoesNotContain("short.Start", log);
        Assert.DoesNotContain("short.Update", log);
        // Destroying just the component leaves its object alive, so the sibling starts. In the
        // other two cases the sibling goes with the object.
        Assert.Equal(how == "component destroyed", log.Contains("sibling.Start"));
    }

    [Fact]
    public void a_sleeper_destroyed_while_it_waits_never_starts_when_its_object_is_shown()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var go = new GameObject("a", rt);
        go.SetActive(false);
        var dying = go.AddComponent(new Probe(log, "dying"));
        go.AddComponent(new Probe(log, "kept"));
        rt.Frame(0.02f);
        // Removed while its object is hidden. The frame below ends its life and also has a new
        // component to start, so the waiting ones must survive that pass without dying being kept
        // among them.
        rt.Destroy(dying);
        new GameObject("other", rt).AddComponent(new Probe(log, "other"));
        rt.Frame(0.02f);
        go.SetActive(true);
        rt.Frame(0.02f);
        // other starts in the frame it was added for; kept starts one frame later, once its object
        // is shown.
        Assert.Equal(new[] { "other.Start", "kept.Start" }, log.Where(e => e.EndsWith(".Start")));
    }
}
