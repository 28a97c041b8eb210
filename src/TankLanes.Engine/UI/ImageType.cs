namespace TankLanes.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine slices: the sprite's borders keep their size, the middle stretches (panels, buttons).</summary>
    Sliced,
    /// <summary>Only the part given by the fill amount is drawn (bars, cool-down masks).</summary>
    Filled,
}
