using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Storage;
using TankLanes.Game.Net;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Battle;

namespace TankLanes.Game.Data;

/// <summary>
/// Keeps one advertisement ready to reward the player and one to show between battles, puts them on
/// screen when a menu asks, and hands out what was earned: silver or gold from the currency bar, a
/// battle's reward three times over, or a battle in a tank the player has not bought. Payments go
/// through the profile service like every other change of the purse.
/// </summary>
public sealed class AdsManager
{
    public const string NoAdsText = "No ads to display";
    public const string EarnText = "Earn rewards";
    public const string NotSavedText = "The reward could not be saved yet; it is kept and saved later";
    /// <summary>Game seconds that must pass between two interstitials (and before the first).</summary>
    public const float InterstitialSpacing = 20f;

    private readonly GameRuntime rt;
    private readonly IAdFacility facility;
    private readonly string rewardedUnitId;
    private readonly string interstitialUnitId;

    private AdHandle? rewardedAd;
    private AdHandle? interstitialAd;
    private int adType;
    private int num = 1;
    private float lastInter;
    private int rewardNumber;
    private string rewardText = "";
    private Func<bool>? rewardClaim;

    public AdsManager(GameRuntime rt, IAdFacility facility, string rewardedUnitId, string interstitialUnitId)
    {
        this.rt = rt;
        this.facility = facility;
        this.rewardedUnitId = rewardedUnitId;
        this.interstitialUnitId = interstitialUnitId;
    }

    /// <summary>The runtime's advertising service over the house advertisements, made on first use.</summary>
    public static AdsManager For(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // Asked every frame of a battle: the one already made is found without building its factory (the
        // factory's captured runtime lives in Add, or every call would allocate it).
        return rt.Services.Get<AdsManager>() ?? Add(rt);
    }

    private static AdsManager Add(GameRuntime rt) =>
        rt.Services.GetOrAdd(() => new AdsManager(rt, new UI.Economy.HouseAds(rt),
            Setting("ads.rewardedUnitId"), Setting("ads.interstitialUnitId"))
        {
            analytics = (name, parameter, value) => Analytics.instance.LogEvent(name, parameter, value),
        });

    /// <summary>The advertising service of the current runtime.</summary>
    public static AdsManager instance => For(GameRuntime.Current ?? throw new InvalidOperationException("no runtime"));

    /// <summary>Set when the player leaves a battle by its exit buttons; the main menu clears it and asks for an interstitial.</summary>
    public bool needInterstitial { get; set; }

    /// <summary>Records an analytics event (name, parameter, value); the local analytics log by default.</summary>
    public Action<string, string, int>? analytics;

    /// <summary>True while an advertisement covers the window.</summary>
    public bool IsShowing => facility.IsShowing;

    /// <summary>Loads a new rewarded advertisement; ignored while one is on screen (it would be released under the player's eyes).</summary>
    public void RequestAndLoadRewardedAd()
    {
        if (facility.IsShowing) return;
        LoadRewarded();
    }

    private void LoadRewarded()
    {
        if (rewardedAd != null) facility.Release(rewardedAd);
        rewardedAd = null;
        facility.Load(AdKind.Rewarded, rewardedUnitId, (ad, error) =>
        {
            if (error != null) Log.Warn("Rewarded ad failed to load with error: " + error);
            else if (ad == null) Log.Warn("Rewarded ad failed to load.");
            else rewardedAd = ad;
        });
    }

    public void RequestAndLoadInterstitialAd()
    {
        if (facility.IsShowing) return;
        if (interstitialAd != null) facility.Release(interstitialAd);
        interstitialAd = null;
        facility.Load(AdKind.Interstitial, interstitialUnitId, (ad, error) =>
        {
            if (error != null) Log.Warn("Interstitial ad failed to load with error: " + error);
            else if (ad == null) Log.Warn("Interstitial ad failed to load.");
            else interstitialAd = ad;
        });
    }

    public void ShowRewardedAd(int type, int value) => ShowRewardedAd(type, value, null);

    /// <summary>
    /// Shows a rewarded advertisement for reward kind <paramref name="type"/>. <paramref name="claim"/>, when
    /// given, is asked once the reward is earned and must answer true for it to be paid (the result window
    /// answers false once its own reward was paid, so the triple reward never comes on top of it).
    /// </summary>
    public void ShowRewardedAd(int type, int value, Func<bool>? claim) => ShowRewarded(type, value, "", claim);

    /// <summary>Shows a rewarded advertisement whose reward names a unit (kind 4: a trial battle in that tank).</summary>
    public void ShowRewardedAd(int type, string value) => ShowRewarded(type, 0, value ?? "", null);

