namespace TankLanes.Game.UI.Battle;

/// <summary>
/// What the battle screens ask of the advertising service: a rewarded advertisement for a reward kind
/// and value (the result's "Triple" asks for kind 3 with the silver award), and the flag that asks the
/// menu for an interstitial after a battle was left.
/// </summary>
public interface IBattleAds
{
    bool needInterstitial { get; set; }

    void ShowRewardedAd(int type, int value);
}
