using System.Globalization;
using TankLanes.Engine.Core;
using TankLanes.Engine.Diagnostics;
using TankLanes.Engine.UI;

namespace TankLanes.TestGame;

/// <summary>
/// --press PATTERN@SECONDS (repeatable): at that moment of game time the first shown, usable control whose
/// path of names matches PATTERN ("*" for any run of characters, "/" included) is pressed. A press that
/// finds nothing is logged and the run goes on. A control that has just appeared is pressed a frame later, once its window has started.
/// </summary>
internal sealed class PressAids
{
    public sealed record Press(string pattern, float at);

    private readonly GameRuntime rt;
    private readonly List<Press> pending;
    private Selectable? seen;

    public PressAids(GameRuntime rt, IEnumerable<Press> presses)
    {
        this.rt = rt;
        pending = presses.OrderBy(p => p.at).ToList();
        if (pending.Count > 0) rt.FrameEnded += OnFrameEnded;
    }

    /// <summary>"*pvpBtn@2.5": the pattern and the second; null when it is not of that form.</summary>
    public static Press? Parse(string text)
    {
        var at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1) return null;
        if (!float.TryParse(text[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds) || seconds < 0) return null;
        return new Press(text[..at], seconds);
    }

    private void OnFrameEnded()
    {
        var now = rt.Time.unscaledTime;
        while (pending.Count > 0 && pending[0].at <= now + 1e-4f)
        {
            var p = pending[0];
            var control = UIQuery.FirstControl(rt, p.pattern);
            // A window shown in this frame wires its buttons when it starts, in the next: a control seen for
            // the first time is pressed one frame later, or the press would reach a button with nothing behind it.
            if (control != null && !ReferenceEquals(control, seen))
            {
                seen = control;
                return;
            }
            seen = null;
            pending.RemoveAt(0);
            if (control == null)
            {
                Log.Warn($"test: press '{p.pattern}' at {now:F2} s: no shown, usable control matches");
                continue;
            }
            var path = UIQuery.PathOf(control.gameObject);
            var done = UIQuery.Press(control);
            Log.Info($"test: pressed {path} at {now:F2} s{(done ? "" : " (it did not act)")}");
        }
    }
}
