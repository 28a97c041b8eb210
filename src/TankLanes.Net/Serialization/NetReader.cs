using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using TankLanes.Net.Objects;

namespace TankLanes.Net.Serialization;

/// <summary>
/// Reads the encodings of <see cref="NetWriter"/> from one message. Every read is bounded by the
/// message: truncated input, a string longer than 32768 bytes or not UTF-8, a bool that is neither 0
/// nor 1, or a count larger than the bytes left can hold is refused with a <see cref="NetReadException"/>;
/// nothing reads past the message and nothing is allocated from a count before it is checked.
/// </summary>
public sealed class NetReader
{
    private static readonly UTF8Encoding Utf8 = new(false, true);
    private byte[] data = Array.Empty<byte>();
    private int start;
    private int end;

    public NetReader() { }

    public NetReader(ArraySegment<byte> segment) { SetSource(segment); }

    public NetReader(byte[] bytes) { SetSource(new ArraySegment<byte>(bytes)); }

    /// <summary>Resolves networked-object references while reading (set by the peer that reads).</summary>
    public Func<uint, NetworkIdentity?>? IdentityLookup { get; set; }

    public int Position { get; private set; }
    public int Length => end - start;
    public int Remaining => end - start - Position;

    public void SetSource(ArraySegment<byte> segment)
    {
        data = segment.Array ?? Array.Empty<byte>();
        start = segment.Offset;
        end = segment.Offset + segment.Count;
        Position = 0;
    }

    private ReadOnlySpan<byte> Take(int count, string what)
    {
        if (count < 0 || count > Remaining)
            throw new NetReadException($"message ends before {what} ({count} bytes wanted, {Remaining} left)");
        var span = new ReadOnlySpan<byte>(data, start + Position, count);
        Position += count;
        return span;
    }

    public byte ReadByte() => Take(1, "a byte")[0];

    public bool ReadBool()
    {
        var b = Take(1, "a bool")[0];
        return b switch
        {
            0 => false,
            1 => true,
            _ => throw new NetReadException($"bool byte {b} is neither 0 nor 1"),
        };
    }

    /// <summary>Reads what <see cref="NetWriter.WriteVarUInt"/> wrote; more than ten bytes, or bits past 64, are refused.</summary>
    public ulong ReadVarUInt()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Take(1, "a variable-length integer")[0];
            if (shift == 63 && b > 1) throw new NetReadException("variable-length integer larger than 64 bits");
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw new NetReadException("variable-length integer longer than 10 bytes");
    }

    /// <summary>A variable-length integer that must fit in 32 bits (a count, a length, a netId).</summary>
    public uint ReadVarUInt32(string what)
    {
        var v = ReadVarUInt();
        if (v > uint.MaxValue) throw new NetReadException($"{what} {v} is larger than 32 bits");
        return (uint)v;
    }

    public long ReadVarInt()
    {
        var v = ReadVarUInt();
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    /// <summary>A signed variable-length integer that must fit in 32 bits.</summary>
    public int ReadVarInt32(string what)
    {
        var v = ReadVarInt();
        if (v < int.MinValue || v > int.MaxValue) throw new NetReadException($"{what} {v} does not fit in 32 bits");
        return (int)v;
    }

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, "a 16-bit integer"));
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4, "an int"));
    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, "a uint"));
    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8, "an int64"));
    public ulong ReadULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, "a uint64"));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4, "a float"));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8, "a double"));

    public Vector2 ReadVector2()
    {
        var s = Take(8, "a 2-vector");
        return new Vector2(BinaryPrimitives.ReadSingleLittleEndian(s), BinaryPrimitives.ReadSingleLittleEndian(s[4..]));
    }

    public Vector3 ReadVector3()
    {
        var s = Take(12, "a 3-vector");
        return new Vector3(BinaryPrimitives.ReadSingleLittleEndian(s), BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]));
    }

    public Quaternion ReadQuaternion()
    {
        var s = Take(16, "a quaternion");
        return new Quaternion(BinaryPrimitives.ReadSingleLittleEndian(s), BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[8..]), BinaryPrimitives.ReadSingleLittleEndian(s[12..]));
    }

    /// <summary>A string (null when its length field is 0).</summary>
    public string? ReadString()
    {
        var prefix = ReadUShort();
        if (prefix == 0) return null;
        var count = prefix - 1;
        if (count > NetWriter.MaxStringBytes)
            throw new NetReadException($"string of {count} bytes is longer than {NetWriter.MaxStringBytes}");
        var bytes = Take(count, "the string's bytes");
        try
        {
            return Utf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new NetReadException("string is not valid UTF-8");
        }
    }

    /// <summary>An int array (null for count −1); the count must fit in the bytes left.</summary>
    public int[]? ReadIntArray()
    {
        var count = ReadInt();
        if (count == -1) return null;
        CheckCount(count, 4, "int array");
        var result = new int[count];
        for (var i = 0; i < count; i++) result[i] = ReadInt();
        return result;
    }

    /// <summary>Refuses a count that is negative or needs more than the bytes left at <paramref name="minBytesEach"/> apiece.</summary>
    public void CheckCount(long count, int minBytesEach, string what)
    {
        if (count < 0) throw new NetReadException($"{what} count {count} is negative");
        if (count * Math.Max(1, minBytesEach) > Remaining)
            throw new NetReadException($"{what} count {count} is more than the {Remaining} bytes left can hold");
    }

    /// <summary>The next <paramref name="count"/> bytes as a segment of the same buffer (no copy).</summary>
    public ArraySegment<byte> ReadSegment(int count)
    {
        if (count < 0 || count > Remaining)
            throw new NetReadException($"message ends before a block of {count} bytes ({Remaining} left)");
        var seg = new ArraySegment<byte>(data, start + Position, count);
        Position += count;
        return seg;
    }

    /// <summary>Everything not yet read, as a segment of the same buffer.</summary>
    public ArraySegment<byte> ReadRest() => ReadSegment(Remaining);

    public void Skip(int count) => Take(count, "skipped bytes");

    /// <summary>Refuses trailing bytes: a message must be read to its last byte.</summary>
    public void ExpectEnd(string what = "message")
    {
        if (Remaining != 0) throw new NetReadException($"{what} has {Remaining} unexpected bytes at its end");
    }
}
