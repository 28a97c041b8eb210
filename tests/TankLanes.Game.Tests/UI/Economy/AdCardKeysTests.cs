/*
 * Puts an advertisement card over the menu or the result window and checks that keys and pad
 * buttons act on the card and not on what lies behind it. An Input pairs a press with its release,
 * Tap plays both over two frames, and CardShown tells whether the card is still up. The ad must be
 * loaded before it is asked for. After a card closes, the tests look for side effects behind it: a
 * message box, a change of scene or a payment.
 */
using TankLanes.Engine.Platform;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Battle.Units;
using TankLanes.Game.Data;
using TankLanes.Game.Net;
using TankLanes.Game.Tests.UI.Menus;
using TankLanes.Game.UI.Battle;
using TankLanes.Game.UI.Economy;
using Xunit;

namespace TankLanes.Game.Tests.UI.Economy;

/// <summary>While an advertisement card covers the window, the keyboard and the pad reach only the card.</summary>
[Collection("battle")]
public sealed class AdCardKeysTests
{
    /// <summary>A key or a pad button, pressed for one frame and let go the next.</summary>
    public sealed record Input(string name, Action<ScriptedInput> press, Action<ScriptedInput> release)
    {
        /// <summary>
        /// The short name identifies the case when a test row is printed, where the delegates would
        /// say nothing.
        /// </summary>
        public override string ToString() => name;
    }

    private static Input K(Key key) => new(key.ToString(), i => i.Press(key), i => i.Release(key));

    private static Input P(PadButton b) => new("pad " + b, i => i.SimulatedPad.Press(b), i => i.SimulatedPad.Release(b));

    /// <summary>
    /// The release gets a frame of its own, so tapping the same input again counts as a new press.
    /// </summary>
    private static void Tap(MenuFixture f, Input input)
    {
        input.press(f.Platform.ScriptedInput);
        f.Frame();
        input.release(f.Platform.ScriptedInput);
        f.Frame();
    }

    /// <summary>
    /// The pattern is false for a card that is missing, destroyed or inactive, so no separate null
    /// check is needed.
    /// </summary>
    private static bool CardShown(MenuFixture f) => f.Find(HouseAdCard.ObjectName) is { IsDestroyed: false, activeInHierarchy: true };

    /// <summary>The main menu with the gold offer's card up.</summary>
    private static MenuFixture MenuUnderCard()
    {
        var f = new MenuFixture();
        f.Platform.ScriptedInput.SimulatedPad.Connected = true;
        // The ad is requested before the menu shows, so it is ready when the gold offer is
        // accepted.
        AdsManager.For(f.Runtime).RequestAndLoadRewardedAd();
        f.ShowMenu();
        Assert.True(f.Click("StartUI/MoneyBar/goldBar/goldAdd"));
        // Accepting the offer closes its message box and raises the card; a message box found
        // later has therefore been opened from behind the card.
        Assert.True(f.Click("StartUI/MessageBox/okBtn"));
        Assert.True(CardShown(f));
        return f;
    }

    /// <summary>
    /// The stick needs an Input written out in full, because it is let go by centring it, not by
    /// releasing a button.
    /// </summary>
    public static TheoryData<Input> Moves => new()
    {
        K(Key.Tab), K(Key.DownArrow), K(Key.UpArrow), K(Key.LeftArrow), K(Key.RightArrow),
        P(PadButton.DpadDown), P(PadButton.DpadRight), new Input("pad stick left", i => i.SimulatedPad.SetLeftStick(new System.Numerics.Vector2(-1, 0)), i => i.SimulatedPad.SetLeftStick(System.Numerics.Vector2.Zero)), P(PadButton.Start), P(PadButton.Back),
    };

    [Theory, MemberData(nameof(Moves))]
    public void moves_of_the_keys_and_the_pad_stay_on_the_card(Input move)
    {
        using var f = MenuUnderCard();
        var nav = FocusNavigator.Of(f.Runtime);
        // Three taps give the focus a chance to run past the end of the card's controls and slip
        // out.
        for (var i = 0; i < 3; i++) Tap(f, move);
        Assert.True(CardShown(f));
        // Having no focus at all is accepted, as some of these inputs do not move it; if there is
        // one, it must lie under the card.
        if (nav.focused is { } focused) Assert.StartsWith(HouseAdCard.ObjectName + "/", UIQuery.PathOf(focused.gameObject));
        Assert.Null(f.Find("StartUI/MessageBox"));
        Assert.Equal(Content.GameBootstrap.MenuScene, f.Runtime.Scenes.ActiveScene);
    }

    public static TheoryData<Input> Closers => new()
    {
        K(Key.Escape), P(PadButton.East), K(Key.Enter), K(Key.Space), P(PadButton.South),
    };

