using System.Globalization;
using System.Numerics;
using TankLanes.Engine.Audio;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Content.Sound;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Net.Core;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The battle screen "battleUI": the local tank's life bar, reload mask, match timer, frame rate and
/// round trip, the mini-map, the host watchdog and the lost-connection panel, and the controls (stick,
/// fire, skills, back). Its controls act only through the tank's driving fields and its turret.
/// </summary>
public sealed class BattleUI : Component
{
    public const float WatchdogPeriod = 2f, SilenceLimit = 2f, BlinkFade = 0.8f;
    public const float PinchThreshold = 3f, PinchFactor = -1f / 200f, PinchMin = 3f, PinchMax = 6f;
    public static readonly Color PingRed = new(1, 0, 0, 1), PingYellow = new(1, 0.92156863f, 0.015686275f, 1), PingGreen = new(0, 1, 0, 1);

    public Tank? role;
    public SceneLogic? scene;
    /// <summary>The controller that found this screen at its start (the same as <see cref="scene"/> once bound).</summary>
    public SceneLogic? sceneLogic { get => scene; set => scene = value; }
    public Button? fireBtn;
    public Image? cdMask;
    public Image? lifeBar;
    public Text? deathTxt, killTxt, fpsTxt, pingTxt, timeTxt;
    public RectTransform? viewPort;
    public int frameNum;
    public float totalT;
    public RectTransform? miniMap;
    public SteeringWheel? wheel;
    public GameObject? connectUI;
    public AudioSource? engineSnd, startSnd;
    public TouchPoint oldTouch1, oldTouch2, newTouch1, newTouch2;
    public float nextTime;
    public bool lastMove;
    public int matchT = MatchClock.MatchLength;
    public bool oldTransition;

    // Kill feed lines and the revival countdown as the controller reports them (drawn by their own pieces).

    /// <summary>The mini-map's icons and view rectangle (null before the first show).</summary>
    public MiniMap? map { get; private set; }
    private Button? backBtn;
    private readonly ISkillButton?[] skillBtns = new ISkillButton?[3];
    private RenderSystem? renders;

    /// <summary>False where nothing ever draws this runtime's frames (a headless game): then nobody sees the screen.</summary>
    private bool framesDrawn => (renders ??= RenderSystem.Of(runtime)).drawsFrames;
    private GameObject? backDialog;
    private bool shown;
    private readonly OverlayLabels labels = new();
    private readonly List<RectTransform> panels = new();
    private readonly List<RectTransform> panelScratch = new();
    private RectTransform? feedLines;

    /// <summary>Panels of this screen that no unit's label may be drawn over.</summary>
    public static readonly string[] LabelFreePanels = { "miniMapFrame", "lifeBar", "timeBg", "backBtn", "keyLegend", "connectPanel", ScoreboardLayout.Name };

    public bool isInit { get; private set; }

    /// <summary>Whether the "leave the battle?" dialog is on screen.</summary>
    public bool isLeaveDialogOpen => backDialog != null && !backDialog.IsDestroyed;

    /// <summary>The "leave the battle?" dialog while it is on screen, else null.</summary>
    public GameObject? leaveDialog => isLeaveDialogOpen ? backDialog : null;

    protected override void Start() => FirstShow();

