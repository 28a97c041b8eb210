namespace TankLanes.Engine.UI;

/// <summary>A drag this control received ended.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
