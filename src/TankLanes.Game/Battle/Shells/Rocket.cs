using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Shells;

/// <summary>A guided rocket; replicated: its direction index, shown on every peer when it changes.</summary>
public class Rocket : NetworkBehaviour
{
    private readonly SyncVar<int> dirIdxVar;

    public Rocket()
    {
        dirIdxVar = new SyncVar<int>(0, RocketDirChanged);
        DeclareSyncVars(dirIdxVar);
    }

    public int dirIdx { get => dirIdxVar.Value; set => dirIdxVar.Value = value; }

    /// <summary>Direction index shown last (the rocket's own display follows it).</summary>
    public int shownIdx { get; private set; } = -1;

    protected virtual void RocketDirChanged(int oldValue, int newValue) => shownIdx = newValue;
}
