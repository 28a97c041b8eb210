using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// Builds the hidden window "ResultUI": a centred frame over the darkened battle with the outcome banner
/// as its largest element, the kills and deaths, the silver and gold rewards, and the buttons "Triple"
/// (gold, with the advertisement mark) and "Back". It starts with the victory pictures.
/// </summary>
public static class ResultUILayout
{
    public const string WindowName = "ResultUI";

    public static GameObject Build(GameRuntime rt)
    {
        var canvas = UIBuild.ScreenCanvas(rt, WindowName, 30);
        var root = canvas.rectTransform;
        var shade = UIBuild.Child(root, "shade");
        shade.Stretch();
        var dark = shade.gameObject.AddComponent<Image>();
        dark.color = new Color(0, 0, 0, 0.6f);

        var bk = Picture(root, "bkImg", "pic_kuang_01", new Vector2(0, 20), new Vector2(560, 340));
        if (bk.sprite == null) { bk.sprite = UISkin.Get(rt, UISkin.Panel); bk.type = ImageType.Sliced; bk.pixelsPerUnitMultiplier = UISkin.Density; }
        Picture(root, "resultImg", "pic_shengli", new Vector2(0, 172), new Vector2(440, 120));

        var stats = UIKit.Label(root, "statistics", "", UISkin.BodySize + 6, UISkin.Cream, new Vector2(0, 40), new Vector2(480, 44));
        stats.wrap = false;

        Picture(root, "coinImg", "icon_yinbida", new Vector2(-165, -83), new Vector2(76, 76)).preserveAspect = true;
        Reward(root, "coin", null, new Vector2(-50, -83));
        Reward(root, "gold", "icon_jinbiu", new Vector2(110, -83));

        var triple = UIKit.Button(root, "tripleBtn", "Triple", new Vector2(-135, -205), new Vector2(240, 68), primary: true);
        var ads = UIKit.Skinned(triple, "adsIcon", UISkin.Ads, ImageType.Simple, new Vector2(-78, 0), new Vector2(33, 24));
        ads.raycastTarget = false;
        triple.transform.Find("btnTxt")!.localPosition = new Vector3(14, 0, 0);
        var exit = UIKit.Button(root, "exitBtn", "Back", new Vector2(135, -205), new Vector2(240, 68));
        // The keys reach the window too: the focus starts on the way back to the menu.
        canvas.gameObject.AddComponent<FocusScope>().firstSelected = exit;

        canvas.gameObject.AddComponent<ResultUI>();
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    private static Image Picture(RectTransform parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var img = UIBuild.Child<Image>(parent, name, UIKit.Centre, at, size);
        img.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, sprite);
        img.raycastTarget = false;
        if (img.sprite == null) img.color = UISkin.Olive;
        return img;
    }

    /// <summary>A reward row: an optional small coin and the amount in "moneyTxt" (silver's coin is the big picture beside it).</summary>
    private static void Reward(RectTransform parent, string name, string? icon, Vector2 at)
    {
        var row = UIBuild.Child(parent, name);
        row.Place(UIKit.Centre, at, new Vector2(150, 48));
        var textAt = new Vector2(icon == null ? 0 : 48, 0);
        var t = UIKit.Label(row, "moneyTxt", "x0", UISkin.BodySize + 8, UISkin.Gold, textAt, new Vector2(110, 44), TextAnchor.MiddleLeft, new Vector2(0, 0.5f));
        t.rectTransform.pivot = new Vector2(0, 0.5f);
        t.wrap = false;
        if (icon == null) return;
        var img = UIBuild.Child<Image>(row, "icon", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(40, 40));
        img.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        img.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, icon);
        img.preserveAspect = true;
        img.raycastTarget = false;
    }
}
