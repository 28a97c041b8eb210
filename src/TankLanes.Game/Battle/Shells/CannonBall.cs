

namespace TankLanes.Game.Battle.Shells;

/// <summary>An artillery ball: a shell that follows an arc; its replicated fields are the shell's.</summary>
public class CannonBall : Bullet
{
}
