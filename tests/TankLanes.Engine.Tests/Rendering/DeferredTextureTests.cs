/*
 * Checks textures whose pixels come either from a ready image or from a painter function that runs
 * on the first read of Image. The tests look at size and IsPainted before touching Image, because
 * that read is what triggers the painting.
 */
using TankLanes.Engine.Rendering;
using Xunit;

namespace TankLanes.Engine.Tests.Rendering;

public class DeferredTextureTests
{
    private static PixelImage Red(int w, int h)
    {
        var img = new PixelImage(w, h);
        img.SetPixel(0, 0, Color.red);
        return img;
    }

    [Fact]
    public void a_texture_made_with_a_painter_knows_its_size_and_paints_once_on_the_first_read()
    {
        var calls = 0;
        // Interlocked keeps the count right if several threads enter the painter together; a plain
        // increment could lose one and hide a second painting.
        var tex = new Texture2D("t", 8, 4, () => { Interlocked.Increment(ref calls); return Red(8, 4); });
        Assert.Equal((8, 4), (tex.width, tex.height));
        Assert.False(tex.IsPainted);
        Assert.Equal(0, calls);

        var images = new PixelImage[16];
        // Sixteen reads may race for the first painting, yet one call must serve them and each
        // must get the same instance.
        Parallel.For(0, images.Length, i => images[i] = tex.Image);
        Assert.Equal(1, calls);
        Assert.True(tex.IsPainted);
        Assert.All(images, img => Assert.Same(images[0], img));
        Assert.Equal(Color.red, tex.Image.GetPixel(0, 0));
    }

    [Fact]
    public void a_texture_made_from_an_image_is_painted_already()
    {
        var img = Red(3, 2);
        var tex = new Texture2D("t", img);
        Assert.True(tex.IsPainted);
        Assert.Same(img, tex.Image);
        Assert.Equal((3, 2), (tex.width, tex.height));
    }

    [Theory]
    [InlineData(8, 5)]
    [InlineData(7, 4)]
    public void a_painter_answering_another_size_is_refused_and_nothing_is_kept(int w, int h)
    {
        // Each row misses the declared 8 × 4 by one pixel in a single dimension, so both width and
        // height must be compared. The failure shows up on the read, not in the constructor.
        var tex = new Texture2D("wrong", 8, 4, () => Red(w, h));
        var e = Assert.Throws<InvalidOperationException>(() => tex.Image);
        Assert.Contains("wrong", e.Message, StringComparison.Ordinal);
        Assert.False(tex.IsPainted);
    }

    /// <summary>
    /// Image is never read here, so the refusal must come from the constructor. One row has a zero
    /// width, the other a negative height.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void a_deferred_texture_needs_a_positive_size(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D("t", w, h, () => Red(1, 1)));
}
