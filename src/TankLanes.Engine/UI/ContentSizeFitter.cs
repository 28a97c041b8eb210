using TankLanes.Engine.Core;

namespace TankLanes.Engine.UI;

/// <summary>
/// Sizes the object's rectangle to what its content needs: the preferred size of its layout group
/// (a scroll list's content growing with its rows) or of its text.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    internal void FitIfEnabled(RectTransform rt)
    {
        if (!enabled || (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained)) return;
        float w, h;
        if (rt.layoutGroup is { enabled: true } g)
        {
            var p = g.PreferredSize(rt);
            (w, h) = (p.X, p.Y);
        }
        else if (rt.graphic is Text t)
        {
            w = t.preferredWidth;
            h = horizontalFit == FitMode.PreferredSize ? t.resolvedFontSize * t.lineSpacing * (t.text.AsSpan().Count('\n') + 1) : t.preferredHeight;
        }
        else return;
        if (horizontalFit == FitMode.PreferredSize && MathF.Abs(rt.size.X - w) > 1e-3f) rt.SetSizeWithCurrentAnchors(true, w);
        if (verticalFit == FitMode.PreferredSize && MathF.Abs(rt.size.Y - h) > 1e-3f) rt.SetSizeWithCurrentAnchors(false, h);
    }
}
