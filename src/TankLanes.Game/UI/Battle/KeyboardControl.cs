using TankLanes.Engine.Platform;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.UI.Battle;

/// <summary>The keyboard driving of this device's tank, read once per frame.</summary>
public static class KeyboardControl
{
    /// <summary>The refusal shown when a driving key is held on broken tracks (shown as it is, not looked up).</summary>
    public const string BrokenTrackText = "履带断了，无法移动!";

    /// <summary>
    /// Applies this frame's keys to <paramref name="tank"/>: A/D turn, W/S drive (S at half force in
    /// reverse), J fires, K uses the third skill, and the wheel is handed back for zooming. Nothing is
    /// read while the tank is dead; a held driving key on broken tracks (outside a skill's casting) is
    /// refused and ends the handling.
    /// </summary>
    public static KeyboardResult Apply(Tank tank, IInput input, out float wheel)
    {
        wheel = 0;
        if (tank.isDead) return KeyboardResult.Dead;
        var stuck = tank.isPalsy && !tank.isTransition;

        if (input.GetKey(Key.A) || input.GetKey(Key.D))
        {
            if (stuck) return KeyboardResult.BrokenTracks;
            tank.turn = input.GetKey(Key.A) ? 1 : -1;
            tank.isControl = true;
        }
        else if (input.GetKeyUp(Key.A) || input.GetKeyUp(Key.D)) { tank.isControl = false; tank.turn = 0; }

        if (input.GetKey(Key.W) || input.GetKey(Key.S))
        {
            if (stuck) return KeyboardResult.BrokenTracks;
            tank.front = input.GetKey(Key.W) ? 1 : -0.5f;
            tank.isControl = true;
        }
        else if (input.GetKeyUp(Key.W) || input.GetKeyUp(Key.S)) { tank.isControl = false; tank.front = 0; }

        if (input.GetKey(Key.J)) tank.turret?.Fire();
        if (input.GetKey(Key.K)) tank.skillList[2]?.UseSkill();

        wheel = input.MouseWheel;
        return KeyboardResult.Done;
    }
}
