/*
 * Checks the generated pictures of the progress screens by sampling their pixels and counting
 * frames. The first test fetches a blueprint and a large picture for each tank of the default
 * trees, measures them in parallel and gathers the failures into one message. The second registers
 * the level-up sheet and checks its length and last name. Both use a headless GameRuntime of their
 * own.
 */
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Progress;
using TankLanes.Game.Data;
using TankLanes.Game.Tests.Battle;
using Xunit;

namespace TankLanes.Game.Tests.Art;

/// <summary>The pictures of the upgrade and research screens are drawn for every tank of the trees, on first use.</summary>
[Collection("battle")]
public class ProgressArtTests
{
    /// <summary>
    /// The tank data must be loaded before this is called, which is why the test runs EnsureData
    /// first.
    /// </summary>
    private static IEnumerable<TankData> TreeTanks()
    {
        var data = DataManager.instance;
        return DefaultTrees.AllIds().Select(id => data.FindTank(id)!);
    }

    [Fact]
    public void every_tank_of_the_trees_gets_a_blueprint_of_light_lines_on_blue_and_a_large_picture()
    {
        var rt = new GameRuntime(new HeadlessPlatform());
        TestNet.EnsureData(rt);
        var failures = new List<string>();
        Parallel.ForEach(TreeTanks().ToList(), row =>
        {
            Texture2D? blueprint, show;
            // The rows run in parallel but share one runtime, so fetching is done by one thread at
            // a time. The slow pixel counting below stays outside the lock.
            lock (rt) { blueprint = BlueprintArt.Get(rt, row.src); show = ShowFallback.Get(rt, row.src); }
            if (blueprint == null || show == null) { lock (failures) failures.Add(row.id + ": none"); return; }
            // Has to come before Image is read: a fetched blueprint must not be painted until
            // something needs its pixels.
            Assert.False(blueprint.IsPainted);
            var img = blueprint.Image;
            // Lines: pixels far lighter than the blue paper, at least a few thousand of them.
            var lines = 0;
            // Steps of 2 both ways look at a quarter of the pixels, so the limit of 800 line
            // samples stands for about 3200 pixels, and 2000 opaque samples for about 8000.
            for (var y = 0; y < img.Height; y += 2)
                for (var x = 0; x < img.Width; x += 2)
                {
                    var p = img.GetPixel(x, y);
                    if (p.r > 0.6f && p.g > 0.75f && p.b > 0.85f) lines++;
                }
            var paper = img.GetPixel(img.Width / 2, 30);
            var opaque = 0;
            var pic = show.Image;
            for (var y = 0; y < pic.Height; y += 2)
                for (var x = 0; x < pic.Width; x += 2)
                    if (pic.GetPixel(x, y).a > 0.9f) opaque++;
            if (lines < 800 || paper.b < paper.r + 0.15f || opaque < 2000)
                lock (failures) failures.Add($"{row.id}: {lines} line samples, paper {paper}, {opaque} opaque picture samples");
        });
        Assert.True(failures.Count == 0, string.Join("; ", failures));
        rt.Dispose();
    }

    [Fact]
    public void the_level_up_sheet_has_the_67_frames_the_effect_plays_from()
    {
        // Headless runs get blank frames of the same names, so the effect keeps its timing.
        var rt = new GameRuntime(new HeadlessPlatform());
        LifecycleArt.Register(rt);
        var sheet = rt.Resources.LoadSheet(LifecycleArt.SheetPath)!;
        // Frames are numbered from 0, so the last of 67 is lifecycle_66.
        Assert.Equal(LifecycleArt.FrameCount, sheet.Sprites.Count);
        Assert.Equal("lifecycle_66", sheet.Sprites[66].name);
        rt.Dispose();
    }
}