    /// <summary>Finds the children and wires the buttons (once; the controller may ask before the first frame).</summary>
    public void FirstShow()
    {
        if (shown) return;
        shown = true;
        connectUI = Child("connectPanel");
        SetText("connectPanel/infoTxt", Lang("Can't connect to server"));
        SetText("connectPanel/exitBtn/btnTxt", Lang("OK"));
        ButtonAt("connectPanel/exitBtn")?.onClick.AddListener(OnExitGame);

        wheel = Child("wheel")?.GetComponent<SteeringWheel>();
        miniMap = Child("miniMap")?.GetComponent<RectTransform>();
        lifeBar = Child("lifeBar/lifeBarSkin")?.GetComponent<Image>();
        deathTxt = Child("lifeBar/deathNum")?.GetComponent<Text>();
        killTxt = Child("lifeBar/killNum")?.GetComponent<Text>();
        fpsTxt = Child("lifeBar/fps")?.GetComponent<Text>();
        pingTxt = Child("lifeBar/ping")?.GetComponent<Text>();
        viewPort = Child("miniMap/viewport")?.GetComponent<RectTransform>();
        SetViewPortScale(runtime.Platform.Renderer.ScreenWidth / 1334f, runtime.Platform.Renderer.ScreenHeight / 750f);
        if (miniMap != null) map = new MiniMap(miniMap, viewPort);

        engineSnd = gameObject.GetComponent<AudioSource>();
        if (engineSnd != null) { engineSnd.clip = Clip(GameSounds.Engine); engineSnd.loop = true; engineSnd.mute = true; }
        startSnd = Child("wheel")?.GetComponent<AudioSource>();
        if (startSnd != null) startSnd.clip = Clip(GameSounds.EngineStart);

        fireBtn = ButtonAt("fireBtn");
        cdMask = Child("fireBtn/cdMask")?.GetComponent<Image>();
        fireBtn?.onClick.AddListener(OnFireClick);
        backBtn = ButtonAt("backBtn");
        backBtn?.onClick.AddListener(OnBackClick);
        if (DataManager.IsCreated) DataManager.instance.AddEventListener(GameEvents.RoomClientDisconnect, this, OnDisconnect);

        timeTxt = Child("timeTxt")?.GetComponent<Text>();
        for (var i = 0; i < 3; i++)
        {
            var go = Child("skillBtn" + (i + 1));
            if (go == null) continue;
            skillBtns[i] = go.GetComponent<ISkillButton>() ?? go.AddComponent<SkillBtn>();
        }
        KeyLegend.Show(Child("keyLegend"));
        foreach (var name in LabelFreePanels)
            if (Child(name)?.GetComponent<RectTransform>() is { } r) panels.Add(r);
        feedLines = Child(BattleWidgets.FeedName + "/record")?.GetComponent<RectTransform>();
    }

    /// <summary>The labels of the units on the screen: kept apart where units bunch and off the panels (drawn frames only).</summary>
    protected override void LateUpdate()
    {
        if (!framesDrawn) return;
        var cam = RenderSystem.Of(runtime).mainCamera;
        if (cam == null) return;
        panelScratch.Clear();
        panelScratch.AddRange(panels);
        if (feedLines != null)
        {
            var lines = feedLines.transform.Children;
            for (var i = 0; i < lines.Count; i++)
                if (!lines[i].gameObject.IsDestroyed && lines[i].gameObject.GetComponent<RectTransform>() is { } line) panelScratch.Add(line);
        }
        labels.Step(runtime, role, cam, panelScratch);
    }

    /// <summary>Shows the scoreboard (filled afresh) while <paramref name="held"/>, hides it otherwise.</summary>
    public void ShowScoreboard(bool held)
    {
        var board = Child(ScoreboardLayout.Name);
        if (board == null) return;
        if (board.activeSelf != held) board.SetActive(held);
        if (held && scene != null) board.GetComponent<Scoreboard>()?.Fill(scene.AllUnits(), role, SceneLogic.LocalSideOf(runtime));
    }

    /// <summary>The label rule's last pass (tests).</summary>
    public OverlayLabels overlayLabels => labels;

    /// <summary>Binds the screen to the local tank: stick, skill buttons, engine sound and the watchdog.</summary>
    public void Init(SceneLogic game)
    {
        FirstShow();
        scene = game;
        role = SceneLogic.role;
        if (wheel != null) wheel.role = role;
        for (var i = 0; i < 3; i++) skillBtns[i]?.Bind(role?.skillList[i], i == 0);
        engineSnd?.Play();
        isInit = true;
        CancelInvoke(nameof(CheckNetWork));
        InvokeRepeating(nameof(CheckNetWork), CheckNetWork, WatchdogPeriod, WatchdogPeriod);
    }

