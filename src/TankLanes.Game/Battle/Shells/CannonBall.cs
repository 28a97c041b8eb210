using System.Numerics;
using TankLanes.Engine.Audio;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Platform;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Report;

namespace TankLanes.Game.Battle.Shells;

/// <summary>
/// An artillery ball: the host moves it along a quadratic arc from its start to a ground point, where it
/// bursts and damages the enemy soldiers and tanks around it (less towards the edge of the blast).
/// Contacts mean nothing to it.
/// </summary>
public class CannonBall : Bullet
{
    public float apogeeRate = 0.25f;
    public Vector3 staPos;
    public Vector3 endPos;
    public Vector3 ctrlPos;
    public float totalTime;
    public float curTime;
    public float damage = 100f;
    public float killRadius = 1f;

    /// <summary>Ground speed along the chord, world units per second.</summary>
    public const float ChordSpeed = 5f;

    private readonly List<Collider2D> struck = new();

    public override void Init(Tank tank, Vector3 firePos, Vector3 targetPos)
    {
        Bind(tank);
        staPos = firePos;
        endPos = targetPos;
        var l = Vector3.Distance(targetPos, firePos);
        ctrlPos = ControlPoint(staPos, endPos, apogeeRate);
        totalTime = l / ChordSpeed;
    }

    /// <summary>The arc's control point: the chord's midpoint raised by the share <paramref name="apogeeRate"/> of its length.</summary>
    public static Vector3 ControlPoint(Vector3 sta, Vector3 end, float apogeeRate)
    {
        var mid = (sta + end) * 0.5f;
        return mid + new Vector3(0, Vector3.Distance(end, sta) * apogeeRate, 0);
    }

    /// <summary>The arc at <paramref name="t"/> (0 start, 1 end).</summary>
    public static Vector3 ArcPoint(Vector3 sta, Vector3 ctrl, Vector3 end, float t) =>
        (1 - t) * (1 - t) * sta + 2 * t * (1 - t) * ctrl + t * t * end;

    /// <summary>The ball starts at the top of its arc and falls the remaining half in three quarters of the time.</summary>
    public void SetDropMode(bool value)
    {
        totalTime *= 0.75f;
        curTime = totalTime * 0.5f;
        ctrlPos = ControlPoint(staPos, endPos, apogeeRate);
        transform.position = ArcPoint(staPos, ctrlPos, endPos, 0.5f);
    }

    /// <summary>Share of <see cref="damage"/> dealt at distance <paramref name="s"/> from the burst.</summary>
    public static float Falloff(float s, float killRadius) => 1f - 0.4f * s / killRadius;

    protected override void Update()
    {
        if (isClient) transform.rotation = dirQ;
        if (!isServer || isSpent) return;
        curTime += Time.deltaTime;
        var t = totalTime > 0 ? curTime / totalTime : float.PositiveInfinity;
        if (t <= 1)
        {
            var p = ArcPoint(staPos, ctrlPos, endPos, t);
            var step = p - transform.position;
            if (step.X != 0 || step.Y != 0)
            {
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(step.Y, step.X));
                transform.rotation = q;
                dirQ = q;
            }
            transform.position = p;
            return;
        }
        Land();
    }

    private void Land()
    {
        isSpent = true;
        transform.position = endPos;
        var alive = owner is { IsAlive: true } ? owner : null;
        var effect = "shell" + runtime.Random.Range(1, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);
        alive?.RpcShowExplosionEffect(effect, endPos);
        var ground = new Vector2(endPos.X, endPos.Y);
        runtime.Physics.OverlapCircle(ground, killRadius, struck);
        var hit = false;
        foreach (var c in struck)
        {
            var unit = c.gameObject.GetComponent<Tank>();
            if (unit == null || owner == null || unit.isEnemy == owner.isEnemy || unit.category > Tank.CATEGORY_TANK) continue;
            var s = Vector3.Distance(unit.transform.position, transform.position);
            unit.Hurt(damage * Falloff(s, killRadius), alive, false);
            hit = true;
        }
        struck.Clear();
        if (hit) BattleTally.Of(runtime).ShellHit(kind);
        var pos = transform.position;
        runtime.Destroy(gameObject);
        if (alive != null && LeavesCrater(runtime.Physics, ground)) alive.RpcShowCrater(pos, false);
    }

    /// <summary>A ball leaves a crater unless something of the unit layer (units, walls, cover) stands where it lands.</summary>
    public static bool LeavesCrater(PhysicsWorld physics, Vector2 ground) =>
        physics.OverlapPoint(ground, PhysicsLayers.Mask(Tank.UNIT_LAYER)) == null;

    protected override void OnContact(Collider2D other) { }

    protected override void OnDestroy()
    {
        var path = "sound/shell" + runtime.Random.Range(1, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var clip = runtime.Resources.Contains(path) ? runtime.Resources.Load<AudioClip>(path) : null;
        if (clip != null) AudioSource.PlayClipAtPoint(clip, transform.position);
        base.OnDestroy();
    }
}
