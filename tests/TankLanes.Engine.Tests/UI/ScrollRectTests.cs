using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using Xunit;

namespace TankLanes.Engine.Tests.UI;

/// <summary>A scroll list keeps its content over the window as the content grows and shrinks.</summary>
public class ScrollRectTests
{
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>A 300 x 200 list whose content stacks rows of 50 from the top.</summary>
    private static (ScrollRect scroll, RectTransform content) List(UIFixture f, int rows)
    {
        var view = f.Image("list", Mid, Vector2.Zero, new Vector2(300, 200));
        view.gameObject.AddComponent<RectMask>();
        var content = f.Rect("Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 0), view);
        content.pivot = new Vector2(0.5f, 1);
        content.gameObject.AddComponent<VerticalLayoutGroup>();
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < rows; i++) f.Rect("row" + i, Mid, Vector2.Zero, new Vector2(300, 50), content);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        return (scroll, content);
    }

    [Fact]
    public void content_that_shrinks_under_a_scrolled_list_is_measured_again_and_pulled_back_to_the_top()
    {
        using var f = new UIFixture();
        var (scroll, content) = List(f, 10);
        f.Frame();
        scroll.verticalNormalizedPosition = 0;
        f.Frame();
        Assert.Equal(300, content.anchoredPosition.Y, 1);

        // Six rows go: 200 units of content fit a 200 high window, so the list shows its top again.
        for (var i = 4; i < 10; i++) f.Runtime.Destroy(content.transform.Find("row" + i)!.gameObject);
        f.Frame();
        f.Frame();
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // Rows added again leave the top where it is.
        for (var i = 0; i < 6; i++) f.Rect("more" + i, Mid, Vector2.Zero, new Vector2(300, 50), content);
        f.Frame();
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void where_no_frame_is_drawn_the_list_is_clamped_by_the_wheel_and_again_once_frames_are_drawn()
    {
        using var f = new UIFixture();
        var (scroll, content) = List(f, 10);
        f.Frame();
        RenderSystem.Of(f.Runtime).drawsFrames = false;
        content.anchoredPosition = new Vector2(0, 900);
        f.Frame();
        Assert.Equal(900, content.anchoredPosition.Y, 1);

        // A wheel step clamps at once, whoever draws.
        scroll.OnScroll(new PointerEventData { scrollDelta = -1 });
        Assert.Equal(300, content.anchoredPosition.Y, 1);

        content.anchoredPosition = new Vector2(0, -50);
        RenderSystem.Of(f.Runtime).drawsFrames = true;
        f.Frame();
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }
}
