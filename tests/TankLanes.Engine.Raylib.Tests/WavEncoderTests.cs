/*
 * Checks the bytes WavEncoder.Encode makes from an AudioClip: the 44-byte header field by field,
 * then how one float sample becomes a 16-bit value. Multi-byte fields are read as little-endian,
 * as WAV stores them.
 */
using System.Buffers.Binary;
using System.Text;
using TankLanes.Engine.Platform;
using Xunit;

namespace TankLanes.Engine.Raylib.Tests;

public class WavEncoderTests
{
    [Fact]
    public void the_header_describes_mono_16_bit_pcm_at_the_clip_rate()
    {
        var wav = WavEncoder.Encode(new AudioClip("blip", new float[1000], 22050));
        // 1000 samples at 2 bytes each follow the 44 header bytes.
        Assert.Equal(44 + 2000, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 2044 - 8 = 2036.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));   // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));   // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: 22050 samples of 2 bytes on one channel.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(2000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    /// <summary>
    /// Scaling is by 32767, so 0.5 gives 16383.5, rounded to 16384. Only input below -1 can reach
    /// -32768.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(3f, 32767)]     // louder than full scale is clipped, not wrapped
    [InlineData(-3f, -32768)]
    [InlineData(float.NaN, 0)]
    public void samples_become_clipped_16_bit_values(float sample, short pcm)
    {
        var wav = WavEncoder.Encode(new AudioClip("s", new[] { sample }, 44100));
        Assert.Equal(pcm, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44)));
    }

    [Fact]
    public void a_clip_without_a_rate_still_makes_a_playable_file()
    {
        // Rate 0 must not reach the header.
        var wav = WavEncoder.Encode(new AudioClip("odd", new float[10], 0));
        Assert.True(BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)) > 0);
    }
}
