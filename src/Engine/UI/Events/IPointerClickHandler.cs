namespace Kitchenette.Engine;

/// <summary>Called when a press and release happen on the same object without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