    [Theory, MemberData(nameof(Closers))]
    public void back_and_confirm_close_only_the_card_and_pay_nothing(Input key)
    {
        using var f = MenuUnderCard();
        var gold = f.Profile.gold;
        Tap(f, key);
        Assert.False(CardShown(f));
        // The extra frames give a late reaction behind the card time to show up.
        f.Frames(3);
        Assert.Null(f.Find("StartUI/MessageBox"));        // no "Quit the game?" behind it
        Assert.Equal(gold, f.Profile.gold);
        Assert.Equal(Content.GameBootstrap.MenuScene, f.Runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void a_notice_shown_behind_the_card_after_it_does_not_take_the_keys()
    {
        // The first menu after a battle, on a profile another copy holds: the interstitial, then the notice.
        using var f = new MenuFixture(profileHeldElsewhere: true);
        var ads = AdsManager.For(f.Runtime);
        ads.RequestAndLoadInterstitialAd();
        // An interstitial is held back until its spacing has passed, so the clock runs one second
        // beyond it before one is marked as due.
        f.Seconds(AdsManager.InterstitialSpacing + 1);
        ads.needInterstitial = true;
        f.ShowMenu();
        Assert.True(CardShown(f));
        // The notice is already open behind the card, which is what could draw the keys away from
        // it.
        Assert.Equal(StartUI_InUse(f), f.Text("StartUI/MessageBox/infoTxt"));

        var nav = FocusNavigator.Of(f.Runtime);
        Tap(f, K(Key.Tab));
        Assert.StartsWith(HouseAdCard.ObjectName + "/", UIQuery.PathOf(nav.focused!.gameObject));
        // Each Escape closes one layer: this one takes the card, the second takes the notice.
        Tap(f, K(Key.Escape));
        Assert.False(CardShown(f));
        Assert.NotNull(f.Find("StartUI/MessageBox"));      // still there for the player to read
        Tap(f, K(Key.Escape));
        Assert.Null(f.Find("StartUI/MessageBox"));
    }

    /// <summary>
    /// The expected text goes through the same language lookup, so the check does not depend on the
    /// language set.
    /// </summary>
    private static string StartUI_InUse(MenuFixture f) => f.Data.GetLanguage(Game.UI.Menus.StartUI.InUseText);

    [Fact]
    public void on_the_result_window_confirm_under_the_triple_card_neither_leaves_nor_pays_the_result()
    {
        using var f = new MenuFixture();
        f.Platform.ScriptedInput.SimulatedPad.Connected = true;
        AdsManager.For(f.Runtime).RequestAndLoadRewardedAd();
        f.ShowMenu();
        Assert.True(f.Click("StartUI/startBtn"));
        // Waits at most 500 frames for a living local tank; a role that is still null does not
        // match the pattern either.
        for (var i = 0; i < 500 && SceneLogic.role is not { IsAlive: true }; i++) f.Frame();
        var role = SceneLogic.role!;
        var logic = f.Runtime.Find("SceneLogic")!.GetComponent<SceneLogic>()!;
        // Destroying the enemy keep with one huge hit ends the battle in the player's favour.
        logic.AllUnits().Single(u => u.category == Tank.CATEGORY_FORTRESS && u.isEnemy != role.isEnemy).Hurt(1_000_000, role, false);
        // The result window takes a while to offer its exit button, so it is polled for up to 250
        // frames.
        for (var i = 0; i < 250 && !f.Shown("ResultUI/exitBtn"); i++) f.Frame();
        f.Frame();
        var result = f.Component<ResultUI>("ResultUI");
        // Read before the card opens, so that a payout of any kind would show as a difference.
        var coin = f.Profile.coin;

        Assert.True(f.Click("ResultUI/tripleBtn"));
        Assert.True(CardShown(f));
        // None of these may close the card or reach the result window; the confirm button is tried
        // separately below.
        foreach (var key in new[] { K(Key.Tab), P(PadButton.Start), P(PadButton.DpadDown), K(Key.P) })
            Tap(f, key);
        Assert.True(CardShown(f));
        Assert.False(result.isPaid);
        Tap(f, P(PadButton.South));   // the card's close, not the result's "Back"
        Assert.False(CardShown(f));
        f.Frames(3);
        // Checked again after three more frames, as a payment or a change of scene might come
        // late.
        Assert.False(result.isPaid);
        Assert.Equal(coin, f.Profile.coin);
        Assert.Equal(MyRoomManager.BattleSceneName, f.Runtime.Scenes.ActiveScene);
        Assert.True(f.Shown("ResultUI/exitBtn"));
    }
}
