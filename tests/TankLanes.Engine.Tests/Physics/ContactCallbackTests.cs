/*
 * Checks which contact and trigger calls reach the components on two touching objects, when they
 * come and how often. Most tests get their scene from Approach, which sends a box towards a taller
 * one with a ContactLog on both, then run frames and compare the logged strings. The order in a
 * log matters, as several tests compare the whole sequence and so also catch a second enter or a
 * stray exit. The later tests change the world while a contact exists, through a new outline, a
 * disabled collider, a destroyed object or a late listener.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Tests.Support;
using Xunit;

namespace TankLanes.Engine.Tests.Physics;

public class ContactCallbackTests
{
    /// <summary>
    /// Sets up the approach without running a frame, so the logs are in place before anything
    /// touches. The mover's right face starts at 0.5 and the other's left face is at 2.5: at speed
    /// 2 they meet after one second, with the mover's centre at x = 2. A null otherType leaves the
    /// other box without a Rigidbody2D. The caller owns the returned runtime and must dispose it.
    /// </summary>
    private static (GameRuntime rt, GameObject mover, ContactLog moverLog, GameObject other, ContactLog otherLog) Approach(
        RigidbodyType2D moverType, RigidbodyType2D? otherType, bool otherTrigger = false)
    {
        var rt = TestRuntime.Create();
        var other = rt.Box("other", new Vector2(3, 0), new Vector2(1, 4), otherType, trigger: otherTrigger);
        var mover = rt.Box("mover", new Vector2(0, 0), new Vector2(1, 1), moverType);
        var moverLog = mover.AddComponent<ContactLog>();
        var otherLog = other.AddComponent<ContactLog>();
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(2, 0);
        return (rt, mover, moverLog, other, otherLog);
    }

    // Contacts need a dynamic body on at least one side.
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, null, true)]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Static, true)]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Dynamic, true)]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Dynamic, true)]
    [InlineData(RigidbodyType2D.Kinematic, null, false)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, false)]
    public void contact_is_reported_once_to_both_sides_when_one_body_is_dynamic(RigidbodyType2D moverType, RigidbodyType2D? otherType, bool touches)
    {
        var (rt, _, moverLog, _, otherLog) = Approach(moverType, otherType);
        using (rt)
        {
            // The frames run well past the moment of touching, so a contact reported again while
            // the boxes stay together would push the count above 1.
            rt.Frames(100);
            Assert.Equal(touches ? 1 : 0, moverLog.Count("Enter other"));
            Assert.Equal(touches ? 1 : 0, otherLog.Count("Enter mover"));
            Assert.Equal(0, moverLog.Count("Exit other"));
        }
    }

    [Fact]
    public void a_static_wall_stops_a_dynamic_body_and_separation_reports_one_exit()
    {
        var (rt, mover, moverLog, _, otherLog) = Approach(RigidbodyType2D.Dynamic, null);
        using (rt)
        {
            rt.Frames(100);
            // The mover comes to rest with its centre near 2.5 - 0.5 = 2; the range leaves room
            // for a little overlap or gap in the solver.
            Assert.InRange(mover.transform.position.X, 1.9f, 2.05f);
            var rb = mover.GetComponent<Rigidbody2D>()!;
            // Reversing the velocity pulls the boxes apart, which must give a single exit on both
            // sides.
            rb.velocity = new Vector2(-3, 0);
            rt.Frames(30);
            Assert.Equal(new[] { "Enter other", "Exit other" }, moverLog.Calls);
            Assert.Equal(new[] { "Enter mover", "Exit mover" }, otherLog.Calls);
        }
    }

    [Fact]
    public void a_dynamic_body_pushes_another_dynamic_body()
    {
        var (rt, _, _, other, _) = Approach(RigidbodyType2D.Dynamic, RigidbodyType2D.Dynamic);
        using (rt)
        {
            rt.Frames(100);
            // The pushed box started at x = 3, so 3.2 shows real movement and not just the solver
            // easing an overlap.
            Assert.True(other.transform.position.X > 3.2f, $"pushed body at {other.transform.position.X}");
        }
    }

    [Fact]
    public void stays_come_every_step_while_touching_only_to_listeners_that_want_them()
    {
        var (rt, _, moverLog, _, otherLog) = Approach(RigidbodyType2D.Dynamic, null);
        using (rt)
        {
            // Only the mover's log asks for stays; the other's keeps the default, and the last
            // assertion checks that it got none.
            moverLog.LogStays = true;
            rt.Frames(100);
            var enter = moverLog.Calls.IndexOf("Enter other");
            Assert.True(enter >= 0);
            // ToList takes a copy, so the count stays fixed while the next five frames add to the
            // log. After the enter nothing but stays may follow.
            var stays = moverLog.Calls.Skip(enter + 1).ToList();
            Assert.NotEmpty(stays);
            Assert.All(stays, s => Assert.Equal("Stay other", s));
            // One frame here makes one physics step, so five frames must add exactly five stays.
            rt.Frames(5);
            Assert.Equal(stays.Count + 5, moverLog.Count("Stay other"));
            Assert.DoesNotContain(otherLog.Calls, c => c.StartsWith("Stay"));
        }
    }

    [Fact]
    public void a_trigger_reports_enter_and_exit_to_both_sides_and_pushes_nothing()
    {
        var (rt, mover, moverLog, _, otherLog) = Approach(RigidbodyType2D.Dynamic, null, otherTrigger: true);
        using (rt)
        {
            var rb = mover.GetComponent<Rigidbody2D>()!;
            // This needs more frames than the wall tests: the mover has to leave on the far side,
            // where its left face passes 3.5 at x = 4, twice the distance to first touch.
            rt.Frames(200);
            Assert.Equal(new[] { "TriggerEnter other", "TriggerExit other" }, moverLog.Calls);
            Assert.Equal(new[] { "TriggerEnter mover", "TriggerExit mover" }, otherLog.Calls);
            // An unchanged speed shows that the trigger neither stopped nor slowed the mover.
            Assert.Equal(2f, rb.velocity.X, 1e-4f);
        }
    }

    /// <summary>
    /// The lid, 4 wide, comes down on both arms of the cup. No convex part can hold both arms, so
    /// at least two parts are touched, and these must be merged into one enter for the collider
    /// pair.
    /// </summary>
    [Fact]
    public void an_outline_split_into_several_parts_touches_once()
    {
        using var rt = TestRuntime.Create();
        var cup = rt.Outline("cup", new Vector2(0, 0), PhysicsScene.UShape(), RigidbodyType2D.Static);
        Assert.True(cup.GetComponent<PolygonCollider2D>()!.shapeCount >= 2);
        var lid = rt.Box("lid", new Vector2(0, 3), new Vector2(4, 1), RigidbodyType2D.Dynamic);
        var log = lid.AddComponent<ContactLog>();
        lid.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, -2);
        rt.Frames(100);
        Assert.Equal(new[] { "Enter cup" }, log.Calls);
    }

    [Fact]
    public void swapping_the_outline_while_touching_reports_nothing_new()
    {
        using var rt = TestRuntime.Create();
        rt.Box("wall", new Vector2(2, 0), new Vector2(1, 6));
        var tank = rt.Outline("tank", new Vector2(0, 0), PhysicsScene.TankOutline(0), RigidbodyType2D.Dynamic);
        var log = tank.AddComponent<ContactLog>();
        var rb = tank.GetComponent<Rigidbody2D>()!;
        var poly = tank.GetComponent<PolygonCollider2D>()!;
        for (var i = 0; i < 60; i++)
        {
            // The force is given again before every frame, to close the gap of 1 and then keep the
            // tank pressed against the wall.
            rb.AddForce(new Vector2(20, 0));
            rt.Frame(TestRuntime.Step);
        }
        Assert.Equal(new[] { "Enter wall" }, log.Calls);
        for (var index = 1; index <= 3; index++)
        {
            // Turning the outline by 10°, 20° and 30° widens its reach to the right from 0.5 to
            // about 0.54, 0.57 and 0.58, so the tank still meets the wall after each swap. The
            // pair must count as the same contact, without an exit and a new enter.
            poly.SetPath(PhysicsScene.TankOutline(index));
            rb.AddForce(new Vector2(20, 0));
            rt.Frame(TestRuntime.Step);
        }
        Assert.Equal(new[] { "Enter wall" }, log.Calls);
    }

    [Fact]
    public void calls_come_after_the_step_and_may_change_the_world()
    {
        var (rt, mover, moverLog, other, _) = Approach(RigidbodyType2D.Dynamic, null);
        using (rt)
        {
            var seen = new List<string>();
            // The callback resizes its own collider and ignores the pair, changes that need the
            // world to be unlocked. The strings are gathered here and checked after the frames.
            moverLog.OnEnter = c =>
            {
                seen.Add($"locked={rt.Physics.Aether.IsLocked}");
                // In the receiver's view, collider is the other side and otherCollider its own.
                // Two flat box faces meet in two contact points.
                seen.Add($"collider={c.collider.gameObject.name} own={c.otherCollider.gameObject.name} count={c.contactCount}");
                seen.Add($"normal={MathF.Round(c.GetContact(0).normal.X)}");
                c.otherCollider.GetComponent<BoxCollider2D>()!.size = new Vector2(0.5f, 0.5f);
                rt.Physics.IgnoreCollision(c.collider, c.otherCollider);
            };
            rt.Frames(100);
            Assert.Equal("locked=False", seen[0]);
            Assert.Equal("collider=other own=mover count=2", seen[1]);
            // The normal points from the other collider towards the receiver: the wall is to the right.
            Assert.Equal("normal=-1", seen[2]);
            // The contact had stopped the mover, so it gets a new push to show that the wall no
            // longer blocks it.
            mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(2, 0);
            rt.Frames(100);
            Assert.True(mover.transform.position.X > 3.5f, "the ignored wall no longer stops the mover");
            Assert.Equal(new[] { "Enter other", "Exit other" }, moverLog.Calls);
        }
    }

    [Fact]
    public void disabling_or_destroying_a_touching_collider_ends_the_contact()
    {
        var (rt, mover, moverLog, other, otherLog) = Approach(RigidbodyType2D.Dynamic, null);
        using (rt)
        {
            rt.Frames(100);
            other.GetComponent<BoxCollider2D>()!.enabled = false;
            rt.Frame(TestRuntime.Step);
            Assert.Equal(new[] { "Enter other", "Exit other" }, moverLog.Calls);
            other.GetComponent<BoxCollider2D>()!.enabled = true;
            // Puts the mover's right face exactly on the wall's left face, 2 + 0.5 = 2.5, so that
            // the enabled collider is touched again.
            mover.transform.position = new Vector3(2f, 0, 0);
            rt.Frames(3);
            Assert.Equal(2, moverLog.Count("Enter other"));
            // The destroyed side can't be asked any more, so the exit is read from the log of the
            // survivor: one from the disabling, one from this.
            rt.Destroy(mover);
            rt.Frames(2);
            Assert.Equal(2, otherLog.Count("Exit mover"));
        }
    }

    [Fact]
    public void a_stay_listener_added_while_touching_hears_the_stays_from_then_on()
    {
        using var rt = TestRuntime.Create();
        var wall = rt.Box("wall", new Vector2(3, 0), new Vector2(1, 4));
        var mover = rt.Box("mover", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var rb = mover.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(2, 0);
        rt.Frames(100);
        // The pair is tracked although neither object has a listener yet, which lets a later one
        // join in the middle of the contact.
        Assert.Equal(1, rt.Physics.touchingPairCount);
        var late = wall.AddComponent<ContactLog>();
        late.LogStays = true;
        rb.velocity = new Vector2(2, 0);
        rt.Frames(5);
        Assert.Equal(5, late.Count("Stay mover"));
        // Removed at the end of the next frame, which still hears its stay; none come after.
        rt.Destroy(late);
        rt.Frames(3);
        Assert.Equal(6, late.Count("Stay mover"));
    }
}
