/*
 * Checks how a dynamic body's velocity and position answer to force, drag, impulse and mass. Each
 * test takes a fresh runtime from Body, steps it where time matters, compares the body with a
 * value worked out by formula, and disposes the runtime. The expected speeds rest on one step law,
 * v' = (v + H × F / m) / (1 + H × drag), whose fixed point is F / (m × drag).
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Physics;

public class RigidbodyDragTests
{
    private const float H = TestRuntime.Step;

    /// <summary>
    /// Adds Force anew on each fixed step, since an added force acts for one step and is then
    /// spent. It reads the field each time, so a test can change the push between frames. The body
    /// must sit on the same object.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Vector2 Force;
        protected override void FixedUpdate() => GetComponent<Rigidbody2D>()!.AddForce(Force);
    }

    /// <summary>
    /// The caller owns the returned runtime and must dispose it. The pusher goes on the object that
    /// Box gave a body, which its lookup relies on.
    /// </summary>
    private static (GameRuntime rt, Rigidbody2D rb, Pusher push) Body(float mass, float drag, Vector2 force)
    {
        var rt = TestRuntime.Create();
        var go = rt.Box("body", new Vector2(0, 0), new Vector2(1, 0.6f), RigidbodyType2D.Dynamic);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.mass = mass;
        rb.drag = drag;
        var push = go.AddComponent<Pusher>();
        push.Force = force;
        return (rt, rb, push);
    }

    [Theory]
    [InlineData(1f, 2f, 6f)]
    [InlineData(100f, 4f, 1000f)]
    [InlineData(2f, 0.5f, 1f)]
    [InlineData(30000f, 2f, 90000f)]
    public void constant_force_reaches_force_over_mass_times_drag(float mass, float drag, float force)
    {
        var (rt, rb, _) = Body(mass, drag, new Vector2(force, 0));
        using (rt)
        {
            var expected = Rigidbody2D.TerminalSpeed(force, mass, drag);
            // Each step divides the gap to the final speed by 1 + H × drag, so this count leaves
            // about 1e-5 of it, far inside the 1e-3 tolerance below.
            var steps = (int)MathF.Ceiling(MathF.Log(1e5f) / MathF.Log(1f + H * drag));
            rt.Frames(steps);
            Assert.Equal(expected, rb.velocity.X, expected * 1e-3f);
            Assert.Equal(0f, rb.velocity.Y, 1e-5f);
        }
    }

    [Fact]
    public void one_step_follows_the_drag_law_exactly()
    {
        var (rt, rb, push) = Body(mass: 4f, drag: 3f, force: new Vector2(8f, 0));
        using (rt)
        {
            rt.Frame(H);
            // The force is added before the division by drag: 8 / 4 = 2 units per second squared,
            // so v1 = 2H / (1 + 3H).
            var v1 = H * 8f / 4f / (1f + H * 3f);
            Assert.Equal(v1, rb.velocity.X, 1e-6f);
            // With no push the next step can only divide by 1 + 3H, which shows that the first
            // force did not linger.
            push.Force = Vector2.Zero;
            rt.Frame(H);
            Assert.Equal(v1 / (1f + H * 3f), rb.velocity.X, 1e-6f);
        }
    }

    // A unit row: speed and mass as in the table; the body weighs mass × 1000 and pushes with
    // floor(2000 × speed × mass) at drag 2 along the normalised (1.4 cos θ, sin θ) of its heading.
    [Theory]
    [InlineData(0.035f, 30f, 0)]
    [InlineData(1.2f, 30f, 9)]
    [InlineData(2.5f, 12f, 14)]
    [InlineData(1.6f, 45f, 27)]
    public void a_steered_tank_reaches_the_speed_of_its_row(float speed, float rowMass, int headingIndex)
    {
        var mass = rowMass * 1000f;
        // Row one gives 0.035 × 2 × 30000 = 2100, and 2100 / (30000 × 2) is 0.035 again. Flooring
        // loses less than one unit of force, which the 2e-3 tolerance absorbs.
        var power = MathF.Floor(speed * 2f * mass);
        var theta = headingIndex * 2f * MathF.PI / 36f;
        var dir = Vector2.Normalize(new Vector2(1.4f * MathF.Cos(theta), MathF.Sin(theta)));
        var (rt, rb, _) = Body(mass, 2f, power * dir);
        using (rt)
        {
            rt.Frames(400);
            Assert.Equal(speed, rb.velocity.Length(), speed * 2e-3f);
            Assert.True(Vector2.Dot(Vector2.Normalize(rb.velocity), dir) > 0.9999f);
        }
    }

    [Fact]
    public void the_transform_follows_the_body_and_keeps_its_depth()
    {
        var (rt, rb, push) = Body(mass: 1f, drag: 0f, force: Vector2.Zero);
        using (rt)
        {
            rb.transform.position = new Vector3(0, 0, 0.25f);
            rb.velocity = new Vector2(2f, -1f);
            // Fifty frames make one second, so without drag the body moves by exactly its
            // velocity, (2, -1).
            rt.Frames(50);
            var p = rb.transform.position;
            Assert.Equal(2f, p.X, 1e-3f);
            Assert.Equal(-1f, p.Y, 1e-3f);
            Assert.Equal(0.25f, p.Z);
            Assert.Equal(new Vector2(p.X, p.Y), rb.position);
        }
    }

    [Fact]
    public void impulse_changes_velocity_at_once_by_impulse_over_mass()
    {
        var (rt, rb, _) = Body(mass: 5f, drag: 0f, force: Vector2.Zero);
        using (rt)
        {
            // 10 / 5 = 2, read without running a frame, so the impulse may not wait for the next
            // step.
            rb.AddForce(new Vector2(10f, 0), ForceMode2D.Impulse);
            Assert.Equal(2f, rb.velocity.X, 1e-5f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void a_mass_that_is_not_positive_is_refused(float mass)
    {
        // The body starts with a valid mass so that the exception can only come from the setter.
        // NaN needs its own row because a plain "mass <= 0" check is false for it.
        var (rt, rb, _) = Body(mass: 1f, drag: 0f, force: Vector2.Zero);
        using (rt) Assert.Throws<ArgumentOutOfRangeException>(() => rb.mass = mass);
    }
}
