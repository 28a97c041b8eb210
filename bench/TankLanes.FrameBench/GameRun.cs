using System.Diagnostics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Raylib;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.Storage;
using TankLanes.Engine.UI;
using TankLanes.Game.Content;

namespace TankLanes.FrameBench;

/// <summary>
/// The real battle in a window, as <c>tanklanes --battle</c> runs it, uncapped: the camera follows the fighting
/// (<see cref="FightCamera"/>), a warm-up runs, then every frame is timed
/// (whole frame, presenting included), with the interface's layout (the layout system of the Update
/// phase) and drawing (all screen layers) timed apart and the draws of each frame counted. Afterwards a
/// few frames are recorded and the one whose sprite count is the median's is kept for the bare replay.
/// </summary>
public sealed class GameRun
{
    private const int Capacity = 1_000_000;

    public FrameStats Frames { get; } = new(Capacity);
    public FramePhaseTimes Phases { get; } = new();
    public double UiLayoutSeconds { get; private set; }
    public double UiDrawSeconds { get; private set; }
    /// <summary>From the start of the drawing phase to the first screen layer: clearing and the world's renderers.</summary>
    public double WorldDrawSeconds { get; private set; }
    public double FrameSeconds { get; private set; }
    /// <summary>Garbage collections and bytes allocated on the game's thread during the timed frames.</summary>
    public int Gen0Collections { get; private set; }
    public int Gen2Collections { get; private set; }
    public long AllocatedBytes { get; private set; }
    /// <summary>Bytes allocated while drawing (world and screen layers) and in the interface's layout, over the timed frames.</summary>
    public long DrawingBytes { get; private set; }
    public long UiLayoutBytes { get; private set; }
    public int[] Masked { get; } = new int[Capacity];
    public int[] Sprites { get; } = new int[Capacity];
    public int[] Texts { get; } = new int[Capacity];
    public int[] Shapes { get; } = new int[Capacity];
    public int[] Triangles { get; } = new int[Capacity];
    public int[] Drawn { get; } = new int[Capacity];
    public DrawOp[] Recorded { get; private set; } = Array.Empty<DrawOp>();
    public int Width { get; private set; }
    public int Height { get; private set; }
    public string? FontPath { get; private set; }

    public void Run(BenchOptions o)
    {
        var settings = Settings.Current;
        FontPath = AssetFolder.PathOf(GameHost.FontFile);
        var window = RaylibPlatform.Open(new RaylibPlatformOptions
        {
            Width = settings.GetInt("window.width", 1334),
            Height = settings.GetInt("window.height", 750),
            Title = settings.GetString("window.title", "Tank Lanes"),
            TargetFrameRate = 0,
            FontPath = FontPath,
            // As the game does: the characters of its texts are in the small sizes of the font from the start.
            PreloadTexts = File.Exists(AssetFolder.PathOf("cfg/local.json")) ? new[] { File.ReadAllText(AssetFolder.PathOf("cfg/local.json")) } : Array.Empty<string>(),
            Audio = false,
        });
        using var platform = new BenchPlatform(window);
        using var rt = new GameRuntime(platform, o.Seed);
        rt.Time.fixedDeltaTime = settings.GetFloat("game.fixedStep", 0.02f);
        rt.Time.targetFrameRate = 0;
        platform.SetTargetFrameRate(0);
        GameBootstrap.Register(rt);
        var layoutStart = new TimeMark();
        var layoutEnd = new TimeMark();
        if (rt.GetSystem<UISystem>() != null) throw new InvalidOperationException("the interface system exists before the bench could mark its layout");
        rt.AddSystem(FramePhase.Update, layoutStart);
        UISystem.Of(rt);
        rt.AddSystem(FramePhase.Update, layoutEnd);
        // The last thing before the drawing phase: from here to the first screen layer is the world's drawing.
        var drawStart = new TimeMark();
        rt.AddSystem(FramePhase.Destroys, drawStart);
        var render = RenderSystem.Of(rt);
        var screenStart = new TimeMark(int.MinValue);
        var screenEnd = new TimeMark(int.MaxValue);
        render.AddScreenDrawable(screenStart);
        render.AddScreenDrawable(screenEnd);
        rt.PhaseTimes = Phases;
        GameHost.Start(rt, new GameOptions { Mode = StartMode.Battle, Seed = o.Seed });
        Width = platform.Renderer.ScreenWidth;
        Height = platform.Renderer.ScreenHeight;

        var fight = new FightCamera(rt);
        var wall = Stopwatch.StartNew();
        var measuring = false;
        int gen0 = 0, gen2 = 0;
        long allocated = 0;
        long uiLayout = 0, uiDraw = 0, worldDraw = 0, frameTicks = 0;
        while (!platform.ShouldClose)
        {
            var at = wall.Elapsed.TotalSeconds;
            if (at >= o.Warmup + o.Seconds) break;
            fight.Update(at);
            if (!measuring && at >= o.Warmup)
            {
                measuring = true;
                Phases.Reset();
                gen0 = GC.CollectionCount(0);
                gen2 = GC.CollectionCount(2);
                allocated = GC.GetAllocatedBytesForCurrentThread();
            }
            var start = Stopwatch.GetTimestamp();
            var dt = platform.BeginFrame();
            rt.Frame(dt);
            platform.EndFrame();
            var ticks = Stopwatch.GetTimestamp() - start;
            if (!measuring) continue;
            var i = Frames.Count;
            Frames.AddTicks(ticks);
            frameTicks += ticks;
            uiLayout += layoutEnd.At - layoutStart.At;
            uiDraw += screenEnd.At - screenStart.At;
            worldDraw += screenStart.At - drawStart.At;
            DrawingBytes += screenEnd.Bytes - drawStart.Bytes;
            UiLayoutBytes += layoutEnd.Bytes - layoutStart.Bytes;
            var rec = platform.Recorder;
            if (i >= Capacity) continue;
            Sprites[i] = rec.Sprites;
            Texts[i] = rec.Texts;
            Masked[i] = rec.Masked;
            Shapes[i] = rec.Shapes;
            Triangles[i] = rec.TriangleBatches;
            Drawn[i] = render.lastDrawnCount;
        }
        Gen0Collections = GC.CollectionCount(0) - gen0;
        Gen2Collections = GC.CollectionCount(2) - gen2;
        AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        UiLayoutSeconds = uiLayout / (double)Stopwatch.Frequency;
        UiDrawSeconds = uiDraw / (double)Stopwatch.Frequency;
        WorldDrawSeconds = worldDraw / (double)Stopwatch.Frequency;
        FrameSeconds = frameTicks / (double)Stopwatch.Frequency;
        RecordMedianFrame(platform, rt);
        if (o.Screenshot != null) platform.Renderer.SaveScreenshot(o.Screenshot);
        rt.Frame(platform.BeginFrame());
        platform.EndFrame();
    }

    private void RecordMedianFrame(BenchPlatform platform, GameRuntime rt)
    {
        var median = MedianOf(Sprites, Frames.Count);
        var rec = platform.Recorder;
        rec.Recording = true;
        var bestDistance = int.MaxValue;
        for (var f = 0; f < 240 && !platform.ShouldClose; f++)
        {
            var dt = platform.BeginFrame();
            rt.Frame(dt);
            platform.EndFrame();
            var distance = Math.Abs(rec.Sprites - median);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            Recorded = rec.Ops.ToArray();
            if (distance == 0) break;
        }
        rec.Recording = false;
    }

    public static int MedianOf(int[] values, int count)
    {
        if (count == 0) return 0;
        var sorted = values.AsSpan(0, Math.Min(count, values.Length)).ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
