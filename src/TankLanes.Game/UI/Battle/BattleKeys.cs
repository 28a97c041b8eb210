using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The battle screen's back and confirm keys, from the keyboard or a pad: Escape or Start is the back
/// key; while a dialog of the screen is up (the leave dialog, the lost-connection panel), Enter, Space or
/// A confirms it and B closes it as well.
/// </summary>
public static class BattleKeys
{
    /// <summary>Answers this frame's keys for <paramref name="ui"/>; true while one of its dialogs is up (the pad is then the dialog's).</summary>
    public static bool Answer(BattleUI ui, IInput input)
    {
        var dialog = ui.isLeaveDialogOpen || ui.connectUI is { activeSelf: true };
        if (input.GetKeyDown(Key.Escape) || input.Pad.GetButtonDown(PadButton.Start) || (dialog && MenuInput.Pressed(input, MenuAction.Back)))
            ui.OnBackKey();
        else if (dialog && MenuInput.Pressed(input, MenuAction.Confirm)) Confirm(ui);
        return dialog;
    }

    /// <summary>Presses the open dialog's OK: leaving the battle. False when no dialog is up.</summary>
    public static bool Confirm(BattleUI ui)
    {
        if (ui.leaveDialog is { } box)
        {
            box.transform.Find("okBtn")?.gameObject.GetComponent<Button>()?.Press();
            return true;
        }
        if (ui.connectUI is not { activeSelf: true }) return false;
        ui.OnExitGame();
        return true;
    }
}
