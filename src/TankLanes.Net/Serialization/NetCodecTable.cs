using System.Numerics;
using TankLanes.Net.Objects;

namespace TankLanes.Net.Serialization;

/// <summary>
/// The writer, reader and smallest encoded size of every type <see cref="NetCodec{T}"/> supports, by type
/// (null writer and reader for a type without a wire form). Kept apart from the generic class so that its
/// code is shared by every instantiation instead of being compiled again for each value type.
/// </summary>
internal static class NetCodecTable
{
    public static (Delegate? write, Delegate? read, int minSize) For(Type t)
    {
        Delegate? w = null, r = null;
        var min = 0;
        if (t == typeof(bool)) { w = (Action<NetWriter, bool>)((x, v) => x.WriteBool(v)); r = (Func<NetReader, bool>)(x => x.ReadBool()); min = 1; }
        else if (t == typeof(byte)) { w = (Action<NetWriter, byte>)((x, v) => x.WriteByte(v)); r = (Func<NetReader, byte>)(x => x.ReadByte()); min = 1; }
        // Ints (hit points, indices, counts) are mostly small: zigzag variable-length, 1 to 5 bytes.
        else if (t == typeof(int)) { w = (Action<NetWriter, int>)((x, v) => x.WriteVarInt(v)); r = (Func<NetReader, int>)(x => x.ReadVarInt32("int")); min = 1; }
        else if (t == typeof(uint)) { w = (Action<NetWriter, uint>)((x, v) => x.WriteUInt(v)); r = (Func<NetReader, uint>)(x => x.ReadUInt()); min = 4; }
        else if (t == typeof(long)) { w = (Action<NetWriter, long>)((x, v) => x.WriteLong(v)); r = (Func<NetReader, long>)(x => x.ReadLong()); min = 8; }
        else if (t == typeof(ulong)) { w = (Action<NetWriter, ulong>)((x, v) => x.WriteULong(v)); r = (Func<NetReader, ulong>)(x => x.ReadULong()); min = 8; }
        else if (t == typeof(float)) { w = (Action<NetWriter, float>)((x, v) => x.WriteFloat(v)); r = (Func<NetReader, float>)(x => x.ReadFloat()); min = 4; }
        else if (t == typeof(double)) { w = (Action<NetWriter, double>)((x, v) => x.WriteDouble(v)); r = (Func<NetReader, double>)(x => x.ReadDouble()); min = 8; }
        else if (t == typeof(string)) { w = (Action<NetWriter, string?>)((x, v) => x.WriteString(v)); r = (Func<NetReader, string?>)(x => x.ReadString()); min = 2; }
        else if (t == typeof(int[])) { w = (Action<NetWriter, int[]?>)((x, v) => x.WriteIntArray(v)); r = (Func<NetReader, int[]?>)(x => x.ReadIntArray()); min = 4; }
        else if (t == typeof(Vector2)) { w = (Action<NetWriter, Vector2>)((x, v) => x.WriteVector2(v)); r = (Func<NetReader, Vector2>)(x => x.ReadVector2()); min = 8; }
        else if (t == typeof(Vector3)) { w = (Action<NetWriter, Vector3>)((x, v) => x.WriteVector3(v)); r = (Func<NetReader, Vector3>)(x => x.ReadVector3()); min = 12; }
        else if (t == typeof(Quaternion)) { w = (Action<NetWriter, Quaternion>)((x, v) => x.WriteQuaternion(v)); r = (Func<NetReader, Quaternion>)(x => x.ReadQuaternion()); min = 16; }
        else if (t == typeof(NetworkIdentity))
        {
            w = (Action<NetWriter, NetworkIdentity?>)((x, v) => x.WriteUInt(v?.netId ?? 0));
            r = (Func<NetReader, NetworkIdentity?>)(x =>
            {
                var id = x.ReadUInt();
                return id == 0 ? null : x.IdentityLookup?.Invoke(id);
            });
            min = 4;
        }
        return (w, r, min);
    }
}
