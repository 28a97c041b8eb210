using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Physics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.AI;
using TankLanes.Game.Battle.Buffs;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Battle;
using TankLanes.Net.Objects;

namespace TankLanes.Game.Battle.Units;

/// <summary>
/// Every combat unit of the battle: player and AI tanks, soldiers, towers and fortresses. This is the face
/// the rest of the battle talks to; the work is done by collaborators it owns (<see cref="TankSetup"/> for
/// the stats, <see cref="TankBody"/> for directions and motion) and its networked half is in NetSync.cs.
/// </summary>
public partial class Tank : NetworkBehaviour, ICollisionListener2D
{
    public const int DIR_COUNT = TankDirections.DIR_COUNT;
    public const float LONG_AXIS = TankDirections.LONG_AXIS;
    public const float VIEW_ANGLE = TankDirections.VIEW_ANGLE;

    public const int CATEGORY_SOLDIER = 0;
    public const int CATEGORY_TANK = 1;
    public const int CATEGORY_TOWER = 2;
    public const int CATEGORY_FORTRESS = 3;
    public const int STRUCTURE_LAYER = 7;
    public const int UNIT_LAYER = 0;
    /// <summary>Tag of every unit object: the battle finds its units by it.</summary>
    public const string UNIT_TAG = "Player";

    public readonly Dictionary<string, GameObject> effectDict = new(StringComparer.Ordinal);
    public SpriteRenderer? spriteR;
    public Rigidbody2D? rigid;
    public PolygonCollider2D? polygon;
    /// <summary>Path agent and carving obstacle of the unit.</summary>
    public UnitNav? nav2d;
    public UnitNav? navobs => nav2d;
    public Turret? turret;
    public HUD? hud;
    public GameObject? effectNode;
    public Sprite[]? sprites;
    public Vector2[][]? pointsArr;
    public int oldIdx = -1;
    public int turn;
    public float front;
    public int valuation;
    public int hp = 100;
    public float armor;
    public float ricochet = 0.2f;
    public float speed = 0.035f;
    public int power = 60000;
    public float rotateRev = 0.035f;
    public int level = 1;
    public float bodySize = 100;
    public bool isControl = true;
    public bool isAI;
    public bool isDead;
    public int deadNum;
    public int lineID = -1;
    public Vector3 dir = Vector3.UnitX;
    public Vector3 virtualDir = Vector3.UnitX;
    public GameObject? miniIcon;
    public Tank? murderer;
    public readonly GameObject?[] trailArr = new GameObject?[2];
    public Vector3 leftTrailPos;
    public Vector3 rightTrailPos;
    public readonly Skill?[] skillList = new Skill?[3];
    public readonly List<Buff> buffList = new();
    public State state = new();
    public readonly RaycastHit2D[] results = new RaycastHit2D[2];

    /// <summary>The configuration row the unit was set up from (null before set-up).</summary>
    public TankData? cfg { get; private set; }
    public bool isSetUp { get; private set; }

    /// <summary>Mobile units (soldiers and tanks) move and can be blocked; the others are structures.</summary>
    public bool isMobile => category < CATEGORY_TOWER;

    /// <summary>
    /// This peer writes the unit's replicated fields: the host, or a unit outside any network. A client
    /// only ever takes them from the host, so an effect that reaches it out of step cannot leave it holding
    /// a value the host does not.
    /// </summary>
    public bool writesState => !isClientOnly;

    /// <summary>True while the cannon skill keeps the tracks locked.</summary>
    public bool holdsCannonLock => skillList[2] is CannonSkill { holdsLock: true } || rules.ownerCannonLock;

    /// <summary>The repair skill's set-up and healing phases keep the unit standing and not thinking.</summary>
    public bool isTransition => skillList[1] is { isTransition: true };

    /// <summary>Hit points as a share of the maximum, as a real number for the bars (0 without a maximum).</summary>
    public float HpRatio(int value) => hp == 0 ? 0f : (float)value / hp;

    /// <summary>Colours the overlay again for this device's side (its own tank has just become known).</summary>
    public void RefreshOverlay()
    {
        if (cfg != null) setup.ShowOverlay(cfg);
    }

