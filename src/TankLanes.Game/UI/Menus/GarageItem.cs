using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Menus;

/// <summary>
/// One card of the garage: the tank's picture, name, tier numeral and type icon, or an empty card.
/// Tapping a card that shows a tank and is not selected selects it (reported to the list, then the menu).
/// </summary>
public sealed class GarageItem : Component
{
    /// <summary>Tier numerals by <see cref="TankData.level"/>.</summary>
    public static readonly string[] TierNumerals = { "0", "I", "II", "III", "IV", "V", "VI", "VII", "VIII" };

    public const float UnselectedAlpha = 0.6f;

    public Image? itemImg;
    public Image? selImg;
    public Text? itemTxt;
    public Image? itemIcon;
    public Text? levelTxt;
    /// <summary>The card's garage entry; null for an empty card.</summary>
    public GarageData? garageCfg;

    private bool wired;

    public static string TierNumeral(int level) => level >= 0 && level < TierNumerals.Length ? TierNumerals[level] : level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Init(GarageData? cfg)
    {
        itemImg = Find<Image>("itemImg");
        itemTxt = Find<Text>("itemTxt");
        itemIcon = Find<Image>("itemIcon");
        levelTxt = Find<Text>("levelTxt");
        selImg = Find<Image>("selImg");
        garageCfg = cfg;
        var data = DataManager.instance;
        var row = cfg == null ? null : data.FindTank(cfg.tankID);
        var shown = row != null;
        if (row != null)
        {
            var ui = UIManager.instance;
            if (itemImg != null) itemImg.sprite = ui.GetSubImage(UIManager.IconSheet, row.src);
            if (itemIcon != null) itemIcon.sprite = ui.GetSubImage(UIManager.UiSheet, "typeIcon" + row.type);
            if (itemTxt != null) itemTxt.text = data.GetLanguage(row.name);
            if (levelTxt != null) levelTxt.text = TierNumeral(row.level);
        }
        itemImg?.gameObject.SetActive(shown);
        itemTxt?.gameObject.SetActive(shown);
        itemIcon?.gameObject.SetActive(shown);
        levelTxt?.gameObject.SetActive(shown);
        if (gameObject.GetComponent<Button>() is { } button)
        {
            // Only a card with a tank takes a tap or the keyboard's focus; an empty card shows just its background.
            button.interactable = shown;
            if (!shown) button.targetGraphic = null;
            if (!wired)
            {
                button.onClick.AddListener(OnClick);
                wired = true;
            }
        }
        SetSelectState(false);
    }

    public bool isSelected => selImg != null && selImg.gameObject.activeSelf;

    public void SetSelectState(bool bSelect)
    {
        selImg?.gameObject.SetActive(bSelect);
        var basis = itemImg?.color ?? Color.white;
        var c = basis.WithAlpha(bSelect ? 1f : UnselectedAlpha);
        if (itemImg != null) itemImg.color = c;
        if (itemTxt != null) itemTxt.color = c;
        if (levelTxt != null) levelTxt.color = c;
        if (itemIcon != null) itemIcon.color = c;
        if (gameObject.GetComponent<Image>() is { } bg) bg.color = c;
    }

    /// <summary>The tap: only a card that shows a tank and is not yet selected acts.</summary>
    public void OnClick()
    {
        if (itemImg == null || !itemImg.gameObject.activeSelf || isSelected) return;
        UIManager.instance.PlayClick();
        GetComponentInParent<GarageList>()?.OnItemSelectChange(this);
        GetComponentInParent<StartUI>()?.OnItemSelectChange(this);
    }

    private T? Find<T>(string child) where T : class => transform.Find(child)?.gameObject.GetComponent<T>();
}
