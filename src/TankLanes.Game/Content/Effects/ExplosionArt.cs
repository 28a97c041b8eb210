using System.Numerics;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// The states of the explosion template "effects/Explosion" and of the muzzle flash, with the frames
/// each is drawn from: "blast", "nobreak", "hit1"–"hit3", "shell1"–"shell3", "destroy"; "fire".
/// </summary>
internal static class ExplosionArt
{
    public const string SheetPath = "effects/Explosion";
    public const string MuzzleSheetPath = "effects/muzzle";

    public static readonly IReadOnlyList<EffectState> States = new[]
    {
        Fire("blast", 12, 128, 22, new Burst(0xB1A5, 34, 13, 0.5f, 0.5f, 8, 0, true, true)),
        new EffectState(new FrameSet("nobreak", 8, 72, 72, Centre, (c, k) => SparkPainter.Ricochet(c, new Vector2(30, 44), 34, k, 8)), 24, false),
        Hit("hit1", 1), Hit("hit2", 2), Hit("hit3", 3),
        Fire("shell1", 14, 144, 20, new Burst(0x5E11, 38, 15, 0.45f, 0.7f, 6, 8, true, true)),
        Fire("shell2", 14, 160, 20, new Burst(0x5E12, 44, 17, 0.45f, 0.8f, 8, 10, true, true)),
        Fire("shell3", 14, 176, 20, new Burst(0x5E13, 50, 19, 0.42f, 0.85f, 10, 12, true, true, 1.1f)),
        Fire("destroy", 16, 240, 16, new Burst(0xDE57, 68, 26, 0.45f, 0.9f, 14, 14, true, true, 1.15f)),
    };

    public static readonly EffectState Muzzle =
        new(new FrameSet("fire", 8, MuzzlePainter.Width, MuzzlePainter.Height, MuzzlePainter.Pivot, (c, k) => MuzzlePainter.Paint(c, k, 8)), 40, false);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A fire-ball state: the burst's origin sits a little below the frame's middle, where smoke has room to rise.</summary>
    private static EffectState Fire(string state, int frames, int size, float fps, Burst burst)
    {
        var origin = new Vector2(size / 2f, size * 0.6f);
        return new EffectState(new FrameSet(state, frames, size, size, new Vector2(0.5f, 0.4f), (c, k) =>
        {
            ExplosionPainter.Paint(c, burst, origin, k, frames);
            c.InkRim(0.25f);
        }), fps, false);
    }

    private static EffectState Hit(string state, int variant) =>
        new(new FrameSet(state, 10, 96, 96, Centre, (c, k) => SparkPainter.Hit(c, new Vector2(48, 48), 30 + 3 * variant, variant, k, 10)), 24, false);
}
