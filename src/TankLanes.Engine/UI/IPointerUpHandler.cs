namespace TankLanes.Engine.UI;

/// <summary>The finger that went down on this control was lifted (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
