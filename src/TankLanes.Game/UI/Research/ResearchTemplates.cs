/*
 * Builds the object trees of the two research dialogs in code and registers their builders under
 * the names by which the dialogs are later instantiated. Each builder lays a dark full-size shade,
 * puts a centred panel and the dialog's parts on it, and adds the dialog's component last. The
 * child names and some positions are shared with the dialog code, which finds its parts by path
 * and moves a few of them, so both sides have to change together.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Content.Art.Progress;
using TankLanes.Game.UI.Skin;
using TankLanes.Game.UI.Upgrade;

namespace TankLanes.Game.UI.Research;

/// <summary>The templates of the research dialogs: "prefab/PropertiesDialog" and "prefab/ShareDialog".</summary>
public static class ResearchTemplates
{
    /// <summary>
    /// Hands over builders rather than finished objects. The keys are the constants that
    /// ResearchItem.OnClick and PropertiesDialog.AddTankToGarage instantiate by.
    /// </summary>
    public static void Register(GameRuntime rt)
    {
        rt.Templates.Register(ResearchItem.DialogTemplate, () => Properties(rt));
        rt.Templates.Register(PropertiesDialog.ShareTemplate, () => Share(rt));
    }

    /// <summary>
    /// Makes the dialog's root: the RectTransform is added first because Stretch works on it, and
    /// the returned image is the parent of all the dialog's parts.
    /// </summary>
    private static Image Shade(GameObject go)
    {
        go.AddComponent<RectTransform>().Stretch();
        var shade = go.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.62f);
        return shade;
    }

    /// <summary>
    /// Texts left empty here are filled by ShowProperties, and the English captions are replaced by
    /// translated ones in Wire and ShowProperties. A renamed child would no longer be found there.
    /// </summary>
    public static GameObject Properties(GameRuntime rt)
    {
        var go = new GameObject("PropertiesDialog", rt);
        var root = Shade(go);
        var size = new Vector2(820, 500);
        UIKit.Panel(root, "bg", Vector2.Zero, size).raycastTarget = true;
        // Title parts are placed from the panel's size: at 500 high they sit at 250 - 40 = 210,
        // and the band is 820 - 24 = 796 wide.
        UpgradeUILayout.Band(root, new Vector2(0, size.Y / 2 - 40), new Vector2(size.X - 24, 64)).raycastTarget = false;
        UIKit.Label(root, "titleTxt", "Information", UISkin.TitleSize, UISkin.Gold, new Vector2(0, size.Y / 2 - 40), new Vector2(440, 50));
        UIKit.CloseButton(root, new Vector2(size.X / 2 - 38, size.Y / 2 - 40));

        var well = UIKit.Skinned(root, "showBack", UISkin.Inset, ImageType.Sliced, new Vector2(-170, 2), new Vector2(390, 220));
        well.raycastTarget = false;
        var show = UIBuild.Child<RawImage>(root, "showImg", UIKit.Centre, new Vector2(-170, 2), new Vector2(300, 210));
        show.raycastTarget = false;
        // ShowProperties places "typeIcon" from this label's measured width with its own fixed
        // offsets, so moving the label from (-120, 130) means changing those as well.
        var name = UIKit.Label(root, "nameTxt", "", UISkin.BodySize + 4, UISkin.Cream, new Vector2(-120, 130), new Vector2(300, 36));
        name.wrap = false;
        var type = UIBuild.Child<Image>(root, "typeIcon", UIKit.Centre, new Vector2(-250, 130), new Vector2(36, 36));
        type.preserveAspect = true;
        type.raycastTarget = false;
        // The same holds for the price at (-160, -128): SetPrice puts "coinImg" at half the text's
        // width minus 130, on the same height.
        var price = UIKit.Label(root, "priceTxt", "", UISkin.BodySize, Color.white, new Vector2(-160, -128), new Vector2(300, 36));
        price.wrap = false;
        var coin = UIBuild.Child<Image>(root, "coinImg", UIKit.Centre, new Vector2(-60, -128), new Vector2(34, 34));
        coin.preserveAspect = true;
        coin.raycastTarget = false;

        var info = UIBuild.Child(root, "infoArea");
        info.Place(UIKit.Centre, new Vector2(200, 26), new Vector2(360, 300));
        // Six rows, one for each value that ShowProperties fills in; child names count from 1
        // while the slot tables count from 0.
        for (var i = 0; i < 6; i++)
        {
            // Rows run down from 112 to -118 in steps of 46, which leaves 6 between plates 40 high
            // and keeps the last one inside the area's lower edge at -150.
            var y = 112 - i * 46;
            var row = UIKit.Skinned(info, "row" + (i + 1), UISkin.Inset, ImageType.Sliced, new Vector2(0, y), new Vector2(350, 40));
            row.raycastTarget = false;
            var icon = UIBuild.Child<Image>(info, "icon" + (i + 1), UIKit.Centre, new Vector2(-150, y), new Vector2(28, 28));
            // The icon is read from UIManager while the dialog is built, so its instance must
            // exist by then.
            icon.sprite = UIManager.instance.GetSubImage(UIManager.UiSheet, UpgradeTables.SlotSprites[i]);
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            UIKit.Label(info, "info" + (i + 1), "", UISkin.BodySize - 2, UISkin.Cream, new Vector2(-40, y), new Vector2(180, 36), TextAnchor.MiddleLeft);
            UIKit.Label(info, "value" + (i + 1), "", UISkin.BodySize, UISkin.Gold, new Vector2(110, y), new Vector2(110, 36), TextAnchor.MiddleRight);
        }
        UIKit.Button(root, "tryBtn", "Try", new Vector2(95, -186), new Vector2(180, 66));
        UIKit.Button(root, "buyBtn", "Buy", new Vector2(290, -186), new Vector2(190, 66), primary: true);
        // Added after the children, because Wire looks the buttons up only once and would miss any
        // created later.
        go.AddComponent<PropertiesDialog>();
        return go;
    }

    /// <summary>
    /// Laid out like the information dialog but smaller, with the picture at 360 by 252, the same
    /// 10:7 shape as the 300 by 210 one there.
    /// </summary>
    public static GameObject Share(GameRuntime rt)
    {
        var go = new GameObject("ShareDialog", rt);
        var root = Shade(go);
        var size = new Vector2(620, 480);
        UIKit.Panel(root, "bg", Vector2.Zero, size).raycastTarget = true;
        UpgradeUILayout.Band(root, new Vector2(0, size.Y / 2 - 40), new Vector2(size.X - 24, 64)).raycastTarget = false;
        UIKit.Label(root, "titleTxt", "Congratulation", UISkin.TitleSize, UISkin.Gold, new Vector2(0, size.Y / 2 - 40), new Vector2(440, 50));
        UIKit.CloseButton(root, new Vector2(size.X / 2 - 38, size.Y / 2 - 40));
        var glow = UIKit.Skinned(root, "glow", UISkin.Disc, ImageType.Simple, new Vector2(0, 30), new Vector2(520, 300));
        // Without the glow picture the disc sprite from the line above stays in use.
        glow.sprite = ProgressArt.Get(rt, ProgressArt.Glow) ?? glow.sprite;
        glow.color = UISkin.GoldLight.WithAlpha(0.35f);
        glow.raycastTarget = false;
        var show = UIBuild.Child<RawImage>(root, "showImg", UIKit.Centre, new Vector2(0, 34), new Vector2(360, 252));
        show.raycastTarget = false;
        var flag = UIBuild.Child<Image>(root, "flagImg", UIKit.Centre, new Vector2(-200, -112), new Vector2(60, 40));
        flag.preserveAspect = true;
        flag.raycastTarget = false;
        var type = UIBuild.Child<Image>(root, "typeIcon", UIKit.Centre, new Vector2(-140, -112), new Vector2(36, 36));
        type.preserveAspect = true;
        type.raycastTarget = false;
        // Flag, class icon and name form one row with gaps of 12: the flag ends at -170, the icon
        // spans -158 to -122 and the name starts at 50 - 160 = -110.
        UIKit.Label(root, "nameTxt", "", UISkin.TitleSize - 6, UISkin.Cream, new Vector2(50, -112), new Vector2(320, 44), TextAnchor.MiddleLeft).wrap = false;
        UIKit.Button(root, "okBtn", "OK", new Vector2(0, -180), new Vector2(240, 68), primary: true);
        go.AddComponent<ShareDialog>();
        return go;
    }
}
