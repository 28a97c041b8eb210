using TankLanes.Engine.Physics;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Shells;

/// <summary>The shaped-charge shell: the struck unit's own gun damage, and it is stunned.</summary>
public class HEATBullet : Bullet
{
    protected override void OnContact(Collider2D other) => SpecialContact(other);

    protected override void StrikeEnemy(Tank target, Tank? attacker, string effect)
    {
        target.Hurt(MathF.Floor(StruckDamage(target)), attacker, false);
        target.RpcAddBuff("VertigoBuff");
        target.RpcPlaySound(effect, true);
    }
}
