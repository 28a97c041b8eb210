using System.Globalization;
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Battle.Shells;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;
using TankLanes.Game.Report;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Battle;
using TankLanes.Net.Core;

namespace TankLanes.Game.Battle;

/// <summary>
/// The battle controller on the object "SceneLogic": every unit is its child. The rules (lanes,
/// fortresses, AI tanks, soldier waves, gank lanes, revivals) run on the host; every peer keeps its own
/// view (its player's tank, counters, game over).
/// </summary>
public sealed class SceneLogic : Component, IUnitSpawner
{
    public const string UnitTemplate = "prefab/Tank";
    public static readonly Vector2 FirstBase = new(3, 3);
    public static readonly Vector2 SecondBase = new(38, 38);
    public static readonly Vector2 FirstFortress = new(6, 6);
    public static readonly Vector2 SecondFortress = new(35, 35);

    /// <summary>The room the battle was started from; null runs it as a single-player battle without rooms.</summary>
    public static IBattleRoom? room;

    public static Tank? role;
    public static bool roleEnemy;

    /// <summary>This controller's own player tank: the same as <see cref="role"/> in a game, but kept per
    /// battle so peers stepped side by side in one process (tests) each see their own side.</summary>
    public Tank? localRole { get; private set; }

    public WarLine? ourLine;
    public readonly WarLine?[] OurWarlines = new WarLine?[3];
    public WarLine? enemyLine;
    public readonly WarLine?[] EnemyWarlines = new WarLine?[3];
    public FollowCamera? vcam;
    public BattleUI? battleUI;
    public CountDownUI? countUI;
    public ResultUI? resultUI;
    public bool isGameOver;
    public int killNum;
    public int allocated1;
    public int allocated2;

    /// <summary>Crater sprites shared by the shells.</summary>
    public static readonly List<Sprite> craters = new();

    /// <summary>Result of the battle once shown (1 victory, −1 defeat, 0 draw), with its pay.</summary>
    public (int type, int money, int gold)? result { get; private set; }
    public bool isBuilt { get; private set; }

    private readonly List<GameObject> unitScratch = new();
    private readonly PadControl pad = new();
    private bool padTaken;

    public GameRandom Random => runtime.Random;

    /// <summary>True on the device that runs the active host (this controller's runtime is the host's).</summary>
    public bool IsHostActive => room?.server is { active: true } s && s.Runtime == runtime;

    protected override void Start()
    {
        vcam = runtime.Find("CM vcam1")?.GetComponent<FollowCamera>();
        if (vcam != null) vcam.orthographicSize = 4;
        battleUI = runtime.Find("battleUI")?.GetComponent<BattleUI>();
        if (battleUI != null) battleUI.sceneLogic = this;
        BattleTally.Of(runtime).BattleStarted(runtime.Time.timeAsDouble);
        countUI ??= runtime.Find(BattleWidgets.CountDownName)?.GetComponent<CountDownUI>();
        resultUI = UIManager.For(runtime).GetWindow(ResultUILayout.WindowName)?.GetComponent<ResultUI>();
        var fps = BattleFrameRate.For(BattleFrameRate.ReadSettings());
        runtime.Time.targetFrameRate = fps;
        runtime.Platform.SetTargetFrameRate(fps);
        if (room == null || !room.bLobby)
        {
            if (room != null) room.StartHost(this);
            else Log.Warn("battle: no room to start a host; the battle waits for a player tank");
        }
        craters.Clear();
        var sheet = runtime.Resources.Contains("effects/crater") ? runtime.Resources.LoadSheet("effects/crater") : null;
        if (sheet != null) craters.AddRange(sheet.Sprites);
        InvokeRepeating("SpawnSolider", SpawnSolider, BattleRules.FirstSoldierWave, BattleRules.SoldierWavePeriod);
        InvokeRepeating("Gank", Gank, BattleRules.GankStart, BattleRules.GankPeriod);
        InvokeRepeating("ClearGank", ClearGank, BattleRules.ClearGankStart, BattleRules.GankPeriod);
    }

