using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Buffs;

/// <summary>
/// A timed status effect on one unit. Every peer starts and ends it; only the host counts its time.
/// Buffs of the same <see cref="id"/> never stack on one unit.
/// </summary>
public class Buff
{
    public int id;
    public string icon = "";
    public float duration;
    public Tank? owner;
    public Skill? skill;
    public float totalTime = 10000f;

    /// <summary>One physics step on the host: grows the lifetime; true when the buff has run out.</summary>
    public virtual bool OnFixedUpdate(float dt)
    {
        totalTime += dt;
        return duration > 0 && totalTime > duration;
    }

    public virtual void OnBuffStart() { totalTime = 0; }
    public virtual void OnBuffEnd() { }
}
