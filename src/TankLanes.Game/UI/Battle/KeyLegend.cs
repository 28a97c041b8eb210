using System.Globalization;
using TankLanes.Engine.Core;
using TankLanes.Engine.UI;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI.Battle;

/// <summary>The one-line key legend of the battle screen, shown in the first few battles of a profile.</summary>
public static class KeyLegend
{
    /// <summary>Battles a profile plays with the key legend shown on screen.</summary>
    public const int LegendBattles = 3;
    public const string BattleCountKey = "battleCount";
    public const string LegendText = "W/S drive   A/D turn   J fire   1 2 3 skills   K special   Tab scores   wheel zoom   Esc back";
    public const string PauseLegendText = "W/S drive   A/D turn   J fire   1 2 3 skills   K special   Tab scores   wheel zoom   P pause   Esc back";
    /// <summary>The same with a gamepad's buttons, shown while the pad is the device in use.</summary>
    public const string PadLegendText = "stick drive   A fire   X Y B skills   RB special   LT RT zoom   Start back";
    public const string PadPauseLegendText = "stick drive   A fire   X Y B skills   RB special   LT RT zoom   Back pause   Start back";

    /// <summary>The legend for the device in use, with pausing where the battle can pause.</summary>
    public static string TextFor(bool pad, bool canPause) =>
        pad ? (canPause ? PadPauseLegendText : PadLegendText) : canPause ? PauseLegendText : LegendText;

    /// <summary>The legend as shown: the pad's buttons, or the keys the player bound (in the current language).</summary>
    public static string TextFor(GameRuntime rt, bool pad, bool canPause)
    {
        Func<string, string> lang = DataManager.IsCreated ? DataManager.instance.GetLanguage : k => k;
        return pad ? lang(TextFor(true, canPause)) : KeyBindings.Of(rt).Legend(lang, canPause);
    }

    /// <summary>The key legend shows in the first few battles of a profile; each battle screen counts one.</summary>
    public static void Show(GameObject? legend)
    {
        if (legend == null || !DataManager.IsCreated) return;
        var prefs = DataManager.instance.Preferences;
        int.TryParse(prefs.GetString(BattleCountKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out var played);
        played = Math.Max(0, played);
        legend.SetActive(played < LegendBattles);
        if (played < LegendBattles && legend.transform.Find("legendTxt")?.gameObject.GetComponent<Text>() is { } text)
        {
            text.text = TextFor(legend.runtime, legend.runtime.Platform.Input.PadInUse, BattlePause.CanPause);
            if (legend.GetComponent<KeyLegendSwitch>() == null) legend.AddComponent<KeyLegendSwitch>();
        }
        // Written with the profile's next save (the result's Back, closing the game), never on its own:
        // a profile on disk changes only when the player's progress does.
        prefs.SetString(BattleCountKey, (played + 1).ToString(CultureInfo.InvariantCulture));
    }
}