    /// <summary>AI tanks the player's tank asks for when it starts the battle on the host.</summary>
    public static int PlayerAiCount() => BattleRules.AiCount(room?.isAIFill ?? true, room?.roomSlots);

    /// <summary>Host: builds the battle: six lanes with their towers, two fortresses, <paramref name="aiNum"/> AI tanks.</summary>
    public void Init(int level, int aiNum)
    {
        if (!IsHostActive || isBuilt) return;
        isBuilt = true;
        for (var serial = 0; serial < 3; serial++)
        {
            OurWarlines[serial] = new WarLine(serial, false, level, this);
            EnemyWarlines[serial] = new WarLine(serial, true, level, this);
        }
        for (var i = 0; i < 2; i++)
            SpawnUnit(new UnitSpawn("fortress" + i.ToString(CultureInfo.InvariantCulture), i == 1, Tank.CATEGORY_FORTRESS,
                i == 0 ? FirstFortress : SecondFortress));

        var candidates = DataManager.instance.GetAiCandidates(level);
        var sameTeam = room?.isSameTeam ?? false;
        for (var i = 0; i < aiNum; i++)
        {
            var enemy = BattleRules.AiIsEnemy(i, aiNum, sameTeam);
            var start = enemy ? SecondBase : FirstBase;
            var x = Random.Range(-2f, 2f);
            var y = Random.Range(-2f, 2f);
            if (candidates.Count == 0)
            {
                Log.Error($"battle: the unit table has no tank of level {level}; AI tank {i} left out");
                continue;
            }
            var row = candidates[Random.Range(0, candidates.Count)];
            var tank = SpawnUnit(new UnitSpawn(row.id, enemy, Tank.CATEGORY_TANK, start + new Vector2(x, y)));
            tank?.Invoke("StartMoving", () => tank.ChangeState("MoveState"), 1.5f);
        }
        Log.Info($"battle: built at level {level} with {aiNum} AI tanks");
    }

    /// <summary>Registers this device's own player tank: camera, turret and battle screen follow it.</summary>
    public void SetRole(Tank tank)
    {
        if (localRole != null && localRole != tank && localRole.IsAlive) localRole.hud?.ShowOwnMark(false, 0);
        role = tank;
        roleEnemy = tank.isEnemy;
        localRole = tank;
        tank.hud?.ShowOwnMark(true, tank.bodySize);
        // Units set up before this device's tank was known guessed the side; colour them again.
        foreach (var go in Units(unitScratch)) go.GetComponent<Tank>()?.RefreshOverlay();
        if (vcam != null)
        {
            vcam.target = tank.transform;
            vcam.orthographicSize = tank.bodySize / 20f;
        }
        battleUI?.SetViewPortScale();
        tank.turret?.HandToPlayer();
        battleUI?.Init(this);
    }

    public void SpawnSolider()
    {
        if (!IsHostActive || !isBuilt) return;
        for (var i = 0; i < 3; i++)
        {
            OurWarlines[i]?.SpawnSolider();
            EnemyWarlines[i]?.SpawnSolider();
        }
    }

    public void Gank()
    {
        if (!IsHostActive || !isBuilt) return;
        var ours = new int[3];
        var theirs = new int[3];
        for (var i = 0; i < 3; i++)
        {
            ours[i] = OurWarlines[i]?.GetImportance() ?? 0;
            theirs[i] = EnemyWarlines[i]?.GetImportance() ?? 0;
        }
        var o = BattleRules.PickGankLane(ours);
        var e = BattleRules.PickGankLane(theirs);
        if (o >= 0) ourLine = OurWarlines[o];
        if (e >= 0) enemyLine = EnemyWarlines[e];
    }

    public void ClearGank()
    {
        if (!IsHostActive) return;
        ourLine = null;
        enemyLine = null;
    }

    /// <summary>Where an AI tank should go: its side's gank lane, else its own lane (assigned on first request).</summary>
    public Vector2 GetTacticalPos(Tank tank, bool bSafe)
    {
        var line = LaneFor(tank);
        if (line == null) return tank.transform.position2D;
        return bSafe ? line.GetTacticalPos(false) : line.GetNextTowerPos();
    }

