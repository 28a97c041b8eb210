namespace TankLanes.Game.Content.Art.Units;

/// <summary>Packs frame rectangles into rows of one texture (tallest first), with a pixel of gap.</summary>
internal static class AtlasPacker
{
    public const int Gap = 1;

    /// <summary>Places every size; returns the atlas size and each frame's top-left corner.</summary>
    public static (int width, int height, (int x, int y)[] at) Pack(IReadOnlyList<(int w, int h)> sizes)
    {
        var at = new (int x, int y)[sizes.Count];
        if (sizes.Count == 0) return (1, 1, at);
        long area = 0;
        var widest = 1;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + Gap) * (h + Gap);
            widest = Math.Max(widest, w + Gap);
        }
        var width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.12)));
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].h).ThenByDescending(i => sizes[i].w).ToArray();
        int x = 0, y = 0, rowH = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > width) { y += rowH + Gap; x = 0; rowH = 0; }
            at[i] = (x, y);
            x += w + Gap;
            rowH = Math.Max(rowH, h);
        }
        return (width, y + rowH, at);
    }
}
