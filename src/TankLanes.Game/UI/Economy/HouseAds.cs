using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Economy;

/// <summary>
/// The game's own advertising facility: instead of a network of advertisers it shows a card for one of
/// the games of our promotion shop. Its units are named "house-rewarded-N" and "house-interstitial-N";
/// an empty or other name fails to load with an error, as an unknown unit of any facility would. A
/// rewarded card counts down on real time (the battle's result window has stopped game time) and the
/// reward is earned when the count reaches zero; closing it earlier earns nothing.
/// </summary>
public sealed class HouseAds : IAdFacility
{
    public const string RewardedPrefix = "house-rewarded-";
    public const string InterstitialPrefix = "house-interstitial-";

    private readonly GameRuntime rt;
    private HouseAdCard? showing;
    private int shownCount;

    public HouseAds(GameRuntime rt) => this.rt = rt;

    public bool IsShowing => showing != null && !showing.IsDestroyed;

    public void Load(AdKind kind, string unitId, Action<AdHandle?, string?> done)
    {
        var prefix = kind == AdKind.Rewarded ? RewardedPrefix : InterstitialPrefix;
        if (string.IsNullOrEmpty(unitId)) done(null, "no advertising unit is set");
        else if (!IsUnit(unitId, prefix)) done(null, $"no advertising unit named '{Cut(unitId)}'");
        else done(new AdHandle(kind, unitId), null);
    }

    public bool CanShow(AdHandle handle) => !handle.shown && !handle.released && !IsShowing;

    public void Show(AdHandle handle, Action earned, Action closed)
    {
        if (!CanShow(handle))
        {
            closed();
            return;
        }
        handle.shown = true;
        var goods = DataManager.IsCreated ? DataManager.instance.goodsArr : Array.Empty<GoodsData>();
        var promoted = goods.Length == 0 ? null : goods[shownCount++ % goods.Length];
        var seconds = handle.kind == AdKind.Rewarded ? HouseAdCard.RewardedSeconds() : HouseAdCard.InterstitialSeconds();
        showing = HouseAdCard.Show(rt, promoted, handle.kind == AdKind.Rewarded, seconds, earned, () =>
        {
            showing = null;
            closed();
        });
        Log.Info($"ads: house card for '{promoted?.name ?? "(none)"}' ({handle.kind}, {seconds:0.#} s)");
    }

    public void Release(AdHandle handle) => handle.released = true;

    private static bool IsUnit(string id, string prefix)
    {
        if (!id.StartsWith(prefix, StringComparison.Ordinal) || id.Length == prefix.Length || id.Length > prefix.Length + 6) return false;
        for (var i = prefix.Length; i < id.Length; i++)
            if (id[i] is < '0' or > '9') return false;
        return true;
    }

    private static string Cut(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