    /// <summary>The speed the tank's drive reaches against the drag it drives with (its row's speed, changed by buffs).</summary>
    public float TopSpeed() => rigid != null ? Rigidbody2D.TerminalSpeed(power, rigid.mass, TankBody.DriveDrag) : speed;

    /// <summary>Current speed: the agent's while it follows a path, else the body's.</summary>
    public float velocity =>
        nav2d != null && nav2d.isActiveAndEnabled ? nav2d.velocity.Length() : rigid?.velocity.Length() ?? 0f;

    // ---- set-up ----

    private readonly TankBody body;
    private readonly TankSetup setup;
    private readonly TankCombat combat;
    private readonly TankWeapons weapons;
    private readonly TankSpecialWeapons specials;
    /// <summary>Host: what the owner of this tank may ask by command.</summary>
    public readonly TankOwnerRules rules;

    public Tank()
    {
        body = new TankBody(this);
        setup = new TankSetup(this);
        combat = new TankCombat(this);
        weapons = new TankWeapons(this);
        specials = new TankSpecialWeapons(this, weapons);
        rules = new TankOwnerRules(this);
        DeclareReplicatedState();
    }

    protected override void Awake()
    {
        nav2d = new UnitNav(this);
        UnitRoster.Of(runtime).Add(this);
    }

    /// <summary>
    /// A tank a player drives. The host knows its AI units; a client, which is never told, knows a player's
    /// tank by its six upgrade levels (AI units have none), so every peer agrees which poses owners send.
    /// </summary>
    public bool isPlayerTank => isServer ? !isAI : addParam.Count > 0;

    /// <summary>Host: a player's tank driven from another device, whose requests arrive as commands and are checked.</summary>
    public bool isRemotePlayer => !isAI && !isLocalPlayer;

    /// <summary>Player tanks' positions come from their owning device, AI units' from the host.</summary>
    private void SetPositionAuthority(bool ownerMoves)
    {
        var nt = GetComponent<NetworkTransform>();
        if (nt != null) nt.syncDirection = ownerMoves ? SyncDirection.ClientToServer : SyncDirection.ServerToClient;
    }

    protected override void Start()
    {
        base.Start();
        SetUp();
    }

    /// <summary>One-time set-up on each peer as the unit appears, ahead of its first physics step.</summary>
    public void SetUp()
    {
        if (isSetUp) return;
        isSetUp = true;
        spriteR = GetComponent<SpriteRenderer>();
        rigid = GetComponent<Rigidbody2D>();
        polygon = GetComponent<PolygonCollider2D>();
        turret = transform.Find("Turret")?.gameObject.GetComponent<Turret>();
        hud = transform.Find("HUD")?.gameObject.GetComponent<HUD>();
        effectNode = runtime.Find("effectNode");
        trailArr[0] = transform.Find("trail1")?.gameObject;
        trailArr[1] = transform.Find("trail2")?.gameObject;
        miniIcon = transform.Find("miniIcon")?.gameObject;

        SetPositionAuthority(isPlayerTank);
        if (isServer && isPlayerTank && GetComponent<NetworkTransform>() is { } nt) nt.ownerBound = new OwnerPoseBound(rules.PoseSpeedLimit);
        if (nav2d != null) nav2d.agentEnabled = false;
        if (navobs != null) navobs.carving = true;

        var row = DataManager.instance.FindTank(id);
        if (row == null)
        {
            Log.Error($"unit '{id}' has no row in the unit table; it stays without stats");
        }
        else
        {
            Init(row);
        }

        var logic = runtime.Find("SceneLogic");
        if (logic != null) transform.SetParent(logic.transform, true);

        TryRegisterLocalPlayer();
    }

    public override void OnStartLocalPlayer()
    {
        base.OnStartLocalPlayer();
        TryRegisterLocalPlayer();
    }

    private bool registeredAsRole;

    /// <summary>This device's own tank starts the battle on the host and then binds camera, turret and screen to itself.</summary>
    private void TryRegisterLocalPlayer()
    {
        if (registeredAsRole || !isSetUp || !isLocalPlayer) return;
        var scene = runtime.Find("SceneLogic")?.GetComponent<SceneLogic>();
        if (scene == null) return;
        registeredAsRole = true;
        if (isServer) scene.Init(level, SceneLogic.PlayerAiCount());
        scene.SetRole(this);
    }

