using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// What world-space canvases need of a camera: projecting world points to the screen and rays through
/// screen points. Screen positions are pixels of the frame with the origin at the bottom-left; the z of a
/// projected point is its distance in front of the camera (zero or less: behind it).
/// </summary>
public interface ICanvasCamera
{
    Vector3 WorldToScreenPoint(Vector3 worldPoint);

    void ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction);
}
