/*
 * Checks how a transform combines its local position, rotation and scale with those of its
 * parents, and how world values follow later changes. Most tests compare against numbers worked
 * out by hand, with a small tolerance. The test of kept values instead recomputes the whole chain
 * through three recursive helpers and demands exact equality, so those helpers have to do their
 * arithmetic in the same order as the transform. The remaining tests cover changing parents,
 * refusing cycles, sibling order and reading a destroyed child.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Allows for float rounding: the cosine of 90 degrees, for example, does not come out as
    /// exactly zero.
    /// </summary>
    private const float Tol = 1e-4f;

    /// <summary>
    /// Measures the distance between the whole vectors, not axis by axis. A NaN in either one fails
    /// as well, because a comparison with NaN is false.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the fourth row (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees to (0, 2, 0) and
    /// moved by (1, 2, 0) to (1, 4, 0). Scale comes first, then the turn, then the move.
    /// </summary>
    public static TheoryData<Vector3, float, float, Vector3, Vector3> ChildCases => new()
    {
        // parent position, parent z rotation, parent uniform scale, child local position, expected world position
        { new Vector3(0, 0, 0), 0f, 1f, new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
        { new Vector3(5, -2, 0), 0f, 1f, new Vector3(1, 1, 0), new Vector3(6, -1, 0) },
        { new Vector3(1, 2, 0), 90f, 1f, new Vector3(1, 0, 0), new Vector3(1, 3, 0) },
        { new Vector3(1, 2, 0), 90f, 2f, new Vector3(1, 0, 0), new Vector3(1, 4, 0) },
        { new Vector3(0, 0, 0), 180f, 0.5f, new Vector3(2, 4, 0), new Vector3(-1, -2, 0) },
    };

    [Theory]
    [MemberData(nameof(ChildCases))]
    public void world_position_follows_the_parent_chain_and_setting_it_round_trips(Vector3 parentPos, float parentZ, float parentScale, Vector3 local, Vector3 world)
    {
        using var rt = TestRuntime.Create();
        var parent = new GameObject("p");
        parent.transform.localPosition = parentPos;
        parent.transform.SetRotation(parentZ);
        parent.transform.localScale = new Vector3(parentScale);
        var child = parent.Child("c");
        child.transform.localPosition = local;
        Close(world, child.transform.position);
        Close(world, parent.transform.TransformPoint(local));

        // The setter has to undo the parent's placement. In the fourth row the target (2, 5, 0)
        // lies (1, 3, 0) from the parent; turned back 90 degrees that is (3, -1, 0), and halved it
        // gives the local position (1.5, -0.5, 0).
        child.transform.position = world + new Vector3(1, 1, 0);
        Close(world + new Vector3(1, 1, 0), child.transform.position);
    }

    /// <summary>
    /// The heading counts steps of ten degrees. Heading 9 turns (1, 0) to (0, 1), and the tilt then
    /// lifts it to about (0, 0.7071, 0.7071).
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(9, 1f, 0f)]
    [InlineData(13, 0.5f, -2f)]
    [InlineData(27, 1f, 0f)]
    [InlineData(35, -1.5f, 0.25f)]
    public void body_transform_turns_about_z_then_tilts_45_degrees_about_x(int heading, float x, float y)
    {
        using var rt = TestRuntime.Create();
        var go = new GameObject("body");
        go.transform.SetRotation(heading * 10f, 45f);
        var theta = heading * 10f * MathF.PI / 180f;
        var xr = x * MathF.Cos(theta) - y * MathF.Sin(theta);
        var yr = x * MathF.Sin(theta) + y * MathF.Cos(theta);
        var c45 = MathF.Cos(MathF.PI / 4f);
        // Tilting a point of the z = 0 plane about x gives y times the cosine and z times the
        // sine. At 45 degrees the two are equal, so c45 serves for both.
        var expected = new Vector3(xr, yr * c45, yr * c45);
        Close(expected, go.transform.TransformPoint(new Vector3(x, y, 0)));
        Close(expected, Vector3.Transform(new Vector3(x, y, 0), Transform.EulerZX(heading * 10f, 45f)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(190f)]
    [InlineData(350f)]
    public void euler_z_reads_back_a_plain_turn(float z)
    {
        using var rt = TestRuntime.Create();
        var go = new GameObject("a");
        go.transform.SetRotation(z);
        // The rows at 190 and 350 require the angle back as given, not as -170 or -10.
        Assert.Equal(z, go.transform.eulerZ, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void reparenting_keeps_the_world_placement_or_the_local_one_as_asked(bool worldStays)
    {
        using var rt = TestRuntime.Create();
        var oldParent = new GameObject("old");
        oldParent.transform.localPosition = new Vector3(3, 4, 0);
        oldParent.transform.SetRotation(30f);
        var newParent = new GameObject("new");
        newParent.transform.localPosition = new Vector3(-2, 1, 0);
        newParent.transform.SetRotation(-60f);
        // Equal x and y scales are unaffected by a turn about z, so the old world placement can be
        // expressed under this parent without shear.
        newParent.transform.localScale = new Vector3(2, 2, 1);
        var item = oldParent.Child("item");
        item.transform.localPosition = new Vector3(1, 0, 0);
        item.transform.SetRotation(10f);
        // The world values must be read before SetParent, as they are the reference for the move.
        // The item stands at 30 + 10 = 40 degrees, so keeping that under a parent at -60 takes a
        // local turn of 100.
        var worldPos = item.transform.position;
        var worldZ = item.transform.eulerZ;
        var localPos = item.transform.localPosition;
        var worldScale = item.transform.lossyScale;

        item.transform.SetParent(newParent.transform, worldStays);

        Assert.Same(newParent.transform, item.transform.parent);
        // The link is held at both ends, so the parent reference and both child lists have to
        // change together.
        Assert.Contains(item.transform, newParent.transform.Children);
        Assert.DoesNotContain(item.transform, oldParent.transform.Children);
        if (worldStays)
        {
            Close(worldPos, item.transform.position);
            Assert.Equal(worldZ, item.transform.eulerZ, 2);
            Close(worldScale, item.transform.lossyScale);
        }
        else
        {
            Close(localPos, item.transform.localPosition);
        }
    }

    /// <summary>
    /// Tries the object itself, its child and its grandchild as the new parent. The checks
    /// afterwards require that a refused call leaves every link in place, so the refusal must come
    /// before anything is unlinked.
    /// </summary>
    [Fact]
    public void a_parent_cycle_is_refused_and_the_hierarchy_is_left_as_it_was()
    {
        using var rt = TestRuntime.Create();
        var a = new GameObject("a");
        var b = a.Child("b");
        var c = b.Child("c");
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(a.transform));
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(c.transform));
        Assert.Null(a.transform.parent);
        Assert.Same(a.transform, b.transform.parent);
        Assert.Same(b.transform, c.transform.parent);
        Assert.Equal(1, a.transform.childCount);
    }

    [Fact]
    public void world_rotation_composes_with_the_parent()
    {
        using var rt = TestRuntime.Create();
        var a = new GameObject("a");
        a.transform.SetRotation(40f);
        var b = a.Child("b");
        b.transform.SetRotation(30f);
        Assert.Equal(70f, b.transform.eulerZ, 3);
        // Sets a world rotation under a parent turned 40 degrees, so the stored local turn must
        // become 100 - 40 = 60. It is read back below as the angle of the turned x axis.
        b.transform.rotation = Transform.EulerZX(100f, 0f);
        Assert.Equal(100f, b.transform.eulerZ, 3);
        var localX = Vector3.Transform(Vector3.UnitX, b.transform.localRotation);
        Assert.Equal(60f, MathF.Atan2(localX.Y, localX.X) * 180f / MathF.PI, 3);
    }

    /// <summary>The world matrix worked out from scratch, parent chain and all.</summary>
    private static Matrix4x4 WorldFromScratch(Transform t)
    {
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // turn, move, and then the parent's matrix on the right.
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? m : m * WorldFromScratch(t.parent);
    }

    /// <summary>
    /// Quaternion products run the other way round from the matrices: the right factor applies
    /// first, so the parent stands on the left. Normalising at each level below the root is part of
    /// the exact result.
    /// </summary>
    private static Quaternion RotationFromScratch(Transform t) =>
        t.parent == null ? t.localRotation : Quaternion.Normalize(RotationFromScratch(t.parent) * t.localRotation);

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so it describes the chain only
    /// approximately once turns and unequal scales mix.
    /// </summary>
    private static Vector3 ScaleFromScratch(Transform t) => t.parent == null ? t.localScale : ScaleFromScratch(t.parent) * t.localScale;

    /// <summary>
    /// Each name must have a case with the same text in the switch below, which has no default.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moves", "root turns", "root scales", "middle moves", "middle turns", "leaf moves",
        "middle set by world position", "leaf goes under the root", "middle leaves its parent", "a second leaf is read first",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void kept_world_values_follow_every_change_above_them(string change)
    {
        using var rt = TestRuntime.Create();
        var root = new GameObject("root");
        root.transform.localPosition = new Vector3(1, 2, 0);
        root.transform.SetRotation(30f, 45f);
        var middle = root.Child("middle");
        middle.transform.localPosition = new Vector3(2, 0, 0.5f);
        middle.transform.SetRotation(-20f);
        middle.transform.localScale = new Vector3(2, 2, 1);
        var leaf = middle.Child("leaf");
        leaf.transform.localPosition = new Vector3(0.5f, -1, 0);
        var other = middle.Child("other");
        // Read everything once, so the values are kept before the change.
        _ = (leaf.transform.position, leaf.transform.rotation, leaf.transform.lossyScale, other.transform.position, middle.transform.position);

        switch (change)
        {
            case "root moves": root.transform.position = new Vector3(-4, 3, 0); break;
            case "root turns": root.transform.SetRotation(100f); break;
            case "root scales": root.transform.localScale = new Vector3(0.5f, 3, 1); break;
            case "middle moves": middle.transform.localPosition = new Vector3(0, 5, 0); break;
            case "middle turns": middle.transform.rotation = Transform.EulerZX(200f, 0f); break;
            case "leaf moves": leaf.transform.localPosition = new Vector3(7, 7, 7); break;
            case "middle set by world position": middle.transform.position = new Vector3(10, -10, 0); break;
            // Passing false keeps the local values, so the leaf's world values must change:
            // middle's turn and scale no longer apply to it.
            case "leaf goes under the root": leaf.transform.SetParent(root.transform, false); break;
            case "middle leaves its parent": middle.transform.SetParent(null, false); break;
            case "a second leaf is read first":
                root.transform.position = new Vector3(9, 9, 0);
                // Reading other between the two changes brings the shared ancestors up to date
                // while leaf stays unread. The second change must still reach both.
                _ = other.transform.position;
                root.transform.SetRotation(-45f);
                break;
        }

        foreach (var t in new[] { leaf.transform, other.transform, middle.transform })
        {
            var expected = WorldFromScratch(t);
            Assert.Equal(expected, t.LocalToWorld);
            // Takes the position through the parent's matrix instead of from the object's own one,
            // since the two routes may round differently and the comparison is exact.
            Assert.Equal(Vector3.Transform(t.localPosition, t.parent == null ? Matrix4x4.Identity : WorldFromScratch(t.parent)), t.position);
            Assert.Equal(RotationFromScratch(t), t.rotation);
            Assert.Equal(ScaleFromScratch(t), t.lossyScale);
        }
    }

    [Fact]
    public void a_destroyed_child_still_reads_its_world_from_its_parent()
    {
        using var rt = TestRuntime.Create();
        var parent = new GameObject("p");
        var child = parent.Child("c");
        child.transform.localPosition = new Vector3(1, 0, 0);
        // Has the world position read once before the parent moves, so an outdated kept value
        // would show up in the last check.
        Close(new Vector3(1, 0, 0), child.transform.position);
        rt.DestroyImmediate(child);
        parent.transform.position = new Vector3(5, 5, 0);
        Close(new Vector3(6, 5, 0), child.transform.position);
    }

    [Fact]
    public void set_as_last_sibling_moves_only_the_order()
    {
        using var rt = TestRuntime.Create();
        var parent = new GameObject("p");
        var a = parent.Child("a");
        parent.Child("b");
        parent.Child("c");
        a.transform.localPosition = new Vector3(2, 3, 0);
        a.transform.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, parent.transform.Children.Select(t => t.gameObject.name));
        Close(new Vector3(2, 3, 0), a.transform.position);
        // Repeating the call on a child that is already last must neither drop nor duplicate it.
        a.transform.SetAsLastSibling();
        Assert.Equal(3, parent.transform.childCount);
        // Without a parent there is no order to change, and the call must simply not throw.
        new GameObject("lone").transform.SetAsLastSibling();
    }
}
