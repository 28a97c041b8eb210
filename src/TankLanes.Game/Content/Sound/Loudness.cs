namespace TankLanes.Game.Content.Sound;

/// <summary>
/// Brings every clip to one loudness: the loudest 50 ms of the clip is scaled to a common RMS level, and
/// peaks are then kept below full scale by a gentle limiter rather than by clipping.
/// </summary>
internal static class Loudness
{
    public const float TargetRms = 0.22f;
    public const float PeakCeiling = 0.95f;

    /// <summary>The RMS of the loudest 50 ms window.</summary>
    public static float LoudestRms(float[] s)
    {
        var w = Math.Max(1, Voice.Rate / 20);
        if (s.Length <= w) return Rms(s, 0, s.Length);
        double sum = 0;
        for (var i = 0; i < w; i++) sum += s[i] * s[i];
        var best = sum;
        for (var i = w; i < s.Length; i++)
        {
            sum += s[i] * s[i] - s[i - w] * s[i - w];
            if (sum > best) best = sum;
        }
        return (float)Math.Sqrt(Math.Max(0, best) / w);
    }

    public static float Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (var i = from; i < from + count; i++) sum += s[i] * s[i];
        return count == 0 ? 0 : (float)Math.Sqrt(sum / count);
    }

    public static float Peak(float[] s)
    {
        var p = 0f;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static void Normalise(float[] s, float target = TargetRms)
    {
        var rms = LoudestRms(s);
        if (rms <= 1e-6f) return;
        var gain = target / rms;
        const float knee = 0.7f;
        for (var i = 0; i < s.Length; i++)
        {
            var v = s[i] * gain;
            var a = MathF.Abs(v);
            // Above the knee, peaks bend smoothly towards the ceiling and never reach it.
            if (a > knee) v = MathF.Sign(v) * (knee + (PeakCeiling - knee) * MathF.Tanh((a - knee) / (PeakCeiling - knee)));
            s[i] = v;
        }
    }
}
