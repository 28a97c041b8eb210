/*
 * Checks what a press on a skill button does, refuses and draws while a solo battle runs. The
 * constructor starts the battle, hides its screen and binds one button to each of the player's
 * first three skills on a separate canvas. Tests then prepare health, target or cool-down and go
 * through Press, which returns the bubble's text after comparing it with the button's own refusal.
 * Dispose clears the static window and bubble state that a later test would otherwise inherit.
 */
using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Skills;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Battle;
using Xunit;

namespace TankLanes.Game.Tests.UI.Battle;

/// <summary>The three skill buttons bound to a real player tank in a headless solo battle (APHE, repair, rocket).</summary>
[Collection("battle")]
public sealed class SkillBtnTests : IDisposable
{
    private readonly SoloBattle b = new(tankId: "tank8");
    private readonly SkillBtn[] btns = new SkillBtn[3];
    private readonly Tank role;

    public SkillBtnTests()
    {
        OverlayFixture.Use(b.rt);
        // The local tank must have spawned before its skills are read below.
        b.Run(1f);
        role = SceneLogic.role!;
        // The scene's own battle screen would lie over these buttons; they are tried on their own canvas.
        UIQuery.Find(b.rt, "battleUI")?.SetActive(false);
        var window = UIBuild.ScreenCanvas(b.rt, "skillUI");
        for (var i = 0; i < 3; i++)
        {
            // The buttons stand 120 apart, at x = -200, -80 and 40. The last argument makes the
            // first one an ammunition button.
            btns[i] = BattleWidgets.SkillButton(window, "skillBtn" + (i + 1), new Vector2(-200 + 120 * i, -200), 96, i == 0);
            btns[i].Init(role.skillList[i]!);
        }
        // Drops any target the gun picked up during the first second, so tests start with none and
        // set their own.
        role.turret!.target = null;
    }

    public void Dispose()
    {
        b.Dispose();
        UIManager.Reset();
        BubbleMessage.lastMsg = "";
    }

    private Skill Ammo => role.skillList[0]!;
    private Skill Repair => role.skillList[1]!;
    private Skill Rocket => role.skillList[2]!;

    /// <summary>Presses the button and answers the bubble it raised (empty for none); waits the bubble out.</summary>
    private string Press(int i)
    {
        btns[i].Press();
        var shown = BubbleMessage.lastMsg;
        // The two must agree: no refusal means no bubble, and a refusal key must translate to
        // exactly the text shown.
        Assert.Equal(shown, btns[i].lastRefusal == "" ? "" : DataManager.instance.GetLanguage(btns[i].lastRefusal));
        if (shown.Length > 0)
        {
            Assert.Equal(shown, UIQuery.ReadText(b.rt, "skillUI/BubbleMessage/infoTxt"));
            Assert.Equal(SkillBtn.MessageColor, UIQuery.Find(b.rt, "skillUI/BubbleMessage/infoTxt")!.GetComponent<Text>()!.color);
            // The bubble is given time to go, so its text is not taken for the answer to the next
            // press.
            b.Run(1.6f);
        }
        return shown;
    }

    private Tank AnEnemy() => b.logic.AllUnits().First(t => t.isEnemy && !t.isDead);

    [Fact]
    public void buttons_show_their_skills_icons()
    {
        Assert.Equal(new[] { "icon_danyao02", "skill_weixiu", "skill_feidan" },
            btns.Select(x => x.transform.Find("icon")!.gameObject.GetComponent<Image>()!.sprite?.name));
        Assert.True(btns[0].bBulletBtn);
        Assert.False(btns[0].selImg!.gameObject.activeSelf);
    }

    [Fact]
    public void repair_at_full_health_is_refused_even_when_selected()
    {
        Assert.Equal(role.hp, role.curHp);
        Assert.Equal(SkillBtn.HpFullMessage, Press(1));
        Assert.False(Repair.isTransition);
        // Being selected must not let the press past the health check, nor may the refusal clear
        // the selection.
        Repair.isSelect = true;
        Assert.Equal(SkillBtn.HpFullMessage, Press(1));
        Assert.True(Repair.isSelect);
    }

