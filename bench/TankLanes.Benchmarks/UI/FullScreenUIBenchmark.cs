using System.Numerics;
using BenchmarkDotNet.Attributes;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.UI;

namespace TankLanes.Benchmarks.UI;

/// <summary>
/// Drawing a full screen of interface through the headless renderer: the layout pass, collecting the
/// pictures and grouping them by texture. "Gallery" is the screen with one of every control (panels,
/// buttons, toggles, tabs, a drop-down, bars, radial masks, two scroll lists); "Grid" is 300 plate
/// buttons with labels in a scroll list. The goal is no allocation per frame and a handful of batches.
/// The batch count of the last frame is printed once at set-up's end.
/// </summary>
[MemoryDiagnoser]
public class FullScreenUIBenchmark
{
    private GameRuntime runtime = null!;
    private HeadlessRenderer screen = null!;
    private RenderSystem render = null!;
    private UISystem ui = null!;

    [Params("Gallery", "Grid")]
    public string Screen { get; set; } = "Gallery";

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleOutput(false);
        var platform = new HeadlessPlatform();
        screen = (HeadlessRenderer)platform.Renderer;
        runtime = new GameRuntime(platform, 3);
        UITemplates.Register(runtime);
        UIManager.Init(runtime);
        if (Screen == "Gallery") UIGallery.Build(runtime);
        else BuildGrid();
        render = RenderSystem.Of(runtime);
        ui = UISystem.Of(runtime);
        for (var i = 0; i < 10; i++) Frame();
        var c = ui.Canvases[0];
        Console.WriteLine($"// {Screen}: {c.lastCommands} pictures in {c.lastBatches} batches, {screen.DrawCalls} draw calls");
    }

    private void BuildGrid()
    {
        var canvas = UIBuild.ScreenCanvas(runtime, "GridUI");
        var list = UIKit.ScrollList(canvas, "Scroll View", Vector2.Zero, new Vector2(1300, 720), new Vector2(120, 60), 6);
        for (var i = 0; i < 300; i++) UIKit.Button(list.content!, "item" + i, "Tank " + i, Vector2.Zero, new Vector2(120, 60));
    }

    [Benchmark]
    public int Frame()
    {
        ui.ResolveAll();
        render.Render(screen);
        return screen.DrawCalls;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
