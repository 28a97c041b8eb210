using System.Numerics;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Shells;

/// <summary>
/// A shell in flight (every shell kind derives from it). Replicated: its flight rotation and whether it
/// was fired by the second side, so every peer draws it the same. The flight itself comes with the firing rules.
/// </summary>
public class Bullet : NetworkBehaviour
{
    private readonly SyncVar<Quaternion> dirQVar = new(Quaternion.Identity);
    private readonly SyncVar<bool> isRedVar = new(false);

    public Bullet()
    {
        DeclareSyncVars(dirQVar, isRedVar);
    }

    public Quaternion dirQ { get => dirQVar.Value; set => dirQVar.Value = value; }
    public bool isRed { get => isRedVar.Value; set => isRedVar.Value = value; }
}
