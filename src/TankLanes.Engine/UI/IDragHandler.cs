namespace TankLanes.Engine.UI;

/// <summary>The finger held on this control (or on a control inside this scroll list) moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
