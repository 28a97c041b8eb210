/*
 * Plays solo battles through their screen: buttons are clicked by UI path, keys, wheel and pointer
 * are scripted, and labels, images and scenes are read back. Most tests begin with Started, change
 * battle state directly where waiting would be slow, run a short stretch of time and compare. The
 * clock and mini map rules are also checked by calling their code without a frame in between.
 * Preferences, the profile and the lobby flag outlive a battle, so tests that change them put the
 * old values back in a finally block.
 */
using System.Numerics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Battle;
using Xunit;

namespace TankLanes.Game.Tests.UI;

/// <summary>The battle screen driven as a player would: pressed by path, read back by text.</summary>
[Collection("battle")]
public class BattleScreenTests
{
    private static SoloBattle Started()
    {
        var b = new SoloBattle(seed: 3, screens: true);
        // Half a second lets the local tank appear, which the check below insists on; the clock
        // has already ticked once by then.
        b.Run(0.5f);
        Assert.NotNull(SceneLogic.role);
        return b;
    }

    private static BattleUI Screen(SoloBattle b) => b.rt.Find("battleUI")!.GetComponent<BattleUI>()!;

    private static Color TimerColour(SoloBattle b) => UIQuery.Find(b.rt, "battleUI/timeTxt")!.GetComponent<Text>()!.color;

    /// <summary>Sets the seconds left and lets exactly one tick happen.</summary>
    private static void TickFrom(SoloBattle b, int secondsLeft)
    {
        // The clock counts down when its next tick is due. Zeroing nextTime makes it due now, and
        // 0.02 s is too short for a second tick, so 61 seconds left shows 01:00.
        var ui = Screen(b);
        ui.matchT = secondsLeft;
        ui.nextTime = 0;
        b.Run(0.02f);
    }

    [Fact]
    public void undrawn_frames_leave_labels_and_life_bar_alone_but_the_clock_and_the_overlay_run_on()
    {
        using var b = Started();
        var role = SceneLogic.role!;
        var lifeBar = UIQuery.Find(b.rt, "battleUI/lifeBar/lifeBarSkin")!.GetComponent<Image>()!;
        // The bar must be full here, or the later check that it did not move would mean nothing.
        Assert.Equal(1f, lifeBar.fillAmount);
        RenderSystem.Of(b.rt).drawsFrames = false;
        var label = UIQuery.ReadText(b.rt, "battleUI/lifeBar/fps");
        var clock = UIQuery.ReadText(b.rt, "battleUI/timeTxt");
        // Half the health is lost while no frames are drawn, so the bar on screen is stale on
        // purpose and the overlay is not.
        role.curHp = role.hp / 2;
        // More than two seconds gives the match clock several ticks, and gives the rate label time
        // to change if it wrongly did so.
        b.Run(2.1f);
        Assert.Equal(label, UIQuery.ReadText(b.rt, "battleUI/lifeBar/fps"));
        Assert.NotEqual(clock, UIQuery.ReadText(b.rt, "battleUI/timeTxt"));
        Assert.Equal(1f, lifeBar.fillAmount);
        // The overlay over the tank follows its hit points whether or not frames are drawn (the report reads it).
        Assert.Equal(role.HpRatio(role.curHp), role.hud!.hpRatio);

        RenderSystem.Of(b.rt).drawsFrames = true;
        // Once frames are drawn again, 1.1 s is enough for the label to refresh and the bar to
        // catch up with the lost health.
        b.Run(1.1f);
        Assert.NotEqual(label, UIQuery.ReadText(b.rt, "battleUI/lifeBar/fps"));
        Assert.Equal((float)role.curHp / role.hp, lifeBar.fillAmount);
    }

    [Fact]
    public void the_timer_reads_15_00_then_14_59_at_the_first_step_and_turns_red_on_odd_seconds_near_the_end()
    {
        // Started is not used because its half second would already have used up the first tick,
        // and 15:00 could not be read.
        using var b = new SoloBattle(seed: 3, screens: true);
        Assert.Equal("15:00", UIQuery.ReadText(b.rt, "battleUI/timeTxt"));
        b.Run(0.02f);
        Assert.Equal("14:59", UIQuery.ReadText(b.rt, "battleUI/timeTxt"));
        Assert.Equal(MatchClock.White, TimerColour(b));
        // Ticks are a second apart: the first came with the first step, and one more second gives
        // 14:58.
        b.Run(1.0f);
        Assert.Equal("14:58", UIQuery.ReadText(b.rt, "battleUI/timeTxt"));

        TickFrom(b, 61);
        Assert.Equal(("01:00", MatchClock.White), (UIQuery.ReadText(b.rt, "battleUI/timeTxt"), TimerColour(b)));
        // The tick comes before the colour is chosen, so 30 becomes 29, which is odd and red; the
        // next case gives 28, even and white.
        TickFrom(b, 30);
        Assert.Equal(("00:29", MatchClock.Red), (UIQuery.ReadText(b.rt, "battleUI/timeTxt"), TimerColour(b)));
        TickFrom(b, 29);
        Assert.Equal(("00:28", MatchClock.White), (UIQuery.ReadText(b.rt, "battleUI/timeTxt"), TimerColour(b)));
        // Running low on time alone must not decide the battle.
        Assert.Null(b.logic.result);
    }

