using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Storage;
using TankLanes.Engine.UI;
using TankLanes.Game.Content.Art;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Net.Core;
using TankLanes.Net.Discovery;
using TankLanes.Net.Relay;

namespace TankLanes.Game.UI.Menus;

/// <summary>
/// The main menu "StartUI": the garage, the selected tank's picture and stats with its upgrade bonuses,
/// and the ways out (battle, lobby, upgrades, research, help, shop, settings, the sale of a tank).
/// </summary>
public sealed class StartUI : Component
{
    public const string WindowName = "StartUI";
    public const string LobbyWindow = "LobbyUI";
    public const string UpgradeWindow = "UpgradeUI";
    public const string ResearchWindow = "ResearchUI";
    public const string HelpWindow = "HelpUI";
    public const string ShopWindow = "ShopUI";
    public const string SettingsWindow = "SettingsUI";

    public const string LastTankText = "Can't sell the last tank";
    public const string SellText = "Sell this tank, you will get";
    public const string NotSavedText = "Done, but the profile could not be saved; it is kept until the next save";
    public const string InUseText = "This profile is open in another copy of the game: you can play, but nothing is saved here";
    public const string BadNetworkText = "The network settings cannot be used:";
    public const string QuitText = "Quit the game?";

    /// <summary>The stat rows: label child, label key, value child, bonus child (slot = row index).</summary>
    public static readonly (string label, string key, string value, string bonus, string icon)[] StatRows =
    {
        ("hpTxt", "HP", "hpValue", "hpAdd", "icon_shengming"),
        ("defenseTxt", "Armor", "defenseValue", "defenseAdd", "icon_fyl"),
        ("fireTxt", "Damage", "fireValue", "fireAdd", "icon_hl"),
        ("rateTxt", "Reload", "rateValue", "rateAdd", "icon_zhuangtian"),
        ("speedTxt", "Speed", "speedValue", "speedAdd", "icon_jdx"),
        ("viewTxt", "Ricochet", "viewValue", "viewAdd", "icon_tiaodan"),
    };

    /// <summary>The profile-in-use message shows once per process, at the first menu.</summary>
    private static bool inUseShown;

    /// <summary>Lets a test see the in-use message again.</summary>
    public static void ResetInUseNotice() => inUseShown = false;

    /// <summary>How the menu asks the game to close (set by the executable); null: the window's close button only.</summary>
    public static Action? quitGame;

    private ProfileService? service;
    private ProfileService Profile => service ??= ProfileService.For(runtime);

    protected override void Start()
    {
        var data = DataManager.instance;
        SetText("startBtn/btnTxt", data.GetLanguage("Battle"));
        Bind("startBtn", StartGame);
        Bind("pvpBtn", ShowPvPWindow);
        Bind("upgradeBtn", ShowUpgradeWindow);
        Bind("researchBtn", ShowResearchWindow);
        Bind("helpBtn", ShowHelpWindow);
        Bind("shopBtn", ShowShopWindow);
        Bind("sellBtn", ShowSellDialog);
        Bind("settingsBtn", ShowSettingsWindow);
        SetText("versionTxt", "Version " + GameVersion.Current);
        data.AddEventListener(GameEvents.RefreshUpgradeInfo, this, UpdateUpgradeInfo);

        // Whatever shows next, the selection is known: the lobby's level check reads the selected tank.
        var save = data.storage;
        if (!Profile.Select(save.selIndex)) Log.Warn($"menu: the profile selects garage entry {save.selIndex} of {save.garageList.Count}");

        if (gameObject.GetComponent<Engine.UI.FocusScope>() is { } scope) scope.onBack = AskQuit;
        Menus.MenuMusic.Ensure(runtime)?.Play();

        // By now every window of the scene is built, whoever built it: each takes the keys when shown.
        MenuScene.GiveScopes(runtime);
        // Back from a multiplayer battle: the lobby, at once.
        if (UIManager.instance.bLobby && !Lobby.LobbyUI.Open(runtime, gameObject)) UIManager.instance.bLobby = false;
        var ads = AdsManager.For(runtime);
        if (ads.needInterstitial)
        {
            ads.needInterstitial = false;
            ads.ShowInterstitialAd();
        }
        if (Profile.InUseElsewhere && !inUseShown)
        {
            inUseShown = true;
            ShowNotice(data.GetLanguage(InUseText));
        }
    }

