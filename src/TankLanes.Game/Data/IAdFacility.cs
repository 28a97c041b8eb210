namespace TankLanes.Game.Data;

/// <summary>
/// What the game asks of an advertising facility: load one advertisement for a unit id (a handle, or an
/// error message), tell whether a handle can be shown, show it (the reward is earned at most once, and the
/// close is always reported), and release it. Every answer arrives on the game thread.
/// </summary>
public interface IAdFacility
{
    void Load(AdKind kind, string unitId, Action<AdHandle?, string?> done);

    bool CanShow(AdHandle handle);

    void Show(AdHandle handle, Action earned, Action closed);

    void Release(AdHandle handle);

    /// <summary>True while an advertisement covers the window.</summary>
    bool IsShowing { get; }
}
