using TankLanes.Engine.Core;

namespace TankLanes.Engine.UI;

/// <summary>Toggles of which at most one is on (tabs); with <see cref="allowSwitchOff"/> false the one on stays on when tapped.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle turnedOn)
    {
        foreach (var t in toggles.ToArray())
            if (t != turnedOn && t.isOn) t.isOn = false;
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle()
    {
        foreach (var t in toggles) if (t.isOn) return t;
        return null;
    }
}
