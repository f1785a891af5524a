namespace Kitchenette.Engine;

/// <summary>
/// Makes colliders in the world receive pointer events (press handlers on scene objects): where the interface
/// has nothing under the pointer, a ray from <see cref="eventCamera"/> (or the default world camera) through
/// the pointer hits the nearest collider on <see cref="eventMask"/>, and the events go to its object.
/// </summary>
public sealed class PhysicsRaycaster : Behaviour, IPointerRaycaster
{
    [NotCloned] private RaycastHit[]? hits;

    public ICanvasCamera? eventCamera { get; set; }
    public int eventMask { get; set; } = Physics.DefaultRaycastLayers;
    public float maxDistance { get; set; } = 1000f;
    public int Priority { get; set; }

    private ICanvasCamera? Camera => eventCamera ?? Canvas.defaultWorldCamera?.Invoke();

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var cam = Camera;
        if (cam == null || !isActiveAndEnabled) return;
        cam.ScreenPointToRay(eventData.position, out var origin, out var direction);
        hits ??= new RaycastHit[16];
        int n = Physics.RaycastNonAlloc(new Ray(origin, direction), hits, maxDistance, eventMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            var c = h.collider;
            if (c == null) continue;
            results.Add(new RaycastResult
            {
                gameObject = c.gameObject,
                module = this,
                distance = h.distance,
                screenPosition = eventData.position,
                worldPosition = h.point,
                worldNormal = h.normal,
            });
        }
    }

    protected override void OnEnable() => EventSystem.current.RegisterRaycaster(this);

    protected override void OnDisable()
    {
        if (EventSystem.HasCurrent) EventSystem.current.UnregisterRaycaster(this);
    }
}
