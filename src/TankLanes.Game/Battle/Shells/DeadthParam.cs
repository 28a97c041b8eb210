using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Shells;

/// <summary>The death report every peer hands its battle controller: who died, the kill line, who killed.</summary>
public sealed class DeadthParam
{
    public Tank dead;
    public string info;
    public uint killerId;

    public DeadthParam(Tank dead, string info, uint killerId)
    {
        this.dead = dead;
        this.info = info;
        this.killerId = killerId;
    }
}
