using System.Globalization;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The window that ends every battle: the outcome's pictures, kills and deaths, and the reward. "Back"
/// pays it, leaves the battle and saves the profile a second later (once the menus are loaded);
/// "Triple" asks for a rewarded advertisement that would pay three times as much. Outcomes: 1 win, 0 draw, −1 defeat.
/// </summary>
public sealed class ResultUI : Component
{
    public const float SaveDelay = 1f;

    public int award;
    public int prize;

    /// <summary>Whether the reward was paid (or handed to the advertisement): the window pays at most once.</summary>
    public bool isPaid { get; private set; }

    private bool wired;

    protected override void Start() => Wire();

    private void Wire()
    {
        if (wired) return;
        wired = true;
        ButtonAt("tripleBtn")?.onClick.AddListener(OnTripleClick);
        ButtonAt("exitBtn")?.onClick.AddListener(OnExitBattle);
        SetText("tripleBtn/btnTxt", Lang("Triple"));
        SetText("exitBtn/btnTxt", Lang("Back"));
    }

    public void SetInfo(int type, int money, int gold, int killNum, int deathNum)
    {
        Wire();
        award = money;
        prize = gold;
        SetText("statistics", Lang("Kills") + ": " + killNum.ToString(CultureInfo.InvariantCulture) + "        "
            + Lang("Deaths") + ": " + deathNum.ToString(CultureInfo.InvariantCulture));
        SetText("coin/moneyTxt", "x" + money.ToString(CultureInfo.InvariantCulture));
        SetText("gold/moneyTxt", "x" + gold.ToString(CultureInfo.InvariantCulture));
        if (type > 0) return;
        SetSprite("bkImg", type == 0 ? "pic_kuang_03" : "pic_kuang_02");
        SetSprite("resultImg", type == 0 ? "pic_pingju" : "pic_shibai");
        SetSprite("coinImg", "icon_yinbida");
    }

    /// <summary>Asks for the advertisement that triples the reward; the window stays while none is shown.</summary>
    public void OnTripleClick()
    {
        if (isPaid) return;
        UIManager.instance.PlayClick();
        AdsManager.For(runtime).ShowRewardedAd(3, award, ClaimForTriple);
    }

    /// <summary>The tripled reward takes the place of this window's own payment, and only while that is unpaid.</summary>
    private bool ClaimForTriple()
    {
        if (isPaid) return false;
        isPaid = true;
        Log.Info($"battle: result paid by the tripled reward ({award} silver x3)");
        return true;
    }

    /// <summary>Pays the reward, leaves the battle, and saves the profile one second later.</summary>
    public void OnExitBattle()
    {
        if (isPaid) return;
        isPaid = true;
        UIManager.instance.PlayClick();
        // Paid now, written a second later once the menus are loaded (closing the window saves too).
        var profile = DataManager.IsCreated ? ProfileService.For(runtime) : null;
        profile?.PayResult(award, prize, saveNow: false);
        Log.Info($"battle: result paid, {award} silver and {prize} gold");
        BattleLeave.Leave(runtime);
        runtime.Tweens.DelayedCall(SaveDelay, () =>
        {
            if (profile != null && !profile.Save()) Log.Error("battle: the profile could not be saved after the result");
        });
    }

    private GameObject? Child(string path) => transform.Find(path)?.gameObject;
    private Button? ButtonAt(string path) => Child(path)?.GetComponent<Button>();

    private void SetText(string path, string text)
    {
        if (Child(path)?.GetComponent<Text>() is { } t) t.text = text;
    }

    private void SetSprite(string path, string sprite)
    {
        if (Child(path)?.GetComponent<Image>() is not { } img) return;
        var s = UIManager.instance.GetSubImage(UIManager.UiSheet, sprite);
        if (s != null) img.sprite = s;
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
