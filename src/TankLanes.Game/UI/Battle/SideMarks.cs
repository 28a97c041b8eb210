namespace TankLanes.Game.UI.Battle;

/// <summary>
/// Sprite names of the marks that tell sides apart by shape as well as colour: a round dot for a friend,
/// a diamond for a foe (beside overlay names and kill-feed names), and the ring under this device's own tank.
/// </summary>
public static class SideMarks
{
    public const string Friend = "mark_friend";
    public const string Foe = "mark_foe";
    public const string OwnRing = "pic_ownring";
}
