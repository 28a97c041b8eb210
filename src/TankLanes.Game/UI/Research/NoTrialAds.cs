using TankLanes.Engine.Diagnostics;
using static TankLanes.Game.UI.ScreenParts;

namespace TankLanes.Game.UI.Research;

/// <summary>The answer while the game has no advertising service: no advertisement can be shown (a white bubble).</summary>
public sealed class NoTrialAds : ITrialAds
{
    public int requests { get; private set; }

    public void ShowRewardedAd(int type, string tankID)
    {
        requests++;
        Log.Info($"ads: a rewarded advertisement of kind {type} for {tankID} was asked for; none can be shown");
        UIManager.instance.ShowMessage(Loc("No ads to display"), White);
    }
}