    protected override void OnDestroy()
    {
        if (!DataManager.IsCreated) return;
        DataManager.instance.RemoveEventListener(GameEvents.RefreshUpgradeInfo, this, UpdateUpgradeInfo);
    }

    // ---- leaving the menu ----

    /// <summary>A single-player battle with the selected tank: no lobby, the in-memory transport, the music fading.</summary>
    public void StartGame()
    {
        gameObject.SetActive(false);
        var ui = UIManager.instance;
        ui.PlayClick();
        ui.bLobby = false;
        // The single-player form of the network set-up reads no LAN setting: a bad one cannot stop a solo battle.
        MyRoomManager manager;
        try
        {
            manager = NetworkObject.Ensure(runtime, solo: true);
        }
        catch (SettingException e)
        {
            gameObject.SetActive(true);
            ShowNotice(DataManager.instance.GetLanguage(BadNetworkText) + " " + e.Message);
            return;
        }
        // The tank selected now, not the one of the last battle.
        manager.curGarage = MyRoomManager.SelectedGarage();
        Log.Info($"menu: a single-player battle with {manager.curGarage?.tankID ?? "(none)"}");
        runtime.Scenes.LoadScene(MyRoomManager.BattleSceneName);
        Menus.MenuMusic.Ensure(runtime)?.FadeOut();
    }

    /// <summary>The multiplayer lobby. A network setting that cannot be used is said in the window, and the lobby stays shut.</summary>
    public void ShowPvPWindow()
    {
        try
        {
            _ = NetSettings.From(Settings.Current);
            _ = DiscoverySettings.From(Settings.Current);
            _ = RelaySettings.From(Settings.Current);
        }
        catch (SettingException e)
        {
            UIManager.instance.PlayClick();
            Log.Warn($"menu: the lobby stays shut: {e.Message}");
            ShowNotice(DataManager.instance.GetLanguage(BadNetworkText) + " " + e.Message);
            return;
        }
        UIManager.instance.PlayClick();
        Lobby.LobbyUI.Open(runtime, gameObject);
    }

    public void ShowUpgradeWindow() => Open(UpgradeWindow);
    public void ShowResearchWindow() => Open(ResearchWindow);
    public void ShowHelpWindow() => Open(HelpWindow);
    public void ShowShopWindow() => Open(ShopWindow);
    public void ShowSettingsWindow() => Open(SettingsWindow);

    private void Open(string window)
    {
        var ui = UIManager.instance;
        ui.PlayClick();
        var target = ComingSoonUI.WindowOrStandIn(runtime, window);
        if (target == null)
        {
            Log.Warn($"menu: no window \"{window}\" in the scene");
            return;
        }
        gameObject.SetActive(false);
        target.SetActive(true);
    }

    /// <summary>Escape on the main menu: asks whether to quit.</summary>
    public void AskQuit()
    {
        if (transform.Find("MessageBox") != null) return;
        var box = Dialog(DataManager.instance.GetLanguage(QuitText), -1);
        box?.onConfirm.AddListener(() =>
        {
            Log.Info("menu: the player quits from the main menu");
            if (quitGame != null) quitGame();
            else Log.Warn("menu: nothing here can close the game; use the window's close button");
        });
    }

    // ---- the garage ----

