using System.Numerics;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>
/// A text in the game's font, aligned in its rectangle, wrapped to its width (or kept on one line),
/// optionally sized down to fit (<see cref="bestFit"/>, between <see cref="minFontSize"/> and
/// <see cref="maxFontSize"/>). Sizes are in reference units. Lines are worked out again only when the
/// text, the size or the rectangle changes. Texts do not take the pointer unless asked.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<string> lines = new();
    private readonly List<float> lineWidths = new();
    private string value = "";
    private string? laidText;
    private Vector2 laidSize = new(-1, -1);
    private float laidFont = -1;
    private int laidSettings = -1;
    private float fitted;
    private string? widthText;
    private float widthFont = -1, widthValue;

    public Text() { raycastTarget = false; }

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    public float fontSize { get; set; } = 22f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at the rectangle's width (false: one line per paragraph, overflowing).</summary>
    public bool wrap { get; set; } = true;

    /// <summary>The largest size from <see cref="maxFontSize"/> down to <see cref="minFontSize"/> at which the text fits its rectangle.</summary>
    public bool bestFit { get; set; }
    public float minFontSize { get; set; } = 14f;
    public float maxFontSize { get; set; } = 40f;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1.2f;

    /// <summary>A drop shadow drawn under the text (clear: none), offset in reference units (y up).</summary>
    public Color shadowColor { get; set; } = Color.clear;
    public Vector2 shadowOffset { get; set; } = new(1.5f, -1.5f);

    /// <summary>The size the text is drawn at after fitting (the font size without best fit).</summary>
    public float resolvedFontSize { get { Layout(); return fitted; } }

    /// <summary>The lines as laid out for the current rectangle.</summary>
    public IReadOnlyList<string> laidOutLines { get { Layout(); return lines; } }

    /// <summary>Width of the text on one line per paragraph at <see cref="fontSize"/>.</summary>
    public float preferredWidth
    {
        get
        {
            if (ReferenceEquals(widthText, value) && widthFont == fontSize) return widthValue;
            var widest = 0f;
            foreach (var para in value.Split('\n')) widest = MathF.Max(widest, Measure(para, fontSize));
            widthText = value;
            widthFont = fontSize;
            return widthValue = MathF.Ceiling(widest);
        }
    }

    /// <summary>Height of the text as laid out in its rectangle now (wrapped to its width, fitted).</summary>
    public float preferredHeight
    {
        get
        {
            Layout();
            return BlockHeight(lines.Count, fitted);
        }
    }

    /// <summary>Sets the rectangle's width to the text's width now (so it can be measured at once).</summary>
    public float FitWidthToContent()
    {
        var w = preferredWidth;
        rectTransform.SetSizeWithCurrentAnchors(true, w);
        return w;
    }

    private float Measure(string s, float size) => s.Length == 0 ? 0 : runtime.Platform.Renderer.MeasureText(s, size).X;

    private float BlockHeight(int count, float size) => count <= 0 ? 0 : (count - 1) * size * lineSpacing + size;

    private void Layout()
    {
        var size = rectTransform.size;
        var settings = HashCode.Combine(wrap, bestFit, minFontSize, maxFontSize, lineSpacing);
        if (ReferenceEquals(laidText, value) && laidSize == size && laidFont == fontSize && laidSettings == settings) return;
        laidText = value;
        laidSize = size;
        laidFont = fontSize;
        laidSettings = settings;
        Relayout(size);
    }

    // Apart from the cache check above: its measuring closures would otherwise be made on every call.
    private void Relayout(Vector2 size)
    {
        fitted = fontSize;
        if (bestFit)
        {
            var hi = Math.Max(minFontSize, maxFontSize);
            for (fitted = hi; fitted > minFontSize; fitted -= 1f)
            {
                var f = fitted;
                TextWrap.Lines(value, size.X, s => Measure(s, f), lines, wrap);
                if (Fits(size, f)) break;
            }
            fitted = Math.Max(fitted, minFontSize);
        }
        var final = fitted;
        TextWrap.Lines(value, size.X, s => Measure(s, final), lines, wrap);
        lineWidths.Clear();
        foreach (var l in lines) lineWidths.Add(Measure(l, final));
    }

    private bool Fits(Vector2 size, float f)
    {
        if (BlockHeight(lines.Count, f) > size.Y + 0.5f) return false;
        foreach (var l in lines) if (Measure(l, f) > size.X + 0.5f) return false;
        return true;
    }

    internal override void Emit(UIDrawList list, Canvas canvas, RectTransform rect)
    {
        if (value.Length == 0) return;
        Layout();
        var k = canvas.scaleFactor * MathF.Abs(rect.frameScale.Y);
        var px = fitted * k;
        if (px < 1f) return;
        var box = canvas.ToScreen(rect.canvasRect);
        var lineStep = fitted * lineSpacing * k;
        var blockH = BlockHeight(lines.Count, fitted) * k;
        var a = (int)alignment;
        var top = (a / 3) switch
        {
            0 => box.y,
            1 => box.y + (box.height - blockH) / 2,
            _ => box.yMax - blockH,
        };
        var color = drawColor;
        if (drawGray) color = new Color(0.5f, 0.5f, 0.5f, color.a);
        var shadow = shadowColor.a > 0 ? shadowColor.WithAlpha(shadowColor.a * color.a) : Color.clear;
        var so = new Vector2(shadowOffset.X * k, -shadowOffset.Y * k);
        for (var i = 0; i < lines.Count; i++)
        {
            var w = lineWidths[i] * k;
            var x = (a % 3) switch
            {
                0 => box.x,
                1 => box.x + (box.width - w) / 2,
                _ => box.xMax - w,
            };
            var p = new Vector2(x, top + i * lineStep);
            var bounds = new RectF(p.X, p.Y, w, px);
            if (shadow.a > 0) list.Text(lines[i], p + so, px, shadow, bounds with { x = bounds.x + so.X, y = bounds.y + so.Y });
            list.Text(lines[i], p, px, color, bounds);
        }
    }
}
