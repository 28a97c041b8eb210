/*
 * Checks the battle overlay's countdown window and kill feed by running the fixture's clock and
 * reading back what is shown. Each widget is started by ShowCountDown or ShowKillRecord, and later
 * changes must come from the time passed in f.Run. Those times add up within a test and are chosen
 * to land just before or after a whole second. xUnit builds a new instance of the class for each
 * test, so every test has its own fixture, and Dispose ends it.
 */
using System.Numerics;
using TankLanes.Engine.UI;
using TankLanes.Game.UI.Battle;
using Xunit;

namespace TankLanes.Game.Tests.UI.Battle;

[Collection("battle")]
public sealed class CountDownAndFeedTests : IDisposable
{
    private readonly OverlayFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void a_countdown_of_six_opens_at_five_after_one_second_reaches_zero_at_six_and_closes_at_seven()
    {
        var ui = BattleWidgets.CountDownWindow(f.rt);
        var go = ui.gameObject;
        string? Num() => UIQuery.ReadText(f.rt, "CountDownUI/numTxt");
        float? Ring() => UIQuery.ReadFill(f.rt, "CountDownUI/timeImg");
        Assert.False(go.activeSelf);
        Assert.Equal((1, -1), (ui.total, ui.count));

        ui.ShowCountDown(6);
        // The text already reads 6 while the window is still hidden; the window opens only when
        // the first second is over, showing 5.
        Assert.Equal("6", Num());
        f.Run(0.96f);
        Assert.False(go.activeSelf);
        f.Run(0.08f);
        Assert.True(go.activeSelf);
        Assert.Equal("5", Num());
        // The ring shows the seconds left as a share of the total.
        Assert.Equal(5f / 6f, Ring()!.Value, 4);
        Assert.True(go.GetComponent<TankLanes.Engine.Audio.AudioSource>()!.loop);
        f.Run(4f);
        Assert.Equal("1", Num());
        f.Run(1f);
        Assert.Equal("0", Num());
        Assert.Equal(0f, Ring()!.Value);
        Assert.True(go.activeSelf);
        // The clock stands at 6.04 s before this, so the window is checked at 6.94 s, still open
        // on 0, and at 7.04 s, closed.
        f.Run(0.9f);
        Assert.True(go.activeSelf);
        Assert.Equal("0", Num());
        f.Run(0.1f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void a_new_countdown_replaces_one_still_running()
    {
        var ui = BattleWidgets.CountDownWindow(f.rt);
        ui.ShowCountDown(6);
        f.Run(3.02f);
        ui.ShowCountDown(8);
        f.Run(1.04f);
        Assert.Equal("7", UIQuery.ReadText(f.rt, "CountDownUI/numTxt"));
        // The first countdown would have closed the window at 7 s.
        f.Run(3.5f);
        // 7.56 s have passed since the first countdown began but only 4.54 s since the second, so
        // the window must be open and show 8 - 4 = 4.
        Assert.True(ui.gameObject.activeSelf);
        Assert.Equal("4", UIQuery.ReadText(f.rt, "CountDownUI/numTxt"));
    }

    private static readonly Vector3 Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);

    [Fact]
    public void kill_feed_appends_lines_in_order_colours_them_by_side_and_killer_and_drops_each_after_five_seconds()
    {
        var feed = BattleWidgets.KillFeedList(f.window, Vector2.Zero, new Vector2(360, 160));
        Assert.False(UIQuery.Find(f.rt, "battleUI/recordScroll/recordTxt")!.activeSelf);
        feed.ShowKillRecord("A killed B", true, false);
        f.Run(1f);
        feed.ShowKillRecord("C killed D", false, false);
        f.Run(1f);
        // This device's tank killed one of its own side: blue, not red.
        feed.ShowKillRecord("Me killed E", true, true);
        feed.ShowKillRecord("Me killed F", false, true);
        var lines = feed.Lines();
        Assert.Equal(new[] { "A killed B", "C killed D", "Me killed E", "Me killed F" }, lines.Select(l => l.text));
        // The last flag wins over the side: both of this device's kills are blue, although one has
        // the first flag set and the other not. Without it, the first flag chooses red or green.
        Assert.Equal(new[] { Red, Green, Blue, Blue }, lines.Select(l => new Vector3(l.color.r, l.color.g, l.color.b)));
        Assert.All(lines, l => Assert.Equal(1f, l.color.a));
        var first = UIQuery.Find(f.rt, "battleUI/recordScroll/record")!.transform.Children[0].gameObject;
        Assert.Equal(Vector3.Zero, first.transform.localScale - Vector3.One);

        // The lines were added at 0, 1, 2 and 2 s. The clock now goes to 5.1, 6.1 and 7.1 s, each
        // just past the five seconds of the next line or lines, so every line must keep its own
        // time.
        f.Run(3.1f);
        Assert.Equal(new[] { "C killed D", "Me killed E", "Me killed F" }, feed.Lines().Select(l => l.text));
        f.Run(1f);
        Assert.Equal(new[] { "Me killed E", "Me killed F" }, feed.Lines().Select(l => l.text));
        f.Run(1f);
        Assert.Empty(feed.Lines());
    }
}
