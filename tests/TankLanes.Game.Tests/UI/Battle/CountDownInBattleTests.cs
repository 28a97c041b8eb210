/*
 * Kills the local player's tank in a headless solo battle and checks that the countdown window,
 * hidden until then, is open 1.1 seconds later.
 */
using TankLanes.Engine.UI;
using Xunit;

namespace TankLanes.Game.Tests.UI.Battle;

[Collection("battle")]
public sealed class CountDownInBattleTests
{
    [Fact]
    public void the_local_tanks_death_opens_the_battles_countdown_one_second_later()
    {
        using var b = new TankLanes.Game.Tests.Battle.SoloBattle();
        b.Run(1f);
        var role = TankLanes.Game.Battle.SceneLogic.role!;
        var ui = b.logic.countUI!;
        Assert.False(ui.gameObject.activeSelf);
        role.Hurt(100_000, null, false);
        b.Run(1.1f);
        Assert.True(ui.gameObject.activeSelf);
        Assert.Equal(6, ui.total);
        // The total is 6, yet the label already reads 5 at this point.
        Assert.Equal("5", UIQuery.ReadText(b.rt, "CountDownUI/numTxt"));
    }
}
