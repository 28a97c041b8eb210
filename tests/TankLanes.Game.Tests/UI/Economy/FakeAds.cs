using TankLanes.Game.Data;

namespace TankLanes.Game.Tests.UI.Economy;

/// <summary>An advertising facility driven by the test: loads succeed or fail on demand, and the test
/// decides when a shown advertisement is earned or closed.</summary>
internal sealed class FakeAds : IAdFacility
{
    public bool loadsSucceed;
    public readonly List<(AdKind kind, string unit)> loads = new();
    public int shows;
    private Action? earned;
    private Action? closed;

    public bool IsShowing { get; private set; }

    public void Load(AdKind kind, string unitId, Action<AdHandle?, string?> done)
    {
        loads.Add((kind, unitId));
        if (loadsSucceed) done(new AdHandle(kind, unitId), null);
        else done(null, "no fill");
    }

    public bool CanShow(AdHandle handle) => !handle.shown && !handle.released;

    public void Show(AdHandle handle, Action earned, Action closed)
    {
        handle.shown = true;
        shows++;
        IsShowing = true;
        this.earned = earned;
        this.closed = closed;
    }

    public void Release(AdHandle handle) => handle.released = true;

    /// <summary>The viewer watched to the end: the reward, then the close.</summary>
    public void WatchToTheEnd()
    {
        var e = earned;
        earned = null;
        e?.Invoke();
        Close();
    }

    public void Close()
    {
        IsShowing = false;
        var c = closed;
        closed = null;
        earned = null;
        c?.Invoke();
    }
}
