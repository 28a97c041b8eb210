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
/// (<see cref="FightCamera"/>) and a warm-up runs; a short survey finds the median sprite count and a frame
/// with it is recorded for the bare replay (<see cref="BareReplay"/>). Then slices of game frames and of
/// bare frames alternate in the same window, so both halves see the same machine load: every game frame is
/// timed (whole frame, presenting included), with the interface's layout (the layout system of the Update
/// phase) and drawing (all screen layers) timed apart and the draws of each frame counted, and every bare
/// frame the same way. The first frame of each slice is not counted (it pays for the switch).
/// </summary>
public sealed class GameRun
{
    private const int Capacity = 1_000_000;

    public FrameStats Frames { get; } = new(Capacity);
    /// <summary>The bare replay's frames, taken in the slices between the game's.</summary>
    public FrameStats Bare { get; } = new(Capacity);
    public int Slices { get; private set; }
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
        // Warm-up, then the survey whose median sprite count picks the frame to replay.
        var survey = new List<int>();
        while (!platform.ShouldClose && wall.Elapsed.TotalSeconds < o.Warmup + o.Survey)
        {
            fight.Update(wall.Elapsed.TotalSeconds);
            rt.Frame(platform.BeginFrame());
            platform.EndFrame();
            if (wall.Elapsed.TotalSeconds >= o.Warmup) survey.Add(platform.Recorder.Sprites);
        }
        RecordFrame(platform, rt, MedianOf(survey.ToArray(), survey.Count));
        using var bare = new BareReplay(Recorded, FontPath);

        Phases.Reset();
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        long uiLayout = 0, uiDraw = 0, worldDraw = 0, frameTicks = 0;
        var timed = 0.0;
        while (!platform.ShouldClose && timed < o.Seconds)
        {
            Slices++;
            timed += GameSlice(platform, rt, fight, wall, o.Slice, render, layoutStart, layoutEnd, drawStart, screenStart, screenEnd,
                ref uiLayout, ref uiDraw, ref worldDraw, ref frameTicks);
            BareSlice(bare, o.Slice);
            // The game's next frame would otherwise see the bare slice as one long frame of game time.
            platform.ResumeAfterPause();
        }
        Gen0Collections = GC.CollectionCount(0) - gen0;
        Gen2Collections = GC.CollectionCount(2) - gen2;
        UiLayoutSeconds = uiLayout / (double)Stopwatch.Frequency;
        UiDrawSeconds = uiDraw / (double)Stopwatch.Frequency;
        WorldDrawSeconds = worldDraw / (double)Stopwatch.Frequency;
        FrameSeconds = frameTicks / (double)Stopwatch.Frequency;
        if (o.Screenshot != null)
        {
            rt.Frame(platform.BeginFrame());
            platform.EndFrame();
            platform.Renderer.SaveScreenshot(o.Screenshot);
        }
    }

    /// <summary>Game frames for <paramref name="seconds"/> of wall time, each timed but the first; answers the seconds counted.</summary>
    private double GameSlice(BenchPlatform platform, GameRuntime rt, FightCamera fight, Stopwatch wall, double seconds, RenderSystem render,
        TimeMark layoutStart, TimeMark layoutEnd, TimeMark drawStart, TimeMark screenStart, TimeMark screenEnd,
        ref long uiLayout, ref long uiDraw, ref long worldDraw, ref long frameTicks)
    {
        var sliceStart = Stopwatch.GetTimestamp();
        var end = sliceStart + (long)(seconds * Stopwatch.Frequency);
        var counted = 0L;
        var first = true;
        while (!platform.ShouldClose && Stopwatch.GetTimestamp() < end)
        {
            fight.Update(wall.Elapsed.TotalSeconds);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            var dt = platform.BeginFrame();
            rt.Frame(dt);
            platform.EndFrame();
            var ticks = Stopwatch.GetTimestamp() - start;
            if (first) { first = false; continue; }
            AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            var i = Frames.Count;
            Frames.AddTicks(ticks);
            counted += ticks;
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
        return counted / (double)Stopwatch.Frequency;
    }

    /// <summary>Bare frames for <paramref name="seconds"/> of wall time, each timed from its beginning to the next one's.</summary>
    private void BareSlice(BareReplay bare, double seconds)
    {
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var last = 0L;
        var first = true;
        while (true)
        {
            var now = Stopwatch.GetTimestamp();
            // The frame before the first counted one pays for the switch from the game's drawing.
            if (last != 0 && !first) Bare.AddTicks(now - last);
            if (last != 0) first = false;
            last = now;
            if (now >= end) break;
            var drawn = bare.DrawFrame();
            if (!first) Bare.AddDrawTicks(drawn);
        }
    }

    /// <summary>Records a few frames and keeps the one whose sprite count is nearest <paramref name="median"/>.</summary>
    private void RecordFrame(BenchPlatform platform, GameRuntime rt, int median)
    {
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
