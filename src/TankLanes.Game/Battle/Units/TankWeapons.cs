using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Game.Battle.Shells;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Report;
using TankLanes.Net.Core;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// A unit's gun on the host: picks the shell of each shot (the plain one, or the one an armed ammunition
/// skill hands over), builds it from its template, sets it off and spawns it on every peer.
/// </summary>
public sealed class TankWeapons
{
    public const string BulletTemplate = "prefab/Bullet";
    public const string APHETemplate = "prefab/APHEBullet";
    public const string HEATTemplate = "prefab/HEATBullet";
    public const string APCRTemplate = "prefab/APCRBullet";
    public const string HETemplate = "prefab/HEBullet";
    public const string CannonBallTemplate = "prefab/CannonBall";

    /// <summary>How far from its unit a shot may leave the gun (the longest barrel is well inside it).</summary>
    public const float MaxMuzzleDistance = 3f;
    private readonly Tank unit;
    private NetworkServer? server;

    public TankWeapons(Tank unit)
    {
        this.unit = unit;
    }

    /// <summary>The running server of the host this unit lives on, or null on a client.</summary>
    public NetworkServer? Server()
    {
        if (server is { active: true } && server.Runtime == unit.runtime) return server;
        server = null;
        var manager = unit.runtime.FindObjectOfType<NetworkManager>();
        if (manager?.server is { active: true } s && s.Runtime == unit.runtime) server = s;
        return server;
    }

    /// <summary>Host: a shell object from <paramref name="template"/>, not yet set off nor spawned (what an ammunition skill hands back).</summary>
    public GameObject? CreateShell(string template, Vector3 position = default, float rotationZ = 0f)
    {
        var host = Server();
        if (host == null) return null;
        return ShellPool.Of(unit.runtime).Take(template, position, rotationZ) ?? host.InstantiateTemplate(template, position, rotationZ);
    }

    /// <summary>Host: fires one shell and shows the muzzle flash on every peer.</summary>
    public void Fire(Vector3 firePos, Vector3 fireDir, Vector3 targetPos, bool isSkill)
    {
        if (!unit.isServer) { Log.Warn($"Fire on '{unit.name}' ignored: no server is active here"); return; }
        var host = Server();
        if (host == null || unit.isDead) return;
        var angle = MathF.Atan2(fireDir.Y, fireDir.X) * 180f / MathF.PI;
        var go = isSkill ? SpecialShell(unit.skillList[0], firePos, angle) : null;
        go ??= ShellPool.Of(unit.runtime).Take(firePos, angle) ?? host.InstantiateTemplate(BulletTemplate, firePos, angle);
        var bullet = go?.GetComponent<Bullet>();
        if (go == null || bullet == null)
        {
            if (go != null) unit.runtime.Destroy(go);
            Log.Error($"Fire on '{unit.name}': no shell could be made");
            return;
        }
        bullet.Init(unit, firePos, targetPos);
        host.Spawn(go);
        BattleTally.Of(unit.runtime).ShellFired(bullet.kind);
        unit.RpcFire(firePos, fireDir);
    }

    /// <summary>The armed ammunition skill's special shell, set at the muzzle; null when the skill hands back none.</summary>
    private static GameObject? SpecialShell(Skill? skill, Vector3 firePos, float angle)
    {
        var made = skill?.GetSkillProduct() switch
        {
            GameObject go when go.GetComponent<Bullet>() != null => go,
            Bullet shell => shell.gameObject,
            _ => null,
        };
        if (made == null) return null;
        made.transform.position = firePos;
        made.transform.SetRotation(angle);
        return made;
    }
}
