namespace TankLanes.Engine.UI;

/// <summary>The finger went down and up on this control without dragging away.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
