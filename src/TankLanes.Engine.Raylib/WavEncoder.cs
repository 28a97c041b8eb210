/*
 * Fills one array sized up front: a fixed 44-byte header with little-endian numbers, then each
 * float sample as a signed 16-bit value.
 */
using System.Buffers.Binary;
using TankLanes.Engine.Platform;

namespace TankLanes.Engine.Raylib;

/// <summary>Turns a clip's samples into a mono 16-bit PCM WAV file in memory (what the sound library decodes).</summary>
internal static class WavEncoder
{
    public const int HeaderSize = 44;

    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Samples;
        // A zero or negative rate falls back to 22050.
        var rate = clip.SampleRate > 0 ? clip.SampleRate : 22050;
        var dataBytes = samples.Length * 2;
        var wav = new byte[HeaderSize + dataBytes];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second: one channel at 2 bytes a sample.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = samples[i];
            // NaN and infinities become silence.
            if (!float.IsFinite(v)) v = 0f;
            // Clamped before the cast so loud samples flatten instead of wrapping round: 2.0 gives
            // 65534, stored as 32767.
            var pcm = (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + 2 * i)..], pcm);
        }
        return wav;
    }
}
