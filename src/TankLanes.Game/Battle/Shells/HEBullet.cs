namespace TankLanes.Game.Battle.Shells;

/// <summary>The high-explosive shell class: it behaves as the normal shell.</summary>
public class HEBullet : Bullet
{
}
