using System.Numerics;
using TankLanes.Engine.Rendering;
using TankLanes.Game.Content.Art.Raster;

namespace TankLanes.Game.Content.Art.Ui;

/// <summary>
/// Bold capital letters for the few words painted into pictures (the result banners), drawn as thick
/// strokes on a 4 × 6 grid like stencilled lettering on a crate.
/// </summary>
internal static class StencilFont
{
    // Each letter: strokes as grid points (x0, y0, x1, y1); x 0..4 left to right, y 0..6 top to bottom.
    private static readonly Dictionary<char, float[]> Letters = new()
    {
        ['A'] = new float[] { 0, 6, 2, 0, 2, 0, 4, 6, 0.8f, 3.8f, 3.2f, 3.8f },
        ['D'] = new float[] { 0, 0, 0, 6, 0, 0, 2.6f, 0, 2.6f, 0, 4, 1.6f, 4, 1.6f, 4, 4.4f, 4, 4.4f, 2.6f, 6, 2.6f, 6, 0, 6 },
        ['E'] = new float[] { 0, 0, 0, 6, 0, 0, 4, 0, 0, 3, 3, 3, 0, 6, 4, 6 },
        ['F'] = new float[] { 0, 0, 0, 6, 0, 0, 4, 0, 0, 3, 3, 3 },
        ['R'] = new float[] { 0, 0, 0, 6, 0, 0, 3, 0, 3, 0, 4, 1, 4, 1, 4, 2, 4, 2, 3, 3, 3, 3, 0, 3, 1.8f, 3, 4, 6 },
        ['T'] = new float[] { 0, 0, 4, 0, 2, 0, 2, 6 },
        ['W'] = new float[] { 0, 0, 1, 6, 1, 6, 2, 2.5f, 2, 2.5f, 3, 6, 3, 6, 4, 0 },
        ['V'] = new float[] { 0, 0, 2, 6, 2, 6, 4, 0 },
        ['I'] = new float[] { 2, 0, 2, 6 },
        ['C'] = new float[] { 4, 0, 0, 0, 0, 0, 0, 6, 0, 6, 4, 6 },
        ['O'] = new float[] { 0, 0, 4, 0, 4, 0, 4, 6, 4, 6, 0, 6, 0, 6, 0, 0 },
        ['Y'] = new float[] { 0, 0, 2, 3, 4, 0, 2, 3, 2, 3, 2, 6 },
    };

    /// <summary>Width in pixels of <paramref name="text"/> at the given cell height.</summary>
    public static float Measure(string text, float height) => text.Length * height * 0.9f - height * 0.2f;

    /// <summary>Draws the text centred on <paramref name="centre"/>, with a darker copy offset below as its shadow.</summary>
    public static void Draw(Canvas c, string text, Vector2 centre, float height, Color col, Color shadow)
    {
        var width = Measure(text, height);
        var origin = centre - new Vector2(width / 2, height / 2);
        Pass(c, text, origin + new Vector2(0, height * 0.07f), height, shadow);
        Pass(c, text, origin, height, col);
    }

    private static void Pass(Canvas c, string text, Vector2 origin, float height, Color col)
    {
        var stroke = height * 0.19f;
        for (var i = 0; i < text.Length; i++)
        {
            if (!Letters.TryGetValue(char.ToUpperInvariant(text[i]), out var s)) continue;
            var at = origin + new Vector2(i * height * 0.9f + stroke / 2, stroke / 2);
            var scale = (height - stroke) / 6f;
            for (var k = 0; k + 3 < s.Length; k += 4)
            {
                var a = at + new Vector2(s[k] * scale * 0.9f, s[k + 1] * scale);
                var b = at + new Vector2(s[k + 2] * scale * 0.9f, s[k + 3] * scale);
                Brush.Stroke(c, a, b, stroke, stroke, col);
            }
        }
    }
}
