using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using static TankLanes.Game.UI.ScreenParts;
using TankLanes.Game.UI.Menus;

namespace TankLanes.Game.UI.Research;

/// <summary>
/// One node of a research tree: the tank's picture, tier, class, name and price, drawn by the node's
/// state (locked grey, a silver price, a gold price on a gold plate, or owned with its gold edge and
/// stamp). Tapping it opens the tank's information dialog.
/// </summary>
public sealed class ResearchItem : Component
{
    public const string DialogTemplate = "prefab/PropertiesDialog";
    public static readonly Color GreyText = new(0.5f, 0.5f, 0.5f, 1);

    public ResearchData? cfgData;
    public TankData? data;
    public readonly List<ResearchItem> nextItem = new();

    /// <summary>The nation of the tree and the node's index in it (what a purchase names).</summary>
    public int nation;
    public int index;

    public bool isGray { get; private set; }

    private bool wired;
    private readonly Dictionary<Text, Color> textColors = new();

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        gameObject.GetComponent<Button>()?.onClick.AddListener(OnClick);
    }

    public void Init(ResearchData cfg)
    {
        cfgData = cfg;
        data = DataManager.instance.FindTank(cfg.tankID);
        var row = data ?? new TankData { id = cfg.tankID, name = cfg.tankID };
        this.SetText("levelTxt", Tier(row.level));
        this.SetSprite("typeIcon", UIManager.UiSheet, "typeIcon" + row.type);
        this.SetText("nameTxt", Loc(row.name));
        this.SetSprite("showImg", UIManager.IconSheet, row.src);
        this.SetText("moneyBase/moneyTxt", StatText.Number(row.price));

        SetGray(false);
        this.SetShown("buyIcon", false);
        this.SetShown("edge", false);
        this.SetShown("moneyBase", true);
        this.SetSprite("moneyBase", UIManager.UiSheet, "btn_yanfa02");
        this.SetSprite("moneyBase/moneyIcon", UIManager.UiSheet, "icon_yinbi");

        switch (cfg.state)
        {
            case ResearchData.ForGold:
                this.SetText("moneyBase/moneyTxt", StatText.Number(row.price / 10));
                this.SetSprite("moneyBase/moneyIcon", UIManager.UiSheet, "icon_jinbiu");
                this.SetSprite("moneyBase", UIManager.UiSheet, "btn_yanfa");
                break;
            case ResearchData.Locked:
                SetGray(true);
                break;
            case ResearchData.Owned or ResearchData.OwnedForGold:
                this.SetShown("moneyBase", false);
                this.SetShown("buyIcon", true);
                this.SetShown("edge", true);
                break;
        }
    }

    /// <summary>Greys the node's own picture and its direct children: pictures drawn grey, texts in mid grey.</summary>
    public void SetGray(bool bGray)
    {
        isGray = bGray;
        if (gameObject.GetComponent<Image>() is { } own) own.gray = bGray;
        foreach (var child in transform.Children)
        {
            var go = child.gameObject;
            if (go.GetComponent<Image>() is { } img) img.gray = bGray;
            else if (go.GetComponent<RawImage>() is { } raw) raw.gray = bGray;
            else if (go.GetComponent<Text>() is { } text)
            {
                // Each text goes back to its own colour (the tier in gold, the name in cream).
                if (!textColors.ContainsKey(text)) textColors[text] = text.color;
                text.color = bGray ? GreyText : textColors[text];
            }
        }
    }

    public void PushNext(ResearchItem item) => nextItem.Add(item);

    /// <summary>Opens the information dialog of this tank over the tree.</summary>
    public void OnClick()
    {
        if (cfgData == null) return;
        UIManager.instance.PlayClick();
        var go = runtime.Templates.Instantiate(DialogTemplate);
        var dialog = go?.GetComponent<PropertiesDialog>();
        if (go == null || dialog == null) return;
        dialog.ShowProperties(this);
        var parent = transform.parent?.parent?.gameObject ?? transform.parent?.gameObject ?? gameObject;
        UIManager.instance.PopUpDialog(go, parent);
    }
}
