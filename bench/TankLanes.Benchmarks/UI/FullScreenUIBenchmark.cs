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
/// buttons with labels in a scroll list; "Overlays" is 40 unit overlays (bars, names, class icons, a
/// buff row, one set of target marks) on world canvases over a battle camera. The goal is no
/// allocation per frame and a handful of batches.
/// The batch count of the last frame is printed once at set-up's end.
/// </summary>
[MemoryDiagnoser]
public class FullScreenUIBenchmark
{
    private GameRuntime runtime = null!;
    private HeadlessRenderer screen = null!;
    private RenderSystem render = null!;
    private UISystem ui = null!;

    [Params("Gallery", "Grid", "Overlays")]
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
        else if (Screen == "Grid") BuildGrid();
        else BuildOverlays();
        render = RenderSystem.Of(runtime);
        ui = UISystem.Of(runtime);
        for (var i = 0; i < 10; i++) Frame();
        if (Screen == "Overlays")
        {
            Console.WriteLine($"// {Screen}: {ui.lastWorldCommands} pictures in {ui.lastWorldBatches} batches, {screen.DrawCalls} draw calls");
            return;
        }
        var c = ui.Canvases[0];
        Console.WriteLine($"// {Screen}: {c.lastCommands} pictures in {c.lastBatches} batches, {screen.DrawCalls} draw calls");
    }

    /// <summary>Forty units in an 8 x 5 block in front of the camera, each with its overlay set up as a battle does it.</summary>
    private void BuildOverlays()
    {
        runtime.Resources.Register(UIManager.UiSheet, Game.Content.Art.Ui.UiArt.BuildUi());
        UIManager.Init(runtime);
        var camGo = new GameObject("Main Camera", runtime) { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>().orthographicSize = 4;
        camGo.transform.position = new Vector3(0, 0, 0);
        for (var i = 0; i < 40; i++)
        {
            var unit = new GameObject("unit" + i, runtime);
            unit.transform.position = new Vector3(-6 + (i % 8) * 1.7f, -3 + (i / 8) * 1.5f, 0);
            var hudGo = new GameObject("HUD", runtime);
            hudGo.transform.SetParent(unit.transform, false);
            hudGo.transform.localPosition = new Vector3(0, 0.7f, 0);
            var hud = Game.UI.Battle.HUDTemplate.Build(hudGo);
            hud.SetInfo(i % 5 == 0 ? "Tankette" : "Sparrowhawk", i % 2 == 0, i % 5 != 0, i % 5 == 0 ? 6 : 1 + i % 5);
            hud.SetHP(0.3f + (i % 7) * 0.1f);
            if (i % 4 == 0) hud.AddBuffIcon("buff1");
            if (i == 9) hud.ShowCrosshair(true);
        }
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
