/*
 * Shows the price and effect of one purchase, then carries it out through ProfileService when the
 * buy button is pressed. Init must run before a press can do anything, because it stores the
 * garage entry and the two indices: iconIdx says what is bought, and itemIdx says which kind of
 * purchase it is. A slot button uses the Init overload that takes a button, while the ammunition
 * menu calls the other one and sets relateBtn itself. The press handler then reads these fields
 * and either leaves the dialog open or destroys it.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;
using static TankLanes.Game.UI.ScreenParts;
using TankLanes.Game.UI.Menus;

namespace TankLanes.Game.UI.Upgrade;

/// <summary>
/// Confirms one purchase of the upgrade window: the next level of a slot (silver) or a change of
/// ammunition (silver; HEAT gold). The purchase itself is the profile service's; a refusal for want of
/// money keeps the dialog open with a bubble, a purchase plays the upgrade sound and the level effect on
/// the button that opened it and closes the dialog. At the highest level the dialog only says so.
/// </summary>
public sealed class UpgradeDialog : Component
{
    public const string UpgradeSound = "sound/UI_upgrade";
    /// <summary><see cref="itemIdx"/> of a dialog opened from the ammunition menu.</summary>
    public const int FromMenu = 5;

    /// <summary>
    /// Below 4 the press raises a slot; from 4 up, which includes FromMenu, it changes the
    /// ammunition.
    /// </summary>
    public int itemIdx;
    public int iconIdx;
    public GarageData? cfgData;
    public UpgradeButton? relateBtn;
    /// <summary>
    /// Init clears this when the slot is already at its highest level, and the buy button then only
    /// closes the dialog.
    /// </summary>
    public bool bUpgrade = true;
    public int price;
    public bool inGold;

    private bool wired;

    protected override void Awake()
    {
        bUpgrade = true;
        this.SetText("buyBtn/btnTxt", Loc("Upgrade"));
    }

    protected override void Start()
    {
        // The flag keeps a second call from adding the listeners twice, which would make one press
        // buy twice.
        if (wired) return;
        wired = true;
        this.OnClick("closeBtn", () =>
        {
            UIManager.instance.PlayClose();
            Destroy(gameObject);
        });
        this.OnClick("buyBtn", OnButtonClick);
    }

    /// <summary>
    /// Remembers the button so that the level effect can play on it after the purchase, then takes
    /// both indices from it.
    /// </summary>
    public void Init(UpgradeButton relation, GarageData data)
    {
        relateBtn = relation;
        Init(data, relation.itemIdx, relation.iconIdx);
    }

    public void Init(GarageData data, int itemIdx, int iconIdx)
    {
        cfgData = data;
        this.itemIdx = itemIdx;
        this.iconIdx = iconIdx;
        // An unknown tank id gets a blank row, so the lookups below still have an object to read.
        var row = DataManager.instance.FindTank(data.tankID) ?? new TankData();
        this.SetText("titleTxt", Loc(UpgradeTables.NameOf(iconIdx)));
        this.SetSprite("iconImg", UIManager.UiSheet, UpgradeTables.SpriteOf(iconIdx));
        this.SetText("buyBtn/btnTxt", Loc("Upgrade"));
        this.SetShown("coinImg", true);

        if (UpgradeTables.IsSlot(iconIdx))
        {
            // addParam counts the levels bought from zero while the player sees levels from one: a
            // stored 2 is shown as level 3.
            var shown = data.addParam[iconIdx] + 1;
            this.SetText("lvlTxt", Loc("Level") + ": " + StatText.Number(shown));
            // Same test as addParam being at or above MaxSlotLevel, since both sides carry the
            // extra one. No price is set in this branch.
            if (shown >= GarageData.MaxSlotLevel + 1)
            {
                this.SetText("infoTxt", Loc("Max level reached"));
                bUpgrade = false;
                this.SetText("priceTxt", "");
                this.SetText("buyBtn/btnTxt", Loc("OK"));
                this.SetShown("coinImg", false);
            }
            else
            {
                // The shown number is also the count of levels after the purchase, so it asks for
                // the next bonus: with 2 bought, it looks up 3.
                var bonus = DataManager.instance.GetAddParamValue(row, iconIdx, shown);
                // The reload bonus is taken off the time between shots, so it alone is shown with
                // a minus.
                var sign = iconIdx == UpgradeTables.ReloadSlot ? " -" : " +";
                this.SetText("infoTxt", Loc("Next") + ":\n\n" + Loc(UpgradeTables.SlotNames[iconIdx]) + sign + StatText.Number(bonus));
                price = ProfilePrices.SlotPrice(row);
                inGold = false;
                this.SetText("priceTxt", Loc("Upgrade will cost") + " " + StatText.Number(price));
            }
        }
        else
        {
            // Undoes the offset that puts kinds after the slots: iconIdx 7 gives kind 1, "HEAT".
            var kind = iconIdx - UpgradeTables.AmmunitionBase;
            this.SetText("lvlTxt", "");
            this.SetText("infoTxt", UpgradeTables.IsAmmunition(iconIdx) ? Loc(UpgradeTables.AmmunitionDescriptions[kind]) : "");
            (price, inGold) = ProfilePrices.AmmunitionPrice(row, kind);
            this.SetText("priceTxt", Loc("Replacing this ammunition will cost") + " " + StatText.Number(price));
            this.SetText("buyBtn/btnTxt", Loc("Replace"));
            this.SetSprite("coinImg", UIManager.UiSheet, inGold ? "icon_jinbiu" : "icon_yinbi");
        }
        // Runs after the price text is set in either branch, because the coin's place depends on
        // the width of that text.
        PlaceCoin();
    }

    /// <summary>The coin sits just right of the price, whatever its length.</summary>
    private void PlaceCoin()
    {
        var text = this.Part<Text>("priceTxt");
        var coin = this.Child("coinImg");
        if (text == null || coin == null) return;
        // Half the width reaches the end of the centred text and 20 more clears the coin: a width
        // of 120 puts the coin's centre at x 80.
        var width = text.FitWidthToContent();
        coin.transform.localPosition = new Vector3(width * 0.5f + 20, -36, 0);
    }

    public void OnButtonClick()
    {
        if (cfgData == null) return;
        var ui = UIManager.instance;
        ProfileResult result;
        if (itemIdx < 4)
        {
            if (!bUpgrade)
            {
                ui.PlayClose();
                Destroy(gameObject);
                return;
            }
            ui.PlayClick();
            result = ProfileService.For(runtime).Upgrade(cfgData, iconIdx);
        }
        else
        {
            ui.PlayClick();
            result = ProfileService.For(runtime).ChangeAmmunition(cfgData, iconIdx - UpgradeTables.AmmunitionBase);
        }

        // Want of money returns early, so the dialog stays and can be pressed again. The other
        // outcomes fall through to Destroy.
        switch (result.outcome)
        {
            case ProfileOutcome.NotEnoughSilver:
                ui.ShowMessage(Loc("Not Enough Money"), gameObject, White);
                return;
            case ProfileOutcome.NotEnoughGold:
                ui.ShowMessage(Loc("Not Enough Gold"), gameObject, White);
                return;
            // NotSaved is handled as a purchase too, with the same sound and effect;
            // TellIfNotSaved gets the result so that it can report the difference.
            case ProfileOutcome.Done or ProfileOutcome.NotSaved:
                PlaySound(UpgradeSound);
                relateBtn?.ShowLevelEffect("lifecycle");
                // The notice is given the parent as its place, because this dialog is destroyed
                // right after.
                TellIfNotSaved(result, transform.parent?.gameObject);
                break;
            default:
                Log.Info($"upgrade: {UpgradeTables.NameOf(iconIdx)} of {cfgData.tankID} not bought ({result.outcome})");
                break;
        }
        Destroy(gameObject);
    }

    private void PlaySound(string path)
    {
        // A sound that is absent or does not load as a clip is skipped silently, so the purchase
        // still completes.
        if (runtime.Resources.Contains(path) && runtime.Resources.Load<AudioClip>(path) is { } clip) runtime.Platform.Audio.Play(clip, 1f, false);
    }
}
