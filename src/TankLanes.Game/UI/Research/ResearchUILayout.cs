/*
 * Builds the research window once, as a hierarchy of named objects sized from the profile's node
 * arrays. Build makes the frame, then calls TreePage or NoticePage for each tab; both start from
 * Page. TreePage takes cells and routes from TreeLayout, makes the cards with Node and hands the
 * routes to the view's AddLink. The names are a contract: ResearchUI looks up tabs and pages by
 * them, and ResearchTree looks up "item1" onward, so a rename must be made on both sides.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Content.Art.Progress;
using TankLanes.Game.Data;
using TankLanes.Game.UI.Economy;
using TankLanes.Game.UI.Skin;
using TankLanes.Game.UI.Upgrade;
using static TankLanes.Game.UI.ScreenParts;

namespace TankLanes.Game.UI.Research;

/// <summary>
/// Builds the hidden window "ResearchUI" of the menu scene: title, the way back and six tabs along the
/// top; under "pages" one page per tab, the first three holding a nation's tree view with its 21 node
/// cards in tier columns and the links between them, the other three a notice. Dialogs of a node open
/// under "pages", which covers the window.
/// </summary>
public static class ResearchUILayout
{
    /// <summary>
    /// The profile's three node arrays must be filled before this runs: cards are counted and
    /// placed here, while ResearchTree.OnUpdateData later only re-reads their states.
    /// </summary>
    public static GameObject Build(GameRuntime rt)
    {
        var canvas = UIBuild.ScreenCanvas(rt, ResearchUI.WindowName, 5);
        Menus.MenuChrome.Backdrop(canvas);
        UIKit.Label(canvas, "titleTxt", "Technology", UISkin.TitleSize + 4, UISkin.Gold, new Vector2(0, -40), new Vector2(600, 56), anchor: new Vector2(0.5f, 1));
        UpgradeUILayout.BackButton(canvas);

        var tabs = UIBuild.Child(canvas, "tabGroup");
        tabs.Place(new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(960, 50));
        var group = tabs.gameObject.AddComponent<ToggleGroup>();
        // Tab centres run from -400 to 400 in steps of 160, so tabs 154 wide leave gaps of 6. The
        // first tab starts on, matching the page TreePage leaves shown; ResearchUI.Start then sets
        // each page from its tab.
        for (var i = 0; i < ResearchUI.TabNames.Length; i++)
            UIKit.Tab(tabs, "tab" + (i + 1), ResearchUI.TabNames[i], new Vector2(-400 + i * 160, 0), new Vector2(154, 48), group).isOn = i == 0;

        var pages = UIBuild.Child(canvas, "pages");
        pages.Stretch();
        var tree = DataManager.instance.storage;
        TreePage<GermanTree>(pages, ResearchUI.PageNames[0], 1, tree.germanTree);
        TreePage<SovietTree>(pages, ResearchUI.PageNames[1], 2, tree.sovietTree);
        TreePage<AmericaTree>(pages, ResearchUI.PageNames[2], 3, tree.americaTree);
        for (var i = 3; i < ResearchUI.PageNames.Length; i++) NoticePage(pages, ResearchUI.PageNames[i]);

        MoneyBar.Build(canvas, new Vector2(-24, -16));
        canvas.gameObject.AddComponent<ResearchUI>();
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    /// <summary>
    /// The size holds the whole grid: eight columns of cards span 1260 and five rows span 552, and
    /// links within the first column run at x = -640, still inside the left edge at -655.
    /// </summary>
    private static readonly Vector2 PageAt = new(0, -82), PageSize = new(1310, 576);

    private static RectTransform Page(RectTransform pages, string name)
    {
        var page = UIBuild.Child(pages, name);
        page.Place(UIKit.Centre, PageAt, PageSize);
        var back = UIKit.Skinned(page, "pageBack", UISkin.Inset, ImageType.Sliced, Vector2.Zero, PageSize);
        // Without the painted page picture the inset skin set just above stays.
        back.sprite = ProgressArt.Get(pages.runtime, ProgressArt.PageBack) ?? back.sprite;
        back.pixelsPerUnitMultiplier = 1;
        back.color = Color.white;
        back.raycastTarget = false;
        return page;
    }

    /// <summary>
    /// The label starts with the untranslated key; ResearchUI.Start replaces it through "infoTxt".
    /// </summary>
    private static void NoticePage(RectTransform pages, string name)
    {
        var page = Page(pages, name);
        UIKit.Label(page, "infoTxt", ResearchUI.ClosedBranchText, UISkin.TitleSize - 4, UISkin.Cream.WithAlpha(0.9f), Vector2.Zero, new Vector2(900, 60));
        page.gameObject.SetActive(false);
    }

    /// <summary>
    /// The nation passed here picks the columns and links, while the view uses its own nation
    /// property for states and followers, so the two must agree.
    /// </summary>
    private static void TreePage<T>(RectTransform pages, string name, int nation, ResearchData[] nodes) where T : ResearchTree, new()
    {
        var page = Page(pages, name);
        // Made before the cards so that links lie under them. AddLink finds this layer by name,
        // and its zero size at the page centre gives routes the same origin as the card positions.
        var links = UIBuild.Child(page, "links");
        links.Place(UIKit.Centre, Vector2.Zero, Vector2.Zero);
        var data = DataManager.instance;
        // A tank missing from the data counts as tier 1 and lands in the leftmost column.
        var tiers = nodes.Select(n => data.FindTank(n.tankID)?.level ?? 1).ToList();
        var cells = TreeLayout.Cells(nation, tiers);
        for (var k = 0; k < nodes.Length; k++) Node(page, "item" + (k + 1), TreeLayout.Position(cells[k]));
        var view = page.gameObject.AddComponent<T>();
        // Route checks these occupied cells to choose where a link turns, so every cell must be
        // known before the first link is drawn.
        var taken = new HashSet<(int, int)>(cells);
        for (var a = 0; a < nodes.Length; a++)
            foreach (var b in ResearchLinks.Following(nation, a))
                if (b < nodes.Length) view.AddLink(a, b, TreeLayout.Route(cells[a], cells[b], taken));
        page.gameObject.SetActive(nation == 1);
    }

    /// <summary>A node card: picture, tier, class, name, the price plate and the owned marks.</summary>
    private static void Node(RectTransform page, string name, Vector2 at)
    {
        var size = TreeLayout.Card;
        var card = UIBuild.Child<Image>(page, name, UIKit.Centre, at, size);
        card.sprite = ProgressArt.Get(page.runtime, ProgressArt.NodeCard);
        // Without card art a flat plate colour keeps the card visible.
        if (card.sprite == null) card.color = UISkin.Plate;
        card.gameObject.AddComponent<Button>();
        var pic = UIBuild.Child<Image>(card, "showImg", UIKit.Centre, new Vector2(0, 14), new Vector2(104, 64));
        pic.preserveAspect = true;
        pic.raycastTarget = false;
        var tier = UIKit.Label(card, "levelTxt", "", UISkin.SmallSize, UISkin.Gold, new Vector2(-48, 36), new Vector2(40, 22), TextAnchor.MiddleLeft);
        tier.wrap = false;
        var type = UIBuild.Child<Image>(card, "typeIcon", UIKit.Centre, new Vector2(52, 36), new Vector2(24, 24));
        type.preserveAspect = true;
        type.raycastTarget = false;
        var label = UIKit.Label(card, "nameTxt", "", UISkin.SmallSize, UISkin.Cream, new Vector2(0, -20), new Vector2(size.X - 12, 22));
        // Long names shrink towards size 14 on one line instead of wrapping into the price plate.
        label.bestFit = true;
        label.minFontSize = 14;
        label.maxFontSize = UISkin.SmallSize;
        label.wrap = false;

        // Coin and amount are children of the plate, so hiding it hides both. The coin ends at x =
        // -25, just where the amount's box begins.
        var plate = UIBuild.Child<Image>(card, "moneyBase", UIKit.Centre, new Vector2(0, -40), new Vector2(100, 22));
        plate.raycastTarget = false;
        var coin = UIBuild.Child<Image>(plate, "moneyIcon", UIKit.Centre, new Vector2(-34, 0), new Vector2(18, 18));
        coin.preserveAspect = true;
        coin.raycastTarget = false;
        var money = UIKit.Label(plate, "moneyTxt", "", UISkin.SmallSize, UISkin.Ink, new Vector2(10, 0), new Vector2(70, 24));
        money.shadowColor = Color.clear;
        money.wrap = false;

        var edge = UIBuild.Child<Image>(card, "edge", UIKit.Centre, Vector2.Zero, size);
        edge.sprite = ProgressArt.Get(page.runtime, ProgressArt.NodeEdge);
        edge.raycastTarget = false;
        edge.gameObject.SetActive(false);
        // Sits over the price plate's place, and starts hidden like the edge.
        var stamp = UIBuild.Child<Image>(card, "buyIcon", UIKit.Centre, new Vector2(0, -38), new Vector2(28, 28));
        stamp.sprite = ProgressArt.Get(page.runtime, ProgressArt.OwnedStamp);
        stamp.raycastTarget = false;
        stamp.gameObject.SetActive(false);
        card.gameObject.AddComponent<ResearchItem>();
    }
}
