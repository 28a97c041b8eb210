using System.Numerics;
using TankLanes.Engine.Core;
using TankLanes.Engine.Platform;

namespace TankLanes.Engine.UI;

/// <summary>
/// Turns fingers into interface events. A finger going down is sent to the topmost hit target's
/// nearest down handler; moving sends drags to the nearest drag handler (at once when that is the
/// pressed control itself, such as a stick; after <see cref="DragThreshold"/> pixels when it is a
/// scroll list around it, which then takes the finger and drops the click); lifting sends up to the
/// pressed control and a click when the finger is still over it. A mouse press and release that fall
/// within one frame are a press and a click too. The mouse wheel scrolls the list under the mouse.
/// </summary>
public sealed class PointerInput
{
    /// <summary>Pixels a finger moves before a scroll list around the pressed control takes it over.</summary>
    public const float DragThreshold = 10f;

    /// <summary>The finger id the mouse's left button goes by.</summary>
    public const int MouseFinger = 0;

    private readonly UISystem system;
    private readonly Dictionary<int, Finger> fingers = new();

    internal PointerInput(UISystem system) { this.system = system; }

    private sealed class Finger
    {
        public readonly PointerEventData data = new();
        public IPointerDownHandler? down;
        public IPointerClickHandler? click;
        public IDragHandler? drag;
        public bool dragIsOwn;
        public bool active;
    }

    /// <summary>Reads this frame's touches and the wheel.</summary>
    public void Process(IInput input)
    {
        var touches = input.Touches;
        var mouseSeen = false;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.fingerId == MouseFinger) mouseSeen = true;
            switch (t.phase)
            {
                case TouchPhase.Began: Down(t.fingerId, t.position); break;
                case TouchPhase.Moved: Move(t.fingerId, t.position); break;
                case TouchPhase.Ended: Up(t.fingerId, t.position); break;
            }
        }
        // A press and a release that both fell between two frames leave the button up on either side, so the
        // mouse finger never shows; the frame's press and release edges still tell of the click.
        if (!mouseSeen && input.GetMouseButtonDown(0) && input.GetMouseButtonUp(0) && !IsActive(MouseFinger))
        {
            Down(MouseFinger, input.MousePosition);
            Up(MouseFinger, input.MousePosition);
        }
        if (input.MouseWheel != 0) Scroll(input.MousePosition, input.MouseWheel);
    }

    /// <summary>A finger went down at a screen point; answers the object that took the press, if any.</summary>
    public GameObject? Down(int fingerId, Vector2 position)
    {
        if (!fingers.TryGetValue(fingerId, out var f)) fingers[fingerId] = f = new Finger();
        if (f.active) Up(fingerId, f.data.position);
        var hit = system.Raycast(position);
        var d = f.data;
        d.pointerId = fingerId;
        d.position = position;
        d.pressPosition = position;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.eligibleForClick = true;
        f.active = true;
        var from = hit?.gameObject;
        f.down = Find<IPointerDownHandler>(from, out var downObject);
        f.click = Find<IPointerClickHandler>(from, out var clickObject);
        f.drag = Find<IDragHandler>(from, out var dragObject);
        d.pointerPress = downObject ?? clickObject;
        f.dragIsOwn = dragObject != null && (dragObject == downObject || dragObject == clickObject);
        f.down?.OnPointerDown(d);
        return d.pointerPress;
    }

    public void Move(int fingerId, Vector2 position)
    {
        if (!fingers.TryGetValue(fingerId, out var f) || !f.active) return;
        var d = f.data;
        d.delta = position - d.position;
        d.position = position;
        if (f.drag == null || d.delta == Vector2.Zero) return;
        if (!f.dragIsOwn && !d.dragging)
        {
            if (Vector2.Distance(position, d.pressPosition) < DragThreshold) return;
            // The list around the pressed control takes the finger: the press is over, without a click.
            d.delta = position - d.pressPosition;
            d.eligibleForClick = false;
            if (f.down is IPointerUpHandler up && Alive(f.down)) up.OnPointerUp(d);
            f.down = null;
            f.click = null;
        }
        d.dragging = true;
        if (Alive(f.drag)) f.drag.OnDrag(d);
    }

    public void Up(int fingerId, Vector2 position)
    {
        if (!fingers.TryGetValue(fingerId, out var f) || !f.active) return;
        var d = f.data;
        d.delta = position - d.position;
        d.position = position;
        f.active = false;
        var upHandler = Find<IPointerUpHandler>(d.pointerPress, out _);
        if (upHandler != null && Alive(upHandler)) upHandler.OnPointerUp(d);
        if (f.click != null && d.eligibleForClick && Alive(f.click))
        {
            var now = Find<IPointerClickHandler>(system.Raycast(position)?.gameObject, out _);
            if (ReferenceEquals(now, f.click)) f.click.OnPointerClick(d);
        }
        if (d.dragging && f.drag is IEndDragHandler end && Alive(f.drag)) end.OnEndDrag(d);
        f.down = null;
        f.click = null;
        f.drag = null;
        d.pointerPress = null;
        d.dragging = false;
    }

    public void Scroll(Vector2 position, float amount)
    {
        var handler = Find<IScrollHandler>(system.Raycast(position)?.gameObject, out _);
        if (handler == null) return;
        var d = new PointerEventData { pointerId = -1, position = position, scrollDelta = amount };
        handler.OnScroll(d);
    }

    private bool IsActive(int fingerId) => fingers.TryGetValue(fingerId, out var f) && f.active;

    /// <summary>Whether a finger is held down on an interface object now.</summary>
    public bool IsPressing(int fingerId) => fingers.TryGetValue(fingerId, out var f) && f.active && f.data.pointerPress != null;

    /// <summary>The nearest component of type T on the object or above it that is enabled on an active object.</summary>
    internal static T? Find<T>(GameObject? from, out GameObject? owner) where T : class
    {
        for (var t = from?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T h && comps[i].isActiveAndEnabled)
                {
                    owner = t.gameObject;
                    return h;
                }
            }
        }
        owner = null;
        return null;
    }

    private static bool Alive(object handler) => handler is not Component c || c.isActiveAndEnabled;
}
