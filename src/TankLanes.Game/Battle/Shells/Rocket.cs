using System.Numerics;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Report;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Shells;

/// <summary>
/// A guided rocket; replicated: its direction index, shown on every peer when it changes. The host flies
/// it at its target (or to a point), passing over every other unit and moving body; a static body
/// (wall, cover, structure) on its way makes it burst. Every peer animates its flame over seven frames.
/// </summary>
public class Rocket : NetworkBehaviour, IKeptShot
{
    public const string SheetPath = "effects/rocket";
    public const int Directions = 16;
    public const int Frames = 7;
    /// <summary>Rendered frames each animation frame shows.</summary>
    public const int FrameHold = 6;
    /// <summary>Distance to the point flown to at which the rocket has arrived.</summary>
    public const float ArriveDistance = 0.1f;
    private const float Sector = MathF.PI / 16f;

    private readonly SyncVar<int> dirIdxVar;

    public Sprite[]? sprites;
    public SpriteRenderer? spriteR;
    /// <summary>The launching unit (host side).</summary>
    public Tank? owner;
    /// <summary>The unit it homes on, if any; dropped when that unit's object is gone.</summary>
    public Tank? enemy;
    public int damage = 60;
    public float speed = 4f;
    public int frame;
    public Vector3 endPos;
    /// <summary>Scratch buffer of the obstacle check, made once.</summary>
    public readonly Collider2D[] results = new Collider2D[2];
    private bool isSpent;

    public Rocket()
    {
        dirIdxVar = new SyncVar<int>(0, RocketDirChanged);
        DeclareSyncVars(dirIdxVar);
    }

    public int dirIdx { get => dirIdxVar.Value; set => dirIdxVar.Value = value; }

    /// <summary>Direction index shown last (the rocket's own display follows it).</summary>
    public int shownIdx { get; private set; } = -1;

    /// <summary>Host: homes on <paramref name="target"/>, hurting it by the launcher's level.</summary>
    public void Init(Tank tank, Tank target)
    {
        owner = tank;
        enemy = target;
        endPos = target.transform.position;
        damage = tank.level * 50;
    }

    /// <summary>Host: flies to <paramref name="targetPos"/> and bursts there.</summary>
    public void Init(Tank tank, Vector3 targetPos)
    {
        owner = tank;
        enemy = null;
        endPos = targetPos;
        damage = tank.level * 30;
    }

    /// <summary>
    /// The nearest of 16 directions of 22.5° for a ground vector, counted counter-clockwise from +x; the
    /// screen's y is stretched by the ground tilt first.
    /// </summary>
    public static int DirectionIndex(Vector3 d)
    {
        var a = MathF.Atan2(1.4f * d.Y, d.X);
        if (a < 0) a += 2 * MathF.PI;
        return (int)MathF.Floor((a + Sector) / Sector * 0.5f) % Directions;
    }

    protected override void Start()
    {
        base.Start();
        spriteR = GetComponent<SpriteRenderer>();
        var res = runtime.Resources;
        if (!res.Contains(SheetPath)) return;
        var sheet = res.LoadSheet(SheetPath);
        if (sheet == null || sheet.Count < Directions * Frames) return;
        sprites = new Sprite[sheet.Count];
        for (var i = 0; i < sheet.Count; i++) sprites[i] = sheet[i];
        Show(dirIdx);
    }

    protected override void Update()
    {
        base.Update();
        frame = (frame + 1) % (Frames * FrameHold);
        Show(dirIdx);
    }

    /// <summary>Host: the rocket is done; it goes back to the pool, or is destroyed where none keeps it.</summary>
    private void Leave()
    {
        if (ShellPool.Takes(this)) ShellPool.Of(runtime).Finish(this);
        else runtime.Destroy(gameObject);
    }

    void IKeptShot.PutAway()
    {
        owner = null;
        enemy = null;
    }

    void IKeptShot.Rearm()
    {
        isSpent = false;
        frame = 0;
        dirIdx = 0;
        Show(0);
    }

    protected virtual void RocketDirChanged(int oldValue, int newValue)
    {
        shownIdx = newValue;
        Show(newValue);
    }

    private void Show(int idx)
    {
        if (sprites == null || spriteR == null) return;
        var k = idx * Frames + frame / FrameHold;
        if ((uint)k < (uint)sprites.Length) spriteR.sprite = sprites[k];
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!isServer || isSpent) return;
        // A target whose object is gone leaves the rocket flying to where it was last seen.
        if (enemy != null && !enemy.IsAlive) enemy = null;
        if (enemy != null) endPos = enemy.transform.position;
        var pos = transform.position;
        var d = endPos - pos;
        var len = d.Length();
        if (len < ArriveDistance) { Arrive(); return; }
        dirIdx = DirectionIndex(d);
        pos += d / len * speed * Time.fixedDeltaTime;
        transform.position = pos;
        var n = runtime.Physics.OverlapPoint(new Vector2(pos.X, pos.Y), results);
        for (var i = 0; i < n; i++)
        {
            if (results[i].attachedRigidbody is not { bodyType: RigidbodyType2D.Static }) continue;
            Burst(pos);
            return;
        }
    }

    /// <summary>Host: at the point flown to: the target takes the hit, or with none the rocket bursts there.</summary>
    private void Arrive()
    {
        isSpent = true;
        var pos = transform.position;
        var target = enemy is { IsAlive: true } ? enemy : null;
        if (target == null) { Burst(pos); return; }
        target.RpcShowExplosionEffect("shell2", pos);
        target.RpcPlaySound("shell2", false);
        // A wreck still takes the burst, but only a living unit counts as hit.
        if (!target.isDead) BattleTally.Of(runtime).RocketHit();
        target.Hurt(damage, owner is { IsAlive: true } ? owner : null, false);
        Leave();
    }

    private void Burst(Vector3 pos)
    {
        isSpent = true;
        if (owner is { IsAlive: true } o)
        {
            o.RpcShowExplosionEffect("shell3", pos);
            o.RpcPlaySound("shell3", false);
        }
        Leave();
    }
}
