using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Data;

namespace TankLanes.Game.UI;

/// <summary>
/// The friend and foe palettes a player can choose (the settings screen lists <see cref="All"/> and calls
/// <see cref="Select"/>): the usual green and red, blue and orange for red-green colour blindness (the
/// common kinds, protanopia and deuteranopia), and cyan and pink-red for blue-yellow colour blindness
/// (tritanopia). The choice is kept in the profile's preferences; pictures already painted are painted
/// again at once, names over units take it from the next battle.
/// </summary>
public static class SidePalettes
{
    public const string PreferenceKey = "sidePalette";

    public static readonly SidePalette Standard = new("standard", "Standard",
        Hex(0x5FD35A), Hex(0xE8643A), Hex(0xF08A2E), new Color(0, 1, 0, 1), new Color(1, 0, 0, 1));

    /// <summary>Blue against orange: apart in brightness and in the blue-yellow axis, which red-green blindness keeps.</summary>
    public static readonly SidePalette RedGreen = new("redGreen", "Red-green colour blindness",
        Hex(0x3E9BFF), Hex(0xF2A516), Hex(0xF2A516), Hex(0x5CB0FF), Hex(0xFFB020));

    /// <summary>Cyan against a pink red: apart in the red-green axis, which blue-yellow blindness keeps.</summary>
    public static readonly SidePalette BlueYellow = new("blueYellow", "Blue-yellow colour blindness",
        Hex(0x2FD6D0), Hex(0xE8457A), Hex(0xE8457A), Hex(0x40F0E8), Hex(0xFF4F86));

    public static IReadOnlyList<SidePalette> All { get; } = new[] { Standard, RedGreen, BlueYellow };

    /// <summary>Raised after the player chose another palette.</summary>
    public static event Action<SidePalette>? Changed;

    /// <summary>The palette in use: the profile's choice, or <see cref="Standard"/> (also for an id no palette has).</summary>
    public static SidePalette Current => Find(DataManager.IsCreated ? DataManager.instance.Preferences.GetString(PreferenceKey) : "") ?? Standard;

    public static SidePalette? Find(string id)
    {
        foreach (var p in All)
            if (p.id == id) return p;
        return null;
    }

    /// <summary>
    /// Makes <paramref name="id"/> the palette in use (kept with the profile's next save) and paints the
    /// interface sheets of <paramref name="rt"/> again. False, and nothing changed, for an id no palette has.
    /// </summary>
    public static bool Select(GameRuntime rt, string id)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var palette = Find(id);
        if (palette == null || !DataManager.IsCreated) return false;
        if (Current == palette) return true;
        DataManager.instance.Preferences.SetString(PreferenceKey, palette.id);
        // The bars, map marks and class icons of the "ui" sheet carry the side colours.
        if (rt.Resources.Contains(UIManager.UiSheet) && rt.Resources.LoadSheet(UIManager.UiSheet) is { Sprites.Count: > 0 } sheet)
            sheet.Sprites[0].texture.Repaint();
        Log.Info($"settings: friend and foe colours now \"{palette.name}\"");
        Changed?.Invoke(palette);
        return true;
    }

    private static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
