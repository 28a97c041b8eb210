namespace TankLanes.Game.Battle.Skills;

/// <summary>A skill whose AI rule decides at most once a second of game time.</summary>
public abstract class RuleClock : Skill
{
    public float totalT;

    protected RuleClock(Units.Tank owner) : base(owner) { }

    /// <summary>Counts this step; true once a second has gathered (and starts counting again).</summary>
    protected bool SecondPassed()
    {
        totalT += owner.Time.fixedDeltaTime;
        if (totalT <= 1) return false;
        totalT = 0;
        return true;
    }
}
