namespace TankLanes.Engine.Platform;

/// <summary>The audio of a machine without a sound device: every call does nothing.</summary>
public sealed class SilentAudio : IAudio
{
    public bool Available => false;
    public int Play(AudioClip clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}
