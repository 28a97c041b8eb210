using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Tweening;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using static TankLanes.Game.UI.ScreenParts;
using TankLanes.Game.UI.Menus;

namespace TankLanes.Game.UI.Upgrade;

/// <summary>
/// One button of the upgrade window: positions 0 to 3 raise the slot the tank's row puts there, position 4
/// is the ammunition button and shows the kind the tank carries. A slot button opens the upgrade dialog;
/// the ammunition button's press opens the window's ammunition menu instead.
/// </summary>
public sealed class UpgradeButton : Component
{
    public const string DialogTemplate = "prefab/UpgradeDialog";
    public const string EffectSheet = "effects/lifecycle";
    public const int EffectFirstFrame = 41, EffectLastFrame = 66;
    public const float EffectFrameTime = 0.04f;

    /// <summary>The slot (0 to 5) this button raises, or 6 plus the carried kind on the ammunition button.</summary>
    public int iconIdx;
    /// <summary>Position in the window, 0 to 4.</summary>
    public int itemIdx;
    public GarageData? cfgData;

    private bool wired;
    private Sequence? effect;

    public bool isAmmunition => itemIdx > 3;

    protected override void Start() => Wire();

    private void Wire()
    {
        if (wired) return;
        wired = true;
        gameObject.GetComponent<Button>()?.onClick.AddListener(OnButtonClick);
    }

    public void Init(int index, GarageData data)
    {
        Wire();
        itemIdx = index;
        cfgData = data;
        var row = DataManager.instance.FindTank(data.tankID);
        if (index <= 3)
        {
            var slots = row?.UpgradeSlots() ?? new List<int>();
            iconIdx = index < slots.Count ? slots[index] : -1;
            var known = UpgradeTables.IsSlot(iconIdx);
            gameObject.SetActive(known);
            if (!known) return;
            this.SetText("btnTxt", Loc(UpgradeTables.SlotNames[iconIdx]));
            this.SetSprite("icon", UIManager.UiSheet, UpgradeTables.SlotSprites[iconIdx]);
            this.SetText("lvlCap", Loc("Level"));
            this.SetText("lvlTxt", StatText.Number(data.addParam[iconIdx] + 1));
        }
        else
        {
            var kind = Math.Clamp(data.bulletType, 0, UpgradeTables.AmmunitionNames.Length - 1);
            iconIdx = UpgradeTables.AmmunitionBase + kind;
            gameObject.SetActive(true);
            this.SetText("btnTxt", UpgradeTables.AmmunitionNames[kind]);
            this.SetText("lvlCap", "");
            this.SetText("lvlTxt", "");
            this.SetSprite("icon", UIManager.UiSheet, UpgradeTables.AmmunitionSprites[kind]);
        }
    }

    /// <summary>A slot button opens the upgrade dialog for its slot; the ammunition button's menu is the window's.</summary>
    public void OnButtonClick()
    {
        // The ammunition button's press is heard by the window, which plays the click as it opens the menu.
        if (isAmmunition || cfgData == null) return;
        UIManager.instance.PlayClick();
        var go = runtime.Templates.Instantiate(DialogTemplate);
        var dialog = go?.GetComponent<UpgradeDialog>();
        if (go == null || dialog == null) return;
        UIManager.instance.PopUpDialog(go, transform.parent!.gameObject);
        dialog.Init(this, cfgData);
    }

    /// <summary>Plays the level-up frames over the button once (about a second), then hides them again.</summary>
    public void ShowLevelEffect(string effectStr)
    {
        var img = this.Part<Image>("effectImg");
        var sheet = runtime.Resources.Contains(EffectSheet) ? runtime.Resources.LoadSheet(EffectSheet) : null;
        if (img == null || sheet == null || sheet.Sprites.Count <= EffectLastFrame) return;
        effect?.Kill();
        var frames = sheet.Sprites;
        var next = EffectFirstFrame;
        img.sprite = frames[next];
        img.gameObject.SetActive(true);
        effect = runtime.Tweens.Repeat(EffectFrameTime, EffectLastFrame - EffectFirstFrame, () =>
        {
            next++;
            if (next <= EffectLastFrame) img.sprite = frames[next];
        }, gameObject).OnComplete(() => img.gameObject.SetActive(false));
    }

    /// <summary>Which frame of the level-up effect shows now (-1 when none does).</summary>
    public int effectFrame
    {
        get
        {
            var img = this.Part<Image>("effectImg");
            if (img == null || !img.gameObject.activeSelf || img.sprite == null) return -1;
            var sheet = runtime.Resources.LoadSheet(EffectSheet);
            return sheet == null ? -1 : sheet.Sprites.ToList().IndexOf(img.sprite);
        }
    }
}
