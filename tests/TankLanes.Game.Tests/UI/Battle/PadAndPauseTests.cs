/*
 * Runs whole solo battles frame by frame and compares what a simulated pad does with what the
 * keyboard and wheel do, then checks when the leave dialog and the pause key stop game time.
 * Started builds the battle and plugs in the pad, Step carries input through the runtime one frame
 * at a time, and the tests set buttons or axes between steps and read the tank, camera, UI and
 * clock. The local tank is read through the static SceneLogic.role, so it must be read while the
 * battle in question is the one started last.
 */
using System.Numerics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI.Battle;
using Xunit;

namespace TankLanes.Game.Tests.UI.Battle;

/// <summary>A simulated gamepad in a battle, and pausing: the pad does what the keys do; only a solo battle stops its time.</summary>
[Collection("battle")]
public class PadAndPauseTests
{
    /// <summary>One frame as the game loop makes it: input sampled, the runtime stepped, the input's state kept.</summary>
    private static void Step(SoloBattle b, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The step length comes from the platform, and the input frame is closed only after
            // the runtime has run, so the battle sees a press in the frame that sampled it.
            var dt = b.platform.BeginFrame();
            b.rt.Frame(dt);
            b.platform.EndFrame();
        }
    }

    /// <summary>A solo battle 2 s in (the gun has reloaded), a pad plugged in; <paramref name="lobby"/> makes it a room's battle from then on.</summary>
    private static SoloBattle Started(bool lobby = false)
    {
        var b = new SoloBattle(seed: 5, screens: true);
        b.platform.ScriptedInput.SimulatedPad.Connected = true;
        // At 100 frames for 2 s, one frame is 0.02 s; the other frame counts here convert the same
        // way, so 50 frames are one second.
        Step(b, 100);
        Assert.NotNull(SceneLogic.role);
        // The flag is set after the start-up frames, so room and solo battles reach this point by
        // the same path and differ only from here on.
        b.room.lobby = lobby;
        return b;
    }

    /// <summary>What a device's orders changed on the local tank, the turret and the camera.</summary>
    private static string Snapshot(SoloBattle b)
    {
        // The tank comes from the static role, not from the battle passed in, so call this before
        // another battle is started.
        var t = SceneLogic.role!;
        // An empty skill slot becomes "-", and timers are rounded to two decimals, so that two
        // runs can be compared as plain text.
        var skills = string.Join(",", t.skillList.Select(s => s == null ? "-" : $"{s.isCD}/{s.isTransition}/{s.isSelect}/{s.cdTotal:F2}"));
        return $"dir {t.dir.X:F3},{t.dir.Y:F3} front {t.front} control {t.isControl} turret {t.turret?.cdTotal:F2} skills {skills} message '{TankLanes.Game.UI.BubbleMessage.lastMsg}'";
    }

    /// <summary>
    /// The rows hold actions instead of finished inputs because each run applies its order to a
    /// battle of its own.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, Action<SimulatedPad>> SameOrders => new()
    {
        { "fire", i => i.Press(Key.J), p => p.Press(PadButton.South) },
        { "skill 1", i => i.Press(Key.Alpha1), p => p.Press(PadButton.West) },
        { "skill 2", i => i.Press(Key.Alpha2), p => p.Press(PadButton.North) },
        { "skill 3", i => i.Press(Key.Alpha3), p => p.Press(PadButton.East) },
        { "special at once", i => i.Press(Key.K), p => p.Press(PadButton.RightShoulder) },
    };

    [Theory]
    [MemberData(nameof(SameOrders))]
    public void a_pad_button_gives_the_order_its_key_gives(string what, Action<ScriptedInput> key, Action<SimulatedPad> button)
    {
        // Each run starts a new battle from the same seed and steps the same number of frames, so
        // a difference in the text can come only from the device used.
        string Run(bool usePad)
        {
            using var b = Started();
            if (usePad) button(b.platform.ScriptedInput.SimulatedPad);
            else key(b.platform.ScriptedInput);
            Step(b, 3);
            return Snapshot(b);
        }
        using (var idle = Started())
        {
            Step(idle, 3);
            // Taken before Run starts another battle, since Snapshot reads the shared role.
            var untouched = Snapshot(idle);
            var byKey = Run(false);
            // Without this check the comparison below would also pass if neither device did
            // anything.
            Assert.True(untouched != byKey, $"{what}: the key changed nothing");
            Assert.Equal(byKey, Run(true));
        }
    }

    [Theory]
    [InlineData(PadAxis.RightTrigger, -1)]
    [InlineData(PadAxis.LeftTrigger, 1)]
    [InlineData(PadAxis.RightY, -1)]
    public void the_triggers_and_the_right_stick_zoom_the_camera_as_the_wheel_does(PadAxis axis, int sizeChange)
    {
        using var b = Started();
        var cam = b.logic.vcam!;
        // A size between the limits of 3 and 5.6 leaves room to move both ways, so the sign of the
        // change can be tested for each axis.
        cam.orthographicSize = 4.5f;
        b.platform.ScriptedInput.SimulatedPad.SetAxis(axis, 1f);
        Step(b, 10);
        // Only the direction counts: a smaller size, sign -1, is zooming in, and the next check
        // holds the result inside the limits.
        Assert.Equal(sizeChange, Math.Sign(cam.orthographicSize - 4.5f));
        Assert.InRange(cam.orthographicSize, 3f, 5.6f);
    }

    [Fact]
    public void the_left_stick_drives_towards_where_it_points_and_letting_go_stops_the_tank()
    {
        using var b = Started();
        var pad = b.platform.ScriptedInput.SimulatedPad;
        var tank = SceneLogic.role!;
        var before = tank.transform.position2D;
        pad.SetLeftStick(new Vector2(-1, 0));
        // 60 frames are 1.2 s, time enough to turn left and cover more than half a unit.
        Step(b, 60);
        Assert.Equal((1f, true), (tank.front, tank.isControl));
        Assert.True(tank.dir.X < -0.9f, $"facing {tank.dir}");
        Assert.True(tank.transform.position2D.X < before.X - 0.5f, $"from {before} to {tank.transform.position2D}");

        pad.SetLeftStick(Vector2.Zero);
        // A single frame must be enough for the centred stick to stop the tank.
        Step(b);
        Assert.Equal((0f, false), (tank.front, tank.isControl));

        // Unplugging mid-drive lets go as well.
        pad.SetLeftStick(new Vector2(0, 1));
        Step(b, 5);
        // Proves the tank is driving again, so the stop after unplugging is not left over from the
        // earlier release.
        Assert.Equal(1f, tank.front);
        pad.Connected = false;
        Step(b);
        Assert.Equal((0f, false), (tank.front, tank.isControl));
    }

    [Fact]
    public void start_asks_to_leave_and_the_legend_shows_pad_buttons_while_the_pad_is_in_use()
    {
        using var b = Started();
        var pad = b.platform.ScriptedInput.SimulatedPad;
        var legend = UIQuery.Find(b.rt, "battleUI/keyLegend")!;
        // The legend hides itself once a profile has played a few battles, so it is switched on
        // here whatever the stored count says.
        legend.SetActive(true);
        if (legend.GetComponent<KeyLegendSwitch>() == null) legend.AddComponent<KeyLegendSwitch>();
        pad.Press(PadButton.Start);
        Step(b, 2);
        var ui = b.rt.Find("battleUI")!.GetComponent<BattleUI>()!;
        Assert.True(ui.isLeaveDialogOpen);
        Assert.Contains("Start back", UIQuery.ReadText(b.rt, "battleUI/keyLegend/legendTxt"));
        // A key press makes the keyboard the device in use, and the legend must change back to the
        // key names.
        b.platform.ScriptedInput.Press(Key.W);
        Step(b, 2);
        Assert.Contains("W/S drive", UIQuery.ReadText(b.rt, "battleUI/keyLegend/legendTxt"));
    }

    [Theory]
    [InlineData(PadButton.East, false)]
    [InlineData(PadButton.South, true)]
    public void in_the_leave_dialog_b_stays_in_the_battle_and_a_leaves_it(PadButton answer, bool leaves)
    {
        // A room battle is used because leaving it leads to the room scene, which is what the last
        // scene check expects.
        using var b = Started(lobby: true);
        var pad = b.platform.ScriptedInput.SimulatedPad;
        var ui = b.rt.Find("battleUI")!.GetComponent<BattleUI>()!;
        var skill3 = SceneLogic.role!.skillList[2];
        // Flags and last message are kept as text; an empty slot gives an empty string, and the
        // comparison at the end is then skipped.
        var skill3Before = skill3 == null ? "" : $"{skill3.isCD}/{skill3.isSelect}/{skill3.isTransition}/{TankLanes.Game.UI.BubbleMessage.lastMsg}";
        pad.Press(PadButton.Start);
        Step(b);
        // Start is let go and a frame passes before the answer, so the dialog is open and no other
        // button is down when it comes.
        pad.Release(PadButton.Start);
        Step(b);
        Assert.True(ui.isLeaveDialogOpen);
        pad.Press(answer);
        Step(b, 3);
        Assert.False(ui.isLeaveDialogOpen);
        Assert.Equal(leaves ? TankLanes.Game.Net.MyRoomManager.RoomSceneName : TankLanes.Game.Net.MyRoomManager.BattleSceneName, b.rt.Scenes.ActiveScene);
        // The dialog had the button: B did not use the third skill on its way.
        if (!leaves && skill3 != null) Assert.Equal(skill3Before, $"{skill3.isCD}/{skill3.isSelect}/{skill3.isTransition}/{TankLanes.Game.UI.BubbleMessage.lastMsg}");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void the_leave_dialog_stops_game_time_in_a_solo_battle_only(bool lobby, bool stops)
    {
        using var b = Started(lobby);
        var ui = b.rt.Find("battleUI")!.GetComponent<BattleUI>()!;
        ui.OnBackClick();
        Step(b, 2);
        // Read two frames after the click, when the dialog has had time to take effect; a stopped
        // clock must then stay exactly equal over 50 frames.
        var clock = b.rt.Time.time;
        Step(b, 50);
        Assert.Equal(stops, b.rt.Time.time == clock);

        // Closing the dialog lets time run again.
        ui.OnBackKey();
        Step(b, 2);
        Assert.False(ui.isLeaveDialogOpen);
        clock = b.rt.Time.time;
        Step(b, 10);
        Assert.True(b.rt.Time.time > clock);
    }

    [Fact]
    public void p_pauses_and_resumes_a_solo_battle_with_a_paused_overlay()
    {
        using var b = Started();
        var input = b.platform.ScriptedInput;
        var tank = SceneLogic.role!;
        input.Press(Key.P);
        Step(b);
        // P toggles, so it is released and a frame passes before the state is read; the second
        // press below then counts as a new one.
        input.Release(Key.P);
        Step(b);
        Assert.Equal(0f, b.rt.Time.timeScale);
        Assert.True(UIQuery.Find(b.rt, "battleUI/pausePanel")!.activeInHierarchy);
        Assert.Equal("Paused", UIQuery.ReadText(b.rt, "battleUI/pausePanel/pauseBox/pauseTxt"));
        var clock = b.rt.Time.time;
        var place = tank.transform.position2D;
        // Drive is held for 30 frames while paused; neither clock nor tank may move.
        input.Press(Key.W);
        Step(b, 30);
        Assert.Equal(clock, b.rt.Time.time);
        Assert.Equal(place, tank.transform.position2D);
        // Let go before resuming, so that no held drive order carries over into the running
        // battle.
        input.Release(Key.W);
        Step(b);

        input.Press(Key.P);
        Step(b);
        input.Release(Key.P);
        Step(b, 5);
        Assert.Equal(1f, b.rt.Time.timeScale);
        Assert.False(UIQuery.Find(b.rt, "battleUI/pausePanel")!.activeInHierarchy);
        Assert.True(b.rt.Time.time > clock);
    }

    [Fact]
    public void p_does_nothing_in_a_room_battle()
    {
        using var b = Started(lobby: true);
        b.platform.ScriptedInput.Press(Key.P);
        Step(b, 3);
        Assert.Equal(1f, b.rt.Time.timeScale);
        // The panel may be missing altogether in a room battle, and that counts as not shown.
        Assert.False(UIQuery.Find(b.rt, "battleUI/pausePanel")?.activeInHierarchy ?? false);
    }
}
