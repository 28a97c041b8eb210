namespace TankLanes.Engine.Platform;

/// <summary>
/// Sound output. Without a device <see cref="Available"/> is false and every call does nothing.
/// A voice is one playing instance of a clip, named by the number <see cref="Play"/> answers.
/// </summary>
public interface IAudio
{
    bool Available { get; }
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Keeps streams fed; called once per frame.</summary>
    void Update();
}