    /// <summary>Fits the mini-map's view rectangle to what the camera shows.</summary>
    public void SetViewPortScale()
    {
        var cam = scene?.vcam?.camera;
        if (cam == null || viewPort == null) return;
        var min = cam.ViewportToWorldPoint(Vector2.Zero);
        var max = cam.ViewportToWorldPoint(Vector2.One);
        viewPort.transform.localScale = MiniMap.ViewPortScale(min, max);
    }

    private void SetViewPortScale(float x, float y)
    {
        if (viewPort != null) viewPort.transform.localScale = new Vector3(x, y, 0);
    }

    protected override void Update()
    {
        // Frame rate, round trip and the button fades are only looked at.
        if (!framesDrawn) return;
        frameNum++;
        totalT += runtime.Time.deltaTime;
        if (totalT > 1f)
        {
            totalT = 0;
            if (fpsTxt != null) fpsTxt.text = "fps: " + frameNum.ToString(CultureInfo.InvariantCulture);
            frameNum = 0;
            var client = NetworkManager.singleton?.client;
            ShowPing(NetworkManager.singleton?.rtt ?? 0, client != null && HostSilent(client.isConnected, client.isHost, client.Now, client.lastMessageTime));
        }
        Fade(fireBtn);
        Fade(backBtn);
        for (var i = 0; i < 3; i++) Fade((skillBtns[i] as Component)?.gameObject.GetComponent<Button>());
    }

    /// <summary>The round-trip label in whole milliseconds, coloured by the ping thresholds (slow red, middling yellow, quick green); "--" in red while the host is silent.</summary>
    public void ShowPing(double rtt, bool hostSilent = false)
    {
        if (pingTxt == null) return;
        (pingTxt.text, pingTxt.color) = NetStatus.PingLabel(rtt, hostSilent);
    }

    protected override void FixedUpdate()
    {
        UpdateTimeText();
        if (role == null) return;
        if (!PinchZoom()) return;
        EngineSounds();
        // Life bar, reload mask, the overlay's cool-down bar and the map are only looked at: where no frame
        // is drawn they wait, and the first drawn step brings them up to date.
        if (!framesDrawn) return;
        if (lifeBar != null && role.hp > 0) lifeBar.fillAmount = (float)role.curHp / role.hp;
        ReloadMask();
        var skill = GetTransitionSkill();
        if (skill != null)
        {
            if (skill.frontTotal < skill.frontTime) role.hud?.SetCD(skill.frontTotal / skill.frontTime, true);
            else if (skill.endTotal < skill.endTime) role.hud?.SetCD(1f - skill.endTotal / skill.endTime, true);
        }
        map?.Step(runtime, role);
    }

    /// <summary>Two fingers zoom the camera; false ends the physics step early (a finger over a control, or a pinch just begun).</summary>
    private bool PinchZoom()
    {
        var touches = runtime.Platform.Input.Touches;
        if (touches.Count != 2 || role == null || role.isControl) return true;
        newTouch1 = touches[0];
        newTouch2 = touches[1];
        if (newTouch2.phase == TouchPhase.Began)
        {
            oldTouch1 = newTouch1;
            oldTouch2 = newTouch2;
            return false;
        }
        var ui = UISystem.Of(runtime);
        if (ui.IsPointerOverControl(newTouch1.fingerId) || ui.IsPointerOverControl(newTouch2.fingerId)) return false;
        var oldDistance = Vector2.Distance(oldTouch1.position, oldTouch2.position);
        var newDistance = Vector2.Distance(newTouch1.position, newTouch2.position);
        var change = newDistance - oldDistance;
        if (MathF.Abs(change) >= PinchThreshold && scene?.vcam is { } cam)
        {
            cam.orthographicSize = Math.Clamp(cam.orthographicSize + change * PinchFactor, PinchMin, PinchMax);
            SetViewPortScale();
            oldTouch1 = newTouch1;
            oldTouch2 = newTouch2;
        }
        return true;
    }

    private void EngineSounds()
    {
        var moving = role!.front != 0;
        if (!lastMove && moving) startSnd?.Play();
        lastMove = moving;
        if (engineSnd != null) engineSnd.mute = !moving;
    }

