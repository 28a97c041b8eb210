using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;

namespace TankLanes.Game.Tests.UI;

/// <summary>
/// Finds layout faults of one shown window: controls (buttons, toggles, lists, texts outside them) that
/// overlap one another or reach past the screen. A control's own parts (a button's label) and what
/// scrolls inside a list belong to that control and are not checked against it. A text counts where its
/// lines are drawn (inside its box as its alignment puts them, or past the box where a line is longer),
/// not its whole box, which is often laid out wider than the words.
/// </summary>
internal static class LayoutCheck
{
    /// <summary>Overlaps and overhangs smaller than this (screen pixels) are rounding, not faults.</summary>
    public const float Slack = 1f;

    public static List<string> Problems(Canvas window, int screenWidth, int screenHeight)
    {
        window.ResolveLayout();
        var controls = new List<(string path, RectF rect)>();
        Collect(window.transform, controls);
        var problems = new List<string>();
        foreach (var (path, r) in controls)
            if (r.x < -Slack || r.y < -Slack || r.xMax > screenWidth + Slack || r.yMax > screenHeight + Slack)
                problems.Add($"{path} {Show(r)} leaves the {screenWidth}x{screenHeight} screen");
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i].rect;
                var b = controls[j].rect;
                var w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
                var h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
                if (w > Slack && h > Slack)
                    problems.Add($"{controls[i].path} {Show(a)} overlaps {controls[j].path} {Show(b)}");
            }
        return problems;
    }

    private static void Collect(Transform t, List<(string, RectF)> into)
    {
        foreach (var child in t.Children)
        {
            var go = child.gameObject;
            if (!go.activeInHierarchy) continue;
            var rect = go.GetComponent<RectTransform>();
            if (rect == null) continue;
            var whole = go.GetComponent<Selectable>() != null || go.GetComponent<ScrollRect>() != null;
            var text = go.GetComponent<Text>();
            var shownText = text is { enabled: true } && !string.IsNullOrEmpty(text.text) && text.color.a > 0;
            if (whole || shownText)
            {
                var r = whole ? rect.screenRect : Drawn(text!, rect);
                if (r.width > 0 && r.height > 0) into.Add((UIQuery.PathOf(go), r));
            }
            // What a control holds (its label, its rows) is part of it.
            if (!whole) Collect(child, into);
        }
    }

    /// <summary>The screen rectangle a text's lines take, placed in its box by its alignment.</summary>
    private static RectF Drawn(Text text, RectTransform rect)
    {
        var box = rect.screenRect;
        var units = rect.size;
        if (units.X <= 0 || units.Y <= 0) return box;
        var scale = box.width / units.X;
        var size = text.resolvedFontSize;
        var widest = 0f;
        foreach (var line in text.laidOutLines)
            widest = MathF.Max(widest, text.runtime.Platform.Renderer.MeasureText(line, size).X);
        var w = widest * scale;
        var h = MathF.Min(text.preferredHeight, units.Y) * scale;
        var a = (int)text.alignment;
        var x = (a % 3) switch { 0 => box.x, 1 => box.x + (box.width - w) / 2, _ => box.xMax - w };
        var y = (a / 3) switch { 0 => box.y, 1 => box.y + (box.height - h) / 2, _ => box.yMax - h };
        return new RectF(x, y, w, h);
    }

    private static string Show(RectF r) => $"[{r.x:F0},{r.y:F0} {r.width:F0}x{r.height:F0}]";
}
