using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>Presses on the room's colliders are cast from this camera (the room's main camera).</summary>
public sealed class CameraPointer : ICanvasCamera
{
    private readonly Camera camera;

    public CameraPointer(Camera camera) => this.camera = camera;

    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => camera.WorldToScreenPoint(worldPoint);

    public void ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        origin = ray.origin;
        direction = ray.direction;
    }
}