    private void ReloadMask()
    {
        var turret = role!.turret;
        if (turret == null) return;
        var fill = turret.cdTotal < turret.fireCD && turret.fireCD > 0 ? 1f - turret.cdTotal / turret.fireCD : 0f;
        if (cdMask != null) cdMask.fillAmount = fill;
        role.hud?.SetCD(fill, false);
    }

    /// <summary>The first skill of the local tank in its front or end phase; switches the overlay's bar mode on changes.</summary>
    public Skill? GetTransitionSkill()
    {
        if (role != null)
            foreach (var s in role.skillList)
            {
                if (s == null || !s.isTransition) continue;
                if (!oldTransition)
                {
                    oldTransition = true;
                    role.hud?.ChangeCDMode(true);
                }
                return s;
            }
        if (oldTransition)
        {
            oldTransition = false;
            role?.hud?.ChangeCDMode(false);
        }
        return null;
    }

    /// <summary>Ticks the match timer once a second of game time; at zero the battle ends in a draw.</summary>
    public void UpdateTimeText()
    {
        var now = runtime.Time.time;
        if (now < nextTime) return;
        matchT -= 1;
        nextTime = now + 1f;
        if (timeTxt != null)
        {
            timeTxt.text = MatchClock.Format(matchT);
            timeTxt.color = MatchClock.ColourFor(matchT, timeTxt.color);
        }
        if (scene is { IsHostActive: true } && (matchT % MatchClock.SyncEvery == 0 || matchT == MatchClock.MatchLength - 1))
            SendClock(SceneLogic.room?.server, MatchClock.SecondsLeft(matchT, nextTime, now));
        if (matchT <= 0 && scene != null && !scene.isGameOver)
        {
            scene.isGameOver = true;
            Log.Info("battle: the match clock ran out; a draw");
            scene.ShowResultUI(0);
        }
    }

    /// <summary>Host: the clock to every other peer in this battle (only this runtime's own server's).</summary>
    private void SendClock(NetworkServer? server, double secondsLeft)
    {
        if (server == null || server.Runtime != runtime) return;
        var message = new MatchClockMessage { secondsLeft = secondsLeft };
        foreach (var c in server.connectionsList)
            if (!c.isLocal && c.isAuthenticated && c.isReady) c.Send(message);
    }

    /// <summary>A peer's clock takes the host's seconds left (already less half the round trip).</summary>
    public void FollowHostClock(double secondsLeft)
    {
        if (scene == null || scene.isGameOver || scene.IsHostActive) return;
        (matchT, nextTime) = MatchClock.FromSecondsLeft(secondsLeft, runtime.Time.time);
        if (timeTxt != null) timeTxt.text = MatchClock.Format(matchT);
    }

    /// <summary>The watchdog: while the host has been silent for over 2 s, the warning icon blinks.</summary>
    public void CheckNetWork()
    {
        var client = NetworkManager.singleton?.client;
        if (client == null || scene == null || scene.isGameOver) return;
        if (!HostSilent(client.isConnected, client.isHost, client.Now, client.lastMessageTime)) return;
        var wifi = Child("lifeBar/wifiImg")?.GetComponent<Image>();
        if (wifi == null) return;
        wifi.gameObject.SetActive(true);
        var tweens = runtime.Tweens;
        tweens.FadeAlpha(() => wifi.color, c => wifi.color = c, 0f, BlinkFade, wifi);
        tweens.FadeAlpha(() => wifi.color, c => wifi.color = c, 1f, BlinkFade, wifi).Delay(BlinkFade)
            .OnComplete(() => wifi.gameObject.SetActive(false));
    }

    /// <summary>
    /// Whether a connected client has heard nothing from its host for over 2 s. A host's own client hears
    /// its host without messages and cannot lose it, so it never counts as silent.
    /// </summary>
    public static bool HostSilent(bool connected, bool isHost, double now, double lastMessage) =>
        connected && !isHost && now - lastMessage > SilenceLimit;

    public void OnFireClick()
    {
        if (role != null && !role.isDead) role.turret?.Fire();
    }

