/*
 * Checks lookups of objects by name, path, tag and component type, and messages passed from an
 * object up through its ancestors. The path tests share the hierarchy built by Scene and identify
 * a result by the full path that PathOf rebuilds from parent links, while the tag, type and
 * message tests build their own objects. Each test makes its runtime before its objects and
 * disposes it at the end. Where a test destroys something, running a frame afterwards completes
 * the removal, so the place of the Frame call decides whether a dying or a gone object is being
 * examined.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

/// <summary>Finding objects by name, tag and path; named messages sent up the parent chain.</summary>
public class FindAndMessageTests
{
    /// <summary>
    /// Two objects are named stick and two are named knob, so a lookup that confuses a root with a
    /// child, or an active object with an inactive one, gives a visibly different answer. The
    /// caller owns the returned runtime and must dispose it.
    /// </summary>
    private static (GameRuntime rt, GameObject ui, GameObject stick, GameObject knob) Scene()
    {
        // The objects below name no runtime, yet this one finds them, so it has to exist before
        // they are constructed.
        var rt = TestRuntime.Create();
        var ui = new GameObject("battleUI");
        var stick = ui.Child("stick");
        var knob = stick.Child("knob");
        var hidden = ui.Child("hidden");
        // Only the parent is switched off. The knob added beneath it is never switched off itself,
        // which lets the row "battleUI/hidden/knob" show that an inactive ancestor hides its
        // descendants from rt.Find.
        hidden.SetActive(false);
        hidden.Child("knob");
        new GameObject("stick"); // a root of the same name as the child
        return (rt, ui, stick, knob);
    }

    [Theory]
    [InlineData("battleUI", "battleUI")]
    [InlineData("battleUI/stick", "battleUI/stick")]
    [InlineData("battleUI/stick/knob", "battleUI/stick/knob")]
    [InlineData("/battleUI/stick", "battleUI/stick")]
    [InlineData("/stick", "stick")] // the root one, not the child
    [InlineData("battleUI/hidden", null)] // inactive
    [InlineData("battleUI/hidden/knob", null)]
    [InlineData("battleUI/none", null)]
    [InlineData("nothing", null)]
    [InlineData("/knob", null)] // not a root
    public void find_by_name_or_path_answers_active_objects_only(string query, string? expectedPath)
    {
        var (rt, _, _, _) = Scene();
        using (rt)
        {
            var found = rt.Find(query);
            // Compares full paths because a bare name could not tell the root stick from the child
            // one.
            Assert.Equal(expectedPath, found == null ? null : PathOf(found));
        }
    }

    /// <summary>
    /// Both sticks are active and the child was made before the root, so the age of the object
    /// decides, not its depth.
    /// </summary>
    [Fact]
    public void find_by_plain_name_takes_the_first_made()
    {
        var (rt, _, stick, _) = Scene();
        using (rt) Assert.Same(stick, rt.Find("stick"));
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        // The walk runs from the object to its root, so each name goes in at the front: "knob",
        // then "stick/knob", then "battleUI/stick/knob".
        for (var t = go.transform; t != null; t = t.parent) names.Insert(0, t.gameObject.name);
        return string.Join("/", names);
    }

    [Theory]
    [InlineData("stick", "battleUI/stick")]
    [InlineData("stick/knob", "battleUI/stick/knob")]
    [InlineData("stic", null)] // a name's start is not the name
    [InlineData("stickk", null)]
    [InlineData("stick/kno", null)]
    [InlineData("stick/knob/", null)] // an empty last name matches no child
    [InlineData("stick//knob", null)]
    [InlineData("", null)]
    public void transform_find_matches_whole_names_along_the_path(string path, string? expectedPath)
    {
        var (rt, ui, _, _) = Scene();
        using (rt)
        {
            // The path is relative to battleUI, so it starts with a child's name and never with
            // "battleUI" itself.
            var found = ui.transform.Find(path);
            Assert.Equal(expectedPath, found == null ? null : PathOf(found.gameObject));
        }
    }

    [Fact]
    public void transform_find_walks_a_relative_path_and_sees_inactive_children()
    {
        var (rt, ui, _, knob) = Scene();
        using (rt)
        {
            Assert.Same(knob.transform, ui.transform.Find("stick/knob"));
            Assert.NotNull(ui.transform.Find("hidden/knob"));
            // Each name in a path is matched against direct children only. The knobs lie one level
            // deeper, so Find misses them while FindDeep goes down to one.
            Assert.Null(ui.transform.Find("knob"));
            Assert.NotNull(ui.transform.FindDeep("knob"));
        }
    }

    [Fact]
    public void find_by_tag_skips_inactive_and_dying_objects()
    {
        using var rt = TestRuntime.Create();
        var a = new GameObject("a") { tag = "Player" };
        var b = new GameObject("b") { tag = "Player" };
        var c = new GameObject("c") { tag = "Player" };
        new GameObject("d") { tag = "Obstacle" };
        b.SetActive(false);
        // No frame runs after this, so c must drop out of tag lookups as soon as its destruction
        // is asked for.
        rt.Destroy(c);
        Assert.Same(a, rt.FindWithTag("Player"));
        Assert.Equal(new[] { a }, rt.FindGameObjectsWithTag("Player"));
        Assert.Null(rt.FindWithTag("Enemy"));
        var into = new List<GameObject>();
        rt.FindGameObjectsWithTag("Obstacle", into);
        Assert.Single(into);
    }

    [Fact]
    public void find_by_tag_answers_in_order_of_creation_as_tags_change_and_objects_die()
    {
        using var rt = TestRuntime.Create();
        var a = new GameObject("a");
        var b = new GameObject("b") { tag = "Unit" };
        var c = new GameObject("c") { tag = "Unit" };
        var d = new GameObject("d") { tag = "Cover" };
        // Keeps the order of the answer, so the comparisons below check order as well as
        // membership.
        string[] Names(string tag) => rt.FindGameObjectsWithTag(tag).Select(o => o.name).ToArray();

        // An older object tagged later still comes first; a retagged one leaves its old tag.
        a.tag = "Unit";
        d.tag = "Unit";
        Assert.Equal(new[] { "a", "b", "c", "d" }, Names("Unit"));
        Assert.Empty(Names("Cover"));
        c.tag = "Cover";
        Assert.Equal(new[] { "a", "b", "d" }, Names("Unit"));
        Assert.Equal(new[] { "c" }, Names("Cover"));
        Assert.Same(c, rt.FindWithTag("Cover"));

        // The default tag is found by a look through every object.
        var e = new GameObject("e");
        Assert.Same(e, rt.FindWithTag("Untagged"));
        // b was made before e, so it comes ahead of e although it took the default tag later.
        b.tag = "Untagged";
        Assert.Equal(new[] { "b", "e" }, Names("Untagged"));

        // Destroyed objects go, a tag given to a dying one is never answered, and later ones keep their place.
        rt.Destroy(a);
        rt.Destroy(c);
        c.tag = "Unit";
        rt.Frame(0.02f);
        var f = new GameObject("f") { tag = "Unit" };
        // By now c is gone. Tagged once while dying and once after, it must turn up under neither
        // tag, which leaves d and the new f as the units.
        c.tag = "Cover";
        Assert.Equal(new[] { "d", "f" }, Names("Unit"));
        Assert.Empty(Names("Cover"));
        Assert.Same(d, rt.FindWithTag("Unit"));
        Assert.Null(rt.FindWithTag("Nobody"));
    }

    [Fact]
    public void find_objects_of_type_lists_live_components_on_active_objects()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var a = new GameObject("a").AddComponent(new Probe(log, "a"));
        var off = new GameObject("off");
        off.AddComponent(new Probe(log, "off"));
        off.SetActive(false);
        Assert.Equal(new[] { a }, rt.FindObjectsOfType<Probe>());
        Assert.Same(a, rt.FindObjectOfType<Probe>());
    }

    [Fact]
    public void send_message_upwards_reaches_the_object_and_every_ancestor_in_order()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var root = new GameObject("root");
        var mid = root.Child("mid");
        var leaf = mid.Child("leaf");
        object? received = null;
        foreach (var (go, label) in new[] { (leaf, "leaf"), (mid, "mid"), (root, "root") })
        {
            var p = go.AddComponent(new Probe(log, label));
            // Accepts one message name only. Each call overwrites received, so after the climb it
            // holds the argument that the root was given.
            p.OnMessageDo = (m, arg) => { received = arg; return m == "OnServerTankDead"; };
        }
        rt.Frame(0.02f);
        log.Clear();

        // The leaf already answers true, yet mid and root are logged too: acceptance does not stop
        // the climb, it only makes the overall result true.
        Assert.True(leaf.SendMessageUpwards("OnServerTankDead", 42));
        Assert.Equal(new[] { "leaf.Message:OnServerTankDead", "mid.Message:OnServerTankDead", "root.Message:OnServerTankDead" }, log);
        Assert.Equal(42, received);

        log.Clear();
        Assert.False(mid.SendMessageUpwards("Unknown"));
        Assert.Equal(new[] { "mid.Message:Unknown", "root.Message:Unknown" }, log); // never goes down
    }

    [Fact]
    public void a_message_skips_destroyed_components()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var go = new GameObject("a");
        var p = go.AddComponent(new Probe(log, "a"));
        // This handler would accept any message, so a false result below can only mean that it was
        // not called.
        p.OnMessageDo = (_, _) => true;
        rt.Destroy(p);
        rt.Frame(0.02f);
        Assert.False(go.SendMessageUpwards("Anything"));
    }
}
