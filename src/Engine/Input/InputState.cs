using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Touches of the current frame, built from raw pointer states that the window (mouse as finger 0),
/// tests or the autoplayer supply. A released finger reads Ended for one frame, then is gone.
/// </summary>
public sealed class InputState
{
    private readonly EngineContext ctx;
    private readonly SortedDictionary<int, RawPointer> raw = new();
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> last = new();
    private readonly HashSet<int> down = new();
    private readonly HashSet<int> justReleased = new();
    private readonly HashSet<int> keysDown = new(), keysPressed = new(), keysReleased = new();
    private float scroll;

    internal InputState(EngineContext ctx) => this.ctx = ctx;

    private struct RawPointer
    {
        public Vector2 position;
        public bool pressed;
    }

    /// <summary>Sets where a finger is and whether it is pressed; the next frame turns it into a touch.</summary>
    public void SetPointer(int fingerId, Vector2 position, bool pressed)
        => raw[fingerId] = new RawPointer { position = position, pressed = pressed };

    /// <summary>Presses finger <paramref name="fingerId"/> at a screen position (bottom-left origin).</summary>
    public void Press(Vector2 position, int fingerId = 0) => SetPointer(fingerId, position, true);

    /// <summary>Moves a finger, keeping its pressed state.</summary>
    public void Move(Vector2 position, int fingerId = 0)
    {
        bool p = raw.TryGetValue(fingerId, out var r) && r.pressed;
        SetPointer(fingerId, position, p);
    }

    public void Release(int fingerId = 0)
    {
        var pos = raw.TryGetValue(fingerId, out var r) ? r.position : Vector2.Zero;
        SetPointer(fingerId, pos, false);
    }

    public void SetKey(int key, bool pressed)
    {
        if (pressed && keysDown.Add(key)) keysPressed.Add(key);
        else if (!pressed && keysDown.Remove(key)) keysReleased.Add(key);
    }

    public void AddScroll(float amount) => scroll += amount;

    /// <summary>When set, the window does not feed the mouse: a built-in player owns finger 0.</summary>
    public bool ExternalControl { get; set; }

    private readonly List<int> typedPending = new();
    private readonly List<int> typed = new();

    /// <summary>Adds a typed character (a Unicode code point) for the next frame.</summary>
    public void AddTypedChar(int codepoint) => typedPending.Add(codepoint);

    /// <summary>Characters typed since the previous frame.</summary>
    public IReadOnlyList<int> TypedChars => typed;

    public float ScrollDelta { get; private set; }

    internal void BeginFrame()
    {
        touches.Clear();
        typed.Clear();
        typed.AddRange(typedPending);
        typedPending.Clear();
        ScrollDelta = scroll;
        scroll = 0;
        // Enumerating a SortedDictionary allocates; skip it when no pointer was ever seen (headless runs).
        if (raw.Count > 0)
        foreach (var (id, p) in raw)
        {
            bool wasDown = down.Contains(id);
            last.TryGetValue(id, out var prev);
            if (p.pressed)
            {
                var phase = !wasDown ? TouchPhase.Began : (p.position != prev ? TouchPhase.Moved : TouchPhase.Stationary);
                touches.Add(new Touch
                {
                    fingerId = id,
                    position = p.position,
                    deltaPosition = wasDown ? p.position - prev : Vector2.Zero,
                    phase = phase,
                    deltaTime = ctx.Time.unscaledDeltaTime,
                    tapCount = 1,
                });
                down.Add(id);
                last[id] = p.position;
            }
            else if (wasDown)
            {
                touches.Add(new Touch
                {
                    fingerId = id,
                    position = p.position,
                    deltaPosition = p.position - prev,
                    phase = TouchPhase.Ended,
                    deltaTime = ctx.Time.unscaledDeltaTime,
                    tapCount = 1,
                });
                down.Remove(id);
                justReleased.Add(id);
                last[id] = p.position;
            }
        }
        MouseButtonDownThisFrame = touches.Exists(t => t.fingerId == 0 && t.phase == TouchPhase.Began);
        MouseButtonUpThisFrame = touches.Exists(t => t.fingerId == 0 && t.phase == TouchPhase.Ended);
    }

    internal void EndFrame()
    {
        justReleased.Clear();
        keysPressed.Clear();
        keysReleased.Clear();
    }

    public int touchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    public Vector2 MousePosition => raw.TryGetValue(0, out var r) ? r.position : Vector2.Zero;
    public bool MouseButton => down.Contains(0);
    public bool MouseButtonDownThisFrame { get; private set; }
    public bool MouseButtonUpThisFrame { get; private set; }

    public bool GetKey(int key) => keysDown.Contains(key);
    public bool GetKeyDown(int key) => keysPressed.Contains(key);
    public bool GetKeyUp(int key) => keysReleased.Contains(key);
}