    [Fact]
    public void a_skill_that_needs_an_enemy_waits_for_the_gun_to_have_a_target_then_cools_down_under_its_mask()
    {
        Assert.Equal(SkillBtn.NeedEnemyMessage, Press(2));
        Assert.False(Rocket.isCD);
        role.turret!.target = AnEnemy();
        Assert.Equal("", Press(2));
        Assert.True(Rocket.isCD);
        btns[2].Refresh();
        Assert.True(btns[2].cdMask!.gameObject.activeSelf);
        b.Run(5f);
        btns[2].Refresh();
        // The mask shows the share of the cool-down still to run. After about 5 seconds, a fill of
        // 0.7 to 0.8 means a cool-down of roughly 17 to 25 seconds.
        Assert.Equal(1f - Rocket.cdTotal / Rocket.cdTime, btns[2].cdMask!.fillAmount, 4);
        Assert.InRange(btns[2].cdMask!.fillAmount, 0.7f, 0.8f);
        // While cooling down a press changes nothing and says nothing.
        var before = Rocket.cdTotal;
        // With a target set again, the cool-down is what stops this press, not the lack of an
        // enemy.
        role.turret!.target = AnEnemy();
        Assert.Equal("", Press(2));
        Assert.Equal(before, Rocket.cdTotal, 3);
        // cdTotal counts up to cdTime, so this ends the cool-down at once.
        Rocket.cdTotal = Rocket.cdTime;
        btns[2].Refresh();
        Assert.False(btns[2].cdMask!.gameObject.activeSelf);
    }

    [Fact]
    public void the_mask_follows_the_skill_on_drawn_frames_and_catches_up_after_undrawn_ones()
    {
        role.turret!.target = AnEnemy();
        Assert.Equal("", Press(2));
        b.Run(0.1f);
        Assert.True(btns[2].cdMask!.gameObject.activeSelf);

        // Nobody sees undrawn frames: the mask is left as it was while the cool-down runs on.
        var renders = RenderSystem.Of(b.rt);
        renders.drawsFrames = false;
        var shown = btns[2].cdMask!.fillAmount;
        b.Run(2f);
        Assert.Equal(shown, btns[2].cdMask!.fillAmount);
        // The cool-down ends while nothing is drawn, so the mask is now out of date and must stay
        // so until a drawn frame.
        Rocket.cdTotal = Rocket.cdTime;
        b.Run(0.1f);
        Assert.True(btns[2].cdMask!.gameObject.activeSelf);

        // The first drawn frame shows the skill as it is now.
        renders.drawsFrames = true;
        b.Run(0.1f);
        Assert.False(btns[2].cdMask!.gameObject.activeSelf);
    }

    [Fact]
    public void ammunition_button_arms_and_disarms_its_shell()
    {
        Assert.Equal("", Press(0));
        Assert.True(Ammo.isSelect);
        // Refresh brings the picture up to date without running a frame of the battle.
        btns[0].Refresh();
        Assert.True(btns[0].selImg!.gameObject.activeSelf);
        Assert.Equal("", Press(0));
        Assert.False(Ammo.isSelect);
        btns[0].Refresh();
        Assert.False(btns[0].selImg!.gameObject.activeSelf);
    }

    [Fact]
    public void a_tap_on_the_button_runs_the_same_rules_as_a_key()
    {
        // Names count from 1 and the array from 0, so skillBtn1 is btns[0].
        Assert.True(UIQuery.Click(b.rt, "skillUI/skillBtn1"));
        Assert.True(Ammo.isSelect);
        Assert.True(UIQuery.Click(b.rt, "skillUI/skillBtn2"));
        Assert.Equal(SkillBtn.HpFullMessage, btns[1].lastRefusal);
        Assert.True(UIQuery.Click(b.rt, "skillUI/skillBtn1"));
        Assert.False(Ammo.isSelect);
    }

    [Fact]
    public void while_repair_sets_up_other_skills_say_casting_but_an_armed_one_still_disarms()
    {
        Assert.Equal("", Press(0));
        // Repair is refused at full health, so some damage is needed before it can start.
        role.curHp = role.hp - 60;
        Assert.Equal("", Press(1));
        Assert.True(role.isTransition);
        b.Run(0.5f);
        btns[1].Refresh();
        Assert.True(btns[1].selImg!.gameObject.activeSelf);
        // While repair sets up, its selection image fills with the share of that time gone by;
        // about half after 0.5 seconds puts the whole at around one second.
        Assert.Equal(Repair.frontTotal / Repair.frontTime, btns[1].selImg!.fillAmount, 4);
        Assert.InRange(btns[1].selImg!.fillAmount, 0.4f, 0.6f);

        role.turret!.target = AnEnemy();
        Assert.Equal(SkillBtn.CastingMessage, Press(2));
        Assert.False(Rocket.isCD);
        Assert.True(Ammo.isSelect);
        // Disarming is let through during the set-up, unlike starting the rocket above.
        Assert.Equal("", Press(0));
        Assert.False(Ammo.isSelect);
    }

    [Fact]
    public void a_dead_tanks_buttons_do_nothing()
    {
        role.isDead = true;
        // Missing health and a target remove the other grounds for refusal, so the silence comes
        // from the tank being dead.
        role.curHp = role.hp - 60;
        role.turret!.target = AnEnemy();
        for (var i = 0; i < 3; i++) Assert.Equal("", Press(i));
        Assert.False(Ammo.isSelect || Repair.isTransition || Rocket.isCD);
        role.isDead = false;
    }
}
