using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Report;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Shells;

/// <summary>
/// A shell in flight (every shell kind derives from it). The host gives it its velocity once, watches its
/// range and resolves its first contact; every peer draws it from the replicated rotation and side colour.
/// The normal shell rolls ricochet against the struck unit's armour and, when it gets through, damages it
/// with the firing unit's turret damage.
/// </summary>
public class Bullet : NetworkBehaviour, ITriggerListener2D, IKeptShot
{
    /// <summary>Physics layer of shells: off the unit layer, so crater and mine tests never see them.</summary>
    public const int SHELL_LAYER = 8;
    /// <summary>Distance from the firing point past which a shell bursts in the air.</summary>
    public const float MaxRange = 9f;

    private readonly SyncVar<Quaternion> dirQVar = new(Quaternion.Identity);
    private readonly SyncVar<bool> isRedVar = new(false);

    public Tank? owner;
    public Vector3 recPos;
    public float speed = 10f;
    /// <summary>The firing unit's turret damage when it fired (the owner may be gone when the shell lands).</summary>
    public float ownerDamage;

    protected Rigidbody2D? rigid;
    /// <summary>Set once the shell has burst: later contacts of the same step are ignored.</summary>
    protected bool isSpent;

    public Bullet()
    {
        DeclareSyncVars(dirQVar, isRedVar);
    }

    public Quaternion dirQ { get => dirQVar.Value; set => dirQVar.Value = value; }
    public bool isRed { get => isRedVar.Value; set => isRedVar.Value = value; }

    /// <summary>The kind counted in the battle tally: the class name.</summary>
    public string kind => GetType().Name;

    /// <summary>Shells whose own sprite shows for both sides.</summary>
    protected virtual bool keepsOwnSkin => false;

    protected override void Awake()
    {
        rigid = GetComponent<Rigidbody2D>();
    }

    /// <summary>Host: sets the shell off from <paramref name="firePos"/> towards <paramref name="targetPos"/>.</summary>
    public virtual void Init(Tank tank, Vector3 firePos, Vector3 targetPos)
    {
        Bind(tank);
        recPos = firePos;
        transform.position = firePos;
        var d = targetPos - firePos;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
        transform.rotation = q;
        dirQ = q;
        var len = d.Length();
        if (rigid != null)
        {
            rigid.position = new Vector2(firePos.X, firePos.Y);
            rigid.velocity = len <= 0.00001f ? Vector2.Zero : new Vector2(d.X, d.Y) / len * speed;
        }
        var own = GetComponent<Collider2D>();
        if (own != null && tank.polygon != null)
        {
            runtime.Physics.IgnoreCollision(own, tank.polygon);
            ignored = tank.polygon;
        }
    }

    // The firing unit's collider this shell passes through (let go when a pooled shell is put away).
    private Collider2D? ignored;

    /// <summary>Host: the shell belongs to <paramref name="tank"/>: its gun's damage, its colour (as the host's player sees sides), under "bulletNode".</summary>
    protected void Bind(Tank tank)
    {
        owner = tank;
        ownerDamage = tank.turret?.damage ?? 0f;
        isRed = tank.isEnemy != SceneLogic.roleEnemy;
        var node = runtime.Find("bulletNode");
        if (node != null) transform.SetParent(node.transform, true);
        // A shell taken up again from the pool has started long ago: its side's skin is shown here.
        if (ownSkin != null) ShowSkin();
    }

    protected override void Start()
    {
        // Only the host flies shells; elsewhere the body just follows the host's positions.
        if (!isServer && rigid != null) rigid.bodyType = RigidbodyType2D.Kinematic;
        if (!isServer && transform.parent == null && runtime.Find("bulletNode") is { } node) transform.SetParent(node.transform, true);
        var mine = GetComponent<SpriteRenderer>();
        ownSkin = mine?.sprite;
        if (isRed && !keepsOwnSkin) ShowSkin();
    }

    // The shell's own sprite, kept at its start so a pooled shell can show either side's.
    private Sprite? ownSkin;

    private void ShowSkin()
    {
        var mine = GetComponent<SpriteRenderer>();
        if (mine == null) return;
        var alt = transform.Find("bakSkin")?.gameObject.GetComponent<SpriteRenderer>();
        mine.sprite = isRed && !keepsOwnSkin && alt != null ? alt.sprite : ownSkin;
    }

    /// <summary>Host: the shell is done; a kind the pool keeps goes back to it, any other is destroyed.</summary>
    private void Leave()
    {
        if (ShellPool.Takes(this)) ShellPool.Of(runtime).Finish(this);
        else runtime.Destroy(gameObject);
    }