    [Fact]
    public void the_timer_at_zero_ends_the_battle_once_as_a_draw_and_freezes_it()
    {
        using var b = Started();
        // From 1 the single tick reaches 0, which ends the match.
        TickFrom(b, 1);
        Assert.Equal("00:00", UIQuery.ReadText(b.rt, "battleUI/timeTxt"));
        Assert.True(b.logic.isGameOver);
        // A result of type 0 is the draw; a missing result would be null and fail here.
        Assert.Equal(0, b.logic.result?.type);
        Assert.Equal(0f, b.rt.Time.timeScale);
        Assert.True(UIQuery.Find(b.rt, "ResultUI")!.activeInHierarchy);
        Assert.False(UIQuery.Find(b.rt, "battleUI")!.activeSelf);
        Assert.Equal(DrawPictures, Pictures(b));
    }

    // Seconds left, then whether the colour is white, kept from before, or red.
    [Theory]
    [InlineData(900, "white")]
    [InlineData(60, "white")]
    [InlineData(59, "kept")]
    [InlineData(30, "kept")]
    [InlineData(29, "red")]
    [InlineData(28, "white")]
    [InlineData(1, "red")]
    [InlineData(0, "white")]
    public void the_timer_is_white_from_a_minute_keeps_its_colour_to_thirty_then_blinks(int seconds, string colour)
    {
        // A colour the clock does not choose itself, so keeping the old colour can be told apart
        // from setting white or red.
        var kept = new Color(0.3f, 0.4f, 0.5f);
        var expected = colour switch { "white" => MatchClock.White, "red" => MatchClock.Red, _ => kept };
        Assert.Equal(expected, MatchClock.ColourFor(seconds, kept));
    }

