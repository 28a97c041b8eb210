/*
 * Registers the factories for two shared dialogs under the template names that UIManager holds,
 * after letting UISkin register itself. Each factory builds a fresh object tree when the template
 * is instantiated, so sprites are looked up then and not at registration. The behaviour component
 * goes on after the children have been built.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.UI.Skin;

namespace TankLanes.Game.UI;

/// <summary>The templates of the shared dialogs: the floating bubble and the message box.</summary>
public static class UITemplates
{
    public static void Register(GameRuntime rt)
    {
        UISkin.Register(rt);
        rt.Templates.Register(UIManager.BubbleTemplate, () => Bubble(rt));
        rt.Templates.Register(UIManager.MessageBoxTemplate, () => MessageBox(rt));
    }

    private static GameObject Bubble(GameRuntime rt)
    {
        var go = new GameObject("BubbleMessage", rt);
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(200, BubbleMessage.Height);
        var img = go.AddComponent<Image>();
        img.sprite = UISkin.Get(rt, UISkin.Bubble);
        img.type = ImageType.Sliced;
        img.pixelsPerUnitMultiplier = UISkin.Density;
        img.raycastTarget = false;
        // Without the skin picture the bubble would have no sprite, so a nearly opaque dark tint
        // stands in for it as the background.
        if (img.sprite == null) img.color = UISkin.OliveDark.WithAlpha(0.92f);
        var t = UIKit.Label(img, "infoTxt", "", UISkin.BodySize, UISkin.Cream, Vector2.Zero, new Vector2(100, 36));
        t.wrap = false;
        go.AddComponent<BubbleMessage>();
        return go;
    }

    private static GameObject MessageBox(GameRuntime rt)
    {
        var go = new GameObject("MessageBox", rt);
        go.AddComponent<RectTransform>().Stretch();
        var shade = go.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.55f);
        var root = shade;
        var size = new Vector2(600, 360);
        // The panel takes pointer hits itself, so a press on it does not depend on what lies
        // behind.
        UIKit.Panel(root, "bg", Vector2.Zero, size).raycastTarget = true;
        UIKit.Label(root, "titleTxt", "Message", UISkin.TitleSize, UISkin.Gold, new Vector2(0, 136), new Vector2(440, 50));
        UIKit.Skinned(root, "titleLine", UISkin.Shade, ImageType.Simple, new Vector2(0, 106), new Vector2(480, 2)).color = UISkin.Gold.WithAlpha(0.5f);
        // Half the panel size less 34 puts the button's centre at (266, 146), inside the top right
        // corner of the 600 by 360 panel.
        var close = UIKit.CloseButton(root, new Vector2(size.X / 2 - 34, size.Y / 2 - 34));
        var info = UIKit.Label(root, "infoTxt", "", UISkin.BodySize, UISkin.Cream, new Vector2(0, 56), new Vector2(520, 84));
        // The text box is fixed at 520 by 84, so a long message shrinks towards size 16; the upper
        // limit keeps a short one at body size.
        info.bestFit = true;
        info.minFontSize = 16;
        info.maxFontSize = UISkin.BodySize;
        var coin = UIKit.Skinned(root, "coinImg", UISkin.CoinSilver, ImageType.Simple, new Vector2(-40, -12), new Vector2(40, 40));
        coin.preserveAspect = true;
        UIKit.Label(coin, "moneyTxt", "x0", UISkin.BodySize + 4, UISkin.Gold, new Vector2(70, 0), new Vector2(100, 40), TextAnchor.MiddleLeft);
        var ok = UIKit.Button(root, "okBtn", "OK", new Vector2(0, -118), new Vector2(240, 68), primary: true);
        var ads = UIKit.Skinned(ok, "adsIcon", UISkin.Ads, ImageType.Simple, new Vector2(-62, 0), new Vector2(33, 24));
        ads.raycastTarget = false;
        // Moves the caption 10 to the right to make room for the icon centred at -62. The lookup
        // relies on the button builder naming its label "btnTxt".
        ok.transform.Find("btnTxt")!.localPosition = new Vector3(10, 0, 0);
        // The keys move between OK and the close button; Escape closes it, as the close button does.
        var scope = go.AddComponent<FocusScope>();
        scope.backButton = close;
        scope.firstSelected = ok;
        go.AddComponent<MessageBox>();
        return go;
    }
}
