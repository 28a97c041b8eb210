using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Net;

namespace TankLanes.Game.UI;

/// <summary>
/// The window, message and icon service of every screen: the sprite sheets "ui" and "icon" by sprite
/// name, the click and close sounds, the multiplayer flag, finding a window of the scene by name,
/// placing dialogs and showing the one floating bubble message. Created on first use for the running
/// game and kept for the whole process.
/// </summary>
public sealed class UIManager
{
    public const string UiSheet = "ui";
    public const string IconSheet = "icon";
    public const string ClickSoundPath = "sound/UI_click";
    public const string CloseSoundPath = "sound/UI_close";
    public const string BubbleTemplate = "prefab/BubbleMessage";
    public const string MessageBoxTemplate = "prefab/MessageBox";

    private static UIManager? current;

    private readonly GameRuntime rt;
    private readonly Dictionary<string, Sprite> uiDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> iconDict = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>The blip of buttons that open, choose or confirm (null when the game has no such sound).</summary>
    public AudioClip? clickSound;

    /// <summary>The lower blip of close and back buttons.</summary>
    public AudioClip? closeSound;

    private UIManager(GameRuntime rt)
    {
        this.rt = rt;
        LoadSheet(UiSheet, uiDict);
        LoadSheet(IconSheet, iconDict);
        clickSound = LoadSound(ClickSoundPath);
        closeSound = LoadSound(CloseSoundPath);
        Log.Info($"ui: {uiDict.Count} sprites in \"ui\", {iconDict.Count} in \"icon\", sounds {(clickSound != null ? "click" : "no click")}/{(closeSound != null ? "close" : "no close")}");
    }

    public static UIManager instance => current ??= new UIManager(GameRuntime.Current
        ?? throw new InvalidOperationException("the window service needs a running game"));

    /// <summary>Creates the single instance for a game (start-up, tests), replacing any earlier one.</summary>
    public static UIManager Init(GameRuntime rt) => current = new UIManager(rt);

    /// <summary>The instance for <paramref name="rt"/>: the current one when it serves that game, else a new one.</summary>
    public static UIManager For(GameRuntime rt) => current != null && current.rt == rt ? current : Init(rt);

    /// <summary>Forgets the single instance (tests).</summary>
    public static void Reset() => current = null;

    /// <summary>A multiplayer (lobby) game is under way: the one flag the room manager and the battle read.</summary>
    public bool bLobby
    {
        get => MyRoomManager.bLobby;
        set => MyRoomManager.bLobby = value;
    }

    /// <summary>
    /// The sprite <paramref name="sub"/> of the sheet "ui" or "icon" (any other atlas is read afresh).
    /// A name that is not there answers null and is logged once.
    /// </summary>
    public Sprite? GetSubImage(string atlas, string sub)
    {
        Sprite? found;
        if (atlas == UiSheet || atlas == IconSheet)
        {
            var dict = atlas == UiSheet ? uiDict : iconDict;
            // The sheets may be registered after this service was made: look again while empty.
            if (dict.Count == 0 && rt.Resources.Contains(atlas)) LoadSheet(atlas, dict);
            dict.TryGetValue(sub, out found);
        }
        else
        {
            found = rt.Resources.Contains(atlas) ? rt.Resources.LoadSheet(atlas)?.Find(sub) : null;
        }
        if (found == null && reportedMissing.Add(atlas + "/" + sub)) Log.Warn($"ui: sprite \"{sub}\" of \"{atlas}\" not found");
        return found;
    }

    /// <summary>The first root object of the scene with this name, shown or hidden; null when there is none.</summary>
    public GameObject? GetWindow(string name)
    {
        foreach (var go in rt.Objects)
            if (go.transform.parent == null && !go.IsDestroyed && go.name == name && go.sceneName == rt.Scenes.ActiveScene) return go;
        return null;
    }

    /// <summary>Attaches a dialog under a parent with no offset, no rotation and scale 1.</summary>
    public void PopUpDialog(GameObject dialog, GameObject parent)
    {
        var t = dialog.transform;
        t.SetParent(parent.transform, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
    }

    /// <summary>Shows a bubble under <paramref name="parent"/>, unless one is on screen already (then the message is dropped).</summary>
    public void ShowMessage(string msg, GameObject? parent, Color color)
    {
        if (parent == null || BubbleMessage.lastMsg.Length > 0) return;
        var bubble = rt.Templates.Instantiate(BubbleTemplate)?.GetComponent<BubbleMessage>();
        bubble?.showMessage(msg, parent, color);
    }

    /// <summary>Shows a bubble under the first shown root object whose name contains "UI"; nothing when there is none.</summary>
    public void ShowMessage(string msg, Color color)
    {
        foreach (var go in rt.Objects)
        {
            if (go.transform.parent != null || go.IsDestroyed || !go.activeInHierarchy || go.sceneName != rt.Scenes.ActiveScene
                || !go.name.Contains("UI", StringComparison.Ordinal)) continue;
            ShowMessage(msg, go, color);
            return;
        }
    }

    public void PlayClick() => Play(clickSound);
    public void PlayClose() => Play(closeSound);

    private void Play(AudioClip? clip)
    {
        if (clip != null) rt.Platform.Audio.Play(clip, Engine.Audio.SoundLevels.Of(rt).effects, false);
    }

    private void LoadSheet(string path, Dictionary<string, Sprite> into)
    {
        if (!rt.Resources.Contains(path))
        {
            if (reportedMissing.Add(path)) Log.Warn($"ui: sprite sheet \"{path}\" is not there yet; its look-ups answer nothing");
            return;
        }
        var sheet = rt.Resources.LoadSheet(path);
        if (sheet == null) return;
        foreach (var s in sheet.Sprites) into.TryAdd(s.name, s);
    }

    private AudioClip? LoadSound(string path) => rt.Resources.Contains(path) ? rt.Resources.Load<AudioClip>(path) : null;
}
