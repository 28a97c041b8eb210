using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Physics;

namespace TankLanes.Engine.Navigation;

/// <summary>
/// A footprint that, while <see cref="carving"/>, is cut out of the navigation grid so that paths of
/// other agents go around it (grown by each agent's radius). Switching carving on carves at once (a
/// standing unit blocks paths); switching it off lifts the footprint at once. With
/// <see cref="carveOnlyStationary"/> (the default) a carving obstacle that moves more than
/// <see cref="carvingMoveThreshold"/> lifts its footprint and carves again where it has stood still
/// for <see cref="carvingTimeToStationary"/> seconds. The footprint is a rectangle of
/// <see cref="size"/> (full width and height) around the object plus <see cref="center"/>, turned
/// with the object.
/// </summary>
public sealed class NavObstacle : Component
{
    private NavigationWorld nav = null!;
    private Transform? tf;
    private bool carvingValue;
    private Vector2 sizeValue = Vector2.One;
    private Vector2 centerValue;
    private int carveId;
    private Vector2 carvedAt;
    private Vector2 stillAnchor;
    private float stillTime;

    public bool carving
    {
        get => carvingValue;
        set
        {
            if (carvingValue == value) return;
            carvingValue = value;
            if (value) CarveNow();
            else Lift();
        }
    }

    public Vector2 size
    {
        get => sizeValue;
        set
        {
            if (!(value.X >= 0) || !(value.Y >= 0)) throw new ArgumentOutOfRangeException(nameof(size), value, "a footprint size must be 0 or more");
            sizeValue = value;
            if (carveId > 0) { Lift(); CarveNow(); }
        }
    }

    public Vector2 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            if (carveId > 0) { Lift(); CarveNow(); }
        }
    }

    public bool carveOnlyStationary { get; set; } = true;
    public float carvingMoveThreshold { get; set; } = 0.1f;
    public float carvingTimeToStationary { get; set; } = 0.5f;

    /// <summary>True while the footprint is cut out of the grid.</summary>
    public bool isCarved => carveId > 0;

    internal int CarveId => carveId;

    /// <summary>Neither carving nor carved: <see cref="Refresh"/> would change nothing.</summary>
    internal bool IsIdle => !carvingValue && carveId == 0;

    protected override void Awake() => nav = NavigationWorld.For(runtime);

    protected override void OnEnable()
    {
        nav.Add(this);
        if (carvingValue) CarveNow();
    }

    protected override void OnDisable()
    {
        Lift();
        nav.Remove(this);
    }

    protected override void OnDestroy()
    {
        Lift();
        nav.Remove(this);
    }

    /// <summary>Per step: follows the object as the stationary rule says. dt 0 means "carve now if carving".</summary>
    internal void Refresh(float dt)
    {
        if (!carvingValue || !isActiveAndEnabled || nav.grid == null)
        {
            Lift();
            return;
        }
        var p = Position();
        if (dt <= 0f)
        {
            if (carveId == 0) Carve(p);
            return;
        }
        if (carveId > 0)
        {
            if (Vector2.Distance(p, carvedAt) <= carvingMoveThreshold) return;
            Lift();
            if (!carveOnlyStationary) Carve(p);
            else { stillAnchor = p; stillTime = 0f; }
            return;
        }
        if (!carveOnlyStationary) { Carve(p); return; }
        if (Vector2.Distance(p, stillAnchor) > carvingMoveThreshold)
        {
            stillAnchor = p;
            stillTime = 0f;
            return;
        }
        stillTime += dt;
        if (stillTime >= carvingTimeToStationary) Carve(p);
    }

    internal void Lift()
    {
        if (carveId == 0) return;
        nav.grid?.RemoveCarve(carveId);
        carveId = 0;
    }

    private void CarveNow()
    {
        if (nav == null || !isActiveAndEnabled || nav.grid == null || carveId > 0) return;
        Carve(Position());
    }

    private void Carve(Vector2 p)
    {
        var pose = new Pose2D(p, TransformPose.ZAngle(Tf.rotation));
        carveId = nav.grid!.AddCarve(new NavBox(pose.Apply(centerValue), sizeValue * 0.5f, pose.angle));
        carvedAt = p;
        stillAnchor = p;
        stillTime = 0f;
    }

    // The object of a component never changes, so its transform is looked up once.
    private Transform Tf => tf ??= transform;

    private Vector2 Position() => TransformPose.ReadPosition(Tf);
}
