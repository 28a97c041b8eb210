namespace TankLanes.ArtPreview;

/// <summary>A clip's samples as a mono 16-bit WAV file, to listen to outside the game.</summary>
public static class WavFile
{
    public static void Write(Stream s, float[] samples, int rate)
    {
        using var w = new BinaryWriter(s);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var v in samples) w.Write((short)Math.Clamp(MathF.Round(v * 32767), -32768, 32767));
    }
}
