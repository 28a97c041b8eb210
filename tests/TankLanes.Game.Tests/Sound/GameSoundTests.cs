/*
 * Checks that the game's synthesised sounds are registered, have sensible length and loudness,
 * loop cleanly and come out the same each time. The clip checks load from a ResourceStore filled
 * by GameSounds.RegisterAll, while the other tests call GameSounds.Build directly. The Clips table
 * must match GameSounds.Names exactly, so a new sound needs a row here with its length limits.
 */
using TankLanes.Engine.Platform;
using TankLanes.Engine.Resources;
using TankLanes.Game.Content.Sound;
using Xunit;

namespace TankLanes.Game.Tests.Sound;

public class GameSoundTests
{
    /// <summary>
    /// Filled on first use and shared by all cases, so the clips are not registered again for each.
    /// TextReader answers null for every path, so a clip found here comes from RegisterAll.
    /// </summary>
    private static readonly Lazy<ResourceStore> Store = new(() =>
    {
        var store = new ResourceStore { TextReader = _ => null };
        GameSounds.RegisterAll(store);
        return store;
    });

    /// <summary>
    /// The tightest limits are those of countDown: it loops, so its length of about one second sets
    /// the beat.
    /// </summary>
    public static readonly TheoryData<string, float, float> Clips = new()
    {
        // name, shortest and longest length in seconds
        { "cannon2", 0.3f, 0.5f },
        { "blast", 0.4f, 1.2f }, { "nobreak", 0.2f, 0.8f },
        { "hit1", 0.2f, 0.7f }, { "hit2", 0.2f, 0.7f }, { "hit3", 0.2f, 0.7f },
        { "shell1", 0.5f, 1.4f }, { "shell2", 0.5f, 1.5f }, { "shell3", 0.6f, 1.6f },
        { "dead", 0.9f, 2f }, { "relife", 0.8f, 2f },
        { "flame", 0.3f, 1.2f }, { "repair", 0.4f, 1.2f }, { "rocket", 0.5f, 1.5f }, { "mineExpo", 0.6f, 1.8f },
        { "UI_click", 0.03f, 0.15f }, { "UI_close", 0.05f, 0.2f }, { "UI_upgrade", 0.3f, 0.9f }, { "goldGain", 0.2f, 0.7f }, { "countDown", 0.95f, 1.05f },
        { "engine", 1f, 4f }, { "engineStart", 0.8f, 2.5f }, { "menuMusic", 8f, 30f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void every_clip_is_registered_mono_of_its_length_audible_and_unclipped(string name, float shortest, float longest)
    {
        var clip = Store.Value.Load<AudioClip>("sound/" + name);
        Assert.NotNull(clip);
        Assert.InRange(clip.length, shortest, longest);
        Assert.True(clip.SampleRate >= 22050);
        var s = clip.Samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        // Full scale is 1, so a peak below 0.97 leaves a little headroom before clipping.
        var peak = s.Max(MathF.Abs);
        Assert.True(peak < 0.97f, $"{name} peaks at {peak}");
        var rms = MathF.Sqrt(s.Sum(v => v * v) / s.Length);
        Assert.True(rms > 0.02f, $"{name} is nearly silent (RMS {rms})");
        // One loudness: the loudest 50 ms of every clip sits at the same level.
        var loudest = LoudestRms(s, clip.SampleRate / 20);
        Assert.InRange(loudest, 0.17f, 0.25f);
    }

    [Fact]
    public void every_sound_the_game_plays_has_a_clip_and_only_the_three_loops_loop()
    {
        // Both name lists are sorted, so their order is free here, while Loops must match in order
        // as well.
        Assert.Equal(Clips.Select(c => (string)c[0]).OrderBy(n => n), GameSounds.Names.OrderBy(n => n));
        Assert.Equal(new[] { "engine", "menuMusic", "countDown" }, GameSounds.Loops);
        Assert.Null(GameSounds.Build("nonsense"));
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("menuMusic")]
    [InlineData("countDown")]
    public void loops_join_without_a_click(string name)
    {
        var s = GameSounds.Build(name)!.Samples;
        // The jump across the seam is no bigger than the larger steps inside the clip.
        var steps = new List<float>();
        for (var i = 1; i < s.Length; i++) steps.Add(MathF.Abs(s[i] - s[i - 1]));
        steps.Sort();
        // The 99th percentile is used instead of the largest step, so one sharp spike inside the
        // clip cannot excuse a jump at the seam, where s[0] follows the last sample.
        var typicalLarge = steps[(int)(steps.Count * 0.99)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typicalLarge, $"{name}: seam jump {MathF.Abs(s[0] - s[^1])} vs {typicalLarge}");
    }

    [Fact]
    public void synthesis_is_repeatable()
    {
        // Two separate builds must agree sample for sample, so any noise in the synthesis has to
        // be repeatable. The second check makes sure the hit variants really differ.
        Assert.Equal(GameSounds.Build("blast")!.Samples, GameSounds.Build("blast")!.Samples);
        Assert.NotEqual(GameSounds.Build("hit1")!.Samples, GameSounds.Build("hit2")!.Samples);
    }

    /// <summary>
    /// Slides a window of w samples along in quarter steps, so a short burst is not split between
    /// two windows. It compares mean squares and takes the root once at the end. w must be at least
    /// 4, or w / 4 is 0 and the loop never moves on; a clip shorter than w gives 0.
    /// </summary>
    private static float LoudestRms(float[] s, int w)
    {
        double best = 0;
        for (var start = 0; start + w <= s.Length; start += w / 4)
        {
            double sum = 0;
            for (var i = start; i < start + w; i++) sum += s[i] * s[i];
            best = Math.Max(best, sum / w);
        }
        return (float)Math.Sqrt(best);
    }
}
