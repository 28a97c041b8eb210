namespace TankLanes.Engine.UI;

/// <summary>A control that runs <see cref="onClick"/> when tapped (down and up on it without dragging away).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Acts as a tap would, if the button can be used now; answers whether it acted.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        PlayClickSound();
        onClick.Invoke();
        return true;
    }
}
