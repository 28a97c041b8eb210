using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// Pausing a single-player battle: P (or the pad's Back button) stops and restarts game time with a
/// "Paused" overlay, and the leave dialog stops it while it is open. A battle with other players goes on
/// whatever this device does, since their game cannot wait for ours; nothing pauses there. Once the
/// battle is over the result owns the time scale and this leaves it alone.
/// </summary>
public sealed class BattlePause : Component
{
    public const string OverlayName = "pausePanel";
    public const string PausedText = "Paused";
    public const string ResumeHint = "P to resume";

    private BattleUI? ui;
    private GameObject? overlay;

    /// <summary>Paused by P (or the pad's Back), as opposed to by the open leave dialog.</summary>
    public bool pausedByKey { get; private set; }

    /// <summary>Whether this component holds game time still now.</summary>
    public bool isPaused { get; private set; }

    /// <summary>Only a battle without a room (no other players) can be paused.</summary>
    public static bool CanPause => !(SceneLogic.room?.bLobby ?? MyRoomManager.bLobby);

    protected override void Start()
    {
        ui = gameObject.GetComponent<BattleUI>();
        overlay = transform.Find(OverlayName)?.gameObject ?? BuildOverlay();
        overlay.SetActive(false);
    }

    protected override void Update()
    {
        if (ui == null) return;
        if (!CanPause || ui.scene is { isGameOver: true })
        {
            // The result stops time itself; only the overlay and the flags go.
            if (isPaused || pausedByKey) Release(restoreTime: !(ui.scene?.isGameOver ?? false));
            return;
        }
        var input = runtime.Platform.Input;
        if ((input.GetKeyDown(Key.P) || input.Pad.GetButtonDown(PadButton.Back)) && !ui.isLeaveDialogOpen) pausedByKey = !pausedByKey;
        Hold(pausedByKey || ui.isLeaveDialogOpen);
    }

    /// <summary>Pauses or resumes as if P was pressed (tests, a pause button).</summary>
    public void Toggle()
    {
        if (!CanPause || ui?.scene is { isGameOver: true }) return;
        pausedByKey = !pausedByKey;
        Hold(pausedByKey || (ui?.isLeaveDialogOpen ?? false));
    }

    private void Hold(bool paused)
    {
        overlay?.SetActive(pausedByKey);
        if (paused == isPaused) return;
        isPaused = paused;
        runtime.Time.timeScale = paused ? 0 : 1;
        Log.Info(paused ? $"battle: paused ({(pausedByKey ? "by the player" : "leave dialog open")})" : "battle: resumed");
    }

    private void Release(bool restoreTime)
    {
        pausedByKey = false;
        overlay?.SetActive(false);
        if (!isPaused) return;
        isPaused = false;
        if (restoreTime) runtime.Time.timeScale = 1;
    }

    protected override void OnDestroy()
    {
        // Leaving the battle while paused must not leave the menus' time stopped.
        if (isPaused) runtime.Time.timeScale = 1;
    }

    private GameObject BuildOverlay()
    {
        var dim = UIBuild.Child<Image>(this, OverlayName, UIKit.Centre, Vector2.Zero, Vector2.Zero);
        dim.rectTransform.Stretch();
        dim.color = new Color(0, 0, 0, 0.45f);
        var panel = UIKit.Panel(dim, "pauseBox", Vector2.Zero, new Vector2(360, 150));
        UIKit.Label(panel, "pauseTxt", Lang(PausedText), UISkin.TitleSize + 12, UISkin.Gold, new Vector2(0, 20), new Vector2(320, 64));
        UIKit.Label(panel, "hintTxt", Lang(ResumeHint), UISkin.SmallSize, UISkin.Cream, new Vector2(0, -40), new Vector2(320, 28));
        return dim.gameObject;
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
