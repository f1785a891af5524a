using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content.Washing;

/// <summary>
/// The aiming cursor of a washing scene: it moves by the finger's drag times a gain, like a trackpad, within a
/// band of the screen, and the camera's ray through it finds the spot of the fruit the hose aims at.
/// </summary>
public static class WashCursor
{
    /// <summary>The cursor stays clear of the screen's sides, the bottom fifth and the top tenth.</summary>
    public static bool InBand(Vector2 c, float screenWidth, float screenHeight)
        => c.X > 0f && c.X < screenWidth && c.Y > 0.2f * screenHeight && c.Y < 0.9f * screenHeight;

    /// <summary>
    /// Moves <paramref name="screenPos"/> by the drag from <paramref name="lastTouchPos"/> to
    /// <paramref name="touchPos"/>. A step that would leave the band is lost and false returned; either way the
    /// next step starts from this finger position, not from the dropped one.
    /// </summary>
    public static bool Drag(ref Vector2 screenPos, ref Vector2 lastTouchPos, Vector2 touchPos, float moveStrength,
        float screenWidth, float screenHeight)
    {
        var c = screenPos + (touchPos - lastTouchPos) * moveStrength;
        lastTouchPos = touchPos;
        if (!InBand(c, screenWidth, screenHeight)) return false;
        screenPos = c;
        return true;
    }

    /// <summary>
    /// Casts <paramref name="camera"/>'s ray through the cursor against <paramref name="layerMask"/>. The aim is
    /// the point hit, or the end of the ray when nothing is in reach.
    /// </summary>
    public static bool Cast(Camera camera, Vector2 screenPos, float maxDistance, int layerMask, out RaycastHit hit, out Vector3 aim)
    {
        var ray = camera.ScreenPointToRay(screenPos);
        if (Physics.Raycast(ray, out hit, maxDistance, layerMask))
        {
            aim = hit.point;
            return true;
        }
        aim = ray.origin + maxDistance * ray.direction;
        return false;
    }
}
