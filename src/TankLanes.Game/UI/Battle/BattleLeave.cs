using TankLanes.Engine.Core;
using TankLanes.Net.Core;

namespace TankLanes.Game.UI.Battle;

/// <summary>Leaving a battle for the menus, the same way from the back button, the lost-connection panel and the result.</summary>
public static class BattleLeave
{
    /// <summary>Stops the sequences and the network side of this battle and loads the menus.</summary>
    public static void Leave(GameRuntime rt)
    {
        rt.Time.timeScale = 1;
        rt.Tweens.KillAll();
        var manager = NetworkManager.singleton;
        if (manager != null)
        {
            if (manager.server != null && manager.client?.isConnected == true) manager.StopHost();
            else if (manager.client?.isConnected == true) manager.StopClient();
            else if (manager.server != null) manager.StopHost();
        }
        Data.AdsManager.For(rt).needInterstitial = true;
        rt.Scenes.LoadScene(Net.MyRoomManager.RoomSceneName);
    }
}
