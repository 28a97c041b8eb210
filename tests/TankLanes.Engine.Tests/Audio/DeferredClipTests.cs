/*
 * Checks that an AudioClip built from a synthesiser function defers the work until Samples is
 * first read, runs it once and keeps the result.
 */
using TankLanes.Engine.Platform;
using Xunit;

namespace TankLanes.Engine.Tests.Audio;

public class DeferredClipTests
{
    [Fact]
    public void a_clip_made_with_a_synthesiser_makes_its_samples_once_on_the_first_read()
    {
        var calls = 0;
        var clip = new AudioClip("c", 100, () => { Interlocked.Increment(ref calls); return new float[50]; });
        Assert.False(clip.IsSynthesised);
        Assert.Equal(100, clip.SampleRate);
        Assert.Equal(0, calls);

        var all = new float[16][];
        // Sixteen reads may race for the first one; all must get the same array.
        Parallel.For(0, all.Length, i => all[i] = clip.Samples);
        Assert.Equal(1, calls);
        Assert.All(all, s => Assert.Same(all[0], s));
        // 50 samples at 100 per second.
        Assert.Equal(0.5f, clip.length);
        Assert.True(clip.IsSynthesised);
    }

    [Fact]
    public void a_synthesiser_answering_nothing_is_refused_with_the_clip_name()
    {
        var clip = new AudioClip("silent", 100, () => null!);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("silent", e.Message, StringComparison.Ordinal);
        // A refused result does not count as made.
        Assert.False(clip.IsSynthesised);
    }
}
