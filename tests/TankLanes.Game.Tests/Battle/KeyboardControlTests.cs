/*
 * Checks how KeyboardControl.Apply turns one frame of input into a tank's turn, front and
 * isControl, and what it returns. The tanks are bare components in a headless runtime, with no
 * network or battle scene. Input is scripted: keys and wheel are set first, NextFrame makes them
 * current, Apply reads them, and EndFrame closes the frame before the next keys are set.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.UI.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

/// <summary>
/// Turn is 1 for left and −1 for right, front is 1 forwards and −0.5 in reverse; isControl is true
/// while a steering key is held.
/// </summary>
public class KeyboardControlTests
{
    // Keys held in the previous frame, keys held now, then the tank's turn, front and isControl.
    public static TheoryData<Key[], Key[], int, float, bool> Cases => new()
    {
        { [], [Key.A], 1, 0f, true },
        { [], [Key.D], -1, 0f, true },
        { [], [Key.A, Key.D], 1, 0f, true },            // A is tested first
        { [], [Key.W], 0, 1f, true },
        { [], [Key.S], 0, -0.5f, true },                // reverse at half force
        { [], [Key.W, Key.S], 0, 1f, true },
        { [], [Key.A, Key.W], 1, 1f, true },
        { [Key.A], [], 0, 0f, false },                  // releasing a turn key stops turning
        { [Key.W], [], 0, 0f, false },                  // releasing a drive key stops driving
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void keys_steer_the_tank_in_the_order_turn_then_drive(Key[] before, Key[] now, int turn, float front, bool isControl)
    {
        var platform = new HeadlessPlatform();
        using var rt = new GameRuntime(platform);
        var tank = new GameObject("unit", rt).AddComponent<Tank>();
        var input = platform.ScriptedInput;

        // The first frame puts the tank in motion, so the release rows have something to stop: A
        // held gives turn 1, and letting go must bring it back to 0. Rows without earlier keys
        // just get an idle frame.
        foreach (var k in before) input.Press(k);
        input.NextFrame();
        KeyboardControl.Apply(tank, input, out _);
        input.EndFrame();
        foreach (var k in before) input.Release(k);
        foreach (var k in now) input.Press(k);
        input.NextFrame();

        Assert.Equal(KeyboardResult.Done, KeyboardControl.Apply(tank, input, out _));
        Assert.Equal((turn, front, isControl), (tank.turn, tank.front, tank.isControl));
    }

    [Fact]
    public void keys_the_player_bound_drive_the_tank_and_the_old_ones_no_longer_do()
    {
        var platform = new HeadlessPlatform();
        using var rt = new GameRuntime(platform);
        var tank = new GameObject("unit", rt).AddComponent<Tank>();
        var keys = TankLanes.Game.Data.KeyBindings.Of(rt);
        // Defaults is a shared static array, so it is cloned; writing into it would change the
        // keys for whatever reads it afterwards.
        var bound = (Key[])TankLanes.Game.Data.KeyBindings.Defaults.Clone();
        bound[(int)TankLanes.Game.Data.KeyBindings.Action.Forward] = Key.UpArrow;
        bound[(int)TankLanes.Game.Data.KeyBindings.Action.Left] = Key.LeftArrow;
        keys.SetAll(bound);
        var input = platform.ScriptedInput;

        // W and A no longer stand for any action here, so pressing them must leave turn and front
        // at 0.
        input.Press(Key.W);
        input.Press(Key.A);
        input.NextFrame();
        KeyboardControl.Apply(tank, input, out _, keys);
        Assert.Equal((0, 0f), (tank.turn, tank.front));
        input.EndFrame();
        input.Release(Key.W);
        input.Release(Key.A);
        input.Press(Key.UpArrow);
        input.Press(Key.LeftArrow);
        input.NextFrame();
        KeyboardControl.Apply(tank, input, out _, keys);
        // The same result as A and W give in the table above, now from the arrow keys.
        Assert.Equal((1, 1f, true), (tank.turn, tank.front, tank.isControl));
    }

    [Fact]
    public void a_dead_tank_ignores_the_keyboard()
    {
        var platform = new HeadlessPlatform();
        using var rt = new GameRuntime(platform);
        var tank = new GameObject("unit", rt).AddComponent<Tank>();
        tank.isDead = true;
        platform.ScriptedInput.Press(Key.W);
        platform.ScriptedInput.Scroll(1f);
        platform.ScriptedInput.NextFrame();

        Assert.Equal(KeyboardResult.Dead, KeyboardControl.Apply(tank, platform.ScriptedInput, out var wheel));
        // The scroll of 1 is dropped as well: a dead tank reports a wheel of 0, so it does not
        // zoom.
        Assert.Equal((0f, 0f), (tank.front, wheel));
    }

    [Fact]
    public void the_wheel_is_passed_on_for_the_zoom()
    {
        var platform = new HeadlessPlatform();
        using var rt = new GameRuntime(platform);
        var tank = new GameObject("unit", rt).AddComponent<Tank>();
        platform.ScriptedInput.Scroll(-2f);
        platform.ScriptedInput.NextFrame();

        KeyboardControl.Apply(tank, platform.ScriptedInput, out var wheel);
        // The value comes through with its sign and size unchanged.
        Assert.Equal(-2f, wheel);
    }
}

/// <summary>
/// Covers a tank whose isPalsy is set: W and A are refused with BrokenTracks, while J, which is no
/// driving key, is handled as usual and leaves front at 0.
/// </summary>
public class BrokenTrackKeyTests
{
    // Keys held on broken tracks, whether the second skill is casting, then the result and the tank's front.
    [Theory]
    [InlineData(Key.W, false, KeyboardResult.BrokenTracks, 0f)]
    [InlineData(Key.A, false, KeyboardResult.BrokenTracks, 0f)]
    [InlineData(Key.W, true, KeyboardResult.Done, 1f)]
    [InlineData(Key.J, false, KeyboardResult.Done, 0f)]
    public void driving_keys_on_broken_tracks_are_refused_unless_a_skill_is_casting(Key key, bool casting, KeyboardResult result, float front)
    {
        var platform = new HeadlessPlatform();
        using var rt = new GameRuntime(platform);
        var tank = new GameObject("unit", rt).AddComponent<Tank>();
        tank.isPalsy = true;
        // Slot 1 holds the second skill, and its isTransition is what lifts the refusal: with it
        // set, W gives front 1 although isPalsy is still true.
        tank.skillList[1] = new TankLanes.Game.Battle.Skills.Skill(tank) { isTransition = casting };
        platform.ScriptedInput.Press(key);
        platform.ScriptedInput.Scroll(1f);
        platform.ScriptedInput.NextFrame();

        Assert.Equal(result, KeyboardControl.Apply(tank, platform.ScriptedInput, out var wheel));
        Assert.Equal(front, tank.front);
        // A refusal ends the frame's handling: the wheel is not read.
        Assert.Equal(result == KeyboardResult.BrokenTracks ? 0f : 1f, wheel);
    }
}
