using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The answer while the game has no advertising service: no advertisement can be shown, said in a white
/// bubble on the active window; nothing is paid.
/// </summary>
public sealed class NoBattleAds : IBattleAds
{
    public const string NoAdsText = "No ads to display";

    public bool needInterstitial { get; set; }

    public int requests { get; private set; }

    public void ShowRewardedAd(int type, int value)
    {
        requests++;
        Log.Info($"ads: a rewarded advertisement of kind {type} (value {value}) was asked for; none can be shown");
        var text = DataManager.IsCreated ? DataManager.instance.GetLanguage(NoAdsText) : NoAdsText;
        UIManager.instance.ShowMessage(text, new Color(1, 1, 1, 1));
    }
}
