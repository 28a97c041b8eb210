using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Shells;

/// <summary>A laid mine; replicated: the side that laid it.</summary>
public class Mine : NetworkBehaviour
{
    private readonly SyncVar<bool> isEnemyVar = new(false);

    public Mine()
    {
        DeclareSyncVars(isEnemyVar);
    }

    public bool isEnemy { get => isEnemyVar.Value; set => isEnemyVar.Value = value; }
}
