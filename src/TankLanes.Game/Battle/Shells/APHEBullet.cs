using TankLanes.Engine.Physics;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Battle.Shells;

/// <summary>The armour-piercing high-explosive shell: half the struck unit's gun damage, and its tracks break.</summary>
public class APHEBullet : Bullet
{
    /// <summary>It looks the same whoever fired it.</summary>
    protected override bool keepsOwnSkin => true;

    protected override void OnContact(Collider2D other) => SpecialContact(other);

    protected override void StrikeEnemy(Tank target, Tank? attacker, string effect)
    {
        target.Hurt(MathF.Floor(0.5f * StruckDamage(target)), attacker, false);
        target.RpcAddBuff("CrawlerBreakBuff");
    }
}
