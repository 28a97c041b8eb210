namespace TankLanes.Game.Battle.Buffs;

/// <summary>A buff with no effect and no end of its own; kept so its name stays a valid buff on the wire.</summary>
public sealed class HiddenBuff : Buff
{
    public HiddenBuff()
    {
        id = 5;
        duration = -1;
    }
}