    public void OnItemSelectChange(GarageItem item)
    {
        var data = DataManager.instance;
        var cfg = item.garageCfg;
        if (cfg == null) return;
        var index = data.storage.garageList.FindIndex(g => g.tankID == cfg.tankID);
        Profile.Select(index);
        data.curGarage = cfg;
        var row = data.FindTank(cfg.tankID);
        if (row == null) return;
        data.curTank = row;

        if (Find("showImage")?.GetComponent<RawImage>() is { } show)
        {
            show.texture = ShowPictures.Load(runtime.Resources, row);
            show.transform.localScale = new Vector3(0.8f, 0.8f, 1);
            runtime.Tweens.Scale(show.transform, new Vector3(1, 1, 1), 0.2f).TieTo(show);
        }
        var ui = UIManager.instance;
        if (Find("infoPanel/typeIcon")?.GetComponent<Image>() is { } type) type.sprite = ui.GetSubImage(UIManager.UiSheet, "typeIcon" + row.type);
        if (Find("infoPanel/flagImg")?.GetComponent<Image>() is { } flag) flag.sprite = ui.GetSubImage(UIManager.UiSheet, "flag" + row.nation);
        SetText("infoPanel/nameTxt", data.GetLanguage(row.name));
        SetText("infoPanel/levelTxt", GarageItem.TierNumeral(row.level));
        var values = StatValues(row);
        for (var i = 0; i < StatRows.Length; i++)
        {
            SetText("infoPanel/" + StatRows[i].label, data.GetLanguage(StatRows[i].key));
            SetText("infoPanel/" + StatRows[i].value, values[i]);
        }
        UpdateUpgradeInfo();
    }

    /// <summary>The six values of the stat table, as shown.</summary>
    public static string[] StatValues(TankData row) => new[]
    {
        StatText.Number(row.hp), StatText.Number(row.armor), StatText.Number(row.damage),
        StatText.Number(row.fireCD), StatText.Number(row.speed), StatText.Number(row.ricochet),
    };

    /// <summary>The six bonus texts of the selected tank; a slot at level 0 hides its text.</summary>
    public void UpdateUpgradeInfo()
    {
        var data = DataManager.instance;
        var g = data.curGarage;
        for (var i = 0; i < StatRows.Length; i++)
        {
            var child = Find("infoPanel/" + StatRows[i].bonus);
            if (child == null) continue;
            var level = g != null && i < g.addParam.Length ? g.addParam[i] : 0;
            child.SetActive(level != 0);
            if (level != 0 && child.GetComponent<Text>() is { } t) t.text = StatText.Bonus(i, data.GetAddParamValue(g!, i));
        }
    }

    // ---- the sale ----

    public void ShowSellDialog()
    {
        var ui = UIManager.instance;
        ui.PlayClick();
        var data = DataManager.instance;
        if (data.storage.garageList.Count <= 1)
        {
            ui.ShowMessage(data.GetLanguage(LastTankText), gameObject, new Color(1, 0, 0, 1));
            return;
        }
        var entry = data.curGarage;
        var row = entry == null ? null : data.FindTank(entry.tankID);
        if (entry == null || row == null) return;
        var box = Dialog(data.GetLanguage(SellText), ProfilePrices.SalePrice(row));
        box?.onConfirm.AddListener(() => Sell(entry));
    }

    private void Sell(GarageData entry)
    {
        var result = Profile.Sell(entry);
        var data = DataManager.instance;
        switch (result.outcome)
        {
            case ProfileOutcome.NotSaved:
                ShowNotice(data.GetLanguage(NotSavedText));
                break;
            case ProfileOutcome.Refused when data.storage.garageList.Count <= 1:
                UIManager.instance.ShowMessage(data.GetLanguage(LastTankText), gameObject, new Color(1, 0, 0, 1));
                break;
        }
    }

    // ---- helpers ----

    private MessageBox? Dialog(string text, int price)
    {
        var go = runtime.Templates.Instantiate(UIManager.MessageBoxTemplate);
        var box = go?.GetComponent<MessageBox>();
        if (go == null || box == null) return null;
        box.ShowMessage(text, price, false);
        box.HideAdsIcon(true);
        UIManager.instance.PopUpDialog(go, gameObject);
        return box;
    }

    /// <summary>A message with only an OK button (the profile in use elsewhere, a save that failed, a bad setting).</summary>
    private void ShowNotice(string text) => Dialog(text, -1);

    private void Bind(string path, Action action)
    {
        if (Find(path)?.GetComponent<Button>() is { } b) b.onClick.AddListener(action);
    }

    private GameObject? Find(string path) => transform.Find(path)?.gameObject;

    private void SetText(string path, string text)
    {
        if (Find(path)?.GetComponent<Text>() is { } t) t.text = text;
    }
}