    /// <summary>The lane a tank's request is answered from; assigns one on the first request.</summary>
    public WarLine? LaneFor(Tank tank)
    {
        var gank = tank.isEnemy ? enemyLine : ourLine;
        if (gank != null) return gank;
        var lanes = tank.isEnemy ? EnemyWarlines : OurWarlines;
        if (tank.lineID == -1)
        {
            var counter = tank.isEnemy ? allocated2 : allocated1;
            tank.lineID = BattleRules.LaneAssignment[counter % BattleRules.LaneAssignment.Length];
            if (tank.isEnemy) allocated2++; else allocated1++;
        }
        return lanes[tank.lineID];
    }

    // ---- deaths and revival ----

    protected override bool OnMessage(string message, object? argument)
    {
        switch (message)
        {
            case "OnServerTankDead" when argument is Tank dead: OnServerTankDead(dead); return true;
            case "OnClientTankDead" when argument is DeadthParam param: OnClientTankDead(param); return true;
            default: return false;
        }
    }

    /// <summary>Host: a unit's hit points reached zero. Tanks are sent home and revived; a fallen tower re-rates its lane, a fallen fortress lanes 1 and 2.</summary>
    public void OnServerTankDead(Tank dead)
    {
        if (isGameOver) return;
        if (dead.category == Tank.CATEGORY_TANK)
        {
            if (!(dead.isLocalPlayer && IsHostActive)) dead.deadNum++;
            var (moveHome, revive) = BattleRules.RevivalDelays(dead.deadNum);
            var home = dead.isEnemy ? SecondBase : FirstBase;
            Invoke("MoveHome", () => { if (dead.IsAlive) dead.SendHome(home); }, moveHome);
            Invoke("Revive", () => { if (dead.IsAlive) dead.ServerRevive(home); }, revive);
        }
        else if (dead.category == Tank.CATEGORY_TOWER)
        {
            // A fallen tower opens its lane: the other side's tanks now attack down it to the keep.
            var lane = LaneOfTower(dead);
            if (lane >= 0) RerateLane(lane);
        }
        else if (dead.category == Tank.CATEGORY_FORTRESS)
        {
            for (var i = 1; i <= 2; i++) RerateLane(i);
        }
    }

    /// <summary>Host: both sides' copies of lane <paramref name="lane"/> look at their towers again and set their attack points from the other's.</summary>
    public void RerateLane(int lane)
    {
        var ours = OurWarlines[lane];
        var theirs = EnemyWarlines[lane];
        if (ours == null || theirs == null) return;
        ours.DecideDanger();
        theirs.DecideDanger();
        ours.AdvanceAgainst(theirs);
        theirs.AdvanceAgainst(ours);
        Log.Info($"battle: lane {lane} re-rated: first side attacks waypoint {ours.index} (holds from {ours.towerIdx}), second side attacks waypoint {theirs.index} (holds from {theirs.towerIdx})");
    }

    /// <summary>The lane whose tower <paramref name="tower"/> is, or −1.</summary>
    private int LaneOfTower(Tank tower)
    {
        var lanes = tower.isEnemy ? EnemyWarlines : OurWarlines;
        for (var i = 0; i < lanes.Length; i++)
            if (lanes[i] is { } line && Array.IndexOf(line.towers, tower) >= 0) return i;
        return -1;
    }

    /// <summary>On each peer a death updates the feed and the counts, starts our own revival clock, and a fallen fortress ends the match.</summary>
    public void OnClientTankDead(DeadthParam param)
    {
        if (isGameOver) return;
        var dead = param.dead;
        var killer = FindUnit(param.killerId);
        BattleTally.Of(runtime).DeathHeard(dead, killer);
        var mine = role?.netId ?? 0u;
        var ownSide = dead.isEnemy == roleEnemy;
        if (dead.category == Tank.CATEGORY_TANK)
            battleUI?.ShowKillRecord(param.info, ownSide, role != null && param.killerId == mine,
                killer == null ? null : killer.isEnemy != roleEnemy, !ownSide);
        if (role != null && dead == role)
        {
            countUI?.ShowCountDown(dead.deadNum + 6);
            dead.deadNum++;
            battleUI?.SetDeathNum(dead.deadNum);
        }
        if (role != null && param.killerId == mine)
        {
            killNum += ownSide ? -1 : 1;
            battleUI?.SetKillNum(killNum);
        }
        if (dead.category == Tank.CATEGORY_FORTRESS)
        {
            if (vcam != null) vcam.target = dead.transform;
            isGameOver = true;
            var type = ownSide ? -1 : 1;
            Invoke("ShowResult", () => ShowResultUI(type), 1.5f);
        }
    }

