using TankLanes.Engine.Core;
using TankLanes.Engine.UI;
using TankLanes.Game.Content.Art;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Menus;

/// <summary>
/// The windows of the menu scene: the main menu shown, the others hidden until opened; a stand-in for each
/// window that is not built yet (made when first opened, <see cref="ComingSoonUI"/>); the keyboard focus and
/// the show pictures of every tank.
/// </summary>
public static class MenuScene
{
    public static void Build(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var data = DataManager.instance;
        UIManager.For(rt);
        ShowPictures.RegisterAll(rt.Resources, data.tankDict.Values);
        if (!rt.Templates.Contains(GarageList.ItemTemplate)) rt.Templates.Register(GarageList.ItemTemplate, () => StartUILayout.Card(rt));
        FocusNavigator.Of(rt);
        var start = StartUILayout.Build(rt);
        HelpUILayout.Build(rt);
        SettingsUILayout.Build(rt);
        Lobby.LobbyLayout.Build(rt);
        Lobby.RoomLayout.Build(rt);
        ProgressWindows.Build(rt);
        Economy.ShopUI.Build(rt);
        if (rt.Services.Get<MenuReopen>() is { window: { } name } reopen)
        {
            reopen.window = null;
            if (UIManager.For(rt).GetWindow(name) is { } window)
            {
                start.SetActive(false);
                window.SetActive(true);
            }
        }
    }

    /// <summary>Every window of the scene takes the keys when shown; Escape presses its back button "backBtn".</summary>
    public static void GiveScopes(GameRuntime rt)
    {
        foreach (var go in rt.Objects.ToArray())
        {
            if (go.transform.parent != null || go.IsDestroyed || go.sceneName != rt.Scenes.ActiveScene
                || go.GetComponent<Canvas>() == null || go.GetComponent<FocusScope>() != null) continue;
            go.AddComponent<FocusScope>().backButton = go.transform.Find("backBtn")?.gameObject.GetComponent<Button>();
        }
    }
}
