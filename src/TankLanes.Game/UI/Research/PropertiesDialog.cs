/*
 * Shows the tank of one research node and carries out what the player chooses to do with it.
 * ResearchItem.OnClick creates the dialog from its template, calls ShowProperties with the node
 * and then pops it up; the node stays in item, which both button handlers read later. "Try" passes
 * the tank's id to the advertising service. "Buy" goes through AddTankToGarage to ProfileService,
 * whose outcome leads to the congratulation dialog, a message or a log line.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Content.Art.Progress;
using TankLanes.Game.Data;
using static TankLanes.Game.UI.ScreenParts;
using TankLanes.Game.UI.Menus;

namespace TankLanes.Game.UI.Research;

/// <summary>
/// The information dialog of a research node: the tank's picture, class, name, price and six stats, with
/// "Buy" and "Try". Buying goes through the profile service (which opens the following nodes, puts the tank
/// in the garage and selects it) and is followed by the congratulation dialog; a refusal says why. The
/// dialog closes after a press of "Buy" in every case.
/// </summary>
public sealed class PropertiesDialog : Component
{
    public const string ShareTemplate = "prefab/ShareDialog";
    public const int TrialAdKind = 4;

    /// <summary>
    /// Set by ShowProperties and null before it. The handlers accept null: "Try" then sends an
    /// empty id and "Buy" only closes the dialog.
    /// </summary>
    public ResearchItem? item;

    private bool wired;

    protected override void Awake() => Wire();

    private void Wire()
    {
        // Awake and ShowProperties both come here, in either order. The flag keeps each button to
        // one listener; a second one on "buyBtn" would run OnBuyClick twice for one press.
        if (wired) return;
        wired = true;
        this.OnClick("closeBtn", () =>
        {
            UIManager.instance.PlayClose();
            Destroy(gameObject);
        });
        this.OnClick("tryBtn", OnTryClick);
        this.OnClick("buyBtn", OnBuyClick);
        this.SetText("tryBtn/btnTxt", Loc("Try"));
        this.SetText("titleTxt", Loc("Information"));
    }

    public void ShowProperties(ResearchItem node)
    {
        Wire();
        item = node;
        var row = node.data ?? new TankData();
        if (this.Part<RawImage>("showImg") is { } show) show.texture = ShowFallback.Get(runtime, row.src);
        this.SetText("nameTxt", Loc(row.name));
        this.SetSprite("typeIcon", UIManager.UiSheet, "typeIcon" + row.type);
        // The name is measured only after its text is set, because the icon's place depends on its
        // width: 200 wide gives -100 - 150 = -250, to the left of the template's name label at x =
        // -120.
        var nameWidth = this.Part<Text>("nameTxt")?.FitWidthToContent() ?? 0;
        if (this.Child("typeIcon") is { } type) type.transform.localPosition = new Vector3(-0.5f * nameWidth - 150, 130, 0);

        var price = this.Part<Text>("priceTxt");
        // A silver price is the starting state. The switch below changes it for the other states,
        // so ForSilver, or a node without cfgData, keeps what is set here.
        SetPrice(Loc("Price") + "：" + StatText.Number(row.price), Color.white);
        this.SetText("buyBtn/btnTxt", Loc("Buy"));
        this.SetShown("coinImg", true);
        this.SetSprite("coinImg", UIManager.UiSheet, "icon_yinbi");
        switch (node.cfgData?.state)
        {
            case ResearchData.Owned or ResearchData.OwnedForGold:
                this.SetText("buyBtn/btnTxt", Loc("OK"));
                SetPrice(Loc("Purchased"), Green);
                this.SetShown("coinImg", false);
                break;
            case ResearchData.ForGold:
                this.SetSprite("coinImg", UIManager.UiSheet, "icon_jinbiu");
                // The gold price is a tenth of the silver one in whole numbers, with the remainder
                // dropped: 12345 shows as 1234.
                SetPrice(Loc("Price") + "：" + StatText.Number(row.price / 10), Yellow);
                break;
            case ResearchData.Locked:
                this.SetText("buyBtn/btnTxt", Loc("OK"));
                SetPrice(Loc("Need to buy a front tank"), Red);
                this.SetShown("coinImg", false);
                break;
        }

        // The order must match SlotNames here and SlotSprites in the template, or a stat would
        // stand beside another's name or icon. Index 0 fills "info1" and "value1"; fireCD is at
        // index 3, as StatText.ReloadSlot is.
        var values = new[] { StatText.Number(row.hp), StatText.Number(row.armor), StatText.Number(row.damage),
            StatText.Number(row.fireCD), StatText.Number(row.speed), StatText.Number(row.ricochet) };
        for (var i = 0; i < values.Length; i++)
        {
            this.SetText("infoArea/info" + (i + 1), Loc(Upgrade.UpgradeTables.SlotNames[i]));
            this.SetText("infoArea/value" + (i + 1), values[i]);
        }

        void SetPrice(string text, Color color)
        {
            if (price == null) return;
            price.text = text;
            price.color = color;
            // The coin follows the right end of the price, so it moves with each new text: a width
            // of 140 puts it at 70 - 130 = -60.
            var width = price.FitWidthToContent();
            if (this.Child("coinImg") is { } coin) coin.transform.localPosition = new Vector3(0.5f * width - 130, -128, 0);
        }
    }

    /// <summary>Asks for the advertisement that lets the player try the tank in a battle without buying it.</summary>
    public void OnTryClick()
    {
        UIManager.instance.PlayClick();
        var id = item?.cfgData?.tankID ?? "";
        AdsManager.For(runtime).ShowRewardedAd(TrialAdKind, id);
    }

    public void OnBuyClick()
    {
        UIManager.instance.PlayClick();
        // The "or" joins two states inside one pattern, so the null check covers both. For owned
        // and locked nodes, whose button reads "OK", the press only closes the dialog.
        if (item?.cfgData is { } cfg && cfg.state is ResearchData.ForSilver or ResearchData.ForGold)
            AddTankToGarage(cfg.tankID, item.data?.price ?? 0);
        Destroy(gameObject);
    }

    /// <summary>Buys the node's tank (the service checks, pays, opens the followers, adds and selects the tank and saves), then congratulates.</summary>
    public void AddTankToGarage(string tankID, int price)
    {
        if (item == null) return;
        // The parent hosts the next dialog and the messages, because OnBuyClick destroys this
        // dialog straight afterwards and anything hung on it would go too.
        var parent = transform.parent?.gameObject;
        // The purchase names the node by nation and index; tankID and price serve only the log
        // line below.
        var result = ProfileService.For(runtime).Buy(item.nation, item.index);
        switch (result.outcome)
        {
            // NotSaved is congratulated like Done, and TellIfNotSaved then receives the result.
            case ProfileOutcome.Done or ProfileOutcome.NotSaved:
                if (parent != null && runtime.Templates.Instantiate(ShareTemplate) is { } go && go.GetComponent<ShareDialog>() is { } share)
                {
                    share.ShowTank(item.data ?? new TankData());
                    UIManager.instance.PopUpDialog(go, parent);
                }
                TellIfNotSaved(result, parent);
                break;
            case ProfileOutcome.AlreadyOwned:
                UIManager.instance.ShowMessage(Loc("Purchased"), parent, Green);
                break;
            case ProfileOutcome.NotEnoughGold:
                UIManager.instance.ShowMessage(Loc("Not Enough Gold"), parent, Red);
                break;
            case ProfileOutcome.NotEnoughSilver:
                UIManager.instance.ShowMessage(Loc("Not Enough Money"), parent, Red);
                break;
            default:
                Log.Info($"research: {tankID} ({price} silver) not bought: {result.reason}");
                break;
        }
    }
}