    /// <summary>Ends the battle screen, pays the result and freezes the battle (1 victory, −1 defeat, 0 draw).</summary>
    public void ShowResultUI(int type)
    {
        var level = role?.level ?? 1;
        var money = BattleRules.ResultMoney(level, type, killNum);
        var gold = BattleRules.ResultGold(level);
        result = (type, money, gold);
        if (type == 0) BattleTally.Of(runtime).MatchDrawn();
        Log.Info($"battle: over with result {type}, {money} silver, {gold} gold, {killNum} kills");
        if (resultUI != null)
        {
            resultUI.SetInfo(type, money, gold, killNum, role?.deadNum ?? 0);
            resultUI.gameObject.SetActive(true);
        }
        battleUI?.gameObject.SetActive(false);
        runtime.Time.timeScale = 0;
    }

    // ---- units ----

    /// <summary>Host: a unit from "prefab/Tank" under this controller, its fields set before it is spawned.</summary>
    public Tank? SpawnUnit(UnitSpawn spawn)
    {
        if (!IsHostActive) return null;
        var server = room!.server!;
        // A soldier takes up a fallen one of its row when the pool holds one.
        var reused = SoldierPool.Of(runtime).Take(spawn);
        if (reused != null)
        {
            server.Spawn(reused.gameObject);
            return reused;
        }
        var go = server.InstantiateTemplate(UnitTemplate, new Vector3(spawn.position, 0));
        go?.transform.SetParent(transform, true);
        var tank = go?.GetComponent<Tank>();
        if (go == null || tank == null)
        {
            if (go != null) runtime.Destroy(go);
            Log.Error($"battle: the template {UnitTemplate} made no unit for '{spawn.id}'");
            return null;
        }
        tank.id = spawn.id;
        tank.isEnemy = spawn.isEnemy;
        tank.category = spawn.category;
        tank.isAI = spawn.isAI;
        tank.hullIndex = spawn.hullIndex;
        server.Spawn(go);
        return tank;
    }

    /// <summary>
    /// Host: a room player's battle unit. Everything that must arrive with the unit is set before it is
    /// spawned as the connection's player object; upgrade levels are clamped to 0..4 (at most six) and the
    /// ammunition kind to 0..3. Null when the row is unknown.
    /// </summary>
    public static Tank? SpawnPlayerTank(NetworkServer server, NetworkConnectionToClient conn, string tankId, bool isEnemy,
        IReadOnlyList<int>? upgrades, int bulletType, Vector2 position)
    {
        if (DataManager.instance.FindTank(tankId) == null)
        {
            Log.Warn($"battle: no unit row '{PeerText.Clip(tankId)}' for {conn}; no tank made");
            return null;
        }
        var go = server.InstantiateTemplate(UnitTemplate, new Vector3(position, 0));
        var tank = go?.GetComponent<Tank>();
        if (go == null || tank == null) return null;
        tank.id = tankId;
        tank.isEnemy = isEnemy;
        tank.category = Tank.CATEGORY_TANK;
        tank.isAI = false;
        tank.bulletType = Math.Clamp(bulletType, 0, 3);
        tank.addParam.Clear();
        // Always six levels: every peer tells a player's tank from an AI one by them.
        for (var i = 0; i < GarageData.SlotCount; i++)
            tank.addParam.Add(upgrades != null && i < upgrades.Count ? Math.Clamp(upgrades[i], 0, GarageData.MaxSlotLevel) : 0);
        server.AddPlayerForConnection(conn, go);
        return tank;
    }

