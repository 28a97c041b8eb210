using System.Numerics;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Report;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Shells;

/// <summary>
/// A laid mine; replicated: the side that laid it. Every peer hides the other side's mines from its own
/// player unless one of that player's units stands close; the host sets a mine off when an enemy soldier
/// or tank drives onto it (structures never do: they are not on the unit layer).
/// </summary>
public class Mine : NetworkBehaviour, IKeptShot
{
    /// <summary>The box around an enemy mine in which a unit of the local side makes it show.</summary>
    public static readonly Vector2 SeeBox = new(2f, 1f);
    /// <summary>Colliders looked at per step for the visibility test.</summary>
    public const int SeeLimit = 5;
    /// <summary>The box under the mine that a unit must touch to set it off.</summary>
    public static readonly Vector2 TriggerBox = new(0.25f, 0.17f);
    /// <summary>Colliders looked at per step under the mine.</summary>
    public const int TriggerLimit = 4;

    public static readonly Color Shown = new(1f, 0f, 0f, 1f);
    public static readonly Color Hidden = new(0f, 0f, 0f, 0f);

    private readonly SyncVar<bool> isEnemyVar = new(false);
    private readonly Collider2D[] seen = new Collider2D[SeeLimit];
    private readonly Collider2D[] under = new Collider2D[TriggerLimit];
    private bool isSpent;
    private UnitRoster? roster;
    private RenderSystem? render;

    /// <summary>The unit that laid it (host side).</summary>
    public Tank? owner;
    public int damage;
    public SpriteRenderer? spr;

    public Mine()
    {
        DeclareSyncVars(isEnemyVar);
    }

    public bool isEnemy { get => isEnemyVar.Value; set => isEnemyVar.Value = value; }

    /// <summary>Host: the mine belongs to <paramref name="tank"/>'s side and hurts by its level.</summary>
    public void Init(Tank tank)
    {
        owner = tank;
        isEnemy = tank.isEnemy;
        damage = Damage(tank.level);
        // A mine taken up again from the pool started long ago: its side's look is shown here.
        if (spr != null) ShowSide();
    }

    /// <summary>Damage of a mine laid by a unit of <paramref name="level"/>.</summary>
    public static int Damage(int level) => level * 50 + 10;

    /// <summary>True when this device's player is on the other side than the mine.</summary>
    public bool isForeign => isEnemy != SceneLogic.roleEnemy;

    protected override void Start()
    {
        base.Start();
        spr = GetComponent<SpriteRenderer>();
        if (spr != null) ownColor = spr.color;
        ShowSide();
    }

    // The sprite's own colour, kept at the start so a pooled mine can be laid for either side.
    private Color ownColor = Color.white;

    private void ShowSide()
    {
        if (spr != null) spr.color = isForeign ? Shown : ownColor;
    }

    void IKeptShot.PutAway() => owner = null;

    void IKeptShot.Rearm() => isSpent = false;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (isSpent) return;
        // Showing or hiding is only a look: where nothing draws the frames (headless) the look is skipped.
        if (isForeign && (render ??= RenderSystem.Of(runtime)).drawsFrames) LookForWatchers();
        if (isServer) LookForVictim();
    }

    /// <summary>An enemy mine shows (red) only while a living unit of the local side is within the box around it.</summary>
    private void LookForWatchers()
    {
        if (spr == null) return;
        spr.color = Hidden;
        var n = runtime.Physics.OverlapBox(transform.position2D, SeeBox, 0f, seen);
        for (var i = 0; i < n; i++)
        {
            var t = seen[i].gameObject.GetComponent<Tank>();
            if (t == null || t.isDead || t.isEnemy == isEnemy) continue;
            spr.color = Shown;
        }
    }

    /// <summary>
    /// Host: a living enemy unit on the mine sets it off. Several colliders of the unit layer are looked
    /// at, so a wall or a friendly unit touching the mine as well does not make it a dud.
    /// </summary>
    private void LookForVictim()
    {
        var pos = transform.position;
        var center = new Vector2(pos.X, pos.Y);
        // Most steps no enemy is anywhere near: that is known without asking the physics.
        roster ??= UnitRoster.Of(runtime);
        if (!roster.AnyFoeMayTouch(isEnemy, center, TriggerBox)) return;
        var n = runtime.Physics.OverlapBox(center, TriggerBox, 0f, under, PhysicsLayers.Mask(Tank.UNIT_LAYER));
        for (var i = 0; i < n; i++)
        {
            var victim = under[i].gameObject.GetComponent<Tank>();
            if (victim == null || victim.isDead || victim.isEnemy == isEnemy) continue;
            GoOff(victim, pos);
            return;
        }
    }

    private void GoOff(Tank victim, Vector3 pos)
    {
        isSpent = true;
        victim.RpcShowExplosionEffect("shell1", pos);
        if (owner is { IsAlive: true }) victim.Hurt(damage, owner, true);
        victim.RpcShowCrater(pos, false);
        victim.RpcPlaySound("mineExpo", false);
        BattleTally.Of(runtime).MineTriggered();
        if (ShellPool.Takes(this)) ShellPool.Of(runtime).Finish(this);
        else runtime.Destroy(gameObject);
    }
}
