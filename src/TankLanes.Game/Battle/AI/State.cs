using System.Numerics;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Report;

namespace TankLanes.Game.Battle.AI;

/// <summary>
/// One AI state of a unit. The unit runs <see cref="Refresh"/> every physics step; the state thinks
/// (<see cref="OnUpdate"/>) once <see cref="refreshTotal"/> exceeds <see cref="refreshRate"/>.
/// The plain base is the idle state.
/// </summary>
public class State
{
    public Tank? owner;
    public Vector3 destPos;
    public float refreshRate = 1f;
    public float refreshTotal;

    /// <summary>The idle state every unit starts with, before it is given an owner and a job.</summary>
    public State() { }

    public State(Tank owner)
    {
        this.owner = owner;
        refreshRate = 1f;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public void Refresh(float dt)
    {
        refreshTotal += dt;
        if (refreshTotal > refreshRate)
        {
            refreshTotal = 0;
            if (owner == null) { OnUpdate(); return; }
            using var _ = StepProfile.Measure(owner.runtime, StepProfile.Section.AI);
            OnUpdate();
        }
    }

    public virtual void OnUpdate() { }
    public virtual void OnEnterState() { }
    public virtual void OnExitState() { }
}
