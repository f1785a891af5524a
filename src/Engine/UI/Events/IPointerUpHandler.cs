namespace Kitchenette.Engine;

/// <summary>Called on the object that received the press when the press ends.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
