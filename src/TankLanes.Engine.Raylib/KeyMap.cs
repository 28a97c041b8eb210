/*
 * Translates the engine's keys into Raylib's through an array filled once, when the class is
 * initialised. Build sizes the array and asks Map about each defined key; after that ToRaylib is a
 * plain lookup. A key without a counterpart becomes Null.
 */
using TankLanes.Engine.Platform;
using Rl = Raylib_cs;

namespace TankLanes.Engine.Raylib;

/// <summary>The game's keys as the window library names them.</summary>
internal static class KeyMap
{
    private static readonly Rl.KeyboardKey[] Table = Build();

    /// <summary>
    /// The unsigned comparison rejects both ends at once: a key value of −1 becomes 4294967295,
    /// fails the test and yields Null.
    /// </summary>
    public static Rl.KeyboardKey ToRaylib(Key key) =>
        (uint)key < (uint)Table.Length ? Table[(int)key] : Rl.KeyboardKey.Null;

    private static Rl.KeyboardKey[] Build()
    {
        var values = Enum.GetValues<Key>();
        // The highest key value must itself be a valid index, hence the plus one. Gaps between
        // enum values keep the array's default of 0, which is Null.
        var table = new Rl.KeyboardKey[values.Max(k => (int)k) + 1];
        foreach (var k in values) table[(int)k] = Map(k);
        return table;
    }

    private static Rl.KeyboardKey Map(Key key)
    {
        // The range cases need both enums to list their members consecutively and in the same
        // order: Key.C lies 2 after Key.A and so becomes KeyboardKey.A + 2.
        if (key >= Key.A && key <= Key.Z) return Rl.KeyboardKey.A + (key - Key.A);
        if (key >= Key.Alpha0 && key <= Key.Alpha9) return Rl.KeyboardKey.Zero + (key - Key.Alpha0);
        if (key >= Key.F1 && key <= Key.F12) return Rl.KeyboardKey.F1 + (key - Key.F1);
        return key switch
        {
            Key.Space => Rl.KeyboardKey.Space,
            Key.Enter => Rl.KeyboardKey.Enter,
            Key.Escape => Rl.KeyboardKey.Escape,
            Key.Backspace => Rl.KeyboardKey.Backspace,
            Key.Tab => Rl.KeyboardKey.Tab,
            Key.Delete => Rl.KeyboardKey.Delete,
            Key.LeftArrow => Rl.KeyboardKey.Left,
            Key.RightArrow => Rl.KeyboardKey.Right,
            Key.UpArrow => Rl.KeyboardKey.Up,
            Key.DownArrow => Rl.KeyboardKey.Down,
            Key.LeftShift => Rl.KeyboardKey.LeftShift,
            Key.RightShift => Rl.KeyboardKey.RightShift,
            Key.LeftControl => Rl.KeyboardKey.LeftControl,
            Key.RightControl => Rl.KeyboardKey.RightControl,
            Key.LeftAlt => Rl.KeyboardKey.LeftAlt,
            Key.RightAlt => Rl.KeyboardKey.RightAlt,
            _ => Rl.KeyboardKey.Null,
        };
    }
}
