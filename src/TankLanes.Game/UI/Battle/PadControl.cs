using System.Numerics;
using TankLanes.Engine.Platform;
using TankLanes.Game.Battle.Units;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The gamepad driving of this device's tank, read once per frame beside the keyboard: the left stick
/// drives as the on-screen stick does (towards where it points, at full drive), South ("A") fires,
/// West, North and East use the three skill buttons, the right shoulder the special skill at once (as K),
/// and the triggers or the right stick zoom. Start asks to leave (handled with the back key).
/// </summary>
public sealed class PadControl
{
    /// <summary>Zoom speed of a fully pulled trigger or pushed stick, in camera size per second.</summary>
    public const float ZoomRate = 2.5f;

    /// <summary>The pad buttons of the three skill buttons, in order.</summary>
    public static readonly PadButton[] SkillButtons = { PadButton.West, PadButton.North, PadButton.East };

    /// <summary>Whether the stick drove the tank last frame (so letting go stops it once, like the on-screen stick).</summary>
    public bool driving { get; private set; }

    /// <summary>Stops a tank the stick was driving (a dialog took the pad); nothing otherwise.</summary>
    public void Release(Tank? tank)
    {
        if (!driving) return;
        driving = false;
        if (tank == null) return;
        tank.isControl = false;
        tank.front = 0;
    }

    /// <summary>
    /// Applies this frame's pad to <paramref name="tank"/>. Skill buttons are pressed through
    /// <paramref name="pressSkill"/> (the buttons' own checks). Answers the zoom asked for this frame
    /// (positive zooms in) and <see cref="KeyboardResult.BrokenTracks"/> when the stick drives on broken tracks.
    /// </summary>
    public KeyboardResult Apply(Tank tank, Gamepad pad, float deltaTime, Action<int> pressSkill, out float zoom)
    {
        zoom = 0;
        if (tank.isDead)
        {
            driving = false;
            return KeyboardResult.Dead;
        }
        var stick = pad.LeftStick;
        if (stick != Vector2.Zero)
        {
            if (tank.isPalsy && !tank.isTransition) return KeyboardResult.BrokenTracks;
            tank.SetOrientation(new Vector3(stick, 0), true);
            tank.front = 1;
            tank.isControl = true;
            driving = true;
        }
        else if (driving)
        {
            driving = false;
            tank.isControl = false;
            tank.front = 0;
        }

        if (pad.GetButton(PadButton.South)) tank.turret?.Fire();
        for (var i = 0; i < SkillButtons.Length; i++)
            if (pad.GetButtonDown(SkillButtons[i])) pressSkill(i);
        if (pad.GetButton(PadButton.RightShoulder)) tank.skillList[2]?.UseSkill();

        var pull = pad.GetAxis(PadAxis.RightTrigger) - pad.GetAxis(PadAxis.LeftTrigger);
        if (pull == 0) pull = (pad.GetButton(PadButton.RightTrigger) ? 1 : 0) - (pad.GetButton(PadButton.LeftTrigger) ? 1 : 0);
        if (pull == 0) pull = pad.RightStick.Y;
        zoom = pull * ZoomRate * deltaTime;
        return KeyboardResult.Done;
    }
}