    /// <summary>A pooled shell taken up again: ready for another flight.</summary>
    void IKeptShot.Rearm() => isSpent = false;

    /// <summary>A pooled shell put away: it no longer passes through its last firer, nor moves.</summary>
    void IKeptShot.PutAway()
    {
        var own = GetComponent<Collider2D>();
        if (own != null && ignored != null && !ignored.IsDestroyed) runtime.Physics.IgnoreCollision(own, ignored, false);
        ignored = null;
        owner = null;
        if (rigid != null) rigid.velocity = Vector2.Zero;
    }

    protected override void Update()
    {
        using var _ = StepProfile.Measure(runtime, StepProfile.Section.Shells);
        if (isServer && !isSpent && Vector3.Distance(transform.position, recPos) > MaxRange) BurstInAir();
        if (isClient) transform.rotation = dirQ;
    }

    private void BurstInAir()
    {
        isSpent = true;
        var pos = transform.position;
        if (owner is { IsAlive: true } o)
        {
            o.RpcShowExplosionEffect("blast", pos);
            o.RpcShowCrater(pos, true);
            o.RpcPlaySound("blast", false);
        }
        Leave();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        // Other triggers (laid mines and the like) are no bodies a shell can strike.
        if (!isServer || isSpent || other.isTrigger) return;
        using var _ = StepProfile.Measure(runtime, StepProfile.Section.Shells);
        isSpent = true;
        OnContact(other);
        Leave();
    }

    /// <summary>Host: what the first contact does; the shell is destroyed right after.</summary>
    protected virtual void OnContact(Collider2D other)
    {
        var pos = transform.position;
        var effect = "nobreak";
        var alive = owner is { IsAlive: true } ? owner : null;
        if (other.bodyType == RigidbodyType2D.Static)
        {
            alive?.RpcPlaySound("blast", false);
            effect = "blast";
        }
        var penetrated = false;
        var target = other.gameObject.GetComponent<Tank>();
        if (target != null && owner != null && target.isEnemy != owner.isEnemy)
        {
            BattleTally.Of(runtime).ShellHit(kind);
            var a = target.armor;
            var d = ownerDamage;
            var wasDead = target.isDead;
            var r = runtime.Random.value;
            if (r > RicochetThreshold(target.ricochet, a, d))
            {
                penetrated = true;
                target.Hurt(d, alive, false);
                if (wasDead || !target.isDead)
                {
                    effect = HitEffect(runtime.Random);
                    target.RpcPlaySound(effect, true);
                }
                else effect = "";
            }
            else effect = "nobreak";
        }
        var speaker = alive ?? target;
        if (speaker == null) return;
        speaker.RpcShowExplosionEffect(effect, pos);
        if (!penetrated) speaker.RpcPlaySound(effect, false);
    }

    /// <summary>
    /// Host: the contact of a special shell. It never ricochets off an enemy unit; a static body (walls,
    /// towers, fortresses) only makes it burst.
    /// </summary>
    protected void SpecialContact(Collider2D other)
    {
        var pos = transform.position;
        var alive = owner is { IsAlive: true } ? owner : null;
        var target = other.gameObject.GetComponent<Tank>();
        string effect;
        if (other.bodyType == RigidbodyType2D.Static) effect = "blast";
        else if (target != null && owner != null && target.isEnemy != owner.isEnemy)
        {
            BattleTally.Of(runtime).ShellHit(kind);
            effect = HitEffect(runtime.Random);
            StrikeEnemy(target, alive, effect);
        }
        else effect = "nobreak";
        if (alive == null) return;
        alive.RpcShowExplosionEffect(effect, pos);
        alive.RpcPlaySound(effect, false);
    }

    /// <summary>Host: what a special shell does to the enemy unit it struck (its damage comes from that unit's own gun).</summary>
    protected virtual void StrikeEnemy(Tank target, Tank? attacker, string effect) { }

    /// <summary>The struck unit's turret damage, the measure of every special shell.</summary>
    protected static float StruckDamage(Tank target) => target.turret?.damage ?? 0f;

    /// <summary>
    /// The roll a normal shell must beat to get through: the target's ricochet plus a tenth of how far its
    /// armour exceeds the damage, relative to the armour. No armour against any damage always penetrates;
    /// no armour and no damage never does (the comparison with NaN fails).
    /// </summary>
    public static float RicochetThreshold(float ricochet, float armor, float damage) =>
        ricochet + (armor - damage) / armor * 0.1f;

    /// <summary>"hit1".."hit3", drawn from the battle's random source.</summary>
    public static string HitEffect(GameRandom random) => random.Range(1, 4) switch
    {
        1 => "hit1",
        2 => "hit2",
        _ => "hit3",
    };
}
