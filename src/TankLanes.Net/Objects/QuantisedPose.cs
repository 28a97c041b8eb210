using System.Numerics;
using TankLanes.Net.Serialization;

namespace TankLanes.Net.Objects;

/// <summary>
/// A pose as it travels: the position in steps of <see cref="PositionStep"/> world units, and the rotation
/// either as a turn about the z axis in 65536ths of a full turn (every rotation of a top-down game) or,
/// for any other rotation, as four components in 32767ths. Both peers keep the integers, never the floats,
/// so a chain of deltas cannot drift and every peer hashes the same pose.
/// Wire form (WireFormat.md): a flags byte (1 x and y, 2 z, 4 turn about z, 8 other rotation), then the parts
/// it names; in a full pose zigzag integers, in a delta the differences from the pose before.
/// </summary>
public readonly record struct QuantisedPose(int x, int y, int z, int turn, bool freeRotation, short qx, short qy, short qz, short qw)
{
    /// <summary>Positions travel in steps of this many world units (the error is at most half of it per axis).</summary>
    public const float PositionStep = 1f / 128f;
    /// <summary>Steps of a full turn about z.</summary>
    public const int TurnSteps = 65536;
    /// <summary>Largest position (in steps, either sign) accepted from the wire: 131072 world units.</summary>
    public const int MaxSteps = 1 << 24;

    private const byte FlagXY = 1, FlagZ = 2, FlagTurn = 4, FlagFree = 8;

    public Vector3 Position => new(x * PositionStep, y * PositionStep, z * PositionStep);

    public Quaternion Rotation => freeRotation
        ? Quaternion.Normalize(new Quaternion(qx / 32767f, qy / 32767f, qz / 32767f, qw / 32767f))
        : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * (MathF.Tau / TurnSteps));

    /// <summary>Quantises a pose; false when it is not finite or lies outside the range the wire carries.</summary>
    public static bool TryFrom(Vector3 position, Quaternion rotation, out QuantisedPose pose)
    {
        pose = default;
        if (!Step(position.X, out var px) || !Step(position.Y, out var py) || !Step(position.Z, out var pz)) return false;
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W)) return false;
        if (MathF.Abs(rotation.X) < 1e-6f && MathF.Abs(rotation.Y) < 1e-6f)
        {
            var angle = 2.0 * Math.Atan2(rotation.Z, rotation.W);
            var t = (int)Math.Round(angle / (2 * Math.PI) * TurnSteps);
            pose = new QuantisedPose(px, py, pz, ((t % TurnSteps) + TurnSteps) % TurnSteps, false, 0, 0, 0, 0);
            return true;
        }
        var q = Quaternion.Normalize(rotation);
        if (q.W < 0) q = Quaternion.Negate(q);
        pose = new QuantisedPose(px, py, pz, 0, true, Unit(q.X), Unit(q.Y), Unit(q.Z), Unit(q.W));
        return true;
    }

    private static bool Step(float v, out int steps)
    {
        steps = 0;
        if (!float.IsFinite(v)) return false;
        var s = Math.Round(v / (double)PositionStep);
        if (Math.Abs(s) > MaxSteps) return false;
        steps = (int)s;
        return true;
    }

    private static short Unit(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), -32767, 32767);

    public void WriteFull(NetWriter w)
    {
        var flags = (byte)(FlagXY | (z != 0 ? FlagZ : 0) | (freeRotation ? FlagFree : FlagTurn));
        w.WriteByte(flags);
        w.WriteVarInt(x);
        w.WriteVarInt(y);
        if (z != 0) w.WriteVarInt(z);
        WriteRotation(w, flags, 0);
    }

    /// <summary>Writes what changed since <paramref name="prev"/> (a single zero flags byte when nothing did).</summary>
    public void WriteDelta(NetWriter w, in QuantisedPose prev)
    {
        var flags = 0;
        if (x != prev.x || y != prev.y) flags |= FlagXY;
        if (z != prev.z) flags |= FlagZ;
        if (freeRotation) { if (!prev.freeRotation || qx != prev.qx || qy != prev.qy || qz != prev.qz || qw != prev.qw) flags |= FlagFree; }
        else if (prev.freeRotation || turn != prev.turn) flags |= FlagTurn;
        w.WriteByte((byte)flags);
        if ((flags & FlagXY) != 0)
        {
            w.WriteVarInt((long)x - prev.x);
            w.WriteVarInt((long)y - prev.y);
        }
        if ((flags & FlagZ) != 0) w.WriteVarInt((long)z - prev.z);
        WriteRotation(w, (byte)flags, prev.turn);
    }

    private void WriteRotation(NetWriter w, byte flags, int fromTurn)
    {
        if ((flags & FlagTurn) != 0) w.WriteVarInt(Wrap(turn - fromTurn));
        if ((flags & FlagFree) == 0) return;
        w.WriteUShort((ushort)qx);
        w.WriteUShort((ushort)qy);
        w.WriteUShort((ushort)qz);
        w.WriteUShort((ushort)qw);
    }

    /// <summary>The shorter way round between two turns, in (-32768, 32768].</summary>
    private static int Wrap(int d)
    {
        d %= TurnSteps;
        if (d > TurnSteps / 2) d -= TurnSteps;
        if (d <= -TurnSteps / 2) d += TurnSteps;
        return d;
    }

    public static QuantisedPose ReadFull(NetReader r)
    {
        var flags = r.ReadByte();
        if ((flags & FlagXY) == 0) throw new NetReadException("full pose without its position");
        return Read(r, flags, default);
    }

    public QuantisedPose ReadDelta(NetReader r) => Read(r, r.ReadByte(), this);

    private static QuantisedPose Read(NetReader r, byte flags, in QuantisedPose prev)
    {
        if ((flags & ~(FlagXY | FlagZ | FlagTurn | FlagFree)) != 0) throw new NetReadException($"pose flags {flags:x2} name unknown parts");
        if ((flags & FlagTurn) != 0 && (flags & FlagFree) != 0) throw new NetReadException("pose with two rotations");
        int px = prev.x, py = prev.y, pz = prev.z;
        if ((flags & FlagXY) != 0)
        {
            px = Add(prev.x, r.ReadVarInt());
            py = Add(prev.y, r.ReadVarInt());
        }
        if ((flags & FlagZ) != 0) pz = Add(prev.z, r.ReadVarInt());
        if ((flags & FlagTurn) != 0)
        {
            var d = r.ReadVarInt();
            if (d <= -TurnSteps || d >= TurnSteps) throw new NetReadException($"turn step {d} is more than a full turn");
            var t = (int)(((prev.freeRotation ? 0 : prev.turn) + d) % TurnSteps);
            return new QuantisedPose(px, py, pz, (t + TurnSteps) % TurnSteps, false, 0, 0, 0, 0);
        }
        if ((flags & FlagFree) != 0)
        {
            var qx = (short)r.ReadUShort();
            var qy = (short)r.ReadUShort();
            var qz = (short)r.ReadUShort();
            var qw = (short)r.ReadUShort();
            if (qx == 0 && qy == 0 && qz == 0 && qw == 0) throw new NetReadException("rotation of length zero");
            return new QuantisedPose(px, py, pz, 0, true, qx, qy, qz, qw);
        }
        return prev with { x = px, y = py, z = pz };
    }

    private static int Add(int start, long delta)
    {
        var v = start + delta;
        if (v > MaxSteps || v < -MaxSteps) throw new NetReadException($"position of {v} steps is outside the {MaxSteps}-step range");
        return (int)v;
    }
}
