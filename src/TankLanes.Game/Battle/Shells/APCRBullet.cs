using TankLanes.Engine.Physics;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Shells;

/// <summary>The hard-core shell: twice the struck unit's gun damage, with the damage dealt shown over it.</summary>
public class APCRBullet : Bullet
{
    protected override void OnContact(Collider2D other) => SpecialContact(other);

    protected override void StrikeEnemy(Tank target, Tank? attacker, string effect)
    {
        var dealt = target.Hurt(MathF.Floor(2f * StruckDamage(target)), attacker, false);
        (attacker ?? target).RpcShowHurt((int)MathF.Floor(dealt), target.transform.position);
    }
}
