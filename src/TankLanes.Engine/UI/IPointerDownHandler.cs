namespace TankLanes.Engine.UI;

/// <summary>The finger went down on this control.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
