/*
 * Scrolls by changing the content's anchoredPosition. UpdateBounds measures view and content in
 * the viewport's space, and CalculateOffset reads those fields to find how far the content has
 * left an edge uncovered, so the bounds must be fresh before it is called. Drag and wheel handlers
 * place the content directly; LateUpdate then applies spring or inertia when no drag is running,
 * measures speed during a drag, and raises onValueChanged if something moved or changed size.
 * These paths write through SetContentAnchoredPosition, which leaves a disabled axis alone, while
 * the normalized setters write the position themselves.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Scrolls its <see cref="content"/> inside a <see cref="viewport"/> (its own rectangle by default) by drag and
/// by the scroll wheel, horizontally and/or vertically. When released the content keeps moving and slows down
/// (inertia); at the ends it springs back (elastic), stops hard (clamped), or goes on (unrestricted).
/// Give the viewport a <see cref="RectMask2D"/> so the content is clipped to it.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    public sealed class ScrollRectEvent : UIEvent<Vector2>;

    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>
    /// Smoothing time in seconds for the spring back to the edge; larger values return more slowly.
    /// </summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the speed left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per notch of the scroll wheel.</summary>
    public float scrollSensitivity { get; set; } = 30f;

    private ScrollRectEvent changed = new();

    public ScrollRectEvent onValueChanged
    {
        get => changed;
        set => changed = value ?? new ScrollRectEvent();
    }

    /// <summary>
    /// Speed of the content in anchoredPosition units per second.
    /// </summary>
    [NotCloned] private Vector2 velocityValue;
    /// <summary>
    /// scrolling is set by OnScroll and cleared at the end of LateUpdate, where it makes the spring
    /// softer for that frame.
    /// </summary>
    [NotCloned] private bool dragging, scrolling;
    /// <summary>
    /// Both are fixed when the drag begins. OnDrag works from them and not from the last position,
    /// so errors do not add up.
    /// </summary>
    [NotCloned] private Vector2 pointerStartLocal, contentStartPosition;
    [NotCloned] private Vector2 viewMin, viewMax, contentMin, contentMax;
    [NotCloned] private Vector2 prevPosition, prevViewMin, prevViewMax, prevContentMin, prevContentMax;
    /// <summary>
    /// False until LateUpdate has stored a first set of values; that first pass raises no event.
    /// </summary>
    [NotCloned] private bool hasPrev;
    [NotCloned] private readonly Vector3[] corners = new Vector3[4];

    public Vector2 velocity
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    public bool isDragging => dragging;

    public RectTransform viewRect => viewport ?? UIUtil.EnsureRect(gameObject);

    public void StopMovement() => velocityValue = Vector2.Zero;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // Each axis is applied in turn, and the bounds are measured again for the second.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private ICanvasCamera? Camera => GetComponentInParent<Canvas>(true)?.rootCanvas.EffectiveCamera;

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        // The result is the hidden length below the view's low edge divided by the whole hidden
        // length. Content from -300 to 100 in a view from -100 to 100 gives (-100 + 300) / (400 -
        // 200) = 1.
        float cSize = Get(contentMax - contentMin, axis), vSize = Get(viewMax - viewMin, axis);
        // Nothing is hidden here, so the division below would be by zero or give a reversed sign.
        if (cSize <= vSize) return Get(viewMin, axis) > Get(contentMin, axis) ? 1f : 0f;
        return (Get(viewMin, axis) - Get(contentMin, axis)) / (cSize - vSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        // Pending layout is applied first, since the content's size decides how far it has to
        // move.
        Canvas.ForceUpdateCanvases();
        UpdateBounds();
        float hidden = Get(contentMax - contentMin, axis) - Get(viewMax - viewMin, axis);
        // Where the content's low edge has to lie: with the view's low edge at -100 and 200
        // hidden, 0.25 gives -150. The value is not clamped, so 1.5 goes past the end.
        float contentMinTarget = Get(viewMin, axis) - value * hidden;
        var pos = content.anchoredPosition;
        float next = Get(pos, axis) + contentMinTarget - Get(contentMin, axis);
        // Differences up to 0.01 count as already there, and the velocity is then left as it is.
        if (MathF.Abs(Get(pos, axis) - next) > 0.01f)
        {
            pos = Set(pos, axis, next);
            content.anchoredPosition = pos;
            // Otherwise leftover inertia would carry the content away from the requested place.
            velocityValue = Set(velocityValue, axis, 0);
            UpdateBounds();
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Pressing on moving content stops it, even if no drag follows.
        velocityValue = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content == null) return;
        UpdateBounds();
        // dragging is set after this succeeds, so OnDrag does not run with a missing start point.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, Camera, out pointerStartLocal)) return;
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, Camera, out var local)) return;
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        // The bounds belong to the current position, so the offset is asked for the move from
        // there to the wanted one.
        var offset = CalculateOffset(position - content.anchoredPosition);
        // This puts the content exactly at the edge. Clamped stops there; Elastic gives part of
        // the overshoot back below.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewMax.X - viewMin.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewMax.Y - viewMin.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        dragging = false;
    }

    public void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content == null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // Turning the wheel away from the user shows what lies above.
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            // With one axis enabled the stronger wheel direction drives it, so a sideways wheel
            // also scrolls a vertical list: (3, -1) scrolls by 3.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may pass the edge here, and LateUpdate pulls it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        scrolling = true;
        data.Use();
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A running drag owns the position, so spring and inertia wait for its end. dt must be
        // above zero because SmoothDamp divides by it.
        if (!dragging && (offset != Vector2.Zero || velocityValue != Vector2.Zero) && dt > 0)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Get(offset, axis);
                float v = Get(velocityValue, axis);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float smooth = elasticity * (scrolling ? 3f : 1f);
                    float p = Get(position, axis);
                    // The target is where the edge meets the view again. The present speed goes in
                    // by reference, so a flick runs past the edge and turns back smoothly.
                    position = Set(position, axis, SmoothDamp(p, p + off, ref v, smooth, dt));
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    // The power makes slowing independent of frame rate: at 0.135, a speed of 1000
                    // falls to 135 after one second, in one step or in many.
                    v *= MathF.Pow(decelerationRate, dt);
                    // The factor alone would never reach zero, so speeds below 1 unit per second
                    // are cut off.
                    if (MathF.Abs(v) < 1) v = 0;
                    position = Set(position, axis, Get(position, axis) + v * dt);
                }
                else v = 0;
                velocityValue = Set(velocityValue, axis, v);
            }
            // Inertia may have passed the edge in this step, and Clamped must not show that.
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            // Blends in a share of the newest speed, so one uneven frame does not decide the
            // throw: a 0.02 second frame counts for a fifth, and from 0.1 seconds on it replaces
            // the old value.
            velocityValue = Vector2.Lerp(velocityValue, newVelocity, MathF.Min(1f, dt * 10f));
        }
        var now = content.anchoredPosition;
        // Sizes are compared as well as the position, so resizing the view or content also raises
        // the event.
        if (!hasPrev || viewMin != prevViewMin || viewMax != prevViewMax || contentMin != prevContentMin || contentMax != prevContentMax || now != prevPosition)
        {
            // The position was read before the listeners run, so one that moves the content causes
            // another event in the next frame.
            if (hasPrev) changed.Invoke(normalizedPosition);
            prevViewMin = viewMin;
            prevViewMax = viewMax;
            prevContentMin = contentMin;
            prevContentMax = contentMax;
            prevPosition = now;
            hasPrev = true;
        }
        scrolling = false;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.anchoredPosition = position;
        // Keeps the stored bounds in step with the new position for whatever reads them next.
        UpdateBounds();
    }

    /// <summary>Viewport and content bounds in the viewport's local space.</summary>
    private void UpdateBounds()
    {
        var view = viewRect;
        var vr = view.rect;
        viewMin = new Vector2(vr.xMin, vr.yMin);
        viewMax = new Vector2(vr.xMax, vr.yMax);
        if (content == null)
        {
            // Without content the bounds equal the view, so nothing is hidden and no offset
            // arises.
            contentMin = viewMin;
            contentMax = viewMax;
            return;
        }
        content.GetWorldCorners(corners);
        // Going through world space takes the scale and rotation between content and view into
        // account; the loop then finds the box around the four corners.
        var toView = view.transform.worldToLocalMatrix;
        var mn = new Vector2(float.MaxValue);
        var mx = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            mn = Vector2.Min(mn, new Vector2(p.X, p.Y));
            mx = Vector2.Max(mx, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view sits by its pivot.
        var size = mx - mn;
        var center = (mn + mx) / 2f;
        var viewSize = viewMax - viewMin;
        var pivot = content.pivot;
        if (viewSize.X > size.X)
        {
            // The box is widened to the view's size so that small content counts as filling it.
            // Content from -100 to 0 with pivot 0 in a view from -100 to 100 has its centre moved
            // from -50 to 0, so its box matches the view and it rests at the left.
            center.X -= (viewSize.X - size.X) * (pivot.X - 0.5f);
            size.X = viewSize.X;
        }
        if (viewSize.Y > size.Y)
        {
            center.Y -= (viewSize.Y - size.Y) * (pivot.Y - 0.5f);
            size.Y = viewSize.Y;
        }
        contentMin = center - size / 2f;
        contentMax = center + size / 2f;
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to fill the view again.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = contentMin + delta;
        var max = contentMax + delta;
        if (horizontal)
        {
            // A negative minOffset is a gap on the left, a positive maxOffset one on the right.
            // Content from -80 to 320 in a view from -100 to 100 gives -20. The small tolerance
            // keeps rounding from counting as a gap.
            float maxOffset = viewMax.X - max.X, minOffset = viewMin.X - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            float maxOffset = viewMax.Y - max.Y, minOffset = viewMin.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Turns an overshoot into the smaller distance shown, which nears the view's size but does not
    /// pass it. An overshoot of 100 in a view of 200 shows about 43, with the sign kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-3f) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a damped spring towards target. It updates velocity for the next call, and dt
    /// must be above zero.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A cheap approximation of e to the power -x, which stays stable for long frames.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The step would pass the target, so it ends exactly on it and the speed becomes zero.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    protected override void OnDisable()
    {
        // No drag, wheel softening or speed survives a disable, so the content does not move on
        // when enabled again.
        dragging = false;
        scrolling = false;
        velocityValue = Vector2.Zero;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // A separate event object keeps listeners added later to the clone off the source, and the
        // other way round.
        changed = new ScrollRectEvent();
        changed.CopyFrom(((ScrollRect)original).changed);
    }
}
