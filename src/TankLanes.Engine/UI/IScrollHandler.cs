namespace TankLanes.Engine.UI;

/// <summary>The mouse wheel turned over this control.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