    /// <summary>The side of this device's tank as the battle in <paramref name="rt"/> knows it (the last one known before that).</summary>
    public static bool LocalSideOf(GameRuntime rt) =>
        rt.Find("SceneLogic")?.GetComponent<SceneLogic>()?.localRole is { } own ? own.isEnemy : roleEnemy;

    public List<GameObject> Units(List<GameObject> into)
    {
        into.Clear();
        return runtime.FindGameObjectsWithTag(Tank.UNIT_TAG, into);
    }

    /// <summary>The unit with network identity <paramref name="netId"/>, if it is still on the field.</summary>
    public Tank? FindUnit(uint netId)
    {
        if (netId == 0) return null;
        foreach (var go in Units(unitScratch))
        {
            var t = go.GetComponent<Tank>();
            if (t != null && t.netId == netId) return t;
        }
        return null;
    }

    /// <summary>Every unit of the battle now (for reports and tests).</summary>
    public List<Tank> AllUnits()
    {
        var list = new List<Tank>();
        foreach (var go in Units(unitScratch))
        {
            var t = go.GetComponent<Tank>();
            if (t != null) list.Add(t);
        }
        return list;
    }

    protected override void Update()
    {
        // An advertisement card covers the battle: its keys wait until it has gone.
        if (Data.AdsManager.For(runtime).IsShowing) return;
        // The back key (or the pad's Start) works whether or not a tank is assigned (and while it is dead);
        // while a dialog of the screen is up, the pad's buttons belong to it.
        var input = runtime.Platform.Input;
        padTaken = battleUI is { gameObject.activeInHierarchy: true } && BattleKeys.Answer(battleUI, input);
        if (padTaken) pad.Release(role);
        if (isGameOver && resultUI is { gameObject.activeInHierarchy: true } result && MenuInput.Pressed(input, MenuAction.Confirm))
            result.transform.Find("exitBtn")?.gameObject.GetComponent<Button>()?.Press();
        // The scoreboard, while Tab is held (also while this device's tank is dead or the battle paused).
        if (battleUI is { gameObject.activeInHierarchy: true }) battleUI.ShowScoreboard(input.GetKey(Key.Tab));
        // A paused battle takes no orders.
        if (battleUI?.GetComponent<BattlePause>() is { isPaused: true }) return;
        if (role != null && role.IsAlive) onPCControl();
    }

    /// <summary>
    /// Keyboard and mouse wheel for this device's tank (A/D turn, W/S drive, J fire, K special skill,
    /// 1/2/3 the skill buttons, Escape the back button). Broken tracks refuse the driving keys with a red
    /// bubble and end the handling for the frame.
    /// </summary>
    public void onPCControl()
    {
        if (role == null) return;
        var input = runtime.Platform.Input;
        var keys = KeyBindings.Of(runtime);
        switch (KeyboardControl.Apply(role, input, out var wheel, keys))
        {
            case KeyboardResult.Dead:
                return;
            case KeyboardResult.BrokenTracks:
                UIManager.instance.ShowMessage(KeyboardControl.BrokenTrackText, transform.parent?.gameObject ?? battleUI?.gameObject, new Color(1, 0, 0, 1));
                return;
        }
        for (var i = 0; i < 3; i++)
            if (input.GetKeyDown(keys.Get((int)KeyBindings.Action.Skill1 + i))) battleUI?.PressSkill(i);
        if (!padTaken && (input.Pad.IsConnected || pad.driving))
        {
            if (pad.Apply(role, input.Pad, runtime.Time.deltaTime, i => battleUI?.PressSkill(i), out var zoom) == KeyboardResult.BrokenTracks)
            {
                UIManager.instance.ShowMessage(KeyboardControl.BrokenTrackText, transform.parent?.gameObject ?? battleUI?.gameObject, new Color(1, 0, 0, 1));
                return;
            }
            wheel += zoom;
        }
        if (wheel != 0 && vcam != null)
        {
            vcam.orthographicSize = Math.Clamp(vcam.orthographicSize - wheel, 3f, 5.6f);
            battleUI?.SetViewPortScale();
        }
    }
}
