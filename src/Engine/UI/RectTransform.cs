using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// The rectangle of an interface object, next to its <see cref="Transform"/>. Its size and place come from
/// anchors (fractions of the parent rectangle), a pivot (fraction of its own), an anchored position (pivot
/// relative to the anchor point) and a size delta (size beyond the anchors' span). It writes the transform's
/// local x and y (the pivot relative to the parent's pivot), so rotation, scale and world positions keep
/// working through the transform; a move made on the transform (a tween, <c>transform.position = ...</c>,
/// re-parenting with the world position kept) is taken back into the anchored position.
/// Overlay canvases use screen pixels as world units, origin at the bottom-left.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    private Vector2 anchorMinV = new(0.5f, 0.5f);
    private Vector2 anchorMaxV = new(0.5f, 0.5f);
    private Vector2 pivotV = new(0.5f, 0.5f);
    private Vector2 anchoredPos;
    private Vector2 sizeDeltaV = new(100f, 100f);
    // Copied by clones on purpose: a copy starts in step with the transform values it was copied with.
    private bool synced;
    private Vector2 written;

    public Vector2 anchorMin
    {
        get => anchorMinV;
        set { anchorMinV = value; Apply(); }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxV;
        set { anchorMaxV = value; Apply(); }
    }

    public Vector2 pivot
    {
        get => pivotV;
        set { pivotV = value; Apply(); }
    }

    public Vector2 anchoredPosition
    {
        get
        {
            Absorb();
            return anchoredPos;
        }
        set
        {
            Absorb();
            anchoredPos = value;
            Apply();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get
        {
            var a = anchoredPosition;
            return new Vector3(a.X, a.Y, transform.localPosition.Z);
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = transform.localPosition;
            if (lp.Z != value.Z) transform.localPosition = new Vector3(lp.X, lp.Y, value.Z);
        }
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaV;
        set { sizeDeltaV = value; Apply(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaV * pivotV;
        set
        {
            var offset = value - (anchoredPosition - sizeDeltaV * pivotV);
            sizeDeltaV -= offset;
            anchoredPos += offset * (Vector2.One - pivotV);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaV * (Vector2.One - pivotV);
        set
        {
            var offset = value - (anchoredPosition + sizeDeltaV * (Vector2.One - pivotV));
            sizeDeltaV += offset;
            anchoredPos += offset * pivotV;
            Apply();
        }
    }

    /// <summary>The rectangle in local coordinates (relative to the pivot), computed from the parents now.</summary>
    public Rect rect
    {
        get
        {
            var size = SizeIn(ParentRect(out _).size);
            return new Rect(-pivotV.X * size.X, -pivotV.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("Corners need an array of at least four.");
        SyncChain();
        GetLocalCorners(corners);
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The rectangle's corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("Corners need an array of at least four.");
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int a = (int)axis;
        var parent = ParentRect(out _).size;
        var sd = sizeDeltaV;
        float span = a == 0 ? parent.X * (anchorMaxV.X - anchorMinV.X) : parent.Y * (anchorMaxV.Y - anchorMinV.Y);
        if (a == 0) sd.X = size - span;
        else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, at an inset from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Absorb();
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        if (axis == 0)
        {
            anchorMinV.X = anchor;
            anchorMaxV.X = anchor;
            sizeDeltaV.X = size;
            anchoredPos.X = end ? -inset - size * (1f - pivotV.X) : inset + size * pivotV.X;
        }
        else
        {
            anchorMinV.Y = anchor;
            anchorMaxV.Y = anchor;
            sizeDeltaV.Y = size;
            anchoredPos.Y = end ? -inset - size * (1f - pivotV.Y) : inset + size * pivotV.Y;
        }
        Apply();
    }

    /// <summary>Stretches the rectangle over its parent, with optional insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Absorb();
        anchorMinV = Vector2.Zero;
        anchorMaxV = Vector2.One;
        sizeDeltaV = new Vector2(-(left + right), -(bottom + top));
        anchoredPos = new Vector2(left, bottom) + sizeDeltaV * pivotV;
        Apply();
    }

    /// <summary>Brings the transform in step with the rectangle now (layout does it every frame).</summary>
    public void ForceUpdateRectTransforms() => SyncChain();

    /// <summary>Places this transform and those of its rectangle parents from the current rectangles, top-down.</summary>
    internal void SyncChain()
    {
        var parent = Owner?.transform.parent?.gameObject.GetComponent<RectTransform>();
        parent?.SyncChain();
        Absorb();
        Apply();
    }

    internal Vector2 SizeIn(Vector2 parentSize)
    {
        var canvasSize = RootCanvasSize();
        if (canvasSize.HasValue) return canvasSize.Value;
        return parentSize * (anchorMaxV - anchorMinV) + sizeDeltaV;
    }

    /// <summary>For the rectangle of a root screen-space canvas: the screen in canvas units.</summary>
    private Vector2? RootCanvasSize()
    {
        var c = Owner?.GetComponent<Canvas>();
        if (c == null || c.renderMode == RenderMode.WorldSpace || !c.isRootCanvas) return null;
        return c.ScreenSizeInCanvasUnits();
    }

    private Rect ParentRect(out bool hasParent)
    {
        var p = Owner?.transform.parent;
        hasParent = p != null;
        if (p == null) return default;
        var prt = p.gameObject.GetComponent<RectTransform>();
        return prt == null ? default : prt.rect;
    }

    /// <summary>Anchor point of the pivot within the parent rectangle (parent-local coordinates).</summary>
    private Vector2 AnchorReference(in Rect parent)
    {
        var a = anchorMinV + (anchorMaxV - anchorMinV) * pivotV;
        return new Vector2(parent.x + a.X * parent.width, parent.y + a.Y * parent.height);
    }

    private bool Drives => Owner != null && Owner.transform.parent != null && RootCanvasSize() == null;

    /// <summary>Takes a move made on the transform since the last write into the anchored position.</summary>
    private void Absorb()
    {
        if (!synced || !Drives) return;
        var lp = transform.localPosition;
        if (lp.X != written.X || lp.Y != written.Y)
        {
            anchoredPos += new Vector2(lp.X - written.X, lp.Y - written.Y);
            written = new Vector2(lp.X, lp.Y);
        }
    }

    private void Apply()
    {
        if (!Drives) return;
        var parent = ParentRect(out _);
        Write(parent);
    }

    /// <summary>Layout: computes the rectangle inside the given parent rectangle and places the transform.</summary>
    internal Rect Layout(in Rect parent)
    {
        var size = SizeIn(parent.size);
        var r = new Rect(-pivotV.X * size.X, -pivotV.Y * size.Y, size.X, size.Y);
        if (Drives) Write(parent);
        return r;
    }

    private void Write(in Rect parent)
    {
        var tr = transform;
        var lp = tr.localPosition;
        var reference = AnchorReference(parent);
        if (!synced)
        {
            // A new or copied rectangle whose transform was placed directly keeps that place.
            if (lp.X != 0 || lp.Y != 0) anchoredPos = new Vector2(lp.X, lp.Y) - reference;
            synced = true;
        }
        else if (lp.X != written.X || lp.Y != written.Y)
        {
            anchoredPos += new Vector2(lp.X - written.X, lp.Y - written.Y);
        }
        var target = reference + anchoredPos;
        if (target.X != lp.X || target.Y != lp.Y) tr.localPosition = new Vector3(target.X, target.Y, lp.Z);
        written = target;
    }

    /// <summary>Places a root screen-space canvas over the screen.</summary>
    internal void PlaceAsScreenCanvas(float scale, Vector2 screen)
    {
        var tr = transform;
        var pos = new Vector3(pivotV.X * screen.X, pivotV.Y * screen.Y, 0);
        if (tr.position != pos) tr.position = pos;
        if (tr.rotation != Quaternion.Identity) tr.rotation = Quaternion.Identity;
        var parentScale = tr.parent?.lossyScale ?? Vector3.One;
        var ls = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (tr.localScale != ls) tr.localScale = ls;
        synced = false;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    /// <summary>Lets a rectangle stand where its transform is asked for (a parent, a tween target).</summary>
    public static implicit operator Transform(RectTransform rt) => rt.transform;

    public override string ToString() => $"{name} (RectTransform {rect})";
}
