using TankLanes.Engine.Platform;
using Xunit;

namespace TankLanes.Engine.Raylib.Tests;

public class RaylibAudioTests
{
    private static AudioClip Tone(string name, int samples) =>
        new(name, Enumerable.Range(0, samples).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray(), 44100);

    [Fact]
    public void clips_play_and_stop_or_the_game_runs_silent_without_a_device()
    {
        using var audio = new RaylibAudio();
        var clip = Tone("blip", 22050);
        var once = audio.Play(clip, 0.5f, loop: false);
        var looped = audio.Play(clip, 0.5f, loop: true);
        if (!audio.Available)
        {
            // Machines without sound (CI, servers): every call is answered and nothing breaks.
            Assert.Equal(0, once);
            Assert.Equal(0, looped);
            Assert.False(audio.IsPlaying(once));
            audio.SetVolume(once, 0.2f);
            audio.Stop(looped);
            audio.Update();
            return;
        }
        Assert.NotEqual(0, once);
        Assert.NotEqual(once, looped);
        // A loop never ends by itself; a one-shot may already be over on a fast device.
        audio.SetVolume(looped, 0.1f);
        audio.Update();
        Assert.True(audio.IsPlaying(looped));
        audio.Stop(once);
        Assert.False(audio.IsPlaying(once));
        audio.Stop(looped);
        Assert.False(audio.IsPlaying(looped));
        audio.Stop(looped); // twice is harmless
    }

    [Fact]
    public void an_empty_clip_plays_nothing()
    {
        using var audio = new RaylibAudio();
        Assert.Equal(0, audio.Play(Tone("empty", 0), 1f, loop: false));
    }
}
