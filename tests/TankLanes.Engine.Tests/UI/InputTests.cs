/*
 * Drives the UI runtime with scripted mouse input and checks which control reacts. Each test
 * builds its own UIFixture, adds controls by name, offset and size, then acts in one of two ways:
 * UIQuery.Click presses a control by its path, while f.Mouse and ScriptedInput feed pointer states
 * that frames turn into presses, drags and releases. Handlers write to local lists or counters,
 * and the asserts compare those with what was expected. Pointer positions are screen points with y
 * growing downwards, whereas control offsets grow upwards, so the two have opposite signs. Where
 * layout decides a position, a frame has to run before it is read.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using Xunit;

namespace TankLanes.Engine.Tests.UI;

public class InputTests
{
    /// <summary>
    /// Anchor in the middle of the parent. With a zero offset on the fixture's canvas a control is
    /// centred on screen point (667, 375), which is why that point recurs in the tests below.
    /// </summary>
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    [Fact]
    public void a_press_by_path_reaches_only_that_buttons_handler()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var panel = f.Image("panel", Mid, Vector2.Zero, new Vector2(600, 300));
        // The buttons span 160 around offsets of -100 and 100, so a gap of 40 stays between them
        // and neither can cover the other's middle.
        f.Button("okBtn", new Vector2(-100, 0), new Vector2(160, 60), () => log.Add("ok"), panel);
        f.Button("closeBtn", new Vector2(100, 0), new Vector2(160, 60), () => log.Add("close"), panel);
        Assert.True(UIQuery.Click(f.Runtime, "Screen/panel/okBtn"));
        Assert.Equal(new[] { "ok" }, log);
        Assert.True(UIQuery.Click(f.Runtime, "Screen/panel/closeBtn"));
        Assert.Equal(new[] { "ok", "close" }, log);
        // A path that leads to no control answers false instead of throwing.
        Assert.False(UIQuery.Click(f.Runtime, "Screen/panel/missing"));
    }

    [Theory]
    [InlineData(0, 1)]   // pressed and released between two frames
    [InlineData(1, 1)]   // held for one frame
    [InlineData(5, 1)]   // held for several
    public void a_click_counts_once_however_short(int framesHeld, int clicks)
    {
        using var f = new UIFixture();
        var log = new List<string>();
        f.Button("okBtn", Vector2.Zero, new Vector2(160, 60), () => log.Add("ok"));
        var at = new Vector2(667, 375);
        f.Platform.ScriptedInput.MousePosition = at;
        // With zero frames held, press and release both arrive before the next frame, so polling
        // the button's state once a frame would see nothing. The click has to be remembered until
        // the frames below run.
        if (framesHeld == 0) f.Platform.ScriptedInput.Click();
        else f.Mouse(at, true, framesHeld);
        f.Mouse(at, false, 3);
        Assert.Equal(clicks, log.Count);
    }

    [Fact]
    public void a_one_frame_click_beside_a_button_or_after_a_drag_off_it_clicks_nothing()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        f.Button("okBtn", Vector2.Zero, new Vector2(160, 60), () => log.Add("ok"));
        // The button covers x 587 to 747 and y 345 to 405, so (100, 100) is well outside it. The
        // first click misses entirely; the second press starts on the button but is released off
        // it, and a click needs both ends on the same control.
        f.Platform.ScriptedInput.MousePosition = new Vector2(100, 100);
        f.Platform.ScriptedInput.Click();
        f.Frame();
        f.Mouse(new Vector2(667, 375), true);
        f.Mouse(new Vector2(100, 100), false);
        Assert.Empty(log);
    }

    [Fact]
    public void hidden_disabled_and_covered_buttons_do_not_take_a_press()
    {
        using var f = new UIFixture();
        var clicks = 0;
        var b = f.Button("btn", Vector2.Zero, new Vector2(160, 60), () => clicks++);
        b.interactable = false;
        // The result is not looked at here; that the disabled button stayed silent is proved by
        // the zero count further down.
        UIQuery.Click(f.Runtime, "Screen/btn");
        b.interactable = true;
        b.gameObject.SetActive(false);
        Assert.False(UIQuery.Click(f.Runtime, "Screen/btn"));
        b.gameObject.SetActive(true);
        var cover = UIBuild.ScreenCanvas(f.Runtime, "Dialog", 10);
        // The shade is larger than the screen and its canvas sorts at 10, above the button's.
        // Click therefore respects what lies on top and does not just call the handler of the
        // named button.
        f.Image("shade", Mid, Vector2.Zero, new Vector2(2000, 2000), cover);
        Assert.False(UIQuery.Click(f.Runtime, "Screen/btn"));
        Assert.Equal(0, clicks);
        cover.gameObject.SetActive(false);
        Assert.True(UIQuery.Click(f.Runtime, "Screen/btn"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void the_hit_test_finds_the_topmost_target_and_answers_over_a_control_from_it()
    {
        using var f = new UIFixture();
        // Along y = 375, back covers x 467 to 867, front 717 to 917 and child 642 to 692. So 740
        // lies in back and front, 667 in back and child, and 500 in back alone; the later sibling
        // or the child wins where they overlap.
        var back = f.Image("back", Mid, Vector2.Zero, new Vector2(400, 400));
        var front = f.Image("front", Mid, new Vector2(150, 0), new Vector2(200, 200));
        var child = f.Image("child", Mid, Vector2.Zero, new Vector2(50, 50), back);
        var label = f.Rect("label", Mid, new Vector2(0, 150), new Vector2(300, 40)).gameObject.AddComponent<Text>();
        label.text = "not a control";
        Assert.Same(front, f.UI.Raycast(new Vector2(740, 375)));
        Assert.Same(child, f.UI.Raycast(new Vector2(667, 375)));
        Assert.Same(back, f.UI.Raycast(new Vector2(500, 375)));
        // The text takes no pointer: the image under it is hit.
        Assert.Equal("back", f.UI.Raycast(new Vector2(667, 375 - 150))?.name);
        Assert.Null(f.UI.Raycast(new Vector2(10, 10)));

        // No frame runs between moving the mouse and asking, so the answer has to come from the
        // present mouse position and not from a result kept from the last frame.
        f.Platform.ScriptedInput.MousePosition = new Vector2(10, 10);
        Assert.False(f.UI.IsPointerOverControl());
        f.Platform.ScriptedInput.MousePosition = new Vector2(500, 375);
        Assert.True(f.UI.IsPointerOverControl());
        f.Mouse(new Vector2(500, 375), true);
        // The held mouse answers under pointer id 0; id 1 has no pointer and gives false.
        Assert.True(f.UI.IsPointerOverControl(0));
        Assert.False(f.UI.IsPointerOverControl(1));
    }

    [Fact]
    public void a_later_sibling_and_a_higher_canvas_are_hit_before_what_they_cover()
    {
        using var f = new UIFixture();
        var a = f.Image("a", Mid, Vector2.Zero, new Vector2(100, 100));
        var b = f.Image("b", Mid, Vector2.Zero, new Vector2(100, 100));
        Assert.Same(b, f.UI.Raycast(new Vector2(667, 375)));
        // Detaching and attaching again makes a control the last sibling. After both moves the
        // order is b, a, so a is now on top although it was created first.
        b.transform.SetParent(null);
        b.transform.SetParent(f.Canvas.transform, false);
        a.transform.SetParent(null);
        a.transform.SetParent(f.Canvas.transform, false);
        Assert.Same(a, f.UI.Raycast(new Vector2(667, 375)));
        // This canvas is made last but sorts at -5, so its image is hit only once sortingOrder
        // rises to 5. Sorting order outranks the order of creation, and a change to it takes
        // effect on the next raycast.
        var top = UIBuild.ScreenCanvas(f.Runtime, "Top", -5);
        var under = f.Image("under", Mid, Vector2.Zero, new Vector2(100, 100), top);
        Assert.Same(a, f.UI.Raycast(new Vector2(667, 375)));
        top.sortingOrder = 5;
        Assert.Same(under, f.UI.Raycast(new Vector2(667, 375)));
    }

    /// <summary>
    /// Records the pointer callbacks as text, so that one comparison covers their order, positions
    /// and deltas. It takes x only, since the test moves the pointer along a level line.
    /// </summary>
    private sealed class Stick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> events = new();
        public void OnPointerDown(PointerEventData e) => events.Add($"down {e.position.X}");
        public void OnDrag(PointerEventData e) => events.Add($"drag {e.position.X} {e.delta.X}");
        public void OnPointerUp(PointerEventData e) => events.Add($"up {e.position.X}");
    }

    [Fact]
    public void a_control_that_drags_gets_down_every_move_and_up_with_screen_positions()
    {
        using var f = new UIFixture();
        var area = f.Image("wheel", Mid, Vector2.Zero, new Vector2(300, 300));
        var stick = area.gameObject.AddComponent<Stick>();
        f.Mouse(new Vector2(667, 375), true);
        f.Mouse(new Vector2(668, 375), true);
        // x = 1000 is outside the area, which ends at 817, yet the control that took the press
        // keeps getting the drag. Its delta is counted from the previous move: 1000 - 668 = 332.
        f.Mouse(new Vector2(1000, 375), true);
        f.Mouse(new Vector2(1000, 375), false);
        Assert.Equal(new[] { "down 667", "drag 668 1", "drag 1000 332", "up 1000" }, stick.events);
    }

    [Fact]
    public void dragging_a_list_scrolls_it_within_its_ends_and_drops_the_click_of_the_row_under_the_finger()
    {
        using var f = new UIFixture();
        var view = f.Image("list", Mid, Vector2.Zero, new Vector2(300, 200));
        view.gameObject.AddComponent<RectMask>();
        var content = f.Rect("Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 0), view);
        // With anchor and pivot both at the top edge, an anchoredPosition.Y of 0 shows the top of
        // the list, and a positive value is the distance scrolled down.
        content.pivot = new Vector2(0.5f, 1);
        content.gameObject.AddComponent<VerticalLayoutGroup>();
        // The content starts with height 0; the fitter grows it to ten rows of 50, which is 500.
        // In a window of 200 that leaves 300 to scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var clicks = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            // Each handler needs its own copy. The lambdas would otherwise share the loop
            // variable, which is 10 by the time a row is clicked.
            var n = i;
            var row = f.Button("row" + i, Vector2.Zero, new Vector2(300, 50), () => clicks.Add(n), content);
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        f.Frame();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // A row below the viewport cannot be pressed: the mask clips its hit area.
        Assert.False(UIQuery.Click(f.Runtime, "Screen/list/Content/row6"));

        // The window spans y 275 to 475, so y = 400 is 125 below its top and lands on row2. The
        // content follows the finger up by 100, so the release at 300 is over row2 again: the
        // click is dropped because of the drag, not because the pointer left the row.
        f.Mouse(new Vector2(667, 400), true);
        f.Mouse(new Vector2(667, 300), true);
        f.Mouse(new Vector2(667, 300), false);
        Assert.Empty(clicks);
        Assert.Equal(100, content.anchoredPosition.Y, 1);

        f.Mouse(new Vector2(667, 450), true);
        // This asks for 2450 more on top of the 100 already scrolled, and the list stops at its
        // end of 300, where the normalized position is 0.
        f.Mouse(new Vector2(667, -2000), true);
        f.Mouse(new Vector2(667, -2000), false);
        Assert.Equal(300, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        scroll.verticalNormalizedPosition = 1;
        f.Frame();
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        Assert.True(UIQuery.Click(f.Runtime, "Screen/list/Content/row1"));
        // Having only row1 in the list also shows that neither drag left a late click behind.
        Assert.Equal(new[] { 1 }, clicks);
    }

    [Fact]
    public void a_pressed_button_sits_lower_and_darker_until_released()
    {
        using var f = new UIFixture();
        var b = f.Button("btn", Vector2.Zero, new Vector2(160, 60), () => { });
        // The label is a child of the button, so its screenRect shows whether the content moves
        // along with the press. Lower on the screen means a larger y, hence the + 2.
        var label = f.Rect("label", Mid, Vector2.Zero, new Vector2(160, 60), b);
        var before = label.screenRect;
        f.Mouse(new Vector2(667, 375), true);
        Assert.True(b.isPressed);
        Assert.Equal(before.y + 2, label.screenRect.y, 3);
        Assert.True(b.GetComponent<Image>()!.stateTint.r < 1);
        f.Mouse(new Vector2(667, 375), false);
        Assert.False(b.isPressed);
        Assert.Equal(before.y, label.screenRect.y, 3);
    }

    [Fact]
    public void toggles_in_a_group_keep_one_on_and_a_dropdown_choice_is_pressed_by_path()
    {
        using var f = new UIFixture();
        var group = f.Canvas.gameObject.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        Toggle MakeTab(string name, float x)
        {
            var t = f.Image(name, Mid, new Vector2(x, 200), new Vector2(120, 50)).gameObject.AddComponent<Toggle>();
            t.graphic = f.Image("check", Mid, Vector2.Zero, new Vector2(20, 20), t);
            // The group is joined before the listener is added, so the log holds only changes made
            // from here on.
            t.group = group;
            t.onValueChanged.AddListener(on => changes.Add($"{name}:{on}"));
            return t;
        }
        var tab1 = MakeTab("tab1", -100);
        var tab2 = MakeTab("tab2", 100);
        tab1.isOn = true;
        Assert.True(UIQuery.Click(f.Runtime, "Screen/tab2"));
        Assert.True(tab2.isOn);
        Assert.False(tab1.isOn);
        Assert.False(tab1.graphic!.enabled);
        // Pressing the tab that is already on neither turns it off nor raises an event. The log
        // therefore ends at three entries, with the old tab going off before the new one reports
        // on.
        UIQuery.Click(f.Runtime, "Screen/tab2");
        Assert.True(tab2.isOn);
        Assert.Equal(new[] { "tab1:True", "tab1:False", "tab2:True" }, changes);

        var drop = f.Image("popMenu", Mid, new Vector2(0, -100), new Vector2(200, 44)).gameObject.AddComponent<Dropdown>();
        drop.options.AddRange(new[] { "APHE", "HEAT", "APCR", "HE" });
        // Starts at -1, which is no valid index, so a choice of entry 0 could not be mistaken for
        // no choice.
        var chosen = -1;
        drop.onValueChanged.AddListener(i => chosen = i);
        Assert.True(UIQuery.Click(f.Runtime, "Screen/popMenu"));
        Assert.True(drop.isExpanded);
        // The open list hangs directly under the canvas, not under popMenu, and each entry is
        // named by its index and text.
        Assert.True(UIQuery.Click(f.Runtime, "Screen/Dropdown List/Item 2: APCR"));
        Assert.Equal(2, chosen);
        Assert.False(drop.isExpanded);
        UIQuery.Click(f.Runtime, "Screen/popMenu");
        f.Frame();
        // A tap beside the list closes it without a choice.
        Assert.True(UIQuery.Click(f.Runtime, "Screen/Blocker"));
        Assert.False(drop.isExpanded);
        Assert.Equal(2, drop.value);

        // Entries may carry a picture beside their text; one without keeps its text at the edge.
        var shell = new Sprite("shell", UITextures.White, new RectF(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        // Two entries for four options cover both ways of having no picture: HEAT has a null,
        // while HE lies past the end of the list.
        drop.optionSprites.AddRange(new Sprite?[] { shell, null });
        drop.Show();
        f.Frame();
        Assert.Same(shell, UIQuery.Find(f.Runtime, "Screen/Dropdown List/Item 0: APHE/Item Image")!.GetComponent<Image>()!.sprite);
        Assert.Null(UIQuery.Find(f.Runtime, "Screen/Dropdown List/Item 1: HEAT/Item Image"));
        Assert.Null(UIQuery.Find(f.Runtime, "Screen/Dropdown List/Item 3: HE/Item Image"));
        Assert.True(UIQuery.Click(f.Runtime, "Screen/Dropdown List/Item 0: APHE"));
        Assert.Equal(0, chosen);

        // Asked to open above, the list's lower edge is the control's upper edge.
        drop.opensAbove = true;
        drop.Show();
        f.Frame();
        var listRect = UIQuery.Find(f.Runtime, "Screen/Dropdown List")!.GetComponent<RectTransform>()!.screenRect;
        var own = drop.rectTransform.screenRect;
        // As y grows downwards, yMax is the list's lower edge and own.y the control's upper edge.
        Assert.Equal(own.y, listRect.yMax, 2);
        drop.Hide();
    }
}
