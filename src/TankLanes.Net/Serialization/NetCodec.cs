using System.Numerics;
using TankLanes.Net.Objects;

namespace TankLanes.Net.Serialization;

/// <summary>
/// How one value type travels: the writer and reader used by replicated fields, replicated lists and
/// call arguments. Supported: bool, byte, int, uint, long, ulong, float, double, string, int[],
/// Vector2, Vector3, Quaternion, and a reference to a networked object (its netId, 0 for none).
/// </summary>
public static class NetCodec<T>
{
    public static readonly Action<NetWriter, T>? Write;
    public static readonly Func<NetReader, T>? Read;

    /// <summary>Smallest encoded size in bytes (bounds counts before anything is allocated).</summary>
    public static readonly int MinSize;

    static NetCodec()
    {
        object? w = null, r = null;
        var t = typeof(T);
        if (t == typeof(bool)) { w = (Action<NetWriter, bool>)((x, v) => x.WriteBool(v)); r = (Func<NetReader, bool>)(x => x.ReadBool()); MinSize = 1; }
        else if (t == typeof(byte)) { w = (Action<NetWriter, byte>)((x, v) => x.WriteByte(v)); r = (Func<NetReader, byte>)(x => x.ReadByte()); MinSize = 1; }
        // Ints (hit points, indices, counts) are mostly small: zigzag variable-length, 1 to 5 bytes.
        else if (t == typeof(int)) { w = (Action<NetWriter, int>)((x, v) => x.WriteVarInt(v)); r = (Func<NetReader, int>)(x => x.ReadVarInt32("int")); MinSize = 1; }
        else if (t == typeof(uint)) { w = (Action<NetWriter, uint>)((x, v) => x.WriteUInt(v)); r = (Func<NetReader, uint>)(x => x.ReadUInt()); MinSize = 4; }
        else if (t == typeof(long)) { w = (Action<NetWriter, long>)((x, v) => x.WriteLong(v)); r = (Func<NetReader, long>)(x => x.ReadLong()); MinSize = 8; }
        else if (t == typeof(ulong)) { w = (Action<NetWriter, ulong>)((x, v) => x.WriteULong(v)); r = (Func<NetReader, ulong>)(x => x.ReadULong()); MinSize = 8; }
        else if (t == typeof(float)) { w = (Action<NetWriter, float>)((x, v) => x.WriteFloat(v)); r = (Func<NetReader, float>)(x => x.ReadFloat()); MinSize = 4; }
        else if (t == typeof(double)) { w = (Action<NetWriter, double>)((x, v) => x.WriteDouble(v)); r = (Func<NetReader, double>)(x => x.ReadDouble()); MinSize = 8; }
        else if (t == typeof(string)) { w = (Action<NetWriter, string?>)((x, v) => x.WriteString(v)); r = (Func<NetReader, string?>)(x => x.ReadString()); MinSize = 2; }
        else if (t == typeof(int[])) { w = (Action<NetWriter, int[]?>)((x, v) => x.WriteIntArray(v)); r = (Func<NetReader, int[]?>)(x => x.ReadIntArray()); MinSize = 4; }
        else if (t == typeof(Vector2)) { w = (Action<NetWriter, Vector2>)((x, v) => x.WriteVector2(v)); r = (Func<NetReader, Vector2>)(x => x.ReadVector2()); MinSize = 8; }
        else if (t == typeof(Vector3)) { w = (Action<NetWriter, Vector3>)((x, v) => x.WriteVector3(v)); r = (Func<NetReader, Vector3>)(x => x.ReadVector3()); MinSize = 12; }
        else if (t == typeof(Quaternion)) { w = (Action<NetWriter, Quaternion>)((x, v) => x.WriteQuaternion(v)); r = (Func<NetReader, Quaternion>)(x => x.ReadQuaternion()); MinSize = 16; }
        else if (t == typeof(NetworkIdentity))
        {
            w = (Action<NetWriter, NetworkIdentity?>)((x, v) => x.WriteUInt(v?.netId ?? 0));
            r = (Func<NetReader, NetworkIdentity?>)(x =>
            {
                var id = x.ReadUInt();
                return id == 0 ? null : x.IdentityLookup?.Invoke(id);
            });
            MinSize = 4;
        }
        Write = (Action<NetWriter, T>?)w;
        Read = (Func<NetReader, T>?)r;
    }

    public static bool IsSupported => Write != null;

    /// <summary>Throws at set-up time when <typeparamref name="T"/> has no wire form.</summary>
    public static void Require(string where)
    {
        if (!IsSupported) throw new NotSupportedException($"{where}: type {typeof(T).Name} has no wire encoding");
    }
}
