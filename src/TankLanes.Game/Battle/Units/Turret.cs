using System.Numerics;
using TankLanes.Engine.Audio;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Data;
using TankLanes.Game.Report;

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

    // The line test of IsObstruct, made once.
    private readonly Func<Collider2D, bool> blocksLine;

    public Turret()
    {
        blocksLine = BlocksLine;
    }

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
        var audio = GetComponent<AudioSource>();
        if (audio != null && runtime.Resources.Contains("sound/cannon2")) audio.clip = runtime.Resources.Load<AudioClip>("sound/cannon2");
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
        if (searchTotal > serachTime)
        {
            searchTotal = 0;
            var old = target;
            using (StepProfile.Measure(runtime, StepProfile.Section.TargetSearch)) target = FindNextTarget();
            if (owner.isLocalPlayer && old != target)
            {
                if (old is { IsAlive: true }) old.hud?.ShowCrosshair(false);
                target?.hud?.ShowCrosshair(true);
            }
        }
        // A target removed from the battle since the last search is no target.
        if (target != null && !target.IsAlive) target = null;
        if (target != null) Engage(target);
        else ReturnToHull();
    }

    /// <summary>One step against the target: aim at its lead point when the line is clear, fire when on it.</summary>
    private void Engage(Tank enemy)
    {
        // The gun's place is read once: nothing in this step moves it before the shot.
        var p = transform.position;
        var clear = CanAttack(enemy, p);
        targetPos = clear ? leadPos : enemy.transform.position;
        var v = new Vector3(targetPos.X - p.X, targetPos.Y - (p.Y - gunPos.Z), targetPos.Z);
        var reference = isFixed ? owner!.dir : dir;
        if (WithinOneTurn(v, reference))
        {
            AimAt(targetPos, p);
            if (clear && isAutoAttack) Fire();
            return;
        }
        isAimed = false;
        RotateTurret(v.Y * reference.X - v.X * reference.Y > 0 ? rotateRev : -rotateRev);
    }

    private readonly List<GameObject> unitScratch = new();

    /// <summary>
    /// The best enemy in sight: a clear line of fire counts 1000, nearness 100 per unit inside the range,
    /// the current target 160 more. Null when no enemy is in range.
    /// </summary>
    public Tank? FindNextTarget()
    {
        enemyArr.Clear();
        if (owner == null) return null;
        var from = owner.transform.position;
        unitScratch.Clear();
        runtime.FindGameObjectsWithTag(Tank.UNIT_TAG, unitScratch);
        foreach (var go in unitScratch)
        {
            var unit = go.GetComponent<Tank>();
            if (unit == null || unit.isDead || unit.isEnemy == owner.isEnemy || unit.isHide) continue;
            var distance = Vector3.Distance(from, unit.transform.position);
            if (!(distance < viewRange)) continue;
            unit.valuation = Score(CanAttack(unit), distance, unit == target);
            // Insertion keeps the list best first and the order of equals as found.
            var i = enemyArr.Count;
            while (i > 0 && enemyArr[i - 1].valuation < unit.valuation) i--;
            enemyArr.Insert(i, unit);
        }
        unitScratch.Clear();
        return enemyArr.Count > 0 ? enemyArr[0] : null;
    }

    /// <summary>The search's score of one candidate (nearness rounded half to even).</summary>
    public int Score(bool clearShot, float distance, bool isCurrent) =>
        (clearShot ? 1000 : 0) + (int)Math.Round((viewRange - distance) * 100.0, MidpointRounding.ToEven) + (isCurrent ? 160 : 0);

    /// <summary>Whether the gun has a clear line to where <paramref name="obj"/> will be when a shell gets there (kept in <see cref="leadPos"/>).</summary>
    public bool CanAttack(Tank obj) => CanAttack(obj, transform.position);

    private bool CanAttack(Tank obj, Vector3 p)
    {
        var sta = new Vector3(p.X, p.Y - gunPos.Z, 0);
        var at = obj.transform.position;
        var t = (Vector3.Distance(sta, at) - gunPos.X) / bulletSpeed;
        var travel = obj.velocity * t;
        // A unit that stands still (every structure) is where it is; one that moves goes along its heading.
        if (travel == 0f) leadPos = new Vector3(at.X, at.Y, 0);
        else
        {
            var heading = Heading(obj);
            leadPos = new Vector3(at.X + travel * heading.X, at.Y + travel * heading.Y, 0);
        }
        return !IsObstruct(sta, leadPos, obj);
    }

    /// <summary>The unit direction a unit drives along: its facing, turned round while it reverses.</summary>
    private static Vector2 Heading(Tank obj)
    {
        var d = new Vector2(obj.dir.X, obj.dir.Y);
        var len = d.Length();
        var h = len > 0f ? d / len : Vector2.UnitX;
        return obj.front < 0 ? -h : h;
    }

    /// <summary>
    /// Whether a thin circle cast from <paramref name="sta"/> to <paramref name="end"/> meets a wall or
    /// structure, a unit of the owner's side or a wreck (the owner and <paramref name="obj"/> excepted).
    /// </summary>
    public bool IsObstruct(Vector3 sta, Vector3 end, Tank? obj)
    {
        var a = new Vector2(sta.X, sta.Y);
        var b = new Vector2(end.X, end.Y);
        // One blocker is enough, so the cast need neither find every hit nor sort them; the line starts in
        // the owner and ends in the target, whose colliders never block it.
        return runtime.Physics.CircleCastSegmentAny(a, b, 0.03f, owner?.gameObject, obj?.gameObject, blocksLine);
    }

    private bool BlocksLine(Collider2D collider)
    {
        // A collider without a body stands still like a wall.
        if (collider.bodyType == RigidbodyType2D.Static) return true;
        var unit = collider.gameObject.GetComponent<Tank>();
        return unit != null && owner != null && (unit.isEnemy == owner.isEnemy || unit.isDead);
    }

    /// <summary>Reloaded and with a clear line to the current target (the AI's combat state asks this).</summary>
    public bool WhetherAttack() => cdTotal > fireCD && target != null && target.IsAlive && CanAttack(target);

    private void ReturnToHull()
    {
        isAimed = false;
        if (isFixed || owner == null) return;
        var hull = owner.dir;
        // A gun already on the hull direction, as in a step that changed nothing, changes nothing again
        // (the same inputs give the same angle, direction and index).
        var onHull = SameBits(dir, hull);
        if (onHull && restIdx == oldIdx && rotateRev == restRev && SameBits(hull, restHull)) return;
        if (!WithinOneTurn(dir, hull))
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

    // The cosine and sine of the turning step, worked out again only when the step changes.
    private float turnFor = float.NaN, turnCos, turnSin;

    private void KnowTurn()
    {
        if (BitConverter.SingleToInt32Bits(turnFor) == BitConverter.SingleToInt32Bits(rotateRev)) return;
        turnFor = rotateRev;
        turnCos = MathF.Cos(rotateRev);
        turnSin = MathF.Sin(rotateRev);
    }

    /// <summary>
    /// Whether the angle between <paramref name="a"/> and <paramref name="b"/> is at most one turning step:
    /// their cosine against the step's, with no angle worked out. Vectors too short to have a direction count as aligned.
    /// </summary>
    private bool WithinOneTurn(Vector3 a, Vector3 b)
    {
        if (!(rotateRev >= 0f)) return false;
        var l = a.Length() * b.Length();
        if (l < 1e-15f || rotateRev >= MathF.PI) return true;
        KnowTurn();
        return Math.Clamp(Vector3.Dot(a, b) / l, -1f, 1f) >= turnCos;
    }

    /// <summary>The local player aims and fires this turret from now on: no automatic attack, its own logic on.</summary>
    public void HandToPlayer()
    {
        isAutoAttack = false;
        isNoLogic = false;
    }

    /// <summary>Points the gun at <paramref name="pos"/> and reports the new index.</summary>
    public void AimAt(Vector3 pos) => AimAt(pos, transform.position);

    private void AimAt(Vector3 pos, Vector3 p)
    {
        isAimed = true;
        var v = new Vector3(pos.X - p.X, gunPos.Z + pos.Y - p.Y, 0);
        dir = v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);
        ShowAndSubmit();
    }

    /// <summary>Turns the gun by <paramref name="ang"/> radians (a fixed gun turns the whole unit).</summary>
    public void RotateTurret(float ang)
    {
        if (isFixed) { owner?.RotateTank(ang); return; }
        float c, s;
        // The turning step itself (nearly every call) reuses its cosine and sine.
        KnowTurn();
        if (ang == rotateRev) { c = turnCos; s = turnSin; }
        else if (ang == -rotateRev) { c = turnCos; s = -turnSin; }
        else { c = MathF.Cos(ang); s = MathF.Sin(ang); }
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

    /// <summary>Its unit was put away: no target is kept.</summary>
    internal void PutAway()
    {
        target = null;
        enemyArr.Clear();
    }

    /// <summary>Its unit stands again as a new one: reloading from zero, unaimed, facing its first direction, thinking when <paramref name="thinks"/>.</summary>
    internal void Rearm(bool thinks)
    {
        PutAway();
        isAimed = false;
        cdTotal = 0;
        searchTotal = 0;
        leadPos = default;
        targetPos = default;
        dir = Vector3.UnitX;
        isNoLogic = !thinks;
        oldIdx = -1;
        SetOrientationIndex(0);
    }

    /// <summary>Shoots when reloaded: along the gun, at the aim point when aimed and not steered by hand.</summary>
    public void Fire()
    {
        // A wreck does not shoot.
        if (cdTotal <= fireCD || owner == null || owner.isDead) return;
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
        GetComponent<AudioSource>()?.Play();
        if (fireAni == null) return;
        fireAni.SetActive(true);
        fireAni.SendMessage("Play", "fire");
        fireAni.transform.position = firePos;
        fireAni.transform.SetRotation(MathF.Atan2(fireDir.Y, fireDir.X) * 180f / MathF.PI);
    }
}
