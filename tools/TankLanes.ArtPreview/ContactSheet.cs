using TankLanes.Engine.Rendering;

namespace TankLanes.ArtPreview;

/// <summary>
/// Lays the sprites of a sheet out for a person to look at: one row per animation state (sprites named
/// state_k), frames left to right and at most 16 to a row, over a patch of grass so that soft edges show as they will in play.
/// </summary>
public static class ContactSheet
{
    private static readonly Color Ground = new(0.37f, 0.42f, 0.25f);
    private const int Pad = 6;

    public static PixelImage Compose(SpriteSheet sheet, float scale = 1f, Func<string, bool>? states = null)
    {
        var rows = sheet.Sprites.GroupBy(s => StateOf(s.name)).Where(g => states == null || states(g.Key)).SelectMany(g => g.Chunk(16)).Select(g => g.ToList()).ToList();
        if (rows.Count == 0) return new PixelImage(1, 1);
        var cellW = rows.Select(r => r.Max(s => (int)(s.rect.width * scale))).ToList();
        var cellH = rows.Select(r => r.Max(s => (int)(s.rect.height * scale))).ToList();
        var width = rows.Select((r, i) => r.Count * (cellW[i] + Pad) + Pad).Max();
        var height = cellH.Sum(h => h + Pad) + Pad;
        var img = new PixelImage(Math.Max(1, width), Math.Max(1, height));
        for (var y = 0; y < img.Height; y++) for (var x = 0; x < img.Width; x++) img.SetPixel(x, y, Ground);
        var top = Pad;
        for (var i = 0; i < rows.Count; i++)
        {
            var left = Pad;
            foreach (var s in rows[i])
            {
                Blit(img, s, left, top, scale);
                left += cellW[i] + Pad;
            }
            top += cellH[i] + Pad;
        }
        return img;
    }

    /// <summary>Every sprite in reading order, rows of up to <paramref name="columns"/> cells sized to the largest sprite of the row.</summary>
    public static PixelImage Grid(SpriteSheet sheet, int columns, int maxCell = 260, float scale = 1f)
    {
        var rows = sheet.Sprites.OrderBy(s => s.name, StringComparer.Ordinal).Where(s => s.rect.width <= maxCell).Chunk(columns).ToList();
        var width = rows.Max(r => r.Sum(s => (int)(s.rect.width * scale) + Pad)) + Pad;
        var height = rows.Sum(r => r.Max(s => (int)(s.rect.height * scale)) + Pad) + Pad;
        var img = new PixelImage(width, height);
        for (var y = 0; y < img.Height; y++) for (var x = 0; x < img.Width; x++) img.SetPixel(x, y, new Color(0.2f, 0.24f, 0.17f));
        var top = Pad;
        foreach (var row in rows)
        {
            var left = Pad;
            foreach (var s in row)
            {
                Blit(img, s, left, top, scale);
                left += (int)(s.rect.width * scale) + Pad;
            }
            top += row.Max(s => (int)(s.rect.height * scale)) + Pad;
        }
        return img;
    }

    private static string StateOf(string name)
    {
        var cut = name.LastIndexOf('_');
        return cut > 0 && int.TryParse(name.AsSpan(cut + 1), out _) ? name[..cut] : name;
    }

    private static void Blit(PixelImage dst, Sprite s, int left, int top, float scale)
    {
        var src = s.texture.Image;
        var w = (int)(s.rect.width * scale);
        var h = (int)(s.rect.height * scale);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = src.GetPixel((int)(s.rect.x + x / scale), (int)(s.rect.y + y / scale));
                dst.BlendPixel(left + x, top + y, c);
            }
        // A faint frame around each cell shows the sprite's extent.
        var edge = new Color(0, 0, 0, 0.18f);
        for (var x = 0; x < w; x++) { dst.BlendPixel(left + x, top - 1, edge); dst.BlendPixel(left + x, top + h, edge); }
        for (var y = 0; y < h; y++) { dst.BlendPixel(left - 1, top + y, edge); dst.BlendPixel(left + w, top + y, edge); }
    }
}
