namespace TankLanes.Game.Battle.Skills;

/// <summary>A skill whose AI waits a few random seconds after it is ready before it commits to using it.</summary>
public abstract class DecisionTimer : Skill
{
    public float endure = 3f;
    public bool bDecided;

    protected DecisionTimer(Units.Tank owner) : base(owner) { }

    protected float StepTime => owner.Time.fixedDeltaTime;

    /// <summary>Starts a new wait of <paramref name="seconds"/> (the first ask after the skill became ready).</summary>
    protected void Decide(float seconds)
    {
        endure = seconds;
        bDecided = true;
    }

    /// <summary>True once the wait has run out; the next ask then starts a new one.</summary>
    protected bool WaitOver()
    {
        if (endure >= 0) return false;
        bDecided = false;
        return true;
    }
}
