using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace TankLanes.Net.Serialization;

/// <summary>
/// Writes the game's wire encodings into a growable buffer (layouts in WireFormat.md beside this file):
/// numbers little-endian, bools as a 0/1 byte, strings prefixed by a 16-bit length (UTF-8 bytes + 1, so 0
/// can mean "no string"), int arrays prefixed by a 4-byte count (−1 for none), vectors and quaternions
/// as their float components in order.
/// </summary>
public sealed class NetWriter
{
    /// <summary>Longest string, in UTF-8 bytes, the encoding carries.</summary>
    public const int MaxStringBytes = 32768;

    private static readonly UTF8Encoding Utf8 = new(false, true);
    private byte[] buffer;

    public NetWriter(int capacity = 256)
    {
        buffer = new byte[Math.Max(16, capacity)];
    }

    /// <summary>Bytes written so far.</summary>
    public int Position { get; private set; }

    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Position);
    public ArraySegment<byte> Segment => new(buffer, 0, Position);
    public byte[] ToArray() => Span.ToArray();

    public void Reset() => Position = 0;

    /// <summary>Moves the write position back (to drop or rewrite what followed it).</summary>
    public void Rewind(int position)
    {
        if (position < 0 || position > Position) throw new ArgumentOutOfRangeException(nameof(position));
        Position = position;
    }

    private Span<byte> Take(int count)
    {
        var need = Position + count;
        if (need > buffer.Length)
        {
            var size = buffer.Length;
            while (size < need) size *= 2;
            Array.Resize(ref buffer, size);
        }
        var span = buffer.AsSpan(Position, count);
        Position = need;
        return span;
    }

    public void WriteByte(byte value) => Take(1)[0] = value;

    /// <summary>Unsigned variable-length integer: seven bits a byte, low bits first, high bit set on every byte but the last.</summary>
    public void WriteVarUInt(ulong value)
    {
        while (value >= 0x80)
        {
            Take(1)[0] = (byte)(value | 0x80);
            value >>= 7;
        }
        Take(1)[0] = (byte)value;
    }

    /// <summary>Signed variable-length integer: zigzag (0, -1, 1, -2, ... become 0, 1, 2, 3, ...), then <see cref="WriteVarUInt"/>.</summary>
    public void WriteVarInt(long value) => WriteVarUInt((ulong)((value << 1) ^ (value >> 63)));
    public void WriteBool(bool value) => Take(1)[0] = value ? (byte)1 : (byte)0;
    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);
    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
    public void WriteUInt(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);
    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);
    public void WriteULong(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    public void WriteVector2(Vector2 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
    }

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X);
        WriteFloat(q.Y);
        WriteFloat(q.Z);
        WriteFloat(q.W);
    }

    /// <summary>A string: 16-bit (byte count + 1), 0 for null, then the UTF-8 bytes.</summary>
    public void WriteString(string? value)
    {
        if (value == null)
        {
            WriteUShort(0);
            return;
        }
        var count = Utf8.GetByteCount(value);
        if (count > MaxStringBytes)
            throw new ArgumentException($"string of {count} UTF-8 bytes is longer than the {MaxStringBytes} the wire carries", nameof(value));
        WriteUShort((ushort)(count + 1));
        Utf8.GetBytes(value, Take(count));
    }

    /// <summary>An int array: 4-byte count (−1 for null), then the elements.</summary>
    public void WriteIntArray(IReadOnlyList<int>? values)
    {
        if (values == null)
        {
            WriteInt(-1);
            return;
        }
        WriteInt(values.Count);
        for (var i = 0; i < values.Count; i++) WriteInt(values[i]);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>Overwrites 8 bytes written earlier at <paramref name="at"/> (a count or mask known only later).</summary>
    public void PatchULong(int at, ulong value)
    {
        if (at < 0 || at + 8 > Position) throw new ArgumentOutOfRangeException(nameof(at));
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(at, 8), value);
    }

    /// <summary>Overwrites 4 bytes written earlier at <paramref name="at"/>.</summary>
    public void PatchInt(int at, int value)
    {
        if (at < 0 || at + 4 > Position) throw new ArgumentOutOfRangeException(nameof(at));
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(at, 4), value);
    }

    /// <summary>Reserves a 16-bit length to be filled in by <see cref="EndLength"/>.</summary>
    public int BeginLength()
    {
        var at = Position;
        WriteUShort(0);
        return at;
    }

    /// <summary>Writes the byte count since <see cref="BeginLength"/> into the reserved slot.</summary>
    public void EndLength(int at)
    {
        var length = Position - at - 2;
        if (length > ushort.MaxValue) throw new InvalidOperationException($"section of {length} bytes is longer than a 16-bit length allows");
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(at, 2), (ushort)length);
    }
}