    private void ShowRewarded(int type, int number, string text, Func<bool>? claim)
    {
        // A card on screen is never replaced: a new load would release it under the player's eyes.
        if (facility.IsShowing) return;
        if (rewardedAd == null)
        {
            UIManager.instance.ShowMessage(Lang(NoAdsText), new Color(1, 1, 1, 1));
            num--;
            if (num >= 0) return;
            num = 1;
            RequestAndLoadRewardedAd();
            return;
        }
        if (!facility.CanShow(rewardedAd))
        {
            RequestAndLoadRewardedAd();
            return;
        }
        adType = type;
        rewardNumber = number;
        rewardText = text;
        rewardClaim = claim;
        Log.Info($"ads: showing a rewarded advertisement for reward kind {type}");
        facility.Show(rewardedAd, OnRewardEarned, () => Log.Info("ads: the rewarded advertisement closed"));
    }

    public void ShowInterstitialAd()
    {
        if (facility.IsShowing) return;
        if (interstitialAd == null || !facility.CanShow(interstitialAd))
        {
            RequestAndLoadInterstitialAd();
            return;
        }
        var now = rt.Time.time;
        if (now - lastInter <= InterstitialSpacing) return;
        lastInter = now;
        Log.Info("ads: showing an interstitial advertisement");
        facility.Show(interstitialAd, () => { }, () => Log.Info("ads: the interstitial closed"));
    }

    private void OnRewardEarned()
    {
        var kind = adType;
        if (rewardClaim != null && !rewardClaim())
        {
            Log.Warn($"ads: reward kind {kind} not paid: its battle result was already paid");
            return;
        }
        rewardClaim = null;
        // The one just watched is used up: release it and load the next.
        LoadRewarded();
        var msg = Lang(EarnText);
        RecordAnalytics(kind);
        switch (kind)
        {
            case 1: Pay(200, 0, msg); break;
            case 2: Pay(0, 20, msg); break;
            case 3: PayTriple(rewardNumber, msg); break;
            case 4: StartTrial(rewardText); break;
        }
    }

    private void RecordAnalytics(int kind)
    {
        try { analytics?.Invoke("WatchAds", "AdsType", kind); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warn($"ads: analytics could not record WatchAds: {e.Message}");
        }
    }

    private void Pay(int silver, int gold, string msg)
    {
        var result = ProfileService.For(rt).PayReward(silver, gold);
        Tell(result, msg);
    }

    private void Tell(ProfileResult result, string msg)
    {
        if (result.outcome == ProfileOutcome.NotSaved) UIManager.instance.ShowMessage(Lang(NotSavedText), new Color(1, 0, 0, 1));
        else if (result.changed) UIManager.instance.ShowMessage(msg, new Color(0, 1, 0, 1));
    }

    private void PayTriple(int award, string msg)
    {
        var data = DataManager.instance;
        var profile = ProfileService.For(rt);
        var silver = (int)Math.Min(int.MaxValue, 3L * Math.Max(0, award));
        profile.PayReward(silver, 3 * data.curTank.level + 3, saveNow: false);
        // Leaves the battle as "Back" would, but a tripled reward asks for no interstitial.
        BattleLeave.Leave(rt);
        needInterstitial = false;
        rt.Tweens.DelayedCall(1f, () => Tell(profile.Save() ? new ProfileResult(ProfileOutcome.Done) : new ProfileResult(ProfileOutcome.NotSaved), msg));
    }

    private void StartTrial(string tankID)
    {
        if (DataManager.instance.FindTank(tankID) == null)
        {
            Log.Warn($"ads: no trial battle: unit '{tankID}' is not in the table");
            return;
        }
        // A trial is a single-player battle: its host runs on the in-memory transport (as every solo battle's
        // does), so no LAN setting is read here; one that cannot be used must not swallow a reward already watched.
        var manager = NetworkObject.Ensure(rt, solo: true);
        UIManager.instance.GetWindow("ResearchUI")?.SetActive(false);
        UIManager.instance.bLobby = false;
        manager.curGarage = new GarageData(tankID);
        Log.Info($"ads: a trial battle with {tankID}");
        rt.Scenes.LoadScene(MyRoomManager.BattleSceneName);
    }

    private static string Setting(string key)
    {
        try { return Settings.Current.GetString(key); }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            Log.Warn($"ads: settings unavailable for {key} ({e.Message}); no advertisements");
            return "";
        }
    }

    private static string Lang(string key) => DataManager.IsCreated ? DataManager.instance.GetLanguage(key) : key;
}
