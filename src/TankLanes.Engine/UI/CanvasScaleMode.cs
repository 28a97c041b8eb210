namespace TankLanes.Engine.UI;

/// <summary>How a screen canvas turns the window's size into its scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle fits the window; the canvas grows along the longer side.</summary>
    Expand,
    /// <summary>Between fitting the width (0) and the height (1) on a logarithmic mix; a side may be cut.</summary>
    MatchWidthOrHeight,
}
