/*
 * Paints a full-screen vertical gradient with a centred title, registering with the render system
 * while enabled and redrawing from the current screen size on each call.
 */
using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;

namespace TankLanes.Game.Content;

/// <summary>What "UIScene" shows until the menu windows exist: the menu backdrop and the game's name.</summary>
public sealed class MenuPlaceholder : Component, IScreenDrawable
{
    private static readonly Color Top = Color.FromBytes(38, 52, 40);
    private static readonly Color Bottom = Color.FromBytes(70, 86, 54);
    private static readonly Color Cream = Color.FromBytes(246, 236, 206);
    private RenderSystem? system;

    public int screenOrder => 0;
    public bool screenVisible => isActiveAndEnabled;

    /// <summary>
    /// The system is cached so that OnDisable unregisters from the same one.
    /// </summary>
    protected override void OnEnable() => (system ??= RenderSystem.Of(runtime)).AddScreenDrawable(this);
    protected override void OnDisable() => system?.RemoveScreenDrawable(this);

    public void DrawScreen(IRenderer r)
    {
        float w = r.ScreenWidth, h = r.ScreenHeight;
        // The smaller ratio wins, so the title fits either way: 1920 by 1080 gives about 1.44.
        var k = MathF.Min(w / 1334f, h / 750f);
        const int bands = 16;
        for (var i = 0; i < bands; i++)
        {
            // Rounding outwards makes neighbours overlap rather than leave gaps: at height 1080,
            // band 0 ends at 68 and band 1 starts at 67.
            var y0 = MathF.Floor(h * i / bands);
            var y1 = MathF.Ceiling(h * (i + 1) / bands);
            r.DrawRectangle(new RectF(0, y0, w, y1 - y0), Color.Lerp(Top, Bottom, i / (bands - 1f)));
        }
        const string name = "Tank Lanes";
        var size = 40 * k;
        var m = r.MeasureText(name, size);
        r.DrawText(name, new Vector2((w - m.X) / 2, 40 * k), size, Cream);
    }
}
