/*
 * Pins KeyMap.ToRaylib, which turns engine keys into Raylib keys, once by sweeping the whole Key
 * enum and once by sample pairs.
 */
using TankLanes.Engine.Platform;
using Xunit;
using Rl = Raylib_cs;

namespace TankLanes.Engine.Raylib.Tests;

public class KeyMapTests
{
    [Fact]
    public void every_game_key_has_its_own_window_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = keys.Select(KeyMap.ToRaylib).ToArray();
        // Checked apart from uniqueness, since a single unmapped key would still be distinct.
        Assert.DoesNotContain(Rl.KeyboardKey.Null, mapped);
        Assert.Equal(mapped.Length, mapped.Distinct().Count());
    }

    /// <summary>
    /// None and the undefined value 999 both give Null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(Key.W, Rl.KeyboardKey.W)]
    [InlineData(Key.Alpha3, Rl.KeyboardKey.Three)]
    [InlineData(Key.F12, Rl.KeyboardKey.F12)]
    [InlineData(Key.LeftArrow, Rl.KeyboardKey.Left)]
    [InlineData(Key.Escape, Rl.KeyboardKey.Escape)]
    [InlineData(Key.None, Rl.KeyboardKey.Null)]
    [InlineData((Key)999, Rl.KeyboardKey.Null)]
    public void keys_map_by_meaning(Key key, Rl.KeyboardKey expected) => Assert.Equal(expected, KeyMap.ToRaylib(key));
}
