namespace TankLanes.Engine.Platform;

/// <summary>
/// A sound as mono samples in -1..1. A clip may be made with a synthesiser instead of samples: they are
/// then made the first time anything reads <see cref="Samples"/> (the sound backend loading the clip to
/// play it), so a game without sound never pays for them.
/// </summary>
public sealed class AudioClip
{
    private readonly object synthLock = new();
    private Func<float[]>? synthesise;
    private float[]? samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        this.name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples <paramref name="synthesise"/> makes on first use.</summary>
    public AudioClip(string name, int sampleRate, Func<float[]> synthesise)
    {
        ArgumentNullException.ThrowIfNull(synthesise);
        this.name = name;
        SampleRate = sampleRate;
        this.synthesise = synthesise;
    }

    public string name { get; }

    /// <summary>The samples, synthesised now if this is the first time they are asked for.</summary>
    public float[] Samples => Volatile.Read(ref samples) ?? SynthesiseNow();

    /// <summary>Whether the samples exist yet (always for a clip made from samples).</summary>
    public bool IsSynthesised => Volatile.Read(ref samples) != null;

    public int SampleRate { get; }
    public float length => SampleRate == 0 ? 0 : Samples.Length / (float)SampleRate;
    /// <summary>The backend's loaded copy.</summary>
    public object? NativeHandle { get; set; }

    private float[] SynthesiseNow()
    {
        lock (synthLock)
        {
            if (samples != null) return samples;
            var made = synthesise!() ?? throw new InvalidOperationException($"sound '{name}' was synthesised as nothing");
            synthesise = null;
            Volatile.Write(ref samples, made);
            return made;
        }
    }
}
