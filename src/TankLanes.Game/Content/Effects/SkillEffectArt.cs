using System.Numerics;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.Content.Effects;

/// <summary>
/// The skill and buff effects ("effects/skills" sheet): looping "shield", "speedUp", "refill", "repair" and
/// the once-only "relife" (1.6 s); the rocket sheet "effects/rocket" (16 directions × 7 frames, entry
/// direction × 7 + frame) and the mine sprite "effects/mine".
/// </summary>
internal static class SkillEffectArt
{
    public const string SheetPath = "effects/skills";
    public const string RocketPath = "effects/rocket";
    public const string MinePath = "effects/mine";

    private static readonly Vector2 Pivot = new(0.5f, 0.5f - 10f / AuraPainter.Size);

    public static readonly IReadOnlyList<EffectState> States = new[]
    {
        Loop("shield", 12, AuraPainter.Shield),
        Loop("speedUp", 12, AuraPainter.SpeedUp),
        Loop("refill", 12, AuraPainter.Refill),
        Loop("repair", 12, AuraPainter.Repair),
        new EffectState(new FrameSet("relife", 16, AuraPainter.Size, AuraPainter.Size, Pivot, (c, k) => AuraPainter.Relife(c, (k + 0.5f) / 16f)), 10, false),
    };

    public static readonly FrameSet Rocket = new("rocket", RocketPainter.Directions * RocketPainter.Frames, RocketPainter.Size, RocketPainter.Size,
        new Vector2(0.5f, 0.5f), RocketPainter.Rocket);

    public static readonly FrameSet Mine = new("mine", 1, RocketPainter.MineWidth, RocketPainter.MineHeight, new Vector2(0.5f, 0.5f - 3f / RocketPainter.MineHeight),
        (c, _) => RocketPainter.Mine(c));

    private static EffectState Loop(string name, int frames, Action<Art.Raster.Canvas, float> paint) =>
        new(new FrameSet(name, frames, AuraPainter.Size, AuraPainter.Size, Pivot, (c, k) => paint(c, k / (float)frames)), 12, true, AnimationEnd.Hold);
}
