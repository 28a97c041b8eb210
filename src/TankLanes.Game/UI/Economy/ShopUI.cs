/*
 * Builds the shop window once, hidden, and fills it when its component starts. Build registers the
 * row template, lays out the named children and attaches ShopUI; Start then finds those children
 * by path, so the names in the two methods must agree. Start also puts in the translated words,
 * adds the listeners and creates the rows from DataManager's goods. Going back hides the window
 * instead of destroying it, so the rows stay for the next visit.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Economy;

/// <summary>
/// The window of our other games, "ShopUI" in the menu scene: the currency bar, two tabs over one and
/// the same list, and a row for each of the first three games the goods table names.
/// </summary>
public sealed class ShopUI : Component
{
    /// <summary>
    /// Names the canvas.
    /// </summary>
    public const string WindowName = "ShopUI";
    public const int MaxRows = 3;

    /// <summary>
    /// The parent of the rows, looked up in Start; stays null when the scroll list's path is not
    /// found.
    /// </summary>
    public RectTransform? contentTransform;
    private bool wired;

    public static GameObject Build(GameRuntime rt)
    {
        // Start instantiates rows by this template's path, so it has to be registered before the
        // window starts.
        ShopItem.Register(rt);
        var canvas = UIBuild.ScreenCanvas(rt, WindowName);
        Menus.MenuChrome.Backdrop(canvas);
        UIKit.Label(canvas, "titleTxt", "Other", UISkin.TitleSize + 8, UISkin.Cream, new Vector2(0, -46), new Vector2(500, 60), anchor: new Vector2(0.5f, 1));
        UIKit.Button(canvas, "backBtn", "Back", new Vector2(110, -46), new Vector2(170, 60), anchor: new Vector2(0, 1));
        var tabs = UIBuild.Child(canvas, "tabBar");
        tabs.Place(new Vector2(0.5f, 1), new Vector2(-330, -118), new Vector2(400, 56));
        var group = tabs.gameObject.AddComponent<ToggleGroup>();
        UIKit.Tab(tabs, "tab0", "More", new Vector2(-95, 0), new Vector2(180, 52), group).isOn = true;
        UIKit.Tab(tabs, "tab1", "Recommend", new Vector2(95, 0), new Vector2(180, 52), group);
        UIKit.ScrollList(canvas, "Scroll View", new Vector2(0, -70), new Vector2(1080, 500), spacing: 12);
        MoneyBar.Build(canvas, new Vector2(-30, -46));
        canvas.gameObject.AddComponent<ShopUI>();
        // Hidden last, once the tree is complete.
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    protected override void Start()
    {
        // A second run would add the listeners again and append a second set of rows.
        if (wired) return;
        wired = true;
        SetText("titleTxt", Lang("Other"));
        SetText("backBtn/btnTxt", Lang("Back"));
        SetText("tabBar/tab0/tabTxt", Lang("More"));
        SetText("tabBar/tab1/tabTxt", Lang("Recommend"));
        transform.Find("backBtn")?.gameObject.GetComponent<Button>()?.onClick.AddListener(OnBackClick);
        foreach (var tab in new[] { "tabBar/tab0", "tabBar/tab1" })
            if (transform.Find(tab)?.gameObject.GetComponent<Toggle>() is { } t) t.onValueChanged.AddListener(_ => OnTabChange(t));

        contentTransform = transform.Find("Scroll View/Viewport/Content")?.gameObject.GetComponent<RectTransform>();
        // Without a content node there is nowhere to put rows; the labels and back button are
        // already working by now.
        if (contentTransform == null) return;
        var goods = DataManager.instance.goodsArr;
        // With two goods this makes two rows, with five it stops at three, and an empty table
        // leaves the list bare.
        for (var i = 0; i < Math.Min(MaxRows, goods.Length); i++)
        {
            var row = runtime.Templates.Instantiate(ShopItem.TemplatePath);
            // The same template serves all rows, so a failed instantiation ends the loop.
            if (row == null) break;
            row.transform.SetParent(contentTransform.transform, false);
            row.transform.localPosition = Vector3.Zero;
            row.transform.localScale = Vector3.One;
            row.GetComponent<ShopItem>()?.Init(goods[i]);
        }
    }

    /// <summary>Both tabs show the same rows: switching changes nothing.</summary>
    public void OnTabChange(Toggle toggle) { }

    public void OnBackClick()
    {
        UIManager.instance.PlayClose();
        gameObject.SetActive(false);
        UIManager.instance.GetWindow("StartUI")?.SetActive(true);
    }

    private void SetText(string path, string text)
    {
        if (transform.Find(path)?.gameObject.GetComponent<Text>() is { } t) t.text = text;
    }

    /// <summary>
    /// Falls back to the key itself, which is readable English, while no DataManager exists.
    /// </summary>
    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
