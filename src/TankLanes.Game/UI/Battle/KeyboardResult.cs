namespace TankLanes.Game.UI.Battle;

/// <summary>How a frame's keyboard handling ended.</summary>
public enum KeyboardResult
{
    /// <summary>The keys were read (driving, firing, the special skill and the wheel).</summary>
    Done,
    /// <summary>The tank is dead: nothing was read.</summary>
    Dead,
    /// <summary>A driving key was held on broken tracks: refused, and nothing after it was read.</summary>
    BrokenTracks,
}
