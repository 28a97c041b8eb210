namespace TankLanes.Game.Content.Sound;

/// <summary>
/// A mono sample buffer being synthesised, with the few building blocks every game sound is made of:
/// tones with pitch glides, filtered noise, and envelopes. Writing past the end wraps around when the
/// buffer is a loop (so a loop's tails fall into its start and it repeats without a seam); otherwise it is cut.
/// </summary>
internal sealed class Voice
{
    public const int Rate = 22050;

    private uint noiseState;

    public Voice(float seconds, int seed, bool loop = false)
    {
        Samples = new float[Math.Max(1, (int)(seconds * Rate))];
        Loop = loop;
        noiseState = (uint)seed * 2654435761u + 1u;
    }

    public float[] Samples { get; }
    public bool Loop { get; }
    public int Length => Samples.Length;

    public void Add(int i, float v)
    {
        if (Loop) Samples[((i % Length) + Length) % Length] += v;
        else if ((uint)i < (uint)Length) Samples[i] += v;
    }

    /// <summary>White noise in -1..1 from the voice's own seeded source.</summary>
    public float Noise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    /// <summary>
    /// A tone from <paramref name="start"/> seconds for <paramref name="seconds"/>: its pitch glides
    /// exponentially from f0 to f1 Hz, its level decays by <paramref name="decay"/> per second after a
    /// short attack; <paramref name="shape"/> 0 is a sine, 1 a soft square, 2 a soft saw.
    /// </summary>
    public void Tone(float start, float seconds, float f0, float f1, float level, float decay, int shape = 0, float attack = 0.004f, float release = 0.02f)
    {
        var n = (int)(seconds * Rate);
        var s0 = (int)(start * Rate);
        var phase = 0.0;
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)Rate;
            var f = f0 * MathF.Pow(f1 / f0, k / (float)n);
            phase += f / Rate;
            var p = (float)(phase - Math.Floor(phase));
            var w = shape switch
            {
                1 => MathF.Tanh(MathF.Sin(p * MathF.Tau) * 3f) * 0.8f,
                2 => (MathF.Sin(p * MathF.Tau) + 0.5f * MathF.Sin(2 * p * MathF.Tau) + 0.33f * MathF.Sin(3 * p * MathF.Tau)) * 0.6f,
                _ => MathF.Sin(p * MathF.Tau),
            };
            Add(s0 + k, w * level * Envelope(t, seconds, decay, attack, release));
        }
    }

    /// <summary>
    /// Noise through a resonant band filter whose centre glides from c0 to c1 Hz (a low pass when
    /// <paramref name="lowPass"/>), decaying by <paramref name="decay"/> per second.
    /// </summary>
    public void Noise(float start, float seconds, float c0, float c1, float level, float decay, float q = 0.7f, bool lowPass = false, float attack = 0.002f, float release = 0.03f)
    {
        var n = (int)(seconds * Rate);
        var s0 = (int)(start * Rate);
        float ic1 = 0, ic2 = 0;
        var damping = 1f / MathF.Max(0.3f, q);
        for (var k = 0; k < n; k++)
        {
            var t = k / (float)Rate;
            var c = c0 * MathF.Pow(c1 / c0, k / (float)n);
            // A trapezoidal state-variable filter: stable at any centre frequency and resonance.
            var g = MathF.Tan(MathF.PI * MathF.Min(c, Rate * 0.45f) / Rate);
            var a1 = 1f / (1f + g * (g + damping));
            var a2 = g * a1;
            var a3 = g * a2;
            var v3 = Noise() - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            var y = lowPass ? v2 : v1;
            Add(s0 + k, y * level * Envelope(t, seconds, decay, attack, release));
        }
    }

    private static float Envelope(float t, float seconds, float decay, float attack, float release)
    {
        var a = t < attack ? t / attack : 1f;
        var r = seconds - t < release ? MathF.Max(0, (seconds - t) / release) : 1f;
        return a * r * MathF.Exp(-decay * t);
    }

    /// <summary>Gentle saturation of the buffer scaled to a peak of 1: rounds off the loudest peaks, leaves the body alone.</summary>
    public void Saturate(float drive)
    {
        var peak = 0f;
        foreach (var v in Samples) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak <= 0) return;
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < Length; i++) Samples[i] = MathF.Tanh(Samples[i] / peak * drive) / norm;
    }

    /// <summary>A one-pole low pass over the whole buffer (a loop is filtered around its seam).</summary>
    public void Soften(float cutoff)
    {
        var a = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);
        float y = 0;
        if (Loop) for (var i = Length - Math.Min(Length, Rate / 10); i < Length; i++) y += a * (Samples[i] - y);
        for (var i = 0; i < Length; i++)
        {
            y += a * (Samples[i] - y);
            Samples[i] = y;
        }
    }
}
