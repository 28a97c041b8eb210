/*
 * Keeps the upgrade window in step with the selected garage entry. Being enabled or hearing
 * RefreshUpgradeInfo leads to Redraw, which finds the entry and passes it to the five buttons, the
 * ammunition menu and the stat panel. Slot purchases start in UpgradeButton; ammunition purchases
 * start here, where a press opens the menu and a pick opens the dialog. Wire must come before the
 * first redraw, as it finds the drop-down that the menu code uses.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Content.Art.Progress;
using TankLanes.Game.Data;
using static TankLanes.Game.UI.ScreenParts;
using TankLanes.Game.UI.Menus;

namespace TankLanes.Game.UI.Upgrade;

/// <summary>
/// The upgrade window: the selected garage tank as a blueprint, its stats with the bonuses bought, four
/// slot buttons chosen by its row and the ammunition button with its menu of the other kinds the tank may
/// carry. It redraws whenever it is shown and after every purchase ("RefreshUpgradeInfo").
/// </summary>
public sealed class UpgradeUI : Component
{
    public const string WindowName = "UpgradeUI";
    public const int ButtonCount = 5;

    /// <summary>The stat rows of the panel: label, value and bonus children, by slot.</summary>
    public static readonly (string label, string value, string add)[] StatRows =
    {
        ("hpTxt", "hpValue", "hpAdd"), ("defenseTxt", "defenseValue", "defenseAdd"), ("damageTxt", "damageValue", "damageAdd"),
        ("rateTxt", "rateValue", "rateAdd"), ("speedTxt", "speedValue", "speedAdd"), ("viewTxt", "viewValue", "viewAdd"),
    };

    /// <summary>
    /// Found in Wire and handed to the ammunition dialog, so that the level effect plays on this
    /// button.
    /// </summary>
    public UpgradeButton? bulletBtn;
    public Dropdown? drop;

    private bool wired;

    protected override void Start() => Wire();

    private void Wire()
    {
        // Start and OnEnable both call this, and the flag lets only the first call through, so no
        // listener is added twice.
        if (wired) return;
        wired = true;
        this.SetText("titleTxt", Loc("Upgrade"));
        this.OnClick("backBtn", OnBackClick);
        bulletBtn = this.Part<UpgradeButton>("slots/upgradeBtn4");
        this.OnClick("slots/upgradeBtn4", OnBulletPopup);
        drop = this.Part<Dropdown>("slots/popMenu");
        drop?.onValueChanged.AddListener(OnDropdownClick);
        DataManager.instance.AddEventListener(GameEvents.RefreshUpgradeInfo, this, Redraw);
    }

    protected override void OnEnable()
    {
        Wire();
        Redraw();
    }

    protected override void OnDestroy()
    {
        // Checks that the manager exists before touching it, as the window may be destroyed when
        // there is none.
        if (DataManager.IsCreated) DataManager.instance.RemoveEventListener(GameEvents.RefreshUpgradeInfo, this, Redraw);
    }

    /// <summary>The garage entry the window works on: the selected one of the garage.</summary>
    public GarageData? Entry()
    {
        var data = DataManager.instance;
        // The current entry counts only while the garage list still contains it; otherwise the
        // stored index decides.
        if (data.curGarage != null && data.storage.garageList.Contains(data.curGarage)) return data.curGarage;
        var list = data.storage.garageList;
        if (list.Count == 0) return null;
        // The clamp keeps a stale index inside the list: with 3 entries, 7 picks entry 2. The
        // choice is then passed to the profile service so that the selection agrees with what is
        // drawn.
        var entry = list[Math.Clamp(data.storage.selIndex, 0, list.Count - 1)];
        ProfileService.For(runtime).Select(list.IndexOf(entry));
        return entry;
    }

    public void Redraw()
    {
        var entry = Entry();
        // With an empty garage the window keeps whatever it showed before.
        if (entry == null) return;
        var data = DataManager.instance;
        var row = data.FindTank(entry.tankID) ?? data.curTank;
        if (this.Part<RawImage>("showImg") is { } show) show.texture = BlueprintArt.Get(runtime, row.src);
        for (var i = 0; i < ButtonCount; i++) this.Part<UpgradeButton>("slots/upgradeBtn" + i)?.Init(i, entry);
        RebuildMenu(row, entry);
        FillPanel(row, entry);
    }

    private void RebuildMenu(TankData row, GarageData entry)
    {
        if (drop == null) return;
        // The open list is closed before its options are replaced, so it does not go on showing
        // the old ones.
        drop.Hide();
        drop.options.Clear();
        drop.optionSprites.Clear();
        foreach (var kind in AmmunitionChoices(row, entry))
        {
            // Names and sprites are added in pairs, so the same index means the same kind in both
            // lists.
            drop.options.Add(UpgradeTables.AmmunitionNames[kind]);
            drop.optionSprites.Add(UIManager.instance.GetSubImage(UIManager.UiSheet, UpgradeTables.AmmunitionMenuSprites[kind]));
        }
        drop.SetValueWithoutNotify(0);
    }

    /// <summary>The kinds the menu offers: those the row allows, in its order, without the one carried now.</summary>
    public static List<int> AmmunitionChoices(TankData row, GarageData entry)
    {
        var kinds = new List<int>();
        // Kinds outside the name table and repeats are dropped: a row giving 0, 1, 1, 3 for a tank
        // carrying 0 yields 1, 3.
        foreach (var kind in row.AmmunitionKinds())
            if (kind >= 0 && kind < UpgradeTables.AmmunitionNames.Length && kind != entry.bulletType && !kinds.Contains(kind)) kinds.Add(kind);
        return kinds;
    }

    private void FillPanel(TankData row, GarageData entry)
    {
        this.SetText("InfoPanel/nameTxt", Loc(row.name));
        this.SetSprite("InfoPanel/typeIcon", UIManager.UiSheet, "typeIcon" + row.type);
        // The order must match StatRows, SlotNames and addParam, because the loop below reads all
        // four with one index.
        var values = new[] { StatText.Number(row.hp), StatText.Number(row.armor), StatText.Number(row.damage),
            StatText.Number(row.fireCD), StatText.Number(row.speed), StatText.Number(row.ricochet) };
        var data = DataManager.instance;
        for (var i = 0; i < StatRows.Length; i++)
        {
            var (label, value, add) = StatRows[i];
            this.SetText("InfoPanel/" + label, Loc(UpgradeTables.SlotNames[i]));
            this.SetText("InfoPanel/" + value, values[i]);
            var level = entry.addParam[i];
            // A slot with no level bought hides its bonus text, so a text left from another tank
            // does not show.
            this.SetShown("InfoPanel/" + add, level != 0);
            if (level != 0)
                this.SetText("InfoPanel/" + add, StatText.Bonus(i, data.GetAddParamValue(entry, i)));
        }
    }

    public void OnBackClick()
    {
        UIManager.instance.PlayClose();
        drop?.Hide();
        // The window is only switched off, not destroyed; OnEnable redraws it at the next opening.
        gameObject.SetActive(false);
        UIManager.instance.GetWindow("StartUI")?.SetActive(true);
    }

    /// <summary>Drops the shell list open with nothing marked, so whichever kind the player picks counts as a new pick.</summary>
    public void OnBulletPopup()
    {
        if (drop == null) return;
        UIManager.instance.PlayClick();
        // The handler is detached while the value is moved, so nothing done here can be taken for
        // a pick.
        drop.onValueChanged.RemoveListener(OnDropdownClick);
        drop.options.Add("");
        // Selects the blank option and then removes it, leaving the value one past the end: with 3
        // kinds it becomes 3, and a pick of 0 to 2 is a change.
        drop.SetValueWithoutNotify(drop.options.Count - 1);
        drop.options.RemoveAt(drop.options.Count - 1);
        drop.Show();
        drop.onValueChanged.AddListener(OnDropdownClick);
    }

    public void OnDropdownClick(int index)
    {
        if (drop == null || index < 0 || index >= drop.options.Count) return;
        UIManager.instance.PlayClick();
        // The index is a place in the menu, not a kind, so the name leads back to it. For a tank
        // carrying kind 0 and offered 1, 2, 3, index 0 reads "HEAT" and gives kind 1.
        var kind = UpgradeTables.KindOfName(drop.options[index]);
        var entry = Entry();
        if (kind < 0 || entry == null) return;
        var go = runtime.Templates.Instantiate(UpgradeButton.DialogTemplate);
        var dialog = go?.GetComponent<UpgradeDialog>();
        if (go == null || dialog == null) return;
        UIManager.instance.PopUpDialog(go, gameObject);
        dialog.Init(entry, UpgradeDialog.FromMenu, UpgradeTables.AmmunitionBase + kind);
        // This Init overload does not set the button, so it is set here.
        dialog.relateBtn = bulletBtn;
    }
}
