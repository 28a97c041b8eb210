/*
 * Stages a few kills in a solo battle by direct damage, holds Tab, and reads the scoreboard back
 * by UI path to check kills, deaths, towers and keep health. The damage must come before the board
 * is read, because the expected numbers follow from it.
 */
using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI.Battle;
using Xunit;

namespace TankLanes.Game.Tests.UI.Battle;

[Collection("battle")]
public class ScoreboardTests
{
    [Fact]
    public void holding_tab_shows_every_tank_with_its_kills_and_deaths_the_towers_standing_and_the_keeps()
    {
        using var b = new SoloBattle(seed: 3, screens: true);
        b.Run(0.5f);
        var role = SceneLogic.role!;
        var units = b.logic.AllUnits();
        var foes = units.Where(u => u.category == Tank.CATEGORY_TANK && u.isEnemy).ToList();
        // The player is excluded, so the death lands on a teammate and the player's own row keeps
        // 0 deaths.
        var friend = units.First(u => u.category == Tank.CATEGORY_TANK && !u.isEnemy && u != role);
        // The player kills two foes, a foe kills a friend, and a foe tower falls.
        foes[0].Hurt(100_000, role, false);
        // The damage far exceeds a tank's health, so one call is one kill; with the call before it
        // the player has 2.
        foes[1].Hurt(100_000, role, false);
        friend.Hurt(100_000, foes[2], false);
        b.logic.EnemyWarlines[0]!.towers[1]!.Hurt(100_000, friend, false);
        var keep = units.Single(u => u.category == Tank.CATEGORY_FORTRESS && u.isEnemy);
        // Health is set directly, not through Hurt, so the keep line has a known value and no
        // attacker is involved.
        keep.curHp = keep.hp - 100;

        var board = UIQuery.Find(b.rt, "battleUI/" + ScoreboardLayout.Name)!;
        // The board exists from the start but is inactive, and the lookup finds it all the same.
        Assert.False(board.activeSelf);
        b.platform.ScriptedInput.Press(Key.Tab);
        b.Run(0.1f);
        Assert.True(board.activeSelf);

        string? Read(string path) => UIQuery.ReadText(b.rt, $"battleUI/{ScoreboardLayout.Name}/{path}");
        // Ours on the left: five tanks, the player first with its two kills.
        Assert.Equal(role.name, Read("ours/row0/nameTxt"));
        Assert.Equal(("2", "0"), (Read("ours/row0/killTxt"), Read("ours/row0/deathTxt")));
        // Counts the active rows among the five; the same is done for the other side, giving 5 and
        // 5.
        var ourRows = Enumerable.Range(0, 5).Select(i => UIQuery.Find(b.rt, $"battleUI/{ScoreboardLayout.Name}/ours/row{i}")!.activeSelf).Count(a => a);
        var theirRows = Enumerable.Range(0, 5).Select(i => UIQuery.Find(b.rt, $"battleUI/{ScoreboardLayout.Name}/theirs/row{i}")!.activeSelf).Count(a => a);
        Assert.Equal((5, 5), (ourRows, theirRows));
        // Row order on the foe side is not assumed: the row with one kill is searched for, then
        // its name must be that of the third foe.
        var killerRow = Enumerable.Range(0, 5).First(i => Read($"theirs/row{i}/killTxt") == "1");
        Assert.Equal(foes[2].name, Read($"theirs/row{killerRow}/nameTxt"));
        // The two foes killed by the player show one death each.
        Assert.Equal(2, Enumerable.Range(0, 5).Count(i => Read($"theirs/row{i}/deathTxt") == "1"));
        Assert.Equal("Towers standing: 3/3", Read("ours/towerTxt"));
        // One of three foe towers was felled above, which leaves 2/3, while our side still has
        // 3/3.
        Assert.Equal("Towers standing: 2/3", Read("theirs/towerTxt"));
        Assert.Equal($"Keep: {keep.hp - 100}/{keep.hp}", Read("theirs/keepTxt"));
        Assert.Equal("Scoreboard", Read("titleTxt"));

        b.platform.ScriptedInput.Release(Key.Tab);
        b.Run(0.1f);
        Assert.False(board.activeSelf);
    }
}
