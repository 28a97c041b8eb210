using TankLanes.Engine.Platform;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Battle;

/// <summary>The keyboard driving of this device's tank, read once per frame.</summary>
public static class KeyboardControl
{
    /// <summary>The refusal shown when a driving key is held on broken tracks (shown as it is, not looked up).</summary>
    public const string BrokenTrackText = "履带断了，无法移动!";

    /// <summary>
    /// Applies this frame's keys to <paramref name="tank"/>: A/D turn, W/S drive (S at half force in
    /// reverse), J fires, K uses the third skill (or the keys the player bound instead, <paramref name="keys"/>),
    /// and the wheel is handed back for zooming. Nothing is
    /// read while the tank is dead; a held driving key on broken tracks (outside a skill's casting) is
    /// refused and ends the handling.
    /// </summary>
    public static KeyboardResult Apply(Tank tank, IInput input, out float wheel, KeyBindings? keys = null)
    {
        wheel = 0;
        Key Bound(KeyBindings.Action a) => keys?[a] ?? KeyBindings.Defaults[(int)a];
        Key left = Bound(KeyBindings.Action.Left), right = Bound(KeyBindings.Action.Right);
        Key forward = Bound(KeyBindings.Action.Forward), back = Bound(KeyBindings.Action.Back);
        if (tank.isDead) return KeyboardResult.Dead;
        var stuck = tank.isPalsy && !tank.isTransition;

        if (input.GetKey(left) || input.GetKey(right))
        {
            if (stuck) return KeyboardResult.BrokenTracks;
            tank.turn = input.GetKey(left) ? 1 : -1;
            tank.isControl = true;
        }
        else if (input.GetKeyUp(left) || input.GetKeyUp(right)) { tank.isControl = false; tank.turn = 0; }

        if (input.GetKey(forward) || input.GetKey(back))
        {
            if (stuck) return KeyboardResult.BrokenTracks;
            tank.front = input.GetKey(forward) ? 1 : -0.5f;
            tank.isControl = true;
        }
        else if (input.GetKeyUp(forward) || input.GetKeyUp(back)) { tank.isControl = false; tank.front = 0; }

        if (input.GetKey(Bound(KeyBindings.Action.Fire))) tank.turret?.Fire();
        if (input.GetKey(Bound(KeyBindings.Action.Special))) tank.skillList[2]?.UseSkill();

        wheel = input.MouseWheel;
        return KeyboardResult.Done;
    }
}
