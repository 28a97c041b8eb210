namespace TankLanes.Engine.Raylib;

/// <summary>How to open the window.</summary>
public sealed record RaylibPlatformOptions
{
    public int Width { get; init; } = 1334;
    public int Height { get; init; } = 750;
    public string Title { get; init; } = "Tank Lanes";
    public int TargetFrameRate { get; init; } = 60;
    /// <summary>TrueType font file for all text; null or missing falls back to the library's built-in font.</summary>
    public string? FontPath { get; init; }
    /// <summary>Texts whose characters are rasterised up front (the game's tables of texts).</summary>
    public IReadOnlyList<string> PreloadTexts { get; init; } = Array.Empty<string>();
    /// <summary>False leaves the sound device closed (the game runs silent).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Start on the whole screen.</summary>
    public bool Fullscreen { get; init; }
    /// <summary>The window's icon (the desktop shows it in its task bar), or null for the system's.</summary>
    public Rendering.PixelImage? Icon { get; init; }
}
