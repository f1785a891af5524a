using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>One object under a screen point, from an interface ray cast or a world raycaster.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    /// <summary>The raycaster that found it: the interface, or a registered <see cref="IPointerRaycaster"/>.</summary>
    public object? module;
    /// <summary>Distance from the camera for world hits; 0 for screen-space interface hits.</summary>
    public float distance;
    /// <summary>Position in the ordered result list.</summary>
    public int index;
    /// <summary>Draw order within its canvas (higher is drawn later, so on top).</summary>
    public int depth;
    public int sortingOrder;
    public Vector2 screenPosition;
    public Vector3 worldPosition;
    public Vector3 worldNormal;

    public readonly bool isValid => gameObject is not null && gameObject;

    public void Clear() => this = default;

    public override readonly string ToString() => gameObject is null ? "RaycastResult(none)" : $"RaycastResult({gameObject.name}, depth {depth}, order {sortingOrder})";
}
