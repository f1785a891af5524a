namespace Kitchenette.Engine;

/// <summary>Called when the object becomes the selected object.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
