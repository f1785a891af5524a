/*
 * Forwards each query to the InputState of the current EngineContext and keeps no state of its
 * own.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>The current frame's touches and keys.</summary>
public static class Input
{
    private static InputState S => EngineContext.Current.Input;

    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static IReadOnlyList<Touch> touches => S.Touches;
    public static Vector2 mousePosition => S.MousePosition;
    /// <summary>
    /// Finger 0 acts as button 0; another number gives false before the context is even read.
    /// </summary>
    public static bool GetMouseButton(int button) => button == 0 && S.MouseButton;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.MouseButtonDownThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.MouseButtonUpThisFrame;
    public static float mouseScrollDelta => S.ScrollDelta;
    public static bool GetKey(int key) => S.GetKey(key);
    /// <summary>
    /// Stays true until EndFrame clears it; repeating SetKey on a held key does not set it again.
    /// </summary>
    public static bool GetKeyDown(int key) => S.GetKeyDown(key);
    public static bool GetKeyUp(int key) => S.GetKeyUp(key);
}
