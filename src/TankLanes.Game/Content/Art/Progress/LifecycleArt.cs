using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;
using TankLanes.Game.Content.Effects;

namespace TankLanes.Game.Content.Art.Progress;

/// <summary>
/// The frames "effects/lifecycle" played over an upgrade button when a level is bought: 67 frames, of which
/// 0 to 40 are a quiet golden shimmer and 41 to 66 the level-up itself (a flash, a ring that widens, gold
/// chevrons and sparks rising and fading). Drawn on first use; a game without a window gets blank frames.
/// </summary>
public static class LifecycleArt
{
    public const string SheetPath = "effects/lifecycle";
    public const int FrameCount = 67, BurstStart = 41, Size = 192;

    private static readonly Color Gold = Tone.Hex(0xFFD66B);
    private static readonly Color Light = Tone.Hex(0xFFF4C8);

    public static void Register(GameRuntime rt)
    {
        if (rt.Resources.Contains(SheetPath)) return;
        var sets = new[] { new FrameSet("lifecycle", FrameCount, Size, Size, new Vector2(0.5f, 0.5f), Paint) };
        rt.Resources.RegisterLazy(SheetPath, () => rt.Platform.IsHeadless ? FrameSheet.Blank(SheetPath, sets) : FrameSheet.Build(SheetPath, sets));
    }

    internal static void Paint(Canvas c, int frame)
    {
        var o = new Vector2(Size / 2f, Size / 2f);
        if (frame < BurstStart)
        {
            var pulse = 0.5f - 0.5f * MathF.Cos(frame / (float)BurstStart * MathF.Tau);
            Brush.Glow(c, o, Size * 0.42f, Tone.Alpha(Gold, 0.12f + 0.12f * pulse), 0.3f);
            return;
        }
        var t = (frame - BurstStart) / (float)(FrameCount - 1 - BurstStart);
        var fade = 1f - t;
        // A flash at the start.
        if (t < 0.3f) Brush.Glow(c, o, Size * (0.25f + t), Tone.Alpha(Light, 0.9f * (1 - t / 0.3f)), 0.15f);
        // A ring that widens and thins.
        var r = Size * (0.16f + 0.3f * MathF.Sqrt(t));
        Brush.Ring(c, o, r, 10f * fade + 1.5f, Tone.Alpha(Gold, 0.85f * fade));
        Brush.Ring(c, o, r - 3, 2f, Tone.Alpha(Light, 0.7f * fade));
        // Three chevrons climbing.
        for (var i = 0; i < 3; i++)
        {
            var lag = i * 0.12f;
            var u = Math.Clamp((t - lag) / (1 - lag), 0, 1);
            if (u <= 0) continue;
            var y = o.Y + 38 - u * 90 - i * 6;
            var a = MathF.Sin(u * MathF.PI) * 0.95f;
            var w = 30f;
            Brush.Stroke(c, new Vector2(o.X - w, y + 16), new Vector2(o.X, y), 11, 11, Tone.Alpha(Tone.Shade(Gold, 0.55f), a));
            Brush.Stroke(c, new Vector2(o.X, y), new Vector2(o.X + w, y + 16), 11, 11, Tone.Alpha(Tone.Shade(Gold, 0.55f), a));
            Brush.Stroke(c, new Vector2(o.X - w, y + 16), new Vector2(o.X, y), 7, 7, Tone.Alpha(Gold, a));
            Brush.Stroke(c, new Vector2(o.X, y), new Vector2(o.X + w, y + 16), 7, 7, Tone.Alpha(Gold, a));
        }
        // Sparks rising from the ring.
        for (var i = 0; i < 14; i++)
        {
            var ang = Hash.Lattice(i, 1, 0x11FE) * MathF.Tau;
            var speed = 0.6f + 0.6f * Hash.Lattice(i, 2, 0x11FE);
            var p = o + new Vector2(MathF.Cos(ang), MathF.Sin(ang) * 0.6f) * r * speed - new Vector2(0, t * 60 * speed);
            Brush.Glow(c, p, 7 * fade + 2, Tone.Alpha(Light, 0.9f * fade), 0.5f);
        }
    }
}
