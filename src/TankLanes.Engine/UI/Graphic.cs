using TankLanes.Engine.Core;
using TankLanes.Engine.Rendering;

namespace TankLanes.Engine.UI;

/// <summary>
/// Something an interface object draws in its rectangle (an image, a text). A graphic with
/// <see cref="raycastTarget"/> set is what the pointer hits: controls on the object or above it in the
/// tree hear the press.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rt;

    public Color color { get; set; } = Color.white;

    /// <summary>Takes part in the hit test (and so blocks what lies under it).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Drawn in shades of grey (a locked node, a disabled control).</summary>
    public bool gray { get; set; }

    /// <summary>The control's look multiplied into <see cref="color"/> (pressed, disabled); set by selectables.</summary>
    public Color stateTint { get; set; } = Color.white;

    /// <summary>Grey set by a disabled selectable, on top of <see cref="gray"/>.</summary>
    internal bool stateGray { get; set; }

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        _ = rectTransform;
        rectTransform.ForgetParts();
    }

    protected Color drawColor => color * stateTint;
    protected bool drawGray => gray || stateGray;

    /// <summary>Adds this graphic's pictures for its rectangle as laid out now.</summary>
    internal abstract void Emit(UIDrawList list, Canvas canvas, RectTransform rect);
}
