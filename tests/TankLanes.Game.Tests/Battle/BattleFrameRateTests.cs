/*
 * Checks how the frame rate setting is read and that a running battle obeys it.
 */
using TankLanes.Engine.Storage;
using TankLanes.Game.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Battle;

[Collection("battle")]
public class BattleFrameRateTests
{
    // The settings file's value (null: not there), then the battle's frame rate.
    [Theory]
    [InlineData(null, 60)]
    [InlineData("60", 60)]
    [InlineData("144", 144)]
    [InlineData("0", 0)]
    [InlineData("-5", 60)]
    [InlineData("\"fast\"", 60)]
    public void the_battle_runs_at_60_unless_the_setting_names_another_rate_or_0_for_uncapped(string? value, int fps)
    {
        var s = new Settings(_ => null);
        // The value is pasted in as raw JSON, so the quoted case arrives as a string and the
        // others as numbers.
        if (value != null) s.LoadJson("{\"game.targetFrameRate\": " + value + "}");
        Assert.Equal(fps, BattleFrameRate.For(s));
    }

    [Fact]
    public void the_battle_scene_takes_the_setting_instead_of_forcing_60()
    {
        // Settings.Current is shared by the process: it is set before the battle is built and
        // restored even on failure, after the battle is disposed.
        var before = Settings.Current;
        var s = new Settings(_ => null);
        s.LoadJson("{\"game.targetFrameRate\": 0}");
        Settings.Current = s;
        try
        {
            using var b = new SoloBattle(seed: 2);
            b.Run(0.1f);
            Assert.Equal(0, b.rt.Time.targetFrameRate);
        }
        finally
        {
            Settings.Current = before;
        }
    }
}
