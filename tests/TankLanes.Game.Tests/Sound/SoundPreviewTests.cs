/*
 * Builds every sound and writes it out for listening, but only when asked through the environment;
 * otherwise the test returns at once and passes. It asserts nothing, so it fails only when
 * building or writing throws. Files of the same name are overwritten, and the report is written
 * after the last clip.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using TankLanes.Game.Content.Sound;
using Xunit;

namespace TankLanes.Game.Tests.Sound;

/// <summary>
/// With TANKLANES_ART_PREVIEW set to a folder, every sound is written there as a 16-bit WAV file, with
/// "sounds.txt" listing each clip's length, loudness and the time its synthesis took.
/// </summary>
public class SoundPreviewTests
{
    [Fact]
    public void sounds_are_written_as_wav_files_when_asked()
    {
        var folder = Environment.GetEnvironmentVariable("TANKLANES_ART_PREVIEW");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var report = new StringBuilder();
        foreach (var name in GameSounds.Names)
        {
            // Only the synthesis is timed, not the statistics or the file writing.
            var watch = Stopwatch.StartNew();
            var clip = GameSounds.Build(name)!;
            watch.Stop();
            var rms = MathF.Sqrt(clip.Samples.Sum(v => v * v) / clip.Samples.Length);
            report.AppendLine(CultureInfo.InvariantCulture, $"{name,-12} {clip.length,6:F2} s  rms {rms:F3}  peak {clip.Samples.Max(MathF.Abs):F3}  {watch.Elapsed.TotalMilliseconds,6:F1} ms");
            using var fs = File.Create(Path.Combine(folder, name + ".wav"));
            WriteWav(fs, clip.Samples, clip.SampleRate);
        }
        File.WriteAllText(Path.Combine(folder, "sounds.txt"), report.ToString());
    }

    private static void WriteWav(Stream s, float[] samples, int rate)
    {
        using var w = new BinaryWriter(s);
        // The size field counts the bytes after itself: 36 of header plus two per sample, so 1000
        // samples give 2036.
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        // Describes plain PCM, one channel, two bytes per sample. The casts to short matter, since
        // they choose the two-byte Write that these fields need.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        // The clamp stops the cast from wrapping round: 1.1 scales to 36044 and is written as
        // 32767.
        foreach (var v in samples) w.Write((short)Math.Clamp(MathF.Round(v * 32767), -32768, 32767));
    }
}
