using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>The moves of the keyboard focus.</summary>
public enum FocusMove { Up, Down, Left, Right, Next, Previous, Press, Back }

/// <summary>
/// Keyboard use of the interface: the arrow keys move a visible focus to the nearest control in that
/// direction, Tab and Shift+Tab through the controls in reading order, Enter (or Space) presses the
/// focused control and Escape goes back, all within the topmost shown <see cref="FocusScope"/>. The
/// focus frame is drawn once the keys were used and hidden again by a mouse press.
/// </summary>
public sealed class FocusNavigator : IRuntimeSystem, IScreenDrawable
{
    private readonly GameRuntime runtime;
    private readonly List<FocusScope> scopes = new();
    private readonly List<Selectable> scratch = new();
    private long shownCount;

    private FocusNavigator(GameRuntime runtime)
    {
        this.runtime = runtime;
    }

    public static FocusNavigator Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var n = runtime.GetSystem<FocusNavigator>();
        if (n != null) return n;
        n = new FocusNavigator(runtime);
        runtime.AddSystem(FramePhase.Update, n);
        RenderSystem.Of(runtime).AddScreenDrawable(n);
        return n;
    }

    /// <summary>The focused control, or null.</summary>
    public Selectable? focused { get; private set; }

    /// <summary>True while the focus frame is drawn (after a key moved it, until the mouse is pressed).</summary>
    public bool showFocus { get; private set; }

    public Color frameColor { get; set; } = Color.FromBytes(0xFF, 0xF4, 0xD0);

    internal void NoteShown(FocusScope scope)
    {
        scope.shownOrder = ++shownCount;
        if (!scopes.Contains(scope)) scopes.Add(scope);
    }

    /// <summary>
    /// The scope that takes the keys: of the shown ones, the one shown last; while a modal scope shows, the
    /// one shown last of that scope and the scopes inside it (the last shown modal one counts).
    /// </summary>
    public FocusScope? ActiveScope()
    {
        FocusScope? best = null;
        FocusScope? modal = null;
        for (var i = scopes.Count - 1; i >= 0; i--)
        {
            var s = scopes[i];
            if (!s.IsAlive)
            {
                scopes.RemoveAt(i);
                continue;
            }
            if (!s.isActiveAndEnabled) continue;
            if (best == null || s.shownOrder > best.shownOrder) best = s;
            if (s.modal && (modal == null || s.shownOrder > modal.shownOrder)) modal = s;
        }
        if (modal == null || best == null || Inside(best.transform, modal.transform)) return best;
        best = modal;
        foreach (var s in scopes)
            if (s.isActiveAndEnabled && s.shownOrder > best.shownOrder && Inside(s.transform, modal.transform)) best = s;
        return best;
    }

    private static bool Inside(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>While true the keys move nothing (a control that reads keys of its own, such as a key to bind, has them).</summary>
    public bool paused { get; set; }

    private int heldUntilFrame = -1;

    /// <summary>Lets the keys of this frame go by (the frame in which a control that read keys itself let them go).</summary>
    public void HoldThisFrame() => heldUntilFrame = runtime.Time.frameCount;

    void IRuntimeSystem.Run(FramePhase phase, float deltaTime, float unscaledDeltaTime)
    {
        if (paused || runtime.Time.frameCount <= heldUntilFrame) return;
        var input = runtime.Platform.Input;
        if (input.GetMouseButtonDown(0)) showFocus = false;
        if (ReadMove(input) is { } move) Apply(move);
        else if (showFocus) FollowScope();
    }

    /// <summary>The move the keys (or a pad) ask for this frame, or null. Tab walks the reading order; the rest
    /// are the menu moves of <see cref="MenuInput"/>, the keyboard's and the pad's alike.</summary>
    public static FocusMove? ReadMove(IInput input)
    {
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab)) return shift ? FocusMove.Previous : FocusMove.Next;
        return MenuInput.Current(input) switch
        {
            MenuAction.Up => FocusMove.Up,
            MenuAction.Down => FocusMove.Down,
            MenuAction.Left => FocusMove.Left,
            MenuAction.Right => FocusMove.Right,
            MenuAction.Confirm => FocusMove.Press,
            MenuAction.Back => FocusMove.Back,
            _ => null,
        };
    }

    /// <summary>Carries out one move in the active scope; answers whether anything happened.</summary>
    public bool Apply(FocusMove move)
    {
        var scope = ActiveScope();
        if (scope == null) return false;
        if (move == FocusMove.Back) return scope.GoBack();

        var list = Controls(scope);
        if (list.Count == 0) return false;
        var current = focused != null && list.Contains(focused) ? focused : null;
        if (current == null)
        {
            // The first key in a scope shows where the focus is before it moves anything.
            var start = scope.lastFocused is { } last && list.Contains(last) ? last
                : scope.firstSelected is { } first && list.Contains(first) ? first : list[0];
            Focus(scope, start);
            if (move != FocusMove.Press) return true;
            current = start;
        }
        switch (move)
        {
            case FocusMove.Press:
                showFocus = true;
                return Press(current);
            case FocusMove.Next:
            case FocusMove.Previous:
            {
                var i = list.IndexOf(current);
                var n = list.Count;
                Focus(scope, list[((move == FocusMove.Next ? i + 1 : i - 1) % n + n) % n]);
                return true;
            }
            default:
            {
                var next = Nearest(list, current, move);
                if (next == null) return false;
                Focus(scope, next);
                return true;
            }
        }
    }

    private FocusScope? focusScope;

    /// <summary>
    /// While the keys are in use, a window or dialog that takes over (opened by a key) gets the focus at once:
    /// where it last was there, else its first control.
    /// </summary>
    private void FollowScope()
    {
        var scope = ActiveScope();
        if (scope == null || scope == focusScope) return;
        focusScope = scope;
        var list = Controls(scope);
        if (list.Count == 0) return;
        var start = scope.lastFocused is { } last && list.Contains(last) ? last
            : scope.firstSelected is { } first && list.Contains(first) ? first : list[0];
        Focus(scope, start);
    }

    /// <summary>Moves the focus to <paramref name="control"/> (scrolling it into view) and shows the frame.</summary>
    public void Focus(FocusScope scope, Selectable control)
    {
        focusScope = scope;
        focused = control;
        scope.lastFocused = control;
        showFocus = true;
        if (control.gameObject.GetComponentInParent<ScrollRect>() is { } scroll) scroll.ScrollIntoView(control.rectTransform);
    }

    /// <summary>The controls of a scope that take the focus, in reading order (top to bottom, then left to right).</summary>
    public List<Selectable> Controls(FocusScope scope)
    {
        scratch.Clear();
        foreach (var s in scope.gameObject.GetComponentsInChildren<Selectable>())
        {
            if (!s.IsInteractable()) continue;
            // A control of a scope shown inside this one (a dialog over the window) belongs to that scope.
            var owner = s.gameObject.GetComponentInParent<FocusScope>();
            if (owner != null && owner != scope) continue;
            scratch.Add(s);
        }
        var centres = scratch.ToDictionary(s => s, s => Centre(s));
        var ordered = scratch.OrderBy(s => MathF.Round(centres[s].Y / 24f)).ThenBy(s => centres[s].X).ToList();
        return ordered;
    }

    private static bool Press(Selectable s)
    {
        switch (s)
        {
            case Button b:
                return b.Press();
            case Toggle t:
                t.isOn = !t.isOn;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The control nearest to <paramref name="from"/> in the direction of the move, or null.</summary>
    private static Selectable? Nearest(List<Selectable> list, Selectable from, FocusMove move)
    {
        var dir = move switch
        {
            FocusMove.Up => new Vector2(0, -1),
            FocusMove.Down => new Vector2(0, 1),
            FocusMove.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var a = Centre(from);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in list)
        {
            if (s == from) continue;
            var d = Centre(s) - a;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead wins over a nearer control far to the side.
            var score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    private static Vector2 Centre(Selectable s)
    {
        var r = s.rectTransform.screenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    // ---- the focus frame ----

    public int screenOrder => 100000;

    public bool screenVisible => showFocus && focused is { } f && f.IsAlive && f.IsInteractable() && ActiveScope() is { } s
        && f.gameObject.GetComponentInParent<FocusScope>() == s;

    public void DrawScreen(IRenderer renderer)
    {
        if (focused == null) return;
        var r = focused.rectTransform.screenRect;
        var k = MathF.Max(1f, renderer.ScreenHeight / 750f);
        // A light frame just outside the control with a dark rim on both sides, readable on light and dark plates.
        var pad = 5 * k;
        var frame = new RectF(r.x - pad, r.y - pad, r.width + 2 * pad, r.height + 2 * pad);
        renderer.DrawRectangleLines(Grow(frame, 2 * k), 2 * k, new Color(0, 0, 0, 0.55f));
        renderer.DrawRectangleLines(frame, 4 * k, frameColor);
        renderer.DrawRectangleLines(Grow(frame, -4 * k), 1 * k, new Color(0, 0, 0, 0.45f));
    }

    private static RectF Grow(RectF r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);
}
