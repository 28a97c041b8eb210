namespace TankLanes.Engine.Rendering;

/// <summary>A picture the renderer can draw. The backend keeps its own GPU copy in <see cref="NativeHandle"/>.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, PixelImage image)
    {
        this.name = name;
        Image = image;
    }

    public string name { get; }
    public PixelImage Image { get; }
    public int width => Image.Width;
    public int height => Image.Height;

    /// <summary>Set by the window backend once uploaded; null in headless runs.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Goes up each time the pixels change (e.g. after drawing into the image); the backend then uploads them again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}
