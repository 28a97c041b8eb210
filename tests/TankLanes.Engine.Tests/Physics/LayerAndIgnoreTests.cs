/*
 * Checks the two ways to keep colliders apart: the matrix of layer pairs and the list of ignored
 * collider pairs. Most tests drive or place a box against a wall and tell from its final position,
 * or from a ContactLog, whether the contact took place; the others read the matrix, the ignore
 * list or the masks directly. A blocked mover rests near x = 2, while one that passes ends beyond
 * x = 4, where it has left the wall completely.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Physics;

public class LayerAndIgnoreTests
{
    /// <summary>A body on moverLayer driven right at a wall on wallLayer; answers where it ended up.</summary>
    private static float DriveAtWall(int moverLayer, int wallLayer, Action<GameRuntime>? setup = null)
    {
        using var rt = TestRuntime.Create();
        setup?.Invoke(rt);
        rt.Box("wall", new Vector2(3, 0), new Vector2(1, 4), layer: wallLayer);
        var mover = rt.Box("mover", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic, layer: moverLayer);
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(3, 0);
        rt.Frames(100);
        return mover.transform.position.X;
    }

    /// <summary>
    /// The rows cover the pair in both orders, a rule for 0 and 7 that must leave 0 against 0
    /// alone, a rule for unrelated layers, and the highest layer ignored against itself.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 0, 7, true)]
    [InlineData(7, 0, 0, 7, true)]
    [InlineData(0, 0, 0, 7, false)]
    [InlineData(0, 7, 3, 5, false)]
    [InlineData(31, 31, 31, 31, true)]
    public void ignored_layer_pairs_pass_through_each_other(int moverLayer, int wallLayer, int ignoreA, int ignoreB, bool passes)
    {
        var x = DriveAtWall(moverLayer, wallLayer, rt => rt.Physics.IgnoreLayerCollision(ignoreA, ignoreB));
        if (passes) Assert.True(x > 4f, $"ended at {x}");
        else Assert.InRange(x, 1.9f, 2.05f);
    }

    [Fact]
    public void the_collision_matrix_is_symmetric_and_can_be_restored()
    {
        using var rt = TestRuntime.Create();
        var world = rt.Physics;
        Assert.Equal(PhysicsLayers.AllLayers, world.GetLayerCollisionMask(0));
        world.IgnoreLayerCollision(0, 7);
        Assert.True(world.GetIgnoreLayerCollision(7, 0));
        // Ignoring the pair clears one bit in both rows: bit 7 in the row of layer 0 and bit 0 in
        // the row of layer 7. Restoring it with the layers swapped must undo both.
        Assert.Equal(~(1 << 7), world.GetLayerCollisionMask(0));
        Assert.Equal(~1, world.GetLayerCollisionMask(7));
        world.IgnoreLayerCollision(7, 0, ignore: false);
        Assert.False(world.GetIgnoreLayerCollision(0, 7));
        // Setting a row replaces it whole: layer 5 now collides with itself alone, and row 0 must
        // lose its bit 5 to match.
        world.SetLayerCollisionMask(5, PhysicsLayers.Mask(5));
        Assert.True(world.GetIgnoreLayerCollision(0, 5));
        Assert.False(world.GetIgnoreLayerCollision(5, 5));
        // Layers run from 0 to 31, one for each bit of the int mask, so 32 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void a_layer_changed_after_creation_counts_from_the_next_step()
    {
        using var rt = TestRuntime.Create();
        rt.Physics.IgnoreLayerCollision(0, 7);
        var wall = rt.Box("wall", new Vector2(3, 0), new Vector2(1, 4));
        var mover = rt.Box("mover", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        wall.layer = 7;
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(3, 0);
        rt.Frames(100);
        // This also clears the way for the point queries: past x = 4 the mover no longer covers
        // (3, 0), where it would be found on layer 0.
        Assert.True(mover.transform.position.X > 4f);
        Assert.Null(rt.Physics.OverlapPoint(new Vector2(3, 0), PhysicsLayers.Mask(0)));
        Assert.Same(wall.GetComponent<Collider2D>(), rt.Physics.OverlapPoint(new Vector2(3, 0), PhysicsLayers.Mask(7)));
    }

    [Fact]
    public void a_shell_that_ignores_its_firer_flies_out_of_it_and_still_hits_others()
    {
        using var rt = TestRuntime.Create();
        var firer = rt.Box("firer", new Vector2(0, 0), new Vector2(1.2f, 1.2f), RigidbodyType2D.Dynamic);
        var target = rt.Box("target", new Vector2(4, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        // The shell starts inside the firer, whose right face is at 0.6, so without the ignored
        // pair the two would collide on the first step. The target's face is at 3.5.
        var shell = rt.Circle("shell", new Vector2(0.3f, 0), 0.05f, RigidbodyType2D.Dynamic);
        rt.Physics.IgnoreCollision(shell.GetComponent<Collider2D>()!, firer.GetComponent<Collider2D>()!);
        var firerLog = firer.AddComponent<ContactLog>();
        var shellLog = shell.AddComponent<ContactLog>();
        shell.GetComponent<Rigidbody2D>()!.velocity = new Vector2(10, 0);
        rt.Frames(40);
        Assert.Empty(firerLog.Calls);
        // Just the first call is checked, since what the shell does after the hit is not the point
        // here.
        Assert.Equal("Enter target", shellLog.Calls.First());
        Assert.Equal(0f, firer.GetComponent<Rigidbody2D>()!.velocity.X, 1e-4f);
        // The pair is asked for in the opposite order to the one it was set in, as the order must
        // not matter.
        Assert.True(rt.Physics.GetIgnoreCollision(firer.GetComponent<Collider2D>()!, shell.GetComponent<Collider2D>()!));
    }

    [Fact]
    public void ignoring_a_touching_pair_ends_it_and_restoring_begins_it_again()
    {
        using var rt = TestRuntime.Create();
        // The wall's left face and the mover's right face are both at 0.5, so they touch without
        // any motion. The later exit and enter can then come only from the ignore rule.
        var wall = rt.Box("wall", new Vector2(1, 0), new Vector2(1, 4));
        var mover = rt.Box("mover", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var log = mover.AddComponent<ContactLog>();
        rt.Frames(2);
        Assert.Equal(new[] { "Enter wall" }, log.Calls);
        var a = wall.GetComponent<Collider2D>()!;
        var b = mover.GetComponent<Collider2D>()!;
        rt.Physics.IgnoreCollision(a, b);
        rt.Frames(2);
        Assert.Equal(new[] { "Enter wall", "Exit wall" }, log.Calls);
        rt.Physics.IgnoreCollision(a, b, ignore: false);
        rt.Frames(3);
        Assert.Equal(new[] { "Enter wall", "Exit wall", "Enter wall" }, log.Calls);
    }

    [Fact]
    public void a_destroyed_collider_leaves_no_ignore_entry_behind()
    {
        using var rt = TestRuntime.Create();
        var a = rt.Box("a", new Vector2(0, 0), new Vector2(1, 1)).GetComponent<Collider2D>()!;
        var b = rt.Box("b", new Vector2(5, 0), new Vector2(1, 1)).GetComponent<Collider2D>()!;
        rt.Physics.IgnoreCollision(a, b);
        // The destroyed object goes when the frame runs, and its entries with it. The variable b
        // still refers to the old collider and serves as the key for the lookup.
        rt.Destroy(b.gameObject);
        rt.Frame(TestRuntime.Step);
        Assert.False(rt.Physics.GetIgnoreCollision(a, b));
    }

    /// <summary>
    /// Layers 0 and 7 give 1 + 128 = 0x81. Layer 31 is the sign bit, so its mask is negative and
    /// Contains can't rely on a result above zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 7 }, 0x81)]
    [InlineData(new[] { 31 }, int.MinValue)]
    public void masks_are_made_from_layer_numbers(int[] layers, int mask)
    {
        Assert.Equal(mask, PhysicsLayers.Mask(layers));
        foreach (var l in layers) Assert.True(PhysicsLayers.Contains(mask, l));
    }
}
