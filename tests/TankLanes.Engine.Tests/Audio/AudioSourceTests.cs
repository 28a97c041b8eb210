/*
 * Checks how AudioSource and SoundLevels turn clips, volumes, mute and distance into calls on the
 * platform's audio, with no sound device involved. FakeAudio stands at the receiving end and
 * records the live voices with their latest volume, so tests set properties on a source and then
 * read what the device was told. Most tests take a looping source and its runtime from Setup;
 * tests of PlayClipAtPoint build a bare runtime and, where distance matters, a camera. Time passes
 * only when a test calls rt.Frame, and a clip ends by itself only through Finish.
 */
using System.Numerics;
using TankLanes.Engine.Audio;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Tests.Rendering;
using Xunit;

namespace TankLanes.Engine.Tests.Audio;

public class AudioSourceTests
{
    private sealed class FakeAudio : IAudio
    {
        /// <summary>
        /// Holds the live voices only, while Started keeps each start in order; comparing the two
        /// tells a restart from a voice that simply went on.
        /// </summary>
        public readonly Dictionary<int, (string clip, float volume, bool loop)> Playing = new();
        public readonly List<string> Started = new();
        /// <summary>
        /// Voice numbers begin at 1 because 0 is the answer for "nothing was played", and they are
        /// not reused, so a stale number cannot reach a newer sound.
        /// </summary>
        private int next = 1;
        public bool Available => true;

        public int Play(AudioClip clip, float volume, bool loop)
        {
            Playing[next] = (clip.name, volume, loop);
            Started.Add(clip.name);
            return next++;
        }

        public void Stop(int voice) => Playing.Remove(voice);
        public void SetVolume(int voice, float volume)
        {
            // Changes the volume alone and ignores a voice that has ended, so a late call cannot
            // bring it back to life.
            if (Playing.TryGetValue(voice, out var v)) Playing[voice] = v with { volume = volume };
        }
        public bool IsPlaying(int voice) => Playing.ContainsKey(voice);
        public void Update() { }
        /// <summary>
        /// Plays the part of a clip running out: the voices vanish without the source being told.
        /// The loop walks a copy because it removes entries on the way.
        /// </summary>
        public void Finish(string clip)
        {
            foreach (var (id, v) in Playing.ToArray()) if (v.clip == clip) Playing.Remove(id);
        }
    }

    /// <summary>
    /// The samples are silent and their number does not matter here; FakeAudio records only the
    /// name, which is how the tests tell the clips apart.
    /// </summary>
    private static readonly AudioClip Engine = new("engine", new float[100], 22050);
    private static readonly AudioClip Cannon = new("cannon2", new float[100], 22050);

    /// <summary>
    /// The caller owns the runtime and must dispose it, which the tests do with a using line. The
    /// source is returned set to loop but not yet playing.
    /// </summary>
    private static (GameRuntime rt, FakeAudio audio, AudioSource source) Setup()
    {
        var audio = new FakeAudio();
        var rt = new GameRuntime(new TestPlatform(audio: audio));
        var source = new GameObject("Network", rt).AddComponent<AudioSource>();
        source.clip = Engine;
        source.loop = true;
        return (rt, audio, source);
    }

    [Fact]
    public void play_loops_the_clip_at_the_volume_and_play_again_restarts_it()
    {
        var (rt, audio, s) = Setup();
        using var _ = rt;
        s.volume = 0.6f;
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(("engine", 0.6f, true), Assert.Single(audio.Playing.Values));

        s.Play();
        // One live voice but two starts: the second Play must end the old voice, or two engines
        // would sound at once.
        Assert.Single(audio.Playing);
        Assert.Equal(2, audio.Started.Count);

        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Empty(audio.Playing);
    }

