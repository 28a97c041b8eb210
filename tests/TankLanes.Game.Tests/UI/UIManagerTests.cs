/*
 * Exercises UIManager's bubbles, dialogs, window lookup and sprite lookup on windows built by the
 * tests themselves. The constructor prepares a runtime with an empty scene, Window adds root
 * canvases to it, and Box puts a message box on one of them. Tests then step frames and inspect
 * the result by path through UIQuery. UIManager and BubbleMessage.lastMsg are static, so setup and
 * Dispose both reset the message, and Dispose resets the manager.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI;
using Xunit;

namespace TankLanes.Game.Tests.UI;

[Collection("battle")]
public sealed class UIManagerTests : IDisposable
{
    private readonly GameRuntime rt;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each one. Templates are
    /// registered before anything is instantiated from them, and the manager is initialised once a
    /// scene is loaded.
    /// </summary>
    public UIManagerTests()
    {
        rt = new GameRuntime(new HeadlessPlatform());
        TestNet.EnsureData(rt);
        UITemplates.Register(rt);
        // An empty scene means that the windows found by a test are the ones it made.
        rt.Scenes.Register("UIScene", _ => { });
        rt.Scenes.LoadNow("UIScene");
        UIManager.Init(rt);
        BubbleMessage.lastMsg = "";
    }

    public void Dispose()
    {
        rt.Dispose();
        UIManager.Reset();
        BubbleMessage.lastMsg = "";
    }

    private GameObject Window(string name, bool active = true)
    {
        var c = UIBuild.ScreenCanvas(rt, name);
        c.gameObject.SetActive(active);
        return c.gameObject;
    }

    /// <summary>
    /// Skips destroyed objects, which may still be listed, so that an expired bubble does not
    /// count.
    /// </summary>
    private int Bubbles() => rt.Objects.Count(o => o.name == "BubbleMessage" && !o.IsDestroyed);

    /// <summary>
    /// Steps whole frames of 0.02 s. The small tolerance absorbs float rounding in the running sum:
    /// 0.5 s gives 25 frames, and not a 26th when the sum lands just under 0.5.
    /// </summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += 0.02f) rt.Frame(0.02f);
    }

    [Fact]
    public void a_second_bubble_within_its_life_is_dropped_and_one_after_it_shows()
    {
        var window = Window("StartUI");
        var ui = UIManager.instance;
        ui.ShowMessage("Can't sell the last tank", window, new Color(1, 0, 0, 1));
        // The text differs from the first, so the drop is caused by a bubble still being alive and
        // not by a repeated message.
        ui.ShowMessage("Earn rewards", window, new Color(0, 1, 0, 1));
        Assert.Equal(1, Bubbles());
        Assert.Equal("Can't sell the last tank", BubbleMessage.lastMsg);
        Assert.Equal("Can't sell the last tank", UIQuery.ReadText(rt, "StartUI/BubbleMessage/infoTxt"));
        var bubble = UIQuery.Find(rt, "StartUI/BubbleMessage")!;
        var text = bubble.transform.Find("infoTxt")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(new Color(1, 0, 0, 1), text.color);
        // The bubble's width follows its text with 100 units added, while its height is fixed at
        // 44.
        Assert.Equal(text.preferredWidth + 100, bubble.GetComponent<RectTransform>()!.sizeDelta.X, 3);
        Assert.Equal(44, bubble.GetComponent<RectTransform>()!.sizeDelta.Y);

        Run(0.5f);
        // The bubble rises: about 168 at 0.5 s, between 210 and 225 at 1 s, and gone by 1.6 s.
        Assert.Equal(168, bubble.transform.localPosition.Y, 1);
        Run(0.5f);
        Assert.InRange(bubble.transform.localPosition.Y, 210, 225);
        Run(0.6f);
        Assert.Equal(0, Bubbles());
        // The emptied message is what shows that the next bubble is free to appear.
        Assert.Equal("", BubbleMessage.lastMsg);
        ui.ShowMessage("Earn rewards", window, new Color(0, 1, 0, 1));
        Assert.Equal(1, Bubbles());
        Assert.Equal("Earn rewards", BubbleMessage.lastMsg);
    }

    [Fact]
    public void the_two_argument_bubble_goes_under_the_first_shown_root_whose_name_has_UI_and_nowhere_without_one()
    {
        UIManager.instance.ShowMessage("Skill is casting", Color.white);
        Assert.Equal(0, Bubbles());
        // Two decoys come before the right window: ShopUI has the right kind of name but is
        // hidden, and Network is shown but has no "UI" in its name.
        Window("ShopUI", active: false);
        Window("Network");
        Window("LobbyUI");
        UIManager.instance.ShowMessage("Skill is casting", Color.white);
        Assert.NotNull(UIQuery.Find(rt, "LobbyUI/BubbleMessage"));
        Assert.Null(UIQuery.Find(rt, "ShopUI/BubbleMessage"));
    }

    [Fact]
    public void a_bubble_that_leaves_with_its_scene_does_not_keep_later_bubbles_out()
    {
        UIManager.instance.ShowMessage("Need an enemy target", Window("battleUI"), Color.white);
        // Reloading the scene takes the window and its bubble away before the bubble's time is up.
        // If the message stayed set, the next bubble would be taken for a second one and dropped.
        rt.Scenes.LoadNow("UIScene");
        Assert.Equal("", BubbleMessage.lastMsg);
        UIManager.instance.ShowMessage("Earn rewards", Window("StartUI"), Color.white);
        Assert.Equal(1, Bubbles());
    }

    /// <summary>
    /// Makes a box from the template and hands it to the manager, which places it under the given
    /// window. The tests can then find it at a path such as StartUI/MessageBox.
    /// </summary>
    private MessageBox Box(GameObject parent)
    {
        var box = rt.Templates.Instantiate(UIManager.MessageBoxTemplate)!;
        UIManager.instance.PopUpDialog(box, parent);
        return box.GetComponent<MessageBox>()!;
    }

    /// <summary>
    /// Zero is still a price and shows as x0; -1 means no price, which hides the coin picture and
    /// moves the text to height 40. Both values of gold are passed, but the checks do not depend on
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0, true, "x0", true)]
    [InlineData(300, false, "x300", true)]
    [InlineData(-1, true, null, false)]
    public void a_message_box_shows_its_price_line_only_for_a_price_of_zero_or_more(int coin, bool gold, string? money, bool coinShown)
    {
        var window = Window("StartUI");
        var box = Box(window);
        box.ShowMessage("Buy it?", coin, gold);
        rt.Frame(0.02f);
        Assert.Equal("Buy it?", UIQuery.ReadText(rt, "StartUI/MessageBox/infoTxt"));
        Assert.Equal("Message", UIQuery.ReadText(rt, "StartUI/MessageBox/titleTxt"));
        Assert.Equal("OK", UIQuery.ReadText(rt, "StartUI/MessageBox/okBtn/btnTxt"));
        var coinImg = UIQuery.Find(rt, "StartUI/MessageBox/coinImg")!;
        Assert.Equal(coinShown, coinImg.activeSelf);
        if (money != null) Assert.Equal(money, UIQuery.ReadText(rt, "StartUI/MessageBox/coinImg/moneyTxt"));
        else Assert.Equal(new Vector3(0, 40, 0), UIQuery.Find(rt, "StartUI/MessageBox/infoTxt")!.transform.localPosition);
    }

    [Fact]
    public void ok_runs_the_listeners_in_order_and_closes_while_the_close_button_only_closes()
    {
        var window = Window("StartUI");
        var calls = new List<int>();
        var box = Box(window);
        box.ShowMessage("Sell?", 100, false);
        box.HideAdsIcon(true);
        box.onConfirm.AddListener(() => calls.Add(1));
        box.onConfirm.AddListener(() => calls.Add(2));
        rt.Frame(0.02f);
        Assert.False(UIQuery.Find(rt, "StartUI/MessageBox/okBtn/adsIcon")!.activeSelf);
        // With the advertisement icon hidden, the label moves to the middle of the button.
        Assert.Equal(Vector3.Zero, UIQuery.Find(rt, "StartUI/MessageBox/okBtn/btnTxt")!.transform.localPosition);
        Assert.True(UIQuery.Click(rt, "StartUI/MessageBox/okBtn"));
        rt.Frame(0.02f);
        Assert.Equal(new[] { 1, 2 }, calls);
        Assert.Null(UIQuery.Find(rt, "StartUI/MessageBox"));

        // A fresh box on which HideAdsIcon is not called, so its icon must be visible again.
        var second = Box(window);
        second.onConfirm.AddListener(() => calls.Add(3));
        rt.Frame(0.02f);
        Assert.True(UIQuery.Find(rt, "StartUI/MessageBox/okBtn/adsIcon")!.activeSelf);
        Assert.True(UIQuery.Click(rt, "StartUI/MessageBox/closeBtn"));
        rt.Frame(0.02f);
        // The list is unchanged, so the 3 from the second box's listener was not added by closing
        // it.
        Assert.Equal(new[] { 1, 2 }, calls);
        Assert.Null(UIQuery.Find(rt, "StartUI/MessageBox"));
    }

    [Fact]
    public void the_dialog_covers_the_window_so_presses_behind_it_do_not_get_through()
    {
        var window = Window("StartUI");
        var pressed = 0;
        var btn = UIKit.Button(window.GetComponent<Canvas>()!, "startBtn", "Battle", new Vector2(0, -60), new Vector2(280, 80), primary: true);
        btn.onClick.AddListener(() => pressed++);
        Box(window);
        rt.Frame(0.02f);
        // Click answers false when the press does not reach the button, here because the dialog
        // lies over it. The counter confirms that no listener ran.
        Assert.False(UIQuery.Click(rt, "StartUI/startBtn"));
        Assert.Equal(0, pressed);
    }

    [Fact]
    public void windows_are_found_by_name_shown_or_hidden_and_missing_sprites_answer_nothing_and_are_logged_once()
    {
        var hidden = Window("ShopUI", active: false);
        Assert.Same(hidden, UIManager.instance.GetWindow("ShopUI"));
        Assert.Null(UIManager.instance.GetWindow("HelpUI"));
        var lines = new List<string>();
        // Keeps just the lines that name the missing sprite, so unrelated log output cannot upset
        // the count. The log event is static, so the handler is removed in a finally block.
        void OnLine(LogLevel level, string line) { if (line.Contains("pic_nothing")) lines.Add(line); }
        Log.LineWritten += OnLine;
        try
        {
            Assert.Null(UIManager.instance.GetSubImage("ui", "pic_nothing"));
            // Asks again for the same missing sprite: the answer is still null, but no second line
            // may be logged.
            Assert.Null(UIManager.instance.GetSubImage("ui", "pic_nothing"));
        }
        finally { Log.LineWritten -= OnLine; }
        Assert.Single(lines);

        var img = new PixelImage(8, 8);
        var tex = new Texture2D("ui", img);
        // Registers a sheet with a single 8 by 8 sprite, so the last check covers a lookup that
        // succeeds under the same sheet name.
        rt.Resources.Register("ui", new SpriteSheet("ui", new[] { new Sprite("pic_hong", tex, new RectF(0, 0, 8, 8), new Vector2(0.5f, 0.5f)) }));
        Assert.Equal("pic_hong", UIManager.instance.GetSubImage("ui", "pic_hong")?.name);
    }
}
