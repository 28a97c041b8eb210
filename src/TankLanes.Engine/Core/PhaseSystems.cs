namespace TankLanes.Engine.Core;

/// <summary>
/// The systems of one frame phase, in the order they were added. A pass walks the array as it was
/// at the last change, so a system added or removed during the pass changes the next pass without a
/// copy every frame; one removed earlier in the pass is skipped.
/// </summary>
internal sealed class PhaseSystems
{
    private readonly List<IRuntimeSystem> systems = new();
    private IRuntimeSystem[] snapshot = Array.Empty<IRuntimeSystem>();

    public IReadOnlyList<IRuntimeSystem> Items => systems;

    public bool Add(IRuntimeSystem system)
    {
        if (systems.Contains(system)) return false;
        systems.Add(system);
        snapshot = systems.ToArray();
        return true;
    }

    public bool Remove(IRuntimeSystem system)
    {
        if (!systems.Remove(system)) return false;
        snapshot = systems.ToArray();
        return true;
    }

    public void Run(FramePhase phase, float deltaTime, float unscaledDeltaTime)
    {
        var walk = snapshot;
        for (var i = 0; i < walk.Length; i++)
        {
            if (walk != snapshot && !systems.Contains(walk[i])) continue;
            walk[i].Run(phase, deltaTime, unscaledDeltaTime);
        }
    }
}