    [Fact]
    public void mute_silences_without_stopping_and_unmute_brings_back_the_volume()
    {
        var (rt, audio, s) = Setup();
        using var _ = rt;
        s.volume = 0.8f;
        s.Play();
        // The one-shot's own scale multiplies the source's volume, 0.8 * 0.5 = 0.4. It has to be
        // remembered through the mute, as unmuting must give each voice its own level back.
        s.PlayOneShot(Cannon, 0.5f);
        s.mute = true;
        Assert.All(audio.Playing.Values, v => Assert.Equal(0f, v.volume));
        Assert.True(s.isPlaying);

        s.mute = false;
        Assert.Contains(audio.Playing.Values, v => v is { clip: "engine", volume: 0.8f });
        Assert.Contains(audio.Playing.Values, v => v is { clip: "cannon2", volume: 0.4f });
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void volume_stays_between_zero_and_one(float set, float expected)
    {
        var (rt, audio, s) = Setup();
        using var _ = rt;
        // Playing starts before the volume is set, so the corrected value must be readable on the
        // source and also reach the voice already sounding. NaN has to be caught apart from the
        // range, since its comparisons are false.
        s.Play();
        s.volume = set;
        Assert.Equal(expected, s.volume);
        Assert.Equal(expected, Assert.Single(audio.Playing.Values).volume);
    }

    [Fact]
    public void a_one_shot_plays_over_the_clip_and_stop_ends_both()
    {
        var (rt, audio, s) = Setup();
        using var _ = rt;
        s.Play();
        // The source is set to loop, yet the one-shot must not inherit that or it would never end.
        s.PlayOneShot(Cannon);
        Assert.Equal(2, audio.Playing.Count);
        Assert.Contains(audio.Playing.Values, v => v is { clip: "cannon2", loop: false });
        s.Stop();
        Assert.Empty(audio.Playing);
    }

    [Fact]
    public void play_on_awake_starts_when_first_shown_and_destroying_the_object_stops_it()
    {
        var (rt, audio, s) = Setup();
        using var _ = rt;
        s.playOnAwake = true;
        // Setting the flag alone starts nothing; the sound waits for the object's first frame.
        Assert.Empty(audio.Playing);
        rt.Frame(0.02f);
        Assert.True(s.isPlaying);

        rt.Destroy(s.gameObject);
        // The sound has to be gone once the frame after Destroy has run; otherwise a looping clip
        // would outlive its object.
        rt.Frame(0.02f);
        Assert.Empty(audio.Playing);
    }

    [Fact]
    public void a_clip_that_ended_is_no_longer_playing()
    {
        var (rt, audio, s) = Setup();
        using var _ = rt;
        s.loop = false;
        s.clip = Cannon;
        s.Play();
        // No frame runs between the ending and the check, so isPlaying has to ask the audio about
        // its voice and cannot rely on a flag set by Play.
        audio.Finish("cannon2");
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// With R = 7.114667 and the camera at (10, 10), the gain is 1 up to R, 0.5 at 2R and 0 from 3R
    /// on, about 21.3 units. The point (17, 10) is 7 away and still full; (40, 40) is about 42.4
    /// away and silent.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 1f)]      // where the camera looks
    [InlineData(17f, 10f, 1f)]      // inside the hearing radius (half the view width, 7.11)
    [InlineData(10f + 7.114667f * 2f, 10f, 0.5f)]
    [InlineData(10f + 7.114667f * 3f, 10f, 0f)]
    [InlineData(40f, 40f, 0f)]
    public void a_clip_at_a_point_fades_with_distance_from_the_view(float x, float y, float gain)
    {
        var audio = new FakeAudio();
        using var rt = new GameRuntime(new TestPlatform(audio: audio));
        Scenery.Camera(rt, new Vector2(10, 10), size: 4f);
        AudioSource.PlayClipAtPoint(Cannon, new Vector3(x, y, 0), 1f);
        // Out of earshot no voice may be left at all, not even one at volume 0.
        if (gain <= 0f) Assert.Empty(audio.Playing);
        else Assert.Equal(gain, Assert.Single(audio.Playing.Values).volume, 3);
    }

    [Fact]
    public void without_a_camera_a_clip_at_a_point_plays_at_its_volume()
    {
        var audio = new FakeAudio();
        using var rt = new GameRuntime(new TestPlatform(audio: audio));
        // With no view there is nothing to measure distance from, so even a far point keeps the
        // full 0.7.
        AudioSource.PlayClipAtPoint(Cannon, new Vector3(99, 99, 0), 0.7f);
        Assert.Equal(0.7f, Assert.Single(audio.Playing.Values).volume, 4);
    }

    /// <summary>
    /// A test such as gain &lt;= 0 is false for NaN and would let the sound through, so a NaN
    /// position or volume must be turned away explicitly.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 10f, 1f)]
    [InlineData(10f, 10f, float.NaN)]
    public void a_clip_at_a_point_with_no_real_volume_plays_nothing(float x, float y, float volume)
    {
        var audio = new FakeAudio();
        using var rt = new GameRuntime(new TestPlatform(audio: audio));
        Scenery.Camera(rt, new Vector2(10, 10), size: 4f);
        AudioSource.PlayClipAtPoint(Cannon, new Vector3(x, y, 0), volume);
        Assert.Empty(audio.Playing);
    }

    /// <summary>
    /// The calls pass simply by not throwing, and after Play the source must still say it is not
    /// playing.
    /// </summary>
    [Fact]
    public void without_a_sound_device_every_call_is_harmless()
    {
        using var rt = new GameRuntime(new TestPlatform(audio: new SilentAudio()));
        var s = new GameObject("src", rt).AddComponent<AudioSource>();
        s.clip = Engine;
        s.Play();
        s.PlayOneShot(Cannon);
        s.mute = true;
        s.volume = 0.3f;
        Assert.False(s.isPlaying);
        s.Stop();
    }

    [Fact]
    public void the_player_s_music_and_effects_levels_scale_their_sources_and_reach_sounds_already_playing()
    {
        var (rt, audio, music) = Setup();
        using var _ = rt;
        // This flag decides which level applies: the music source follows levels.music and the
        // other one levels.effects.
        music.isMusic = true;
        music.volume = 0.5f;
        var effect = new GameObject("gun", rt).AddComponent<AudioSource>();
        effect.clip = Cannon;
        var levels = SoundLevels.Of(rt);
        levels.music = 0.5f;
        music.Play();
        effect.Play();
        // The level multiplies the source's volume, 0.5 * 0.5 = 0.25, while the effect stays at 1
        // because its own level has not been touched.
        Assert.Equal(0.25f, audio.Playing.Values.Single(v => v.clip == "engine").volume, 4);
        Assert.Equal(1f, audio.Playing.Values.Single(v => v.clip == "cannon2").volume, 4);

        // At level 0 the music voice stays alive at volume 0, which is why raising the level later
        // is heard without another Play.
        levels.music = 0f;
        levels.effects = 0.4f;
        Assert.Equal(0f, audio.Playing.Values.Single(v => v.clip == "engine").volume, 4);
        Assert.Equal(0.4f, audio.Playing.Values.Single(v => v.clip == "cannon2").volume, 4);

        levels.effects = float.NaN;
        Assert.Equal(0f, levels.effects);
        // The level is held at 1, so the voice returns to the source's own 0.5 and not to 1.5.
        levels.music = 3f;
        Assert.Equal(1f, levels.music);
        Assert.Equal(0.5f, audio.Playing.Values.Single(v => v.clip == "engine").volume, 4);
    }
}