    [Theory]
    [InlineData(900, "15:00")]
    [InlineData(899, "14:59")]
    [InlineData(60, "01:00")]
    [InlineData(0, "00:00")]
    [InlineData(-3, "00:00")]
    public void the_timer_text_pads_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, MatchClock.Format(seconds));

    /// <summary>
    /// The battlefield spans 0 to 41 on both axes, and each world corner is paired with the map
    /// corner as a fraction: 41 becomes 1.
    /// </summary>
    public static TheoryData<Vector2, Vector2> Corners => new()
    {
        { new Vector2(0, 0), new Vector2(0, 0) },
        { new Vector2(41, 0), new Vector2(1, 0) },
        { new Vector2(0, 41), new Vector2(0, 1) },
        { new Vector2(41, 41), new Vector2(1, 1) },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void a_unit_at_a_battlefield_corner_sits_at_that_corner_of_the_mini_map(Vector2 world, Vector2 corner)
    {
        using var b = Started();
        var ui = Screen(b);
        var unit = b.logic.AllUnits().First(u => u.category == Tank.CATEGORY_TANK && u.isAI && u.isEnemy);
        // The unit is moved and placed by hand, with no frame run afterwards, so the AI cannot
        // drive it off the corner before the icon is measured.
        unit.transform.position = new Vector3(world, 0);
        ui.map!.Place(unit, SceneLogic.role);
        // Layout has to be resolved after placing, or the screen rectangles below would still be
        // the old ones.
        UISystem.Of(b.rt).ResolveAll();

        var map = UIQuery.Find(b.rt, "battleUI/miniMap")!.GetComponent<RectTransform>()!.screenRect;
        var icon = unit.miniIcon!.GetComponent<RectTransform>()!.screenRect.center;
        // Screen y grows downwards: the map's lower corners are at its bottom edge.
        var expected = new Vector2(map.x + corner.X * map.width, map.y + (1 - corner.Y) * map.height);
        // Half a pixel of rounding is allowed.
        Assert.True(Vector2.Distance(expected, icon) < 0.5f, $"icon at {icon}, corner at {expected}");
        Assert.Equal("pic_hongtank2", unit.miniIcon!.GetComponent<Image>()!.sprite?.name);
        Assert.Equal("pic_baitank", SceneLogic.role!.miniIcon!.GetComponent<Image>()!.sprite?.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_fallen_tower_keeps_its_place_on_the_mini_map_with_the_grey_marker(bool foe)
    {
        using var b = Started();
        var role = SceneLogic.role!;
        // The side is judged relative to the player: for foe true the two flags must differ, for
        // foe false they must match.
        var tower = b.logic.AllUnits().First(u => u.category == Tank.CATEGORY_TOWER && (u.isEnemy != role.isEnemy) == foe);
        var icon = tower.miniIcon!;
        var image = icon.GetComponent<Image>()!;
        Assert.Equal(foe ? "pic_diaobaohong" : "pic_diaobaolv", image.sprite?.name);
        // Recorded before the fall, so the last check can show that the marker did not move.
        var place = icon.transform.localPosition;

        // The hit has no attacker, and its damage is far above what a tower can take.
        tower.Hurt(1_000_000, null, false);
        b.Run(0.2f);

        Assert.True(tower.isDead);
        Assert.True(icon.activeInHierarchy, "the marker left the map");
        Assert.Equal("pic_diaobaohui", image.sprite?.name);
        Assert.Equal(place, icon.transform.localPosition);
    }

    [Fact]
    public void the_view_rectangle_follows_the_local_tank_and_scales_with_the_camera()
    {
        using var b = Started();
        var ui = Screen(b);
        var role = SceneLogic.role!;
        // A few frames let both the icon and the view rectangle follow the tank before they are
        // compared.
        b.Run(0.1f);
        Assert.Equal(role.miniIcon!.transform.localPosition, ui.viewPort!.transform.localPosition);
        var before = ui.viewPort.transform.localScale;
        // A camera 1.25 times as large shows 1.25 times as much, so the rectangle's height must
        // grow by the same factor.
        b.logic.vcam!.orthographicSize *= 1.25f;
        ui.SetViewPortScale();
        Assert.Equal(before.Y * 1.25f, ui.viewPort.transform.localScale.Y, 3);
    }

    [Fact]
    public void the_back_button_asks_first_and_only_ok_leaves_the_battle()
    {
        using var b = Started();
        Assert.True(UIQuery.Click(b.rt, "battleUI/backBtn"));
        // Two frames pass after each click, so the dialog has opened or closed before it is looked
        // up.
        b.Run(0.04f);
        Assert.Equal("Leave the battle? It will count for nothing.", UIQuery.ReadText(b.rt, "battleUI/backDialog/infoTxt"));
        Assert.True(UIQuery.Click(b.rt, "battleUI/backDialog/closeBtn"));
        b.Run(0.04f);
        Assert.Null(UIQuery.Find(b.rt, "battleUI/backDialog"));
        Assert.Equal(BattleSceneName, b.rt.Scenes.ActiveScene);

        // Escape presses the back button; a second Escape closes the dialog again.
        Key(b, TankLanes.Engine.Platform.Key.Escape);
        Assert.NotNull(UIQuery.Find(b.rt, "battleUI/backDialog"));
        Key(b, TankLanes.Engine.Platform.Key.Escape);
        Assert.Null(UIQuery.Find(b.rt, "battleUI/backDialog"));

        Assert.True(UIQuery.Click(b.rt, "battleUI/backBtn"));
        b.Run(0.04f);
        Assert.True(UIQuery.Click(b.rt, "battleUI/backDialog/okBtn"));
        b.Run(0.04f);
        // Outside a room, leaving goes to the menu scene, marks an interstitial as due and shuts
        // the battle's network down.
        Assert.Equal("UIScene", b.rt.Scenes.ActiveScene);
        Assert.True(AdsManager.For(b.rt).needInterstitial);
        Assert.False(b.manager.isNetworkActive);
    }

    private const string BattleSceneName = "BattleScene";

    /// <summary>
    /// Presses a key for one step and releases it for another, moving the input on by hand around
    /// each run. The method hides the enum of the same name inside this class, so callers spell out
    /// the enum's full name.
    /// </summary>
    private static void Key(SoloBattle b, Key key)
    {
        var input = b.platform.ScriptedInput;
        input.Press(key);
        input.NextFrame();
        b.Run(0.02f);
        input.EndFrame();
        input.Release(key);
        input.NextFrame();
        b.Run(0.02f);
        input.EndFrame();
    }

    [Fact]
    public void keys_1_to_3_press_the_skill_buttons_with_their_refusals()
    {
        using var b = Started();
        var role = SceneLogic.role!;
        // Full health is the condition for the refusal, so it is checked before the key is
        // pressed.
        Assert.Equal(role.hp, role.curHp);
        Key(b, TankLanes.Engine.Platform.Key.Alpha2);
        // The second skill is the repair: at full health the press is refused.
        Assert.Equal(SkillBtn.HpFullMessage, BubbleMessage.lastMsg);
        Assert.False(role.skillList[1]!.isSelect);
    }

    [Fact]
    public void the_stick_steers_while_dragged_and_stops_the_tank_when_let_go()
    {
        using var b = Started();
        var role = SceneLogic.role!;
        var pointer = UISystem.Of(b.rt).Pointer;
        var at = new Vector2(60, 720);
        // The press must land on the steering area; otherwise the drag below would steer nothing.
        Assert.Equal("wheelArea", pointer.Down(5, at)?.name);
        // One pixel to the right is already a full drive order, and it takes effect at once,
        // without a frame.
        pointer.Move(5, at + new Vector2(1, 0));
        Assert.Equal((1f, true), (role.front, role.isControl));
        // A dot product above 0.98 allows about 11 degrees off straight right.
        Assert.True(Vector3.Dot(Vector3.Normalize(role.dir), Vector3.UnitX) > 0.98f, $"heading {role.dir}");
        pointer.Up(5, at + new Vector2(1, 0));
        Assert.Equal((0f, false), (role.front, role.isControl));
        var wheel = UIQuery.Find(b.rt, "battleUI/wheel")!.GetComponent<RectTransform>()!;
        // When let go, the wheel returns to its home position, compared to one decimal.
        Assert.Equal(SteeringWheel.HomeReference.X, wheel.anchoredPosition.X, 1);
        Assert.Equal(SteeringWheel.HomeReference.Y, wheel.anchoredPosition.Y, 1);
    }

    [Fact]
    public void the_life_bar_and_reload_mask_follow_the_tank()
    {
        using var b = Started();
        var role = SceneLogic.role!;
        role.curHp = role.hp / 2;
        // Zero means the gun has just fired, so after one 0.02 s step the mask must still be
        // almost full.
        role.turret!.cdTotal = 0;
        b.Run(0.02f);
        Assert.Equal(0.5f, UIQuery.ReadFill(b.rt, "battleUI/lifeBar/lifeBarSkin")!.Value, 2);
        Assert.InRange(UIQuery.ReadFill(b.rt, "battleUI/fireBtn/cdMask")!.Value, 0.9f, 1f);
    }

    /// <summary>
    /// The order is background, result title, coin icon, the same as in Pictures below.
    /// </summary>
    private static readonly (string, string, string) DrawPictures = ("pic_kuang_03", "pic_pingju", "icon_yinbida");

    private static (string?, string?, string?) Pictures(SoloBattle b) =>
        (Sprite(b, "ResultUI/bkImg"), Sprite(b, "ResultUI/resultImg"), Sprite(b, "ResultUI/coinImg"));

    /// <summary>
    /// A missing object, image or sprite gives null, which then fails the comparison instead of
    /// throwing.
    /// </summary>
    private static string? Sprite(SoloBattle b, string path) => UIQuery.Find(b.rt, path)?.GetComponent<Image>()?.sprite?.name;

    // Connected, host's own client, seconds since the last message, then whether the warning blinks.
    [Theory]
    [InlineData(true, false, 1.9, false)]
    [InlineData(true, false, 2.0, false)]
    [InlineData(true, false, 2.1, true)]
    [InlineData(false, false, 9.0, false)]
    [InlineData(true, true, 9.0, false)]
    public void the_watchdog_warns_only_of_a_host_silent_for_over_two_seconds(bool connected, bool isHost, double silence, bool warns) =>
        Assert.Equal(warns, BattleUI.HostSilent(connected, isHost, 100 + silence, 100));

    [Fact]
    public void the_key_legend_shows_in_a_profiles_first_three_battles_only()
    {
        var prefs = DataManager.instance.Preferences;
        // The battle count sits in preferences shared with other tests, so the old value is kept
        // and restored at the end.
        var before = prefs.GetString(KeyLegend.BattleCountKey);
        try
        {
            // Two battles already counted make the next one the third, the last that shows the
            // legend; starting it raises the count to 3.
            prefs.SetString(KeyLegend.BattleCountKey, "2");
            using (var third = Started())
            {
                Assert.True(UIQuery.Find(third.rt, "battleUI/keyLegend")!.activeSelf);
                Assert.Contains("J fire", UIQuery.ReadText(third.rt, "battleUI/keyLegend/legendTxt"));
            }
            Assert.Equal("3", prefs.GetString(KeyLegend.BattleCountKey));
            // The third battle is disposed of by now, and this one finds a count of 3, so the
            // legend stays hidden.
            using var fourth = Started();
            Assert.False(UIQuery.Find(fourth.rt, "battleUI/keyLegend")!.activeSelf);
        }
        finally
        {
            prefs.SetString(KeyLegend.BattleCountKey, before);
        }
    }

    [Fact]
    public void closing_the_game_saves_the_profile_and_stops_the_battles_host()
    {
        using var b = Started();
        var data = DataManager.instance;
        var coin = data.storage.coin;
        try
        {
            // The change is made in memory without saving, so finding the new number in the stored
            // profile shows that quitting wrote it.
            data.storage.coin = coin + 7;
            Content.GameBootstrap.Quit(b.rt);
            Assert.Contains("\"coin\":" + (coin + 7), data.Preferences.GetString(DataManager.ProfileKey));
            Assert.False(b.manager.isNetworkActive);
        }
        finally
        {
            data.storage.coin = coin;
            // Quitting stored the changed coins, so the old amount has to be saved again, not just
            // set back in memory.
            data.Save();
        }
    }

    /// <summary>
    /// A wheel step of 10 either way would overshoot, so the size ends exactly on a limit: up gives
    /// 3, down gives 5.6.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f)]
    [InlineData(-10f, 5.6f)]
    public void the_mouse_wheel_zooms_between_3_and_5_6_and_refits_the_view_rectangle(float wheel, float size)
    {
        using var b = Started();
        var ui = Screen(b);
        var before = ui.viewPort!.transform.localScale;
        var sizeBefore = b.logic.vcam!.orthographicSize;
        b.platform.ScriptedInput.Scroll(wheel);
        b.platform.ScriptedInput.NextFrame();
        b.Run(0.02f);
        Assert.Equal(size, b.logic.vcam!.orthographicSize, 3);
        Assert.NotEqual(before, ui.viewPort.transform.localScale);
        // The rectangle scales in proportion to the camera size, so the old height times new size
        // over old size is expected.
        Assert.Equal(size / sizeBefore * before.Y, ui.viewPort.transform.localScale.Y, 3);
    }

    [Fact]
    public void the_fire_button_fires_only_a_reloaded_gun_of_a_live_tank()
    {
        using var b = Started();
        var turret = SceneLogic.role!.turret!;
        // A gun is loaded once cdTotal has passed fireCD, and firing sets it back to 0.
        turret.cdTotal = turret.fireCD + 1;
        Assert.True(UIQuery.Click(b.rt, "battleUI/fireBtn"));
        Assert.Equal(0f, turret.cdTotal);
        turret.cdTotal = turret.fireCD / 2;
        UIQuery.Click(b.rt, "battleUI/fireBtn");
        // At half the reload the click must leave the timer alone; no time is run in between, so
        // exact equality holds.
        Assert.Equal(turret.fireCD / 2, turret.cdTotal);
    }

    [Fact]
    public void a_lost_room_connection_shows_the_panel_only_in_a_multiplayer_battle_and_its_button_leaves()
    {
        using var b = Started();
        DataManager.instance.DispatchEvent(GameEvents.RoomClientDisconnect);
        // In a solo battle the same event must not bring up the panel.
        Assert.False(UIQuery.Find(b.rt, "battleUI/connectPanel")!.activeSelf);
        var lobby = TankLanes.Game.Net.MyRoomManager.bLobby;
        try
        {
            // The flag is static and would carry over into later tests, hence the finally block.
            TankLanes.Game.Net.MyRoomManager.bLobby = true;
            DataManager.instance.DispatchEvent(GameEvents.RoomClientDisconnect);
            Assert.True(UIQuery.Find(b.rt, "battleUI/connectPanel")!.activeSelf);
            Assert.Equal("Can't connect to server", UIQuery.ReadText(b.rt, "battleUI/connectPanel/infoTxt"));
            Assert.Equal("OK", UIQuery.ReadText(b.rt, "battleUI/connectPanel/exitBtn/btnTxt"));
            Assert.True(UIQuery.Click(b.rt, "battleUI/connectPanel/exitBtn"));
            b.Run(0.04f);
            Assert.Equal("UIScene", b.rt.Scenes.ActiveScene);
        }
        finally
        {
            TankLanes.Game.Net.MyRoomManager.bLobby = lobby;
        }
    }
}
