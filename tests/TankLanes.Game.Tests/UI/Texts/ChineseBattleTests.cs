/*
 * Brings up each state of the battle screen in the shipped locales and collects the texts that are
 * not in the right language. InBattle sets the locale, starts a solo battle and shows the key
 * legend; an action from Places then leads to the state to be read. Texts that vanish quickly are
 * gathered on the way by Look into SeenOnTheWay, and what is still on screen is checked at the
 * end. A second test shows each window of the scene in turn, whether or not play would open it.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI.Battle;
using TankLanes.Net.Relay;
using Xunit;

namespace TankLanes.Game.Tests.UI.Texts;

/// <summary>
/// The battle screen read in both Chinese locales: its overlays, dialogs, messages, the scoreboard, the pause
/// overlay and the result window, each brought up as in play; every text then on screen must be Chinese
/// (see <see cref="EnglishLeft"/>).
/// </summary>
[Collection("battle")]
public sealed class ChineseBattleTests
{
    /// <summary>One frame as the game loop makes it: input sampled, the runtime stepped, the input's state kept.</summary>
    private static void Step(SoloBattle b, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var dt = b.platform.BeginFrame();
            b.rt.Frame(dt);
            b.platform.EndFrame();
        }
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so that tapping the same key again counts
    /// as a new press.
    /// </summary>
    private static void Tap(SoloBattle b, Key key)
    {
        b.platform.ScriptedInput.Press(key);
        Step(b);
        b.platform.ScriptedInput.Release(key);
        Step(b);
    }

    private static BattleUI Screen(SoloBattle b) => b.rt.Find("battleUI")!.GetComponent<BattleUI>()!;

    /// <summary>What a step showed for a moment (a bubble, a line of the kill feed), read as it showed.</summary>
    private static readonly List<string> SeenOnTheWay = new();

    private static void Look(SoloBattle b) => SeenOnTheWay.AddRange(EnglishLeft.On(b.rt));

    /// <summary>A place of the battle, reached from a solo battle two seconds in with the key legend shown.</summary>
    private static readonly Dictionary<string, Action<SoloBattle>> Places = new()
    {
        ["battle screen"] = _ => { },
        ["pad legend"] = b =>
        {
            b.platform.ScriptedInput.SimulatedPad.Connected = true;
            b.platform.ScriptedInput.SimulatedPad.Press(PadButton.LeftShoulder);
            Step(b, 3);
            Assert.True(b.platform.Input.PadInUse);
        },
        ["room battle legend"] = b =>
        {
            // The legend was already filled for a solo battle, so it is shown again after the room
            // has become a lobby room.
            b.room.lobby = true;
            KeyLegend.Show(UIQuery.Find(b.rt, "battleUI/keyLegend"));
            Step(b, 2);
        },
        ["scoreboard"] = b =>
        {
            // The key is not released, so it is still held when the screen is read.
            b.platform.ScriptedInput.Press(Key.Tab);
            Step(b, 5);
        },
        ["paused"] = b => Tap(b, Key.P),
        ["leave question"] = b => Assert.True(UIQuery.Click(b.rt, "battleUI/backBtn")),
        ["skill refusals"] = b =>
        {
            // Each key is tapped twice, with 80 frames after each tap. The screen is read right
            // after the tap, because a message may be gone by the end of that wait.
            foreach (var key in new[] { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha1, Key.Alpha2, Key.Alpha3 })
            {
                Tap(b, key);
                Look(b);
                Step(b, 80);
            }
        },
        ["kill feed and countdown"] = b =>
        {
            var role = SceneLogic.role!;
            // The player destroys an enemy tank and is then destroyed by it, so the feed shows a
            // line for each side. The first is read before the second blow; the 60 frames after
            // that lead into the wait for revival.
            var foe = b.logic.AllUnits().First(u => u.category == Tank.CATEGORY_TANK && u.isEnemy);
            foe.Hurt(100_000, role, false);
            Step(b, 3);
            Look(b);
            role.Hurt(100_000, foe, false);
            Step(b, 60);
        },
        ["win"] = b => b.logic.ShowResultUI(1),
        ["loss"] = b => b.logic.ShowResultUI(-1),
        ["draw"] = b => b.logic.ShowResultUI(0),
        ["triple without an advertisement"] = b =>
        {
            b.logic.ShowResultUI(1);
            Step(b, 2);
            Assert.True(UIQuery.Click(b.rt, "ResultUI/tripleBtn"));
        },
        ["every lost connection"] = b =>
        {
            // The flag is static and outlives the battle, so its old value is put back even if a
            // step fails.
            var lobby = MyRoomManager.bLobby;
            try
            {
                MyRoomManager.bLobby = true;
                // Each reason is shown and read in turn, since the next one replaces what is on
                // screen.
                foreach (var reason in new[] { "RemoteConnectionClose", "Timeout", RelayTransport.LinkEndedPrefix + " (Timeout)", "ConnectionFailed" })
                {
                    Screen(b).ShowLostConnection(reason);
                    Step(b, 2);
                    Look(b);
                }
            }
            finally { MyRoomManager.bLobby = lobby; }
        },
    };

    /// <summary>
    /// Crosses each shipped locale with each place, so a new entry in Places is tested in all of
    /// them without further changes.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var locale in ChineseMenuTests.Shipped)
            foreach (var place in Places.Keys) data.Add(locale, place);
        return data;
    }

    /// <summary>A solo battle with its screens, the game's texts in <paramref name="locale"/> for its length.</summary>
    private static void InBattle(string locale, Action<SoloBattle> run)
    {
        // The locale is set before the battle exists, so the screens are built with its texts.
        // Disposal runs in reverse order: the battle goes first and the locale is restored after
        // it.
        using var scope = new LocaleScope(locale);
        using var b = new SoloBattle(seed: 5, screens: true);
        Step(b, 100);
        UIQuery.Find(b.rt, "battleUI/keyLegend")!.SetActive(true);
        KeyLegend.Show(UIQuery.Find(b.rt, "battleUI/keyLegend"));
        Step(b, 2);
        run(b);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void every_place_of_the_battle_lays_out_and_reads_in_its_language(string locale, string place)
    {
        var problems = new List<string>();
        // The list is static and shared by the cases, so findings of an earlier case must be
        // dropped first.
        SeenOnTheWay.Clear();
        InBattle(locale, b =>
        {
            Places[place](b);
            Step(b, 3);
            // Look reports English text, which is correct in the "en" locale, so these findings
            // count for the other locales alone. Problems is given the locale and checks the final
            // screen for each of them.
            if (locale != "en") problems.AddRange(SeenOnTheWay);
            problems.AddRange(ChineseMenuTests.Problems(b.rt, locale));
        });
        // A text that stays on screen is found by several looks, so duplicates are removed from
        // the report.
        Assert.True(problems.Count == 0, $"{place} in {locale}:\n" + string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [InlineData("zh-CN")]
    [InlineData("zh-TW")]
    public void every_window_of_the_battle_scene_is_chinese_when_shown(string locale)
    {
        var problems = new List<string>();
        InBattle(locale, b =>
        {
            foreach (var window in ChineseMenuTests.Windows(b.rt))
            {
                // Each window is put back to its earlier state before the next is shown, so one
                // window's texts are not mixed into the reading of another.
                var was = window.activeSelf;
                window.SetActive(true);
                Step(b, 2);
                problems.AddRange(EnglishLeft.On(b.rt));
                window.SetActive(was);
            }
        });
        Assert.True(problems.Count == 0, $"in {locale}:\n" + string.Join("\n", problems.Distinct()));
    }
}
