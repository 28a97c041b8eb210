namespace TankLanes.Game.UI.Research;

/// <summary>
/// What the research dialog asks of the advertising service for "Try": a rewarded advertisement of a
/// kind (4 for a trial) with the tank's unit id; when the player earns the reward, the service starts the
/// trial battle. Reached through the runtime's services; the advertising work puts its own there.
/// </summary>
public interface ITrialAds
{
    void ShowRewardedAd(int type, string tankID);
}
