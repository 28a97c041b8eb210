namespace TankLanes.Engine.UI;

/// <summary>Whether a content-size fitter sets one axis of its rectangle.</summary>
public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
