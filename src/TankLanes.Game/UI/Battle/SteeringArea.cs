using TankLanes.Engine.Core;
using TankLanes.Engine.UI;

namespace TankLanes.Game.UI.Battle;

/// <summary>
/// The invisible lower-left area around the stick: a finger (or the mouse) going down anywhere on it takes
/// the stick there, so the player need not hit the stick itself.
/// </summary>
public sealed class SteeringArea : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private SteeringWheel? wheel;

    private SteeringWheel? Wheel => wheel ??= transform.parent?.Find("wheel")?.gameObject.GetComponent<SteeringWheel>();

    public void OnPointerDown(PointerEventData eventData) => Wheel?.OnPointerDown(eventData);
    public void OnDrag(PointerEventData eventData) => Wheel?.OnDrag(eventData);
    public void OnPointerUp(PointerEventData eventData) => Wheel?.OnPointerUp(eventData);
}
