using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Platform;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// A runtime with physics and hand-built units (a body, a box collider and a turret child) but no network
/// and no unit table: turret searches, line-of-fire casts and aiming run on them as in a battle.
/// </summary>
internal sealed class CombatFixture : IDisposable
{
    public readonly GameRuntime rt;

    public CombatFixture(int seed = 1)
    {
        rt = new GameRuntime(new HeadlessPlatform(), seed);
    }

    public Tank Unit(Vector2 pos, bool enemy, bool isAI = true, bool isStatic = false)
    {
        var go = new GameObject("unit", rt) { tag = Tank.UNIT_TAG };
        go.transform.position = new Vector3(pos, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.freezeRotation = true;
        if (isStatic) body.bodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
        var t = go.AddComponent<Tank>();
        t.enabled = false;
        t.isEnemy = enemy;
        t.isAI = isAI;
        t.rigid = body;
        var turretGo = new GameObject("Turret", rt);
        turretGo.transform.SetParent(go.transform, false);
        var turret = turretGo.AddComponent<Turret>();
        turret.owner = t;
        t.turret = turret;
        return t;
    }

    /// <summary>A static box, as the walls and cover of the battlefield are.</summary>
    public GameObject Wall(Vector2 center, Vector2 size)
    {
        var go = new GameObject("wall", rt);
        go.transform.position = new Vector3(center, 0);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    /// <summary>A turret that thinks and shoots by itself, reloaded and due to search on its next step.</summary>
    public static Turret Armed(Tank unit)
    {
        var turret = unit.turret!;
        turret.isNoLogic = false;
        turret.isAutoAttack = true;
        turret.cdTotal = 5;
        turret.searchTotal = 5;
        return turret;
    }

    /// <summary>Where a target must stand to lie <paramref name="radians"/> off the gun direction of <paramref name="turret"/> at <paramref name="distance"/>.</summary>
    public static Vector2 OffGun(Turret turret, float radians, float distance)
    {
        var p = turret.transform.position;
        // The gun's line starts at the muzzle height raised onto the ground plane.
        var origin = new Vector2(p.X, p.Y - turret.gunPos.Z);
        var gun = MathF.Atan2(turret.dir.Y, turret.dir.X);
        return origin + distance * new Vector2(MathF.Cos(gun + radians), MathF.Sin(gun + radians));
    }

    public void Step(int n = 1)
    {
        for (var i = 0; i < n; i++) rt.Frame(0.02f);
    }

    public void Dispose() => rt.Dispose();
}
