/*
 * Checks that purchases and upgrades made in the menus arrive in the tank that the next battle
 * creates. Each test works on a new profile in MenuScreens, spends coin or selects a tank, presses
 * the start button and runs frames until the static SceneLogic.role holds the player's tank. The
 * figures are then read from that tank or from the BattleReport collected from the running scene.
 * The first test goes through the windows, while the others call ProfileService directly.
 */
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Data;
using TankLanes.Game.Report;
using TankLanes.Game.UI.Research;
using TankLanes.Game.UI.Upgrade;
using Xunit;

namespace TankLanes.Game.Tests.UI.Progress;

/// <summary>What a player buys in the menus is what their tank has in the next battle.</summary>
[Collection("battle")]
public class BoughtReachesBattleTests
{
    [Fact]
    public void the_tank_bought_upgraded_and_given_heat_enters_the_next_battle_with_those_stats()
    {
        using var m = new MenuScreens();
        m.profile.coin = 2000;
        // Buy the second German tank: it becomes the selected one.
        m.Open(ResearchUI.WindowName);
        m.Click("ResearchUI/pages/germanTree/item2");
        m.Click("PropertiesDialog/buyBtn");
        m.Click("ShareDialog/okBtn");
        m.Click("ResearchUI/backBtn");
        Assert.Equal("tank2", m.data.curGarage!.tankID);

        // Two HP levels and HEAT for it, in the upgrade window.
        m.Open(UpgradeUI.WindowName);
        Assert.Equal("Harrier", m.Text("UpgradeUI/InfoPanel/nameTxt"));
        for (var i = 0; i < 2; i++)
        {
            m.Click("UpgradeUI/slots/upgradeBtn0");
            m.Click("UpgradeDialog/buyBtn");
        }
        m.Click("UpgradeUI/slots/upgradeBtn4");
        m.Click("Dropdown List/Item 0: HEAT");
        m.Click("UpgradeDialog/buyBtn");
        // Silver pays 900 for the tank and 140 for each of two levels, leaving 820; HEAT costs 39
        // of the 100 gold, leaving 61.
        Assert.Equal((2000 - 900 - 2 * 140, 100 - 39), (m.profile.coin, m.profile.gold));
        m.Click("UpgradeUI/backBtn");

        Assert.True(m.Click("startBtn"));
        // The tank appears some frames after the click. The limit of 100 frames keeps a battle
        // that never starts from hanging the test.
        for (var i = 0; i < 100 && SceneLogic.role == null; i++) m.Frames(1);
        var unit = SceneLogic.role!;
        var row = m.data.FindTank("tank2")!;
        Assert.Equal("tank2", unit.id);
        // The bonus is rounded down before it is added, so a fraction of a health point is lost.
        Assert.Equal(row.hp + (int)MathF.Floor(2 * 0.05f * row.hp), unit.hp);
        // HEAT was bought through button 4, yet the counter at index 4 stays 0: ammunition is not
        // counted as a level and shows up as the first skill.
        Assert.Equal(new[] { 2, 0, 0, 0, 0, 0 }, unit.addParam.ToArray());
        Assert.IsType<HEATSkill>(unit.skillList[0]);

        var report = BattleReport.Collect(m.rt, 0, 0);
        var mine = Assert.Single(report.units, u => u.isLocalPlayer);
        Assert.Equal(unit.hp, mine.hp);
        Assert.Equal((1, "HEATSkill"), (mine.stats!.bulletType, mine.stats.ammunitionSkill));
        Assert.Equal(row.damage * 1.5f, mine.stats.damage);
        Assert.Contains("\"ammunitionSkill\": \"HEATSkill\"", report.ToJson());
    }

    [Fact]
    public void after_a_battle_with_one_tank_the_next_battle_takes_the_tank_selected_since()
    {
        using var m = new MenuScreens();
        Assert.Equal("tank1", StartBattle(m).id);
        LeaveBattle(m);
        ProfileService.For(m.rt).Select(1);
        ProfileService.For(m.rt).Upgrade(m.profile.garageList[1], 0);
        var unit = StartBattle(m);
        Assert.Equal("tank31", unit.id);
        Assert.Equal(1, unit.addParam[0]);
    }

    private static TankLanes.Game.Battle.Units.Tank StartBattle(MenuScreens m)
    {
        // The field is static and may still hold the last battle's tank; without clearing it the
        // wait would end at once and return that one.
        SceneLogic.role = null;
        Assert.True(m.Click("startBtn"));
        for (var i = 0; i < 100 && SceneLogic.role == null; i++) m.Frames(1);
        return SceneLogic.role!;
    }

    private static void LeaveBattle(MenuScreens m)
    {
        var logic = m.rt.Find("SceneLogic")!.GetComponent<SceneLogic>()!;
        // The battle is ended by hand, since only the way back to the menu matters here.
        logic.isGameOver = true;
        logic.ShowResultUI(1);
        m.Frames(1);
        Assert.True(UIQuery.Click(m.rt, "ResultUI/exitBtn"));
        // Sixty frames of 0.02 s give the scene change 1.2 s to finish.
        m.Frames(60);
        Assert.Equal(TankLanes.Game.Content.GameBootstrap.MenuScene, m.rt.Scenes.ActiveScene);
    }

    /// <summary>
    /// By these sums three hp levels give 276, four damage levels 50.56, two reload levels 1.53 and
    /// one speed level 2.961. The damage bonus is taken from the plain 32, not from the multiplied
    /// 48.
    /// </summary>
    public static TheoryData<int, int, string, float> Slots => new()
    {
        // slot, levels → the figure it changes, the expected value for tank1 (hp 240, armour 13, damage 32, reload 1.7, speed 2.82)
        { 0, 3, "hp", 240 + (int)MathF.Floor(3 * 0.05f * 240) },
        { 2, 4, "damage", 32 * 1.5f + 4 * 0.02f * 32 },
        { 3, 2, "reload", 1.7f + 1.7f * (2 * -0.05f) },
        { 4, 1, "speed", 2.82f + 2.82f * (1 * 0.05f) },
    };

    [Theory, MemberData(nameof(Slots))]
    public void an_upgrade_shows_in_the_report_of_the_next_battle(int slot, int levels, string figure, float expected)
    {
        using var m = new MenuScreens();
        var entry = m.profile.garageList[0];
        m.profile.coin = 10000;
        var service = ProfileService.For(m.rt);
        service.Select(0);
        // Every level must be accepted, or the expected figure would be compared with a tank that
        // has fewer levels.
        for (var i = 0; i < levels; i++) Assert.Equal(ProfileOutcome.Done, service.Upgrade(entry, slot).outcome);
        Assert.True(m.Click("startBtn"));
        for (var i = 0; i < 100 && SceneLogic.role == null; i++) m.Frames(1);
        var mine = Assert.Single(BattleReport.Collect(m.rt, 0, 0).units, u => u.isLocalPlayer);
        var value = figure switch
        {
            "hp" => mine.hp,
            "damage" => mine.stats!.damage,
            "reload" => mine.stats!.reload,
            _ => mine.stats!.speed,
        };
        Assert.Equal(expected, value, 4);
    }
}
