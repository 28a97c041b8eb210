using TankLanes.Engine.Core;
using TankLanes.Game.Net;
using TankLanes.Game.UI;

namespace TankLanes.Game.Content;

/// <summary>
/// The one place where the game hands its scenes (and, later, its templates and generated assets) to a
/// runtime. The executable and the end-to-end tests call <see cref="Register"/> and then load
/// <see cref="SplashScene"/>.
/// </summary>
public static class GameBootstrap
{
    /// <summary>The first scene: the splash window, which loads <see cref="MenuScene"/> after 2 s.</summary>
    public const string SplashScene = "SplashScene";
    public const string MenuScene = MyRoomManager.RoomSceneName;

    public static void Register(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.Scenes.Register(SplashScene, BuildSplash);
        rt.Scenes.Register(MenuScene, BuildMenu);
        rt.Scenes.Register(UIGallery.SceneName, UIGallery.Build);
        UITemplates.Register(rt);
        UI.Lobby.LobbyLayout.Register(rt);
        ProgressWindows.Register(rt);
        Effects.EffectTemplates.Register(rt);
        Sound.GameSounds.RegisterAll(rt.Resources);
        Art.Ui.UiArt.RegisterAll(rt.Resources, () => Data.DataManager.instance.tankDict.Values);
        Battle.BattleSceneBuilder.Register(rt);
        NetworkObject.Register(rt);
        ApplyPlayerSettings(rt);
    }

    /// <summary>The player's volumes, frame-rate cap, battle keys and whole screen from the settings, from the start.</summary>
    private static void ApplyPlayerSettings(GameRuntime rt)
    {
        try
        {
            UI.Menus.SettingsUI.For(rt).Apply(rt);
            UI.Menus.SettingsUI.FollowWindow(rt);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Engine.Diagnostics.Log.Warn($"settings: the player's settings could not be read ({e.Message}); the defaults hold");
        }
    }

    /// <summary>
    /// The player closed the window (or stopped the game): the profile is written and the host or client
    /// stopped, so nothing is lost and the peers hear the goodbye.
    /// </summary>
    public static void Quit(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var saved = !Data.DataManager.IsCreated || Data.DataManager.instance.Save();
        var manager = TankLanes.Net.Core.NetworkManager.singleton;
        if (manager is { isNetworkActive: true }) manager.StopHost();
        Engine.Diagnostics.Log.Info($"tanklanes: closing in scene '{rt.Scenes.ActiveScene}'; profile {(saved ? "saved" : "NOT saved")}");
    }

    private static void BuildSplash(GameRuntime rt)
    {
        var window = new GameObject("SpashUI", rt);
        window.AddComponent<SpashUI>();
    }

    /// <summary>The menu scene: the main menu and the windows it opens.</summary>
    private static void BuildMenu(GameRuntime rt) => UI.Menus.MenuScene.Build(rt);
}
