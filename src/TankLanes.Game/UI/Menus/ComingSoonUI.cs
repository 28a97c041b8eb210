using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Menus;

/// <summary>
/// A stand-in for a menu window that is not built yet: under that window's name, a framed note that it is
/// coming and a back button to the main menu, so no button of the menu leads nowhere. The lobby helper's,
/// the progression's and the shop's own windows take their names' place as they are built.
/// </summary>
public sealed class ComingSoonUI : Component
{
    public const string ComingText = "Coming soon: this part of the garage is being built";

    /// <summary>The window titles of the stand-ins, by window name.</summary>
    public static readonly IReadOnlyDictionary<string, string> Titles = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [StartUI.UpgradeWindow] = "Upgrade",
        [StartUI.ResearchWindow] = "Research",
        [StartUI.ShopWindow] = "Shop",
    };

    /// <summary>
    /// The window <paramref name="name"/> of the scene, or, when the scene has none and a stand-in is known
    /// for it, a hidden stand-in made now. Made on demand, so a real window built anywhere in the scene's
    /// set-up is always the one found.
    /// </summary>
    public static GameObject? WindowOrStandIn(GameRuntime rt, string name)
    {
        var ui = UIManager.For(rt);
        if (ui.GetWindow(name) is { } window) return window;
        if (!Titles.TryGetValue(name, out var title)) return null;
        var made = Build(rt, name, title);
        MenuScene.GiveScopes(rt);
        return made;
    }

    public static GameObject Build(GameRuntime rt, string window, string title)
    {
        var canvas = UIBuild.ScreenCanvas(rt, window);
        var panel = MenuChrome.Window(canvas, Lang(title), new Vector2(760, 420), out _);
        var note = UIKit.Label(panel, "comingTxt", Lang(ComingText), UISkin.BodySize + 2, UISkin.Cream, new Vector2(0, -10), new Vector2(600, 120));
        note.bestFit = true;
        note.minFontSize = 16;
        note.maxFontSize = UISkin.BodySize + 2;
        canvas.gameObject.AddComponent<ComingSoonUI>();
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    protected override void Start()
    {
        if (transform.Find("backBtn")?.gameObject.GetComponent<Button>() is { } back) back.onClick.AddListener(OnBack);
    }

    public void OnBack()
    {
        var ui = UIManager.instance;
        ui.PlayClose();
        gameObject.SetActive(false);
        ui.GetWindow(StartUI.WindowName)?.SetActive(true);
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
