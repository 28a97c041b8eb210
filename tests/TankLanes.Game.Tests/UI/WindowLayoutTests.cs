using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.Battle;
using TankLanes.Game.Content;
using TankLanes.Game.Tests.Battle;
using TankLanes.Game.UI;
using Xunit;

namespace TankLanes.Game.Tests.UI;

/// <summary>
/// Every window of the menus and the battle screen laid out at the window shapes players have: no two
/// controls of a window overlap and none reaches past the screen's edge. The menu windows are found in
/// the menu scene as it is built, so a window added to it is checked from the day it lands.
/// </summary>
[Collection("battle")]
public class WindowLayoutTests
{
    /// <summary>16:9 phone-like reference, full HD, 5:4, 21:9, 4:3, and high-density screens in their own pixels.</summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 1334, 750 }, { 1920, 1080 }, { 1280, 1024 }, { 2560, 1080 }, { 1024, 768 },
        { 2668, 1500 }, { 2880, 1800 }, { 3840, 2160 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void every_menu_window_fits_the_screen_without_overlapping_controls(int width, int height)
    {
        var platform = new HeadlessPlatform(0.02f, width, height);
        var rt = new GameRuntime(platform);
        try
        {
            TestNet.EnsureData(rt);
            GameBootstrap.Register(rt);
            UIManager.Init(rt);
            rt.Scenes.LoadNow(GameBootstrap.MenuScene);
            rt.Frame(0.02f);
            var windows = ScreenWindows(rt);
            Assert.NotEmpty(windows);
            var problems = new List<string>();
            foreach (var window in windows)
            {
                // Hidden windows are shown one at a time, the way the menu opens them.
                var wasActive = window.gameObject.activeSelf;
                window.gameObject.SetActive(true);
                rt.Frame(0.02f);
                problems.AddRange(LayoutCheck.Problems(window, width, height));
                window.gameObject.SetActive(wasActive);
            }
            Assert.True(problems.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", problems));
        }
        finally
        {
            rt.Dispose();
            UIManager.Reset();
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void every_battle_window_fits_the_screen_without_overlapping_controls_also_after_a_resize(int width, int height)
    {
        using var b = new SoloBattle(seed: 2, screens: true);
        b.Run(0.3f);
        // The key legend of a player's first battles shows too.
        UIQuery.Find(b.rt, "battleUI/keyLegend")!.SetActive(true);
        ((HeadlessRenderer)b.platform.Renderer).Resize(width, height);
        b.Run(0.1f);
        var windows = ScreenWindows(b.rt);
        Assert.Contains(windows, w => w.gameObject.name == "battleUI");
        var problems = new List<string>();
        foreach (var window in windows)
        {
            var wasActive = window.gameObject.activeSelf;
            window.gameObject.SetActive(true);
            b.rt.Frame(0.02f);
            problems.AddRange(LayoutCheck.Problems(window, width, height));
            window.gameObject.SetActive(wasActive);
        }
        Assert.True(problems.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", problems));
    }

    /// <summary>The windows of the active scene: root objects with a screen canvas, shown or hidden.</summary>
    private static List<Canvas> ScreenWindows(GameRuntime rt)
    {
        var list = new List<Canvas>();
        foreach (var go in rt.Objects)
        {
            if (go.transform.parent != null || go.IsDestroyed || go.sceneName != rt.Scenes.ActiveScene) continue;
            if (go.GetComponent<Canvas>() is { renderMode: CanvasRenderMode.ScreenSpace } c) list.Add(c);
        }
        return list;
    }
}
