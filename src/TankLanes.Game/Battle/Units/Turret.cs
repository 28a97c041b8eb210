using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Data;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// The gun on a unit's child "Turret": 36 directions like the body, reload and search clocks, and the
/// idle return to the hull direction. A fixed gun has no sprite of its own and turns the whole unit.
/// </summary>
public sealed class Turret : Component
{
    public const int DIR_COUNT = TankDirections.DIR_COUNT;

    public readonly List<Tank> enemyArr = new();
    public SpriteRenderer? spriteR;
    public GameObject? fireAni;
    public Sprite[]? sprites;
    public Tank? owner;
    public Tank? target;
    public Vector3 gunPos = new(0.7f, 0, -0.14f);
    public Vector3 basePos = new(0.05f, 0, 0);
    public Vector3 dir = Vector3.UnitX;
    public Vector3 leadPos;
    public bool isFixed;
    public bool isAutoAttack = true;
    public bool isNoLogic = true;
    public bool isAimed;
    public Vector3 targetPos;
    public float fireCD = 1f;
    public float cdTotal;
    public float serachTime = 1f;
    public float searchTotal;
    public float viewRange = 8f;
    public float rotateRev = 0.1f;
    public float bulletSpeed = 10f;
    public float damage = 100f;
    public int oldIdx = -1;

    protected override void Awake()
    {
        spriteR = GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        owner ??= transform.parent?.gameObject.GetComponent<Tank>();
        fireAni = transform.Find("anim")?.gameObject;
    }

    /// <summary>Set-up from the unit's row.</summary>
    public void Init(TankData cfg)
    {
        owner ??= transform.parent?.gameObject.GetComponent<Tank>();
        damage = cfg.damage * 1.5f;
        fireCD = cfg.fireCD;
        isFixed = cfg.isFixed;
        var b = TankData.ParseFloats(cfg.gunBase ?? "");
        if (b.Count >= 2) basePos = new Vector3(b[0] / 100f, b[1] / 100f, 0);
        var g = TankData.ParseFloats(cfg.gunPos ?? "");
        if (g.Count >= 3) gunPos = new Vector3(g[0] / 100f, g[1] / 100f, g[2] / -100f);
        sprites = runtime.Resources.LoadSheet("tank/" + cfg.src)?.Sprites.ToArray();
        if (spriteR != null)
            spriteR.sprite = !isFixed && sprites is { Length: > 36 } ? sprites[36] : null;
    }

    protected override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        cdTotal += dt;
        searchTotal += dt;
        if (owner == null || isNoLogic || owner.isTurretPalsy || owner.isDead) return;
        // Nobody steers an AI unit by hand, so its fixed gun may aim by turning the hull.
        if (isFixed && owner.isControl && !owner.isAI) return;
        if (target == null) ReturnToHull();
    }

    private void ReturnToHull()
    {
        isAimed = false;
        if (isFixed || owner == null) return;
        var hull = owner.dir;
        // A gun already on the hull direction, as in a step that changed nothing, changes nothing again
        // (the same inputs give the same angle, direction and index).
        var onHull = SameBits(dir, hull);
        if (onHull && restIdx == oldIdx && rotateRev == restRev && SameBits(hull, restHull)) return;
        var a = AngleBetween(dir, hull);
        if (a > rotateRev)
            RotateTurret(hull.Y * dir.X - hull.X * dir.Y > 0 ? rotateRev : -rotateRev);
        else
        {
            SetOrientation(hull);
            if (onHull && spriteR != null)
            {
                restHull = hull;
                restRev = rotateRev;
                restIdx = oldIdx;
            }
        }
    }

    // The hull direction on which a step of ReturnToHull changed nothing, with the index and turning step of then.
    private Vector3 restHull;
    private float restRev;
    private int restIdx = int.MinValue;

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        var l = a.Length() * b.Length();
        if (l < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / l, -1f, 1f));
    }

    /// <summary>The local player aims and fires this turret from now on: no automatic attack, its own logic on.</summary>
    public void HandToPlayer()
    {
        isAutoAttack = false;
        isNoLogic = false;
    }

    /// <summary>Points the gun at <paramref name="pos"/> and reports the new index.</summary>
    public void AimAt(Vector3 pos)
    {
        isAimed = true;
        var v = new Vector3(pos.X - transform.position.X, gunPos.Z + pos.Y - transform.position.Y, 0);
        dir = v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);
        ShowAndSubmit();
    }

    /// <summary>Turns the gun by <paramref name="ang"/> radians (a fixed gun turns the whole unit).</summary>
    public void RotateTurret(float ang)
    {
        if (isFixed) { owner?.RotateTank(ang); return; }
        var c = MathF.Cos(ang);
        var s = MathF.Sin(ang);
        dir = new Vector3(c * dir.X - s * dir.Y, s * dir.X + c * dir.Y, 0);
        ShowAndSubmit();
    }

    private void ShowAndSubmit()
    {
        if (isFixed) { owner?.SetOrientation(dir, true); return; }
        var index = TankDirections.GetOrientationIndex(dir);
        SetOrientationIndex(index);
        owner?.SubmitTurretIndex(index);
    }

    /// <summary>Faces <paramref name="vec"/> without reporting it; ignored for a fixed gun.</summary>
    public void SetOrientation(Vector3 vec)
    {
        if (isFixed) return;
        dir = vec;
        SetOrientationIndex(TankDirections.GetOrientationIndex(vec));
    }

    /// <summary>Shows direction <paramref name="index"/> (turret sprite 36 + index; none for a fixed gun).</summary>
    public void SetOrientationIndex(int index)
    {
        if (index == oldIdx || spriteR == null) return;
        oldIdx = index;
        spriteR.sprite = !isFixed && sprites != null && 36 + index < sprites.Length ? sprites[36 + index] : null;
    }

    /// <summary>Shoots when reloaded: along the gun, at the aim point when aimed and not steered by hand.</summary>
    public void Fire()
    {
        if (cdTotal <= fireCD || owner == null) return;
        cdTotal = 0;
        var idx = oldIdx < 0 ? 0 : oldIdx;
        var firePos = transform.position + TankDirections.Body(idx, gunPos);
        var fireDir = TankDirections.Body(idx, Vector3.UnitX);
        var aim = isAimed && !owner.isControl ? targetPos : firePos + 8f * fireDir;
        owner.SubmitFire(firePos, fireDir, aim);
    }

    /// <summary>Muzzle flash at <paramref name="firePos"/> along <paramref name="fireDir"/>.</summary>
    public void ShowFireEffect(Vector3 firePos, Vector3 fireDir)
    {
        if (fireAni == null) return;
        fireAni.SetActive(true);
        fireAni.transform.position = firePos;
        fireAni.transform.SetRotation(MathF.Atan2(fireDir.Y, fireDir.X) * 180f / MathF.PI);
    }
}
