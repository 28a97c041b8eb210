/*
 * Tests the conversion of a position and rotation into integer steps and their compact wire form.
 * Poses go through TryFrom, are written as a full pose or as a delta against a base, and are read
 * back. The tests cover the rounding error, exact round trips, fixed byte sequences and the
 * refusal of input that cannot be represented or is malformed. The data tables carry a short
 * description of each case for the failure messages.
 */
using System.Numerics;
using TankLanes.Net.Objects;
using TankLanes.Net.Serialization;
using Xunit;

namespace TankLanes.Net.Tests.Serialization;

public class QuantisedPoseTests
{
    /// <summary>
    /// Asserts success first, so a refused pose fails here and is not compared as a default value.
    /// </summary>
    private static QuantisedPose Q(Vector3 p, Quaternion r)
    {
        Assert.True(QuantisedPose.TryFrom(p, r, out var q));
        return q;
    }

    /// <summary>
    /// A turn about z alone can be sent as a single turn value; other rotations need the free form.
    /// </summary>
    private static Quaternion Turn(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    /// <summary>Angle in radians between two rotations.</summary>
    private static double AngleBetween(Quaternion a, Quaternion b) => 2 * Math.Acos(Math.Min(1.0, Math.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)))));

    /// <summary>
    /// Chosen for rounding and sign trouble: values between steps, large coordinates, angles near
    /// half a turn, a tilted axis, and a quaternion with negative w, which stands for the same
    /// rotation as its negation.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion> Poses => new()
    {
        { "origin", Vector3.Zero, Quaternion.Identity },
        { "between two steps", new Vector3(1.0039f, -2.0117f, 0), Turn(0.3f) },
        { "far corner of a big map", new Vector3(4095.99f, -4095.99f, 0), Turn(-3.1f) },
        { "just under half a turn either way", new Vector3(12.34f, 56.78f, 0), Turn(MathF.PI - 1e-4f) },
        { "height", new Vector3(3.3f, 4.4f, 0.7f), Turn(1f) },
        { "rotation off the z axis", new Vector3(-7.77f, 0.01f, 0), Quaternion.CreateFromYawPitchRoll(0.4f, -0.9f, 2.2f) },
        { "negative w", new Vector3(5, 5, 0), new Quaternion(0.1f, 0.2f, 0.3f, -0.927f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void a_quantised_pose_is_within_half_a_step_of_the_real_one(string what, Vector3 position, Quaternion rotation)
    {
        var q = Q(position, rotation);
        var error = Vector3.Abs(q.Position - position);
        // The slack grows with distance because floats get coarser: at the far corner, about 5793
        // units from the origin, it is near 0.006.
        var half = QuantisedPose.PositionStep / 2 + 1e-6f * Math.Max(1f, position.Length());
        Assert.True(error.X <= half && error.Y <= half && error.Z <= half, $"{what}: position off by {error}");
        // A turn about z is within half of a 65536th of a turn; any other rotation within a few 32767ths per component.
        var limit = q.freeRotation ? 3e-4 : Math.PI / QuantisedPose.TurnSteps + 1e-5;
        Assert.True(AngleBetween(q.Rotation, rotation) <= limit, $"{what}: rotation off by {AngleBetween(q.Rotation, rotation)} rad");

        // Quantising what came out gives the same integers again: hashing a received pose is stable.
        Assert.Equal(q, Q(q.Position, q.Rotation));
    }

    /// <summary>
    /// NaN, infinity and out-of-range values have no integer step, so TryFrom must report false.
    /// The range case lies at twice the limit.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion> Unsendable => new()
    {
        { "NaN position", new Vector3(float.NaN, 0, 0), Quaternion.Identity },
        { "infinite position", new Vector3(0, float.PositiveInfinity, 0), Quaternion.Identity },
        { "past the range", new Vector3(QuantisedPose.MaxSteps * QuantisedPose.PositionStep * 2, 0, 0), Quaternion.Identity },
        { "NaN rotation", Vector3.Zero, new Quaternion(float.NaN, 0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Unsendable))]
    public void a_pose_the_wire_cannot_carry_is_not_quantised(string what, Vector3 position, Quaternion rotation) =>
        Assert.False(QuantisedPose.TryFrom(position, rotation, out _), what);

    /// <summary>
    /// Each row is a start pose and an end pose. Turning from -0.001 to 0.001 radians goes from
    /// about step 65526 to step 10, so the turn difference has to wrap.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, Vector3, Quaternion> Moves => new()
    {
        { "no change", new Vector3(1, 2, 0), Turn(1), new Vector3(1, 2, 0), Turn(1) },
        { "a small step", new Vector3(1, 2, 0), Turn(1), new Vector3(1.2f, 1.9f, 0), Turn(1) },
        { "a long jump", new Vector3(-300, 2, 0), Turn(1), new Vector3(300, -2000, 0), Turn(1) },
        { "turn only", new Vector3(1, 2, 0), Turn(1), new Vector3(1, 2, 0), Turn(1.05f) },
        { "turn across the wrap", new Vector3(1, 2, 0), Turn(-0.001f), new Vector3(1, 2, 0), Turn(0.001f) },
        { "turn across half a turn", new Vector3(1, 2, 0), Turn(MathF.PI - 0.01f), new Vector3(1, 2, 0), Turn(-MathF.PI + 0.01f) },
        { "up in the air", new Vector3(1, 2, 0), Turn(0), new Vector3(1, 2, 1.5f), Turn(0) },
        { "turn to free rotation", new Vector3(1, 2, 0), Turn(2), new Vector3(1, 2, 0), Quaternion.CreateFromYawPitchRoll(1, 1, 1) },
        { "free rotation back to a turn", new Vector3(1, 2, 0), Quaternion.CreateFromYawPitchRoll(1, 1, 1), new Vector3(1, 2, 0), Turn(2) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void a_delta_read_onto_its_base_gives_the_new_pose_exactly(string what, Vector3 p0, Quaternion r0, Vector3 p1, Quaternion r1)
    {
        var start = Q(p0, r0);
        var to = Q(p1, r1);
        var w = new NetWriter();
        to.WriteDelta(w, start);
        var r = new NetReader(w.ToArray());
        Assert.Equal(to, start.ReadDelta(r));
        // Fails if the reader left bytes over, which would throw off whatever follows a pose in a
        // message.
        r.ExpectEnd();
        // An unchanged pose costs one byte, the empty flags.
        if (start == to) Assert.Equal(new byte[] { 0 }, w.ToArray());

        w.Reset();
        to.WriteFull(w);
        r = new NetReader(w.ToArray());
        Assert.Equal(to, QuantisedPose.ReadFull(r));
        r.ExpectEnd();
        // Upper bound of a full pose: one flag byte, three coordinates of at most 5 bytes each,
        // and 8 bytes of free rotation, 24 in all.
        Assert.True(w.Position <= 1 + 5 * 3 + 8, what);
    }

    [Fact]
    public void a_typical_move_is_a_few_bytes_as_written_in_the_wire_format()
    {
        // One step right, two down, three 65536ths of a turn: flags 1|4, zigzag 1 -> 2, -2 -> 3, 3 -> 6.
        var start = new QuantisedPose(100, 200, 0, 65535, false, 0, 0, 0, 0);
        // The turn runs from 65535 past zero to 2: 2 - 65535 + 65536 = 3 steps. Unchanged height
        // sets no flag and takes no bytes.
        var to = start with { x = 101, y = 198, turn = 2 };
        var w = new NetWriter();
        to.WriteDelta(w, start);
        Assert.Equal("05020306", Convert.ToHexString(w.ToArray()));
        w.Reset();
        to.WriteFull(w);
        // Full: flags 1|4, zigzag 101 -> 202 (CA 01), 198 -> 396 (8C 03), turn 2 -> 4.
        Assert.Equal("05CA018C0304", Convert.ToHexString(w.ToArray()));
    }

    /// <summary>
    /// Flag 1 announces x and y, 4 a turn and 8 a free rotation. The turn bytes 80 80 08 hold
    /// 131072, which unzigzags to 65536, one step beyond the largest turn of 65535. The position
    /// bytes 80 80 80 20 hold 67108864, so x would be 33554432 steps.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "unknown flag", new byte[] { 0x10 }, "unknown parts" },
        { "two rotations", new byte[] { 4 | 8, 0 }, "two rotations" },
        { "delta cut short", new byte[] { 1, 2 }, "message ends before" },
        { "rotation of length zero", new byte[] { 8, 0, 0, 0, 0, 0, 0, 0, 0 }, "length zero" },
        { "more than a full turn", new byte[] { 4, 0x80, 0x80, 0x08 }, "more than a full turn" },
        { "position past the range", new byte[] { 1, 0x80, 0x80, 0x80, 0x20, 0 }, "outside the" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void a_malformed_pose_delta_is_refused(string what, byte[] bytes, string expected)
    {
        // The base is all zeros, so the decoded difference is itself the new value. Assert.Throws
        // accepts exactly NetReadException, so an index or overflow exception from the reader
        // would fail the test.
        var e = Assert.Throws<NetReadException>(() => default(QuantisedPose).ReadDelta(new NetReader(bytes)));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>
    /// Flag 4 alone is a valid delta, but a full pose has no base from which to take the missing
    /// position.
    /// </summary>
    [Fact]
    public void a_full_pose_must_carry_its_position() =>
        Assert.Throws<NetReadException>(() => QuantisedPose.ReadFull(new NetReader(new byte[] { 4, 0 })));
}
