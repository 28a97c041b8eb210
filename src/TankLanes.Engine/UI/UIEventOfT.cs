/*
 * Listeners sit in an array that adding or removing replaces and never edits, so Invoke can finish
 * walking the one it took at its start.
 */
using TankLanes.Engine.Diagnostics;

namespace TankLanes.Engine.UI;

/// <summary>As <see cref="UIEvent"/>, for events that carry a value (a toggle's state, a menu's choice).</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        // Only the first match goes, so a listener added twice still runs once; an unknown one
        // changes nothing.
        var i = Array.IndexOf(listeners, listener);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var now = listeners;
        foreach (var l in now)
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"interface listener failed: {e}"); }
        }
    }
}
