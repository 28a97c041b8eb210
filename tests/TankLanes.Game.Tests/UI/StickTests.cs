/*
 * Plays the on-screen stick with a simulated finger in a solo battle: down, move and up are sent
 * to the UI's pointer, and the results are read from the wheel's knob and arrow or from the
 * player's tank. The same finger number, 5, is used from press to release so that the events
 * belong to one touch. Pointer positions have y pointing down while the canvas has y pointing up,
 * so an upward drag is sent with a negative y.
 */
using System.Numerics;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI.Battle;
using Xunit;

namespace TankLanes.Game.Tests.UI;

/// <summary>The movement stick as a player holds it: knob, arrow, and a finger held through a death.</summary>
[Collection("battle")]
public class StickTests
{
    /// <summary>
    /// Where the finger lands on the wheel, in pointer coordinates. A press here leaves the knob
    /// centred, so later offsets equal the drag.
    /// </summary>
    private static readonly Vector2 At = new(230, 530);

    public static TheoryData<Vector2, Vector2> Drags => new()
    {
        // Drag on the canvas (y up) → where the knob sits.
        { new Vector2(10, 0), new Vector2(10, 0) },
        { new Vector2(0, -30), new Vector2(0, -30) },
        { new Vector2(200, 0), new Vector2(SteeringWheel.KnobTravel, 0) },
        { new Vector2(-100, 100), Vector2.Normalize(new Vector2(-1, 1)) * SteeringWheel.KnobTravel },
    };

    /// <summary>
    /// Short drags move the knob one for one; longer ones keep their direction but stop at
    /// KnobTravel, so (200, 0) ends at (KnobTravel, 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void the_knob_follows_the_finger_inside_the_ring_and_the_arrow_points_at_it(Vector2 drag, Vector2 knobAt)
    {
        using var b = new SoloBattle(seed: 3, screens: true);
        b.Run(0.5f);
        var pointer = UISystem.Of(b.rt).Pointer;
        var wheel = UIQuery.Find(b.rt, "battleUI/wheel")!.GetComponent<SteeringWheel>()!;
        pointer.Down(5, At);
        Assert.Equal(Vector2.Zero, wheel.knobOffset);
        pointer.Move(5, At + new Vector2(drag.X, -drag.Y));
        Assert.Equal(knobAt.X, wheel.knobOffset.X, 2);
        Assert.Equal(knobAt.Y, wheel.knobOffset.Y, 2);
        var head = UIQuery.Find(b.rt, "battleUI/wheel/arrow/head")!.GetComponent<RectTransform>()!;
        // The arrow's head sits at a fixed radius, so the length of the drag does not matter to
        // it, just the direction.
        var expected = Vector2.Normalize(drag) * SteeringWheel.ArrowRadius;
        Assert.Equal(expected.X, head.anchoredPosition.X, 2);
        Assert.Equal(expected.Y, head.anchoredPosition.Y, 2);
        // The angle is in radians, counted anticlockwise from the right: a drag of (0, -30) gives
        // about -1.571.
        Assert.Equal(MathF.Atan2(drag.Y, drag.X), wheel.arrowAngle, 4);

        pointer.Up(5, At + drag);
        Assert.Equal(Vector2.Zero, wheel.knobOffset);
    }

    [Fact]
    public void a_stick_held_through_a_death_drives_again_after_the_revival_without_a_move()
    {
        using var b = new SoloBattle(seed: 3, screens: true);
        b.Run(0.5f);
        var role = SceneLogic.role!;
        var pointer = UISystem.Of(b.rt).Pointer;
        pointer.Down(5, At);
        pointer.Move(5, At + new Vector2(0, -40));
        Assert.Equal((1f, true), (role.front, role.isControl));

        // Damage far above any need kills the tank at once, while the finger stays down.
        role.Hurt(100_000, null, false);
        Assert.True(role.isDead);
        b.Run(1f);
        // The drive state is cleared by hand during the death. If it is set again after the
        // revival, it must come from the stick still being held, since no further move is sent.
        role.front = 0;
        role.isControl = false;
        b.Run(8f);
        Assert.False(role.isDead);
        b.Run(0.1f);
        Assert.Equal((1f, true), (role.front, role.isControl));
        // The tank was turned the way the stick points: up the screen.
        Assert.True(Vector3.Dot(Vector3.Normalize(role.dir), Vector3.UnitY) > 0.95f, $"heading {role.dir}");

        pointer.Up(5, At + new Vector2(0, -40));
        Assert.Equal((0f, false), (role.front, role.isControl));
    }
}
