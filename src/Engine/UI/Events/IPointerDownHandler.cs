namespace Kitchenette.Engine;

/// <summary>Called when a press lands on the object (the nearest handler up the hierarchy receives it).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
