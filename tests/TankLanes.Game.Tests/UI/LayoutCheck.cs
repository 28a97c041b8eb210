using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;
using TankLanes.Engine.UI;
using TankLanes.Game.UI;
using TankLanes.Game.UI.Battle;

namespace TankLanes.Game.Tests.UI;

/// <summary>
/// Finds layout faults of one shown window: controls (buttons, toggles, lists, texts outside them) that
/// overlap one another or reach past the screen. A control's own parts (a button's label) and what
/// scrolls inside a list belong to that control and are not checked against it. A text counts where its
/// lines are drawn (inside its box as its alignment puts them, or past the box where a line is longer),
/// not its whole box, which is often laid out wider than the words. What opens over a window (a dialog
/// on its screen-wide shade, a list's screen-wide blocker, a floating bubble, the held scoreboard) is a
/// layer of its own: its controls are checked against each other and the screen, not against the window
/// they cover.
/// </summary>
internal static class LayoutCheck
{
    /// <summary>Overlaps and overhangs smaller than this (screen pixels) are rounding, not faults.</summary>
    public const float Slack = 1f;

    public static List<string> Problems(Canvas window, int screenWidth, int screenHeight)
    {
        window.ResolveLayout();
        var controls = new List<(string path, RectF rect, int layer)>();
        var layer = 0;
        var problems = new List<string>();
        Collect(window.transform, controls, ref layer, new RectF(0, 0, screenWidth, screenHeight), problems);
        foreach (var (path, r, _) in controls)
            if (r.x < -Slack || r.y < -Slack || r.xMax > screenWidth + Slack || r.yMax > screenHeight + Slack)
                problems.Add($"{path} {Show(r)} leaves the {screenWidth}x{screenHeight} screen");
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
            {
                if (controls[i].layer != controls[j].layer) continue;
                var a = controls[i].rect;
                var b = controls[j].rect;
                var w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
                var h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
                if (w > Slack && h > Slack)
                    problems.Add($"{controls[i].path} {Show(a)} overlaps {controls[j].path} {Show(b)}");
            }
        return problems;
    }

    /// <summary>Labels of a control drawn past its edges (a translation longer than the button holds).</summary>
    private static void Labels(Transform control, RectF box, List<string> overflows)
    {
        foreach (var child in control.Children)
        {
            var go = child.gameObject;
            if (!go.activeInHierarchy || go.GetComponent<RectTransform>() is not { } rect) continue;
            if (go.GetComponent<Text>() is { enabled: true } text && !string.IsNullOrEmpty(text.text) && text.color.a > 0)
            {
                var r = Drawn(text, rect);
                if (r.x < box.x - Slack || r.xMax > box.xMax + Slack || r.y < box.y - Slack || r.yMax > box.yMax + Slack)
                    overflows.Add($"{UIQuery.PathOf(go)} \"{text.text}\" {Show(r)} spills out of its control {Show(box)}");
            }
            Labels(child, box, overflows);
        }
    }

    private static void Collect(Transform t, List<(string, RectF, int)> into, ref int layer, RectF screen, List<string> overflows)
    {
        foreach (var child in t.Children)
        {
            var go = child.gameObject;
            if (!go.activeInHierarchy) continue;
            var rect = go.GetComponent<RectTransform>();
            if (rect == null) continue;
            if (OpensOver(go, rect, screen))
            {
                layer++;
                // A shade or blocker covers the screen by design; what it holds is checked.
                if (Covers(rect.screenRect, screen)) { Collect(child, into, ref layer, screen, overflows); continue; }
            }
            var whole = go.GetComponent<Selectable>() != null || go.GetComponent<ScrollRect>() != null;
            var text = go.GetComponent<Text>();
            var shownText = text is { enabled: true } && !string.IsNullOrEmpty(text.text) && text.color.a > 0;
            if (whole || shownText)
            {
                var r = whole ? rect.screenRect : Drawn(text!, rect);
                if (r.width > 0 && r.height > 0) into.Add((UIQuery.PathOf(go), r, layer));
            }
            // What a control holds (its label, its rows) is part of it; a label must stay inside its button.
            if (!whole) Collect(child, into, ref layer, screen, overflows);
            else if (go.GetComponent<ScrollRect>() == null) Labels(child, rect.screenRect, overflows);
        }
    }

    /// <summary>Whether the object opens over what was drawn before it in its window.</summary>
    private static bool OpensOver(GameObject go, RectTransform rect, RectF screen) =>
        go.GetComponent<BubbleMessage>() != null || go.name == ScoreboardLayout.Name
        || (Covers(rect.screenRect, screen) && (go.GetComponent<Selectable>() != null || go.GetComponent<Image>() is { enabled: true }));

    private static bool Covers(RectF r, RectF screen) =>
        r.x <= screen.x + Slack && r.y <= screen.y + Slack && r.xMax >= screen.xMax - Slack && r.yMax >= screen.yMax - Slack;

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
