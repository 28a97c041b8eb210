namespace TankLanes.Engine.Platform;

/// <summary>A sound as mono samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float length => SampleRate == 0 ? 0 : Samples.Length / (float)SampleRate;
    /// <summary>The backend's loaded copy.</summary>
    public object? NativeHandle { get; set; }
}
