namespace TankLanes.Engine.Rendering;

/// <summary>
/// A picture the renderer can draw. The backend keeps its own GPU copy in <see cref="NativeHandle"/>.
/// A texture may be made with its size only and a painter: its pixels are then painted the first time
/// anything reads <see cref="Image"/> (the window backend uploading it, say), so a game that never shows
/// it never pays for them.
/// </summary>
public sealed class Texture2D
{
    private readonly object paintLock = new();
    private Func<PixelImage>? paint;
    private readonly Func<PixelImage>? painter;
    private PixelImage? image;

    public Texture2D(string name, PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        this.name = name;
        this.image = image;
        width = image.Width;
        height = image.Height;
    }

    /// <summary>A texture of a known size whose pixels <paramref name="paint"/> makes on first use; it must answer an image of that size.</summary>
    public Texture2D(string name, int width, int height, Func<PixelImage> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        this.name = name;
        this.width = width;
        this.height = height;
        this.paint = paint;
        painter = paint;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>The pixels, painted now if this is the first time they are asked for.</summary>
    public PixelImage Image => Volatile.Read(ref image) ?? PaintNow();

    /// <summary>Whether the pixels exist yet (always for a texture made from an image).</summary>
    public bool IsPainted => Volatile.Read(ref image) != null;

    /// <summary>Set by the window backend once uploaded; null in headless runs.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Goes up each time the pixels change (e.g. after drawing into the image); the backend then uploads them again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>
    /// Drops the pixels of a texture made with a painter, so that they are painted again (with whatever the
    /// painter reads now) the next time they are asked for; the backend then uploads them again. False for a
    /// texture made from an image, which has nothing to repaint from.
    /// </summary>
    public bool Repaint()
    {
        if (painter == null) return false;
        lock (paintLock)
        {
            paint = painter;
            Volatile.Write(ref image, null);
            Version++;
        }
        return true;
    }

    private PixelImage PaintNow()
    {
        lock (paintLock)
        {
            if (image != null) return image;
            var made = paint!();
            if (made.Width != width || made.Height != height)
                throw new InvalidOperationException($"texture '{name}' was painted {made.Width}x{made.Height}, not the {width}x{height} it was made with");
            paint = null;
            Volatile.Write(ref image, made);
            return made;
        }
    }
}
