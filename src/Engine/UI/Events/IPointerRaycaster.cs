namespace Kitchenette.Engine;

/// <summary>
/// Finds world objects under a pointer (for example through a camera ray and physics). The event system asks
/// the registered raycasters, in order of <see cref="Priority"/> (highest first), after the interface found
/// nothing at the pointer.
/// </summary>
public interface IPointerRaycaster
{
    int Priority => 0;

    /// <summary>Adds the hits at <paramref name="eventData"/>'s position to <paramref name="results"/>, nearest first.</summary>
    void Raycast(PointerEventData eventData, List<RaycastResult> results);
}
