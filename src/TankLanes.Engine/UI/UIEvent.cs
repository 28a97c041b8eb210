using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.UI;

/// <summary>
/// Listeners of a control's event (a click), run in the order they were added. A listener added or
/// removed while the event runs takes part from the next time; a listener that throws is logged and
/// the others still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = Array.Empty<Action>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(listeners, listener);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var now = listeners;
        foreach (var l in now)
        {
            try { l(); }
            catch (Exception e) { Log.Error($"interface listener failed: {e}"); }
        }
    }
}