    /// <summary>The back button: asks first, in a message box; OK leaves the battle.</summary>
    public void OnBackClick()
    {
        UIManager.instance.PlayClose();
        if (backDialog != null && !backDialog.IsDestroyed) return;
        var box = runtime.Templates.Instantiate(UIManager.MessageBoxTemplate)?.GetComponent<MessageBox>();
        if (box == null) { OnExitGame(); return; }
        box.ShowMessage(Lang("Leave the battle? It will count for nothing."), -1, false);
        box.HideAdsIcon(true);
        box.onConfirm.AddListener(OnExitGame);
        UIManager.instance.PopUpDialog(box.gameObject, gameObject);
        box.gameObject.name = "backDialog";
        backDialog = box.gameObject;
    }

    /// <summary>The back key: the back button, or closing its dialog when that is open.</summary>
    public void OnBackKey()
    {
        if (backDialog != null && !backDialog.IsDestroyed)
        {
            UIManager.instance.PlayClose();
            Destroy(backDialog);
            backDialog = null;
            return;
        }
        if (connectUI is { activeSelf: true }) { OnExitGame(); return; }
        backBtn?.Press();
    }

    /// <summary>Leaves the battle for the menus: stops every sequence and the host or client.</summary>
    public void OnExitGame()
    {
        Log.Info($"battle: left by the player with {matchT} s on the clock");
        BattleLeave.Leave(runtime);
    }

    /// <summary>The connection to the host ended in a multiplayer battle: the panel says why (the host left, it went silent, the relay went away).</summary>
    public void OnDisconnect() => ShowLostConnection(NetworkManager.singleton?.lastClientDisconnectReason);

    /// <summary>The lost-connection panel for a connection that ended for <paramref name="reason"/> (the network layer's words).</summary>
    public void ShowLostConnection(string? reason)
    {
        if (scene is not { isGameOver: false } || !UIManager.instance.bLobby) return;
        var why = NetStatus.LossMessage(reason);
        SetText("connectPanel/infoTxt", Lang(why));
        Log.Info($"battle: the connection to the host ended; the player is told \"{why}\"");
        connectUI?.SetActive(true);
    }

    /// <summary>A line of the kill feed (the feed object does the colours and the lines' lifetime).</summary>
    public void ShowKillRecord(string info, bool bRed, bool bMurder) =>
        Child(BattleWidgets.FeedName)?.GetComponent<KillFeed>()?.ShowKillRecord(info, bRed, bMurder);

    /// <summary>A kill line with the killer's and the victim's side marks (foe of this device's tank or not; null: unknown).</summary>
    public void ShowKillRecord(string info, bool bRed, bool bMurder, bool? killerFoe, bool victimFoe) =>
        Child(BattleWidgets.FeedName)?.GetComponent<KillFeed>()?.ShowKillRecord(info, bRed, bMurder, killerFoe, victimFoe);


    public void SetKillNum(int value)
    {
        if (killTxt != null) killTxt.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetDeathNum(int value)
    {
        if (deathTxt != null) deathTxt.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Presses skill button 0..2 through its own checks (the keys 1, 2 and 3).</summary>
    public void PressSkill(int index)
    {
        if (index >= 0 && index < 3) skillBtns[index]?.Press();
    }

    protected override void OnDestroy()
    {
        if (DataManager.IsCreated) DataManager.instance.RemoveEventListener(GameEvents.RoomClientDisconnect, this, OnDisconnect);
    }

    private static void Fade(Button? b)
    {
        if (b?.targetGraphic is not { } g) return;
        var a = b.isPressed ? 1f : BattleUILayout.RestAlpha;
        if (g.color.a != a) g.color = g.color.WithAlpha(a);
    }

    private GameObject? Child(string path) => transform.Find(path)?.gameObject;
    private Button? ButtonAt(string path) => Child(path)?.GetComponent<Button>();

    private void SetText(string path, string text)
    {
        if (Child(path)?.GetComponent<Text>() is { } t) t.text = text;
    }

    private AudioClip? Clip(string name)
    {
        var path = GameSounds.Prefix + name;
        return runtime.Resources.Contains(path) ? runtime.Resources.Load<AudioClip>(path) : null;
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
