/*
 * Builds the object tree that UpgradeDialog drives and registers it under the name that the
 * upgrade buttons and the ammunition menu instantiate. The two sides are tied by child names: the
 * dialog finds its texts, pictures and buttons by strings such as "priceTxt" and "buyBtn", so a
 * rename here must be made there too. Most texts start empty and are filled by the dialog's Init.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI.Upgrade;

/// <summary>The template "prefab/UpgradeDialog": a darkened screen with the purchase panel in the middle.</summary>
public static class UpgradeDialogTemplate
{
    public static void Register(GameRuntime rt) => rt.Templates.Register(UpgradeButton.DialogTemplate, () => Build(rt));

    public static GameObject Build(GameRuntime rt)
    {
        var go = new GameObject("UpgradeDialog", rt);
        go.AddComponent<RectTransform>().Stretch();
        var shade = go.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.6f);
        var size = new Vector2(640, 420);
        UIKit.Panel(shade, "bg", Vector2.Zero, size).raycastTarget = true;
        // The band, the title and the close button share the height size.Y / 2 - 40, which is 170
        // for this panel.
        UpgradeUILayout.Band(shade, new Vector2(0, size.Y / 2 - 40), new Vector2(size.X - 24, 64)).raycastTarget = false;
        UIKit.Label(shade, "titleTxt", "", UISkin.TitleSize, UISkin.Gold, new Vector2(0, size.Y / 2 - 40), new Vector2(440, 50));
        UIKit.CloseButton(shade, new Vector2(size.X / 2 - 38, size.Y / 2 - 40));

        var well = UIKit.Skinned(shade, "iconWell", UISkin.Disc, ImageType.Simple, new Vector2(-200, 62), new Vector2(132, 132));
        well.color = UISkin.OliveDark;
        well.raycastTarget = false;
        var icon = UIBuild.Child<Image>(shade, "iconImg", UIKit.Centre, new Vector2(-200, 62), new Vector2(100, 100));
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        UIKit.Label(shade, "lvlTxt", "", UISkin.BodySize, UISkin.Cream, new Vector2(-200, -24), new Vector2(200, 32));
        var info = UIKit.Label(shade, "infoTxt", "", UISkin.BodySize, UISkin.Cream, new Vector2(90, 50), new Vector2(370, 150), TextAnchor.MiddleLeft);
        info.bestFit = true;
        info.minFontSize = 16;
        info.maxFontSize = UISkin.BodySize;

        var price = UIKit.Label(shade, "priceTxt", "", UISkin.BodySize, UISkin.Gold, new Vector2(0, -36), new Vector2(400, 40));
        // Kept on one line, since the dialog fits the label to its content and sets the coin
        // beside it.
        price.wrap = false;
        var coin = UIKit.Skinned(shade, "coinImg", UISkin.CoinSilver, ImageType.Simple, new Vector2(120, -36), new Vector2(36, 36));
        // The sheet's coin is preferred and the skin's is the fallback. Init changes this picture
        // only for ammunition, so a slot purchase shows the silver coin set here.
        coin.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, "icon_yinbi") ?? coin.sprite;
        coin.preserveAspect = true;
        coin.raycastTarget = false;
        UIKit.Button(shade, "buyBtn", "Upgrade", new Vector2(0, -136), new Vector2(260, 72), primary: true);
        // Added once the children exist, because the dialog's Awake already writes to
        // "buyBtn/btnTxt".
        go.AddComponent<UpgradeDialog>();
        return go;
    }
}
