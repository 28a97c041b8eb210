using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;

namespace TankLanes.Game.Data;

/// <summary>
/// The keys that drive this device's tank, one per action, as the player bound them in the settings
/// (W/S/A/D, J, K and 1-3 unless changed). A runtime's set is reached with <see cref="Of"/>.
/// </summary>
public sealed class KeyBindings
{
    public enum Action { Forward, Back, Left, Right, Fire, Special, Skill1, Skill2, Skill3 }

    /// <summary>The setting name of each action's key ("keys.forward", …), in <see cref="Action"/> order.</summary>
    public static readonly string[] SettingNames =
        { "keys.forward", "keys.back", "keys.left", "keys.right", "keys.fire", "keys.special", "keys.skill1", "keys.skill2", "keys.skill3" };

    /// <summary>The text key that names each action in the settings window.</summary>
    public static readonly string[] ActionTexts =
        { "Drive forward", "Drive back", "Turn left", "Turn right", "Fire", "Special skill", "Skill 1", "Skill 2", "Skill 3" };

    public static readonly Key[] Defaults = { Key.W, Key.S, Key.A, Key.D, Key.J, Key.K, Key.Alpha1, Key.Alpha2, Key.Alpha3 };

    /// <summary>Keys the menus, the window (F11, Alt+Enter) and the pause (P) keep for themselves; they cannot drive a tank.</summary>
    public static readonly Key[] Reserved = { Key.None, Key.Escape, Key.Enter, Key.Tab, Key.F11, Key.LeftAlt, Key.RightAlt, Key.P };

    private readonly Key[] keys = (Key[])Defaults.Clone();

    public static int Count => Defaults.Length;

    /// <summary>The set of <paramref name="runtime"/> (the defaults until the settings set it).</summary>
    public static KeyBindings Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new KeyBindings());
    }

    public Key this[Action a] => keys[(int)a];

    public Key Get(int index) => keys[index];

    /// <summary>Copies all keys from <paramref name="from"/>.</summary>
    public void SetAll(IReadOnlyList<Key> from)
    {
        if (from.Count != keys.Length) throw new ArgumentException($"{keys.Length} keys expected, got {from.Count}", nameof(from));
        for (var i = 0; i < keys.Length; i++) keys[i] = from[i];
    }

    public Key[] ToArray() => (Key[])keys.Clone();

    /// <summary>A key a tank may be driven with (not one the menus or the window keep).</summary>
    public static bool CanBind(Key key) => Enum.IsDefined(key) && Array.IndexOf(Reserved, key) < 0;

    /// <summary>How a key is written in the legend and the settings ("W", "1", "Space").</summary>
    public static string Name(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftArrow => "←",
        Key.RightArrow => "→",
        Key.UpArrow => "↑",
        Key.DownArrow => "↓",
        _ => key.ToString(),
    };

    /// <summary>Reads a key from its setting text: the enum name ("W", "Space", "Alpha1") or a digit ("1").</summary>
    public static Key? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var t = text.Trim();
        if (t.Length == 1 && char.IsAsciiDigit(t[0])) return Key.Alpha0 + (t[0] - '0');
        return Enum.TryParse<Key>(t, ignoreCase: true, out var k) && !int.TryParse(t, out _) ? k : null;
    }

    /// <summary>The legend line of the battle screen with these keys (with the pause key where the battle can pause).</summary>
    public string Legend(Func<string, string> lang, bool canPause = false)
    {
        var key = canPause ? PauseLegendFormat : LegendFormat;
        var names = keys.Select(k => (object)Name(k)).ToArray();
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, lang(key), names);
        }
        catch (FormatException)
        {
            // A translation with broken placeholders shows the English line rather than nothing.
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, key, names);
        }
    }

    public const string LegendFormat = "{0}/{1} drive   {2}/{3} turn   {4} fire   {6} {7} {8} skills   {5} special   Tab scores   wheel zoom   Esc back";
    public const string PauseLegendFormat = "{0}/{1} drive   {2}/{3} turn   {4} fire   {6} {7} {8} skills   {5} special   Tab scores   wheel zoom   P pause   Esc back";
}
