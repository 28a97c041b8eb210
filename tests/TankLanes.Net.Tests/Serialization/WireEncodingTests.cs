/*
 * Pins down the byte format that NetWriter produces and NetReader accepts. One table lists values
 * with their exact bytes, and another lists malformed input with the error text it must cause.
 * Further tests write several values in a row and read them back in the same order, which is
 * necessary because the bytes carry no type marks. The last test cuts a message at each possible
 * length and checks that the reader stops at the end of its window.
 */
using System.Numerics;
using TankLanes.Net.Serialization;
using Xunit;

namespace TankLanes.Net.Tests.Serialization;

public class WireEncodingTests
{
    /// <summary>
    /// Uses a new writer for each call, so a case never sees bytes from another.
    /// </summary>
    private static byte[] Write(Action<NetWriter> write)
    {
        var w = new NetWriter();
        write(w);
        return w.ToArray();
    }

    /// <summary>
    /// Each row holds a description, the write to perform and the bytes expected from it.
    /// </summary>
    public static IEnumerable<object[]> ExactForms()
    {
        // The two-byte length field holds the byte count plus one, low byte first: 2 + 1 = 3.
        yield return new object[] { "string ab", (Action<NetWriter>)(w => w.WriteString("ab")), new byte[] { 3, 0, (byte)'a', (byte)'b' } };
        yield return new object[] { "empty string", (Action<NetWriter>)(w => w.WriteString("")), new byte[] { 1, 0 } };
        // Zero is reserved for null, which keeps it apart from the empty string's 1.
        yield return new object[] { "no string", (Action<NetWriter>)(w => w.WriteString(null)), new byte[] { 0, 0 } };
        // The length counts UTF-8 bytes, not characters: one letter of two bytes gives 3.
        yield return new object[] { "two-byte UTF-8", (Action<NetWriter>)(w => w.WriteString("é")), new byte[] { 3, 0, 0xC3, 0xA9 } };
        // Fixed-size numbers go out lowest byte first.
        yield return new object[] { "int", (Action<NetWriter>)(w => w.WriteInt(0x01020304)), new byte[] { 4, 3, 2, 1 } };
        yield return new object[] { "negative int", (Action<NetWriter>)(w => w.WriteInt(-2)), new byte[] { 0xFE, 0xFF, 0xFF, 0xFF } };
        yield return new object[] { "int array", (Action<NetWriter>)(w => w.WriteIntArray(new[] { 1, 2 })), new byte[] { 2, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0 } };
        // A null array is written as count -1, so it stays distinct from an empty array with count
        // 0.
        yield return new object[] { "no int array", (Action<NetWriter>)(w => w.WriteIntArray(null)), new byte[] { 0xFF, 0xFF, 0xFF, 0xFF } };
        yield return new object[] { "bools", (Action<NetWriter>)(w => { w.WriteBool(true); w.WriteBool(false); }), new byte[] { 1, 0 } };
        yield return new object[] { "int64", (Action<NetWriter>)(w => w.WriteLong(-1)), Enumerable.Repeat((byte)0xFF, 8).ToArray() };
        yield return new object[] { "uint", (Action<NetWriter>)(w => w.WriteUInt(0xA0B0C0D0)), new byte[] { 0xD0, 0xC0, 0xB0, 0xA0 } };
        yield return new object[] { "float 1", (Action<NetWriter>)(w => w.WriteFloat(1f)), new byte[] { 0, 0, 0x80, 0x3F } };
        yield return new object[] { "double 1", (Action<NetWriter>)(w => w.WriteDouble(1.0)), new byte[] { 0, 0, 0, 0, 0, 0, 0xF0, 0x3F } };
        yield return new object[] { "3-vector", (Action<NetWriter>)(w => w.WriteVector3(new Vector3(1, 0, 1))), new byte[] { 0, 0, 0x80, 0x3F, 0, 0, 0, 0, 0, 0, 0x80, 0x3F } };
        yield return new object[] { "variable-length 0", (Action<NetWriter>)(w => w.WriteVarUInt(0)), new byte[] { 0 } };
        yield return new object[] { "variable-length 127", (Action<NetWriter>)(w => w.WriteVarUInt(127)), new byte[] { 0x7F } };
        // Seven bits per byte, lowest first, with the high bit meaning that more follow: 300 = 2 *
        // 128 + 44, so 44 + 128 = AC, then 02.
        yield return new object[] { "variable-length 300", (Action<NetWriter>)(w => w.WriteVarUInt(300)), new byte[] { 0xAC, 0x02 } };
        // Nine bytes carry 63 bits, leaving a single bit for the tenth, hence the final 01.
        yield return new object[] { "variable-length uint64 max", (Action<NetWriter>)(w => w.WriteVarUInt(ulong.MaxValue)), new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 } };
        // Zigzag maps small negative numbers to small codes: -1 becomes 1, 1 becomes 2 and -64
        // becomes 127, the largest code that fits in one byte.
        yield return new object[] { "zigzag -1, 1, -64", (Action<NetWriter>)(w => { w.WriteVarInt(-1); w.WriteVarInt(1); w.WriteVarInt(-64); }), new byte[] { 1, 2, 0x7F } };
        // The lowest int maps to 4294967295, the largest 32-bit code, which takes five bytes.
        yield return new object[] { "zigzag int32 min", (Action<NetWriter>)(w => w.WriteVarInt(int.MinValue)), new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F } };
        yield return new object[] { "quaternion x,y,z,w", (Action<NetWriter>)(w => w.WriteQuaternion(new Quaternion(0, 0, 0, 1))), new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x80, 0x3F } };
    }

    [Theory]
    [MemberData(nameof(ExactForms))]
    public void values_are_encoded_byte_for_byte(string what, Action<NetWriter> write, byte[] expected)
    {
        Assert.True(expected.SequenceEqual(Write(write)), $"{what}: {Convert.ToHexString(Write(write))}");
    }

    [Fact]
    public void a_room_player_message_reads_back_field_for_field()
    {
        // tankID, name, addParam, bulletType: the layout the room's typed message uses.
        var bytes = Write(w =>
        {
            w.WriteString("T-34");
            w.WriteString("");
            w.WriteIntArray(new[] { 1, 2, 3, 4, 0, 0 });
            w.WriteInt(2);
        });
        // Two length bytes plus "T-34", two for the empty string, a four-byte count plus six ints,
        // and one int: 40 bytes.
        Assert.Equal(2 + 4 + 2 + 4 + 24 + 4, bytes.Length);
        var r = new NetReader(bytes);
        Assert.Equal("T-34", r.ReadString());
        Assert.Equal("", r.ReadString());
        Assert.Equal(new[] { 1, 2, 3, 4, 0, 0 }, r.ReadIntArray());
        Assert.Equal(2, r.ReadInt());
        r.ExpectEnd();
    }

    [Fact]
    public void every_value_kind_round_trips()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        var bytes = Write(w =>
        {
            w.WriteBool(true); w.WriteByte(200); w.WriteUShort(65000); w.WriteInt(int.MinValue); w.WriteUInt(uint.MaxValue);
            w.WriteLong(long.MinValue); w.WriteULong(ulong.MaxValue); w.WriteFloat(-3.25f); w.WriteDouble(Math.PI);
            w.WriteVector2(new Vector2(1.5f, -2)); w.WriteVector3(new Vector3(4, 5, 6)); w.WriteQuaternion(q); w.WriteString("Танк");
            // The extremes of long check that zigzag loses no bit at either end of the range.
            w.WriteVarInt(long.MinValue); w.WriteVarInt(long.MaxValue); w.WriteVarUInt(ulong.MaxValue); w.WriteVarInt(-300);
        });
        var r = new NetReader(bytes);
        Assert.True(r.ReadBool());
        Assert.Equal(200, r.ReadByte());
        Assert.Equal(65000, r.ReadUShort());
        Assert.Equal(int.MinValue, r.ReadInt());
        Assert.Equal(uint.MaxValue, r.ReadUInt());
        Assert.Equal(long.MinValue, r.ReadLong());
        Assert.Equal(ulong.MaxValue, r.ReadULong());
        Assert.Equal(-3.25f, r.ReadFloat());
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.Equal(new Vector2(1.5f, -2), r.ReadVector2());
        Assert.Equal(new Vector3(4, 5, 6), r.ReadVector3());
        // Exact equality is right here, since the quaternion travels as raw floats and is not
        // quantised.
        Assert.Equal(q, r.ReadQuaternion());
        Assert.Equal("Танк", r.ReadString());
        Assert.Equal(long.MinValue, r.ReadVarInt());
        Assert.Equal(long.MaxValue, r.ReadVarInt());
        Assert.Equal(ulong.MaxValue, r.ReadVarUInt());
        // The 32-bit read accepts what the general WriteVarInt produced, because the encoding does
        // not depend on the integer's declared width.
        Assert.Equal(-300, r.ReadVarInt32("int"));
        r.ExpectEnd();
    }

    [Fact]
    public void the_longest_string_is_32768_bytes()
    {
        // The letter x is one byte in UTF-8, so the character count equals the byte count. One
        // more letter makes the writer itself throw, before any reader is involved.
        var longest = new string('x', NetWriter.MaxStringBytes);
        var bytes = Write(w => w.WriteString(longest));
        Assert.Equal(longest, new NetReader(bytes).ReadString());
        Assert.Throws<ArgumentException>(() => new NetWriter().WriteString(longest + "x"));
    }

    /// <summary>
    /// Each row gives the bytes, the read to try and a part of the error message that must appear.
    /// </summary>
    public static IEnumerable<object[]> RefusedInputs()
    {
        // A string whose length field says 32769 bytes (over the limit) followed by that many bytes.
        var over = new byte[2 + 32769];
        // The field stores length plus one: 0x8002 is 32770, which means 32769 bytes. They are all
        // present, so only the limit can refuse the string.
        over[0] = 0x02; over[1] = 0x80;
        yield return new object[] { "string over 32768 bytes", over, (Action<NetReader>)(r => r.ReadString()), "longer than 32768" };
        // The field 10 announces 9 bytes, but only two follow.
        yield return new object[] { "string longer than the message", new byte[] { 10, 0, 1, 2 }, (Action<NetReader>)(r => r.ReadString()), "message ends before" };
        // C3 opens a two-byte sequence, and 28 cannot continue it.
        yield return new object[] { "string not UTF-8", new byte[] { 3, 0, 0xC3, 0x28 }, (Action<NetReader>)(r => r.ReadString()), "not valid UTF-8" };
        // The count is 0x03E8, or 1000 ints, with only four bytes left.
        yield return new object[] { "array count past the message", new byte[] { 0xE8, 3, 0, 0, 1, 0, 0, 0 }, (Action<NetReader>)(r => r.ReadIntArray()), "can hold" };
        // Three ints need 12 bytes: a count that only fits as bytes is refused before any int is read or allocated.
        yield return new object[] { "array count that fits the bytes left but not their ints", new byte[] { 3, 0, 0, 0, 1, 0, 0, 0, 2, 0 }, (Action<NetReader>)(r => r.ReadIntArray()), "int array count 3 is more than the 6 bytes left can hold" };
        // The count is the largest int, and four times that overflows 32 bits, so a size check
        // done in int arithmetic could wrongly pass.
        yield return new object[] { "huge array count", new byte[] { 0xFF, 0xFF, 0xFF, 0x7F }, (Action<NetReader>)(r => r.ReadIntArray()), "can hold" };
        // This is -2, because -1 would legitimately mean a null array.
        yield return new object[] { "negative array count", new byte[] { 0xFE, 0xFF, 0xFF, 0xFF }, (Action<NetReader>)(r => r.ReadIntArray()), "negative" };
        yield return new object[] { "bool byte 2", new byte[] { 2 }, (Action<NetReader>)(r => r.ReadBool()), "neither 0 nor 1" };
        yield return new object[] { "int from 3 bytes", new byte[] { 1, 2, 3 }, (Action<NetReader>)(r => r.ReadInt()), "message ends before an int" };
        yield return new object[] { "trailing bytes", new byte[] { 1, 0, 0, 0, 9 }, (Action<NetReader>)(r => { r.ReadInt(); r.ExpectEnd(); }), "1 unexpected bytes" };
        yield return new object[] { "variable-length integer cut off", new byte[] { 0x80, 0x80 }, (Action<NetReader>)(r => r.ReadVarUInt()), "message ends before a variable-length integer" };
        // The value would be zero, so it is the length alone that gets refused.
        yield return new object[] { "variable-length integer of 11 bytes", Enumerable.Repeat((byte)0x80, 10).Append((byte)0).ToArray(), (Action<NetReader>)(r => r.ReadVarUInt()), "larger than 64 bits" };
        // The tenth byte has room only for bit 63, so 1 is its largest value and 2 would be bit
        // 64.
        yield return new object[] { "variable-length integer past 64 bits", Enumerable.Repeat((byte)0xFF, 9).Append((byte)0x02).ToArray(), (Action<NetReader>)(r => r.ReadVarUInt()), "larger than 64 bits" };
        // 0x10 shifted left by 28 is 4294967296, one more than a uint can hold.
        yield return new object[] { "variable-length count past 32 bits", new byte[] { 0x80, 0x80, 0x80, 0x80, 0x10 }, (Action<NetReader>)(r => r.ReadVarUInt32("count")), "count 4294967296 is larger than 32 bits" };
        // The same bytes unzigzag to 2147483648, one more than the largest int.
        yield return new object[] { "zigzag int past 32 bits", new byte[] { 0x80, 0x80, 0x80, 0x80, 0x10 }, (Action<NetReader>)(r => r.ReadVarInt32("int")), "does not fit in 32 bits" };
        yield return new object[] { "segment past the end", new byte[] { 1, 2 }, (Action<NetReader>)(r => r.ReadSegment(3)), "block of 3 bytes" };
    }

    [Theory]
    [MemberData(nameof(RefusedInputs))]
    public void malformed_input_is_refused_with_a_clear_error(string what, byte[] bytes, Action<NetReader> read, string expected)
    {
        // The reader is created inside the lambda, and only exactly NetReadException passes, so
        // stray range or decoding exceptions count as failures.
        var e = Assert.Throws<NetReadException>(() => read(new NetReader(bytes)));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void every_truncation_of_a_message_is_refused_and_nothing_reads_past_it()
    {
        var full = Write(w =>
        {
            w.WriteString("name");
            w.WriteIntArray(new[] { 5, 6, 7 });
            w.WriteVector3(Vector3.One);
            w.WriteLong(42);
        });
        // The full length is left out, since that message reads without error. The others, 0 to 41
        // of the 42 bytes, each have to fail in one of the four reads.
        for (var cut = 0; cut < full.Length; cut++)
        {
            // The message is a window into a larger buffer: bytes beyond it must stay unread.
            var buffer = full.Concat(Enumerable.Repeat((byte)0x55, 64)).ToArray();
            // The 64 filler bytes would let a reader that ignores the segment's end succeed, so
            // the expected exception shows that the window is respected.
            var r = new NetReader(new ArraySegment<byte>(buffer, 0, cut));
            Assert.Throws<NetReadException>(() =>
            {
                r.ReadString();
                r.ReadIntArray();
                r.ReadVector3();
                r.ReadLong();
            });
            // Even after the failed read the position must not lie beyond the window.
            Assert.True(r.Position <= cut);
        }
    }
}
