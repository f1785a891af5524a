namespace Kitchenette.Engine;

/// <summary>Called on the drag handler as soon as a press lands, before a drag may start.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
