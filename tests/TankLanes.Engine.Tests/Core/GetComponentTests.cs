using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

/// <summary>GetComponent answers the first live match, however often and in whatever order it is asked.</summary>
public class GetComponentTests
{
    private sealed class Armour : Component { }

    private sealed class Engine : Component { }

    [Fact]
    public void answers_follow_parts_being_added_and_destroyed_while_three_types_are_asked_in_turn()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var go = new GameObject("tank", rt);
        var first = go.AddComponent(new Probe(log, "first"));

        // Three types asked in turn, more than the answers kept, and each asked twice in a row.
        for (var round = 0; round < 3; round++)
        {
            Assert.Same(first, go.GetComponent<Probe>());
            Assert.Same(first, go.GetComponent<Probe>());
            Assert.Null(go.GetComponent<Armour>());
            Assert.Null(go.GetComponent<Armour>());
            Assert.Null(go.GetComponent<Engine>());
        }

        // A part added after a "none" answer is found.
        var armour = go.AddComponent<Armour>();
        Assert.Same(armour, go.GetComponent<Armour>());
        Assert.Same(first, go.GetComponent<Component>());

        // A second match behind the first one takes over once the first is destroyed, not before.
        var second = go.AddComponent(new Probe(log, "second"));
        Assert.Same(first, go.GetComponent<Probe>());
        rt.Destroy(first);
        Assert.Same(first, go.GetComponent<Probe>());
        rt.Frame(0.02f);
        Assert.Same(second, go.GetComponent<Probe>());
        Assert.Same(armour, go.GetComponent<Component>());
        Assert.True(go.TryGetComponent<Armour>(out var a) && a == armour);

        // Every part dies with its object: nothing is answered any more.
        rt.Destroy(go);
        Assert.Same(second, go.GetComponent<Probe>());
        rt.Frame(0.02f);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Null(go.GetComponent<Armour>());
        Assert.Null(go.GetComponent<Component>());
    }

    [Fact]
    public void a_parent_or_child_lookup_answers_the_nearest_live_match()
    {
        using var rt = TestRuntime.Create();
        var root = new GameObject("root", rt);
        var child = root.Child("child");
        var rootArmour = root.AddComponent<Armour>();
        Assert.Same(rootArmour, child.GetComponentInParent<Armour>());
        var childArmour = child.AddComponent<Armour>();
        Assert.Same(childArmour, child.GetComponentInParent<Armour>());
        Assert.Same(rootArmour, root.GetComponentInChildren<Armour>());
        rt.Destroy(rootArmour);
        rt.Frame(0.02f);
        Assert.Same(childArmour, root.GetComponentInChildren<Armour>());
        Assert.Same(childArmour, child.GetComponentInParent<Armour>());
    }
}
