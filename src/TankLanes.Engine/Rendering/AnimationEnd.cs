namespace TankLanes.Engine.Rendering;

/// <summary>What a frame animation that plays once does after its last frame.</summary>
public enum AnimationEnd
{
    /// <summary>The last frame stays on screen.</summary>
    Hold,
    /// <summary>The animator's object is switched off (shown again by activating it, which replays the default state).</summary>
    Hide,
    /// <summary>The animator's object is destroyed.</summary>
    Destroy,
}
