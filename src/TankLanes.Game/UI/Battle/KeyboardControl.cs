using TankLanes.Engine.Platform;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.UI.Battle;

/// <summary>The keyboard driving of this device's tank, read once per frame.</summary>
public static class KeyboardControl
{
    /// <summary>Applies this frame's keys to <paramref name="tank"/>; false (and nothing done) while it is dead.</summary>
    public static bool Apply(Tank tank, IInput input, out float wheel)
    {
        wheel = 0;
        if (tank.isDead) return false;

        if (input.GetKey(Key.A)) { tank.turn = 1; tank.isControl = true; }
        else if (input.GetKey(Key.D)) { tank.turn = -1; tank.isControl = true; }
        else if (input.GetKeyUp(Key.A) || input.GetKeyUp(Key.D)) { tank.isControl = false; tank.turn = 0; }

        if (input.GetKey(Key.W)) { tank.front = 1; tank.isControl = true; }
        else if (input.GetKey(Key.S)) { tank.front = -0.5f; tank.isControl = true; }
        else if (input.GetKeyUp(Key.W) || input.GetKeyUp(Key.S)) { tank.isControl = false; tank.front = 0; }

        if (input.GetKey(Key.J)) tank.turret?.Fire();
        if (input.GetKey(Key.K)) tank.skillList[2]?.UseSkill();

        wheel = input.MouseWheel;
        return true;
    }
}