    /// <summary>Derives every stat from the unit's row (and upgrades); once, from the set-up.</summary>
    public void Init(TankData row)
    {
        cfg = row;
        setup.Init(row);
    }

    // ---- directions ----

    public static int GetOrientationIndex(Vector3 vec) => TankDirections.GetOrientationIndex(vec);

    /// <summary>Builds the 36 direction outlines of a base outline and keeps them for turning.</summary>
    public Vector2[][] CalculateShape(IReadOnlyList<Vector2> points)
    {
        pointsArr = TankDirections.CalculateShape(points);
        return pointsArr;
    }

    /// <summary>Faces a screen vector; with <paramref name="bSync"/> a changed index is reported to the host.</summary>
    public void SetOrientation(Vector3 vec, bool bSync) => body.SetOrientation(vec, bSync);

    /// <summary>Shows direction <paramref name="index"/>: sprite, collision outline, turret mount and trails.</summary>
    public void SetOrientationIndex(int index, bool updateDir) => body.SetOrientationIndex(index, updateDir);

    /// <summary>Turns the ground heading by <paramref name="ang"/> radians (counter-clockwise) and reports it.</summary>
    public void RotateTank(float ang) => body.RotateTank(ang);

    // ---- the physics step ----

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (isDead || !isSetUp) return;
        var dt = Time.fixedDeltaTime;
        if (isServer || isLocalPlayer)
            for (var i = 0; i < skillList.Length; i++) skillList[i]?.OnFixedUpdate(dt);
        if (isServer) StepBuffs(dt);
        if (isPalsy || isTransition) return;

        state.Refresh(dt);
        body.Step();
    }

    // ---- motion ----

    /// <summary>Host: pushes by force, or steps the body along the force's direction at its path speed.</summary>
    public void MoveRigid(Vector3 force, bool bForce, bool bFront) => body.MoveRigid(force, bForce, bFront);

    /// <summary>Host AI: drive along a path to <paramref name="endPos"/>; a standing unit first stops carving.</summary>
    public void MoveTo(Vector3 endPos) => body.MoveTo(endPos);

    /// <summary>Stops path following and blocks paths again where the unit stands.</summary>
    public void StopMove() => body.StopMove();

    /// <summary>Puts the unit at a ground point at once: body, transform and path agent.</summary>
    public void PlaceAt(Vector3 pos) => body.PlaceAt(new Vector2(pos.X, pos.Y));

    public void PlaceAt(Vector2 pos) => body.PlaceAt(pos);

    public void OnCollisionEnter2D(Collision2D collision) => body.OnCollisionEnter2D(collision);

    /// <summary>Gives the unit a route: it heads for the first point and keeps the others for later.</summary>
    public void SetPath(IReadOnlyList<Vector2> points) => body.SetPath(points);

    // ---- damage and weapons ----

    /// <summary>Host: damage with spread and armour; answers the figure dealt before flooring (0 when dead or not the host).</summary>
    public float Hurt(float value, Tank? attacker, bool isMine) => combat.Hurt(value, attacker, isMine);

    /// <summary>Host: a shell object from a template, ready to be set off by a shot (ammunition skills use it).</summary>
    public GameObject? CreateShell(string template) => weapons.CreateShell(template);

    /// <summary>Switches the AI by state class name; an unknown name, or broken tracks without force, change nothing.</summary>
    public State ChangeState(string stateCls, bool bForce = false)
    {
        if (isPalsy && !bForce) return state;
        var next = StateTable.Create(stateCls, this);
        if (next == null) return state;
        state.OnExitState();
        state = next;
        state.OnEnterState();
        return state;
    }

    protected override void OnDestroy()
    {
        if (miniIcon != null && miniIcon.transform.parent != transform) runtime.Destroy(miniIcon);
        if (rules.shotsTaken > 0)
            Log.Info($"'{name}': owner commands held on the host: {rules.shotsTaken} shots, deepest shot lag {rules.deepestShotLag:F2} s of {TankOwnerRules.ShotLagAllowance:F2} s, deepest skill lag {rules.deepestSkillLag:F2} s of {TankOwnerRules.LagAllowance:F2} s");
        UnitRoster.Of(runtime).Remove(this);
        base.OnDestroy();
    }
}
