namespace TankLanes.Game.UI.Battle;

/// <summary>The advertising service the battle screens use; the game's own service takes this place when it exists.</summary>
public static class BattleAds
{
    public static IBattleAds service = new NoBattleAds();
}
