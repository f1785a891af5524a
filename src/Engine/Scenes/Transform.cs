/*
 * Stores local position, rotation and scale, and derives world values from them through the chain
 * of parents. Local setters end in MarkDirty, which flags this transform and its descendants; the
 * world matrix is rebuilt when localToWorldMatrix is next read. World setters convert their value
 * into the parent's space and go through the local setters. SetParent changes the links, then has
 * the scene system update scene membership, restores the world values if asked, and finally lets
 * the lifecycle refresh the activity state.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent; world values are derived
/// (local scale, then rotation, then translation, then the parent's transform).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    [NotCloned] private Transform? parentTransform;
    [NotCloned] internal readonly List<Transform> children = new();
    [NotCloned] private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    [NotCloned] private bool worldDirty = true;
    /// <summary>Bumped on every change of this transform or an ancestor; lets caches (colliders, renderers) notice moves.</summary>
    [NotCloned] internal int version;

    /// <summary>
    /// This class sets it to true but doesn't clear it; whoever watches it has to reset it.
    /// </summary>
    public bool hasChanged { get; set; }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null) t = t.parentTransform;
            return t;
        }
    }

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    // Setting a value the transform already holds (to the bit) counts as a change for hasChanged only: the world
    // matrix stays valid and nothing that follows moves (colliders, bodies, children) needs to look again.

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            if (SameBits(localPos, value)) { hasChanged = true; return; }
            localPos = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            // Normalised before the comparison, because the stored rotation is normalised too and
            // the raw value could differ from it in its bits.
            var q = Quaternion.Normalize(value);
            if (SameBits(localRot, q)) { hasChanged = true; return; }
            localRot = q;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            if (SameBits(localScl, value)) { hasChanged = true; return; }
            localScl = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Compares bits rather than values: 0 and -0 count as different, and a NaN equals the same
    /// NaN, so setting it again is no change.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRot);
        set => localRotation = Quat.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Rebuilding on read means that several writes in a row cost one rebuild.
            if (worldDirty) RecomputeWorld();
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Inverted on each read and not cached, so take the matrix once when converting many
            // points.
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            // The parent's inverse matrix turns the world point into a local one: with an
            // unrotated, unscaled parent at (10, 0, 0), world (12, 0, 0) is stored as (2, 0, 0).
            localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        // Multiplies the rotations up the chain instead of extracting one from the matrix, so
        // scale can't distort it.
        get => parentTransform == null ? localRot : Quaternion.Normalize(parentTransform.rotation * localRot);
        set
        {
            // Solves parent * local = value for local, hence the inverse on the left.
            localRotation = parentTransform == null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 lossyScale => parentTransform == null ? localScl : parentTransform.lossyScale * localScl;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Applies rotation alone, so the length is kept whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>
    /// Applies rotation and scale but no translation, so the length may change.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        var q = Quaternion.Normalize(rot);
        // Comparing both values together lets one call mark the tree dirty once instead of twice.
        if (SameBits(localPos, pos) && SameBits(localRot, q)) { hasChanged = true; return; }
        localPos = pos;
        localRot = q;
        MarkDirty();
    }

    /// <summary>
    /// A local delta is rotated but not scaled: (0, 0, 1) moves one world unit along forward even
    /// when the scale is 5.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = Quat.Euler(euler);
        // Multiplying on the left applies q after the current rotation, about world axes; on the
        // right it applies q first, about the object's own axes.
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quat.AngleAxis(degrees, worldSpace ? axis : axis);
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        // Turns the offset from the pivot: around the origin, 180 degrees about Y takes (1, 0, 0)
        // to (-1, 0, 0). Turning the rotation by the same q keeps the same side towards the pivot.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() > 1e-12f) rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentTransform) return;
        // Walks up from the new parent, which also rejects the transform itself. A cycle would
        // make loops over the parents, such as root, run forever.
        for (var p = newParent; p != null; p = p.parentTransform)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            // Has to be read before the links change, since these getters go through the current
            // parent.
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        // Taken now because ParentChanged overwrites the object's scene and needs the old one.
        var oldRootScene = gameObject.scene;
        var wasRoot = parentTransform == null;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        // Runs after the links are set, because it reads the new parent from the transform.
        EngineContext.Current.Scenes.ParentChanged(gameObject, wasRoot, oldRootScene);
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            if (newParent == null) localScale = ws;
            else
            {
                var ps = newParent.lossyScale;
                // Divides out the new parent's scale: a world scale of 2 under a parent of scale 4
                // becomes a local 0.5.
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Needed even if no local value changed, because the cached matrix still reflects the old
        // parent.
        MarkDirty();
        // Comes last so that hooks it triggers see the final parent, scene and position.
        EngineContext.Current.Lifecycle.RefreshActive(gameObject);
    }

    /// <summary>Links a child without any bookkeeping; for building copies.</summary>
    internal void SetParentSilently(Transform p)
    {
        // Neither an old parent's child list nor the scene and activity state is updated, so this
        // suits a transform that has no parent yet.
        parentTransform = p;
        p.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// A parent scale of almost zero can't be divided out, so the value is kept: 6 over 2 gives 3,
    /// but 6 over 0 gives 6 instead of infinity.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex()
    {
        if (parentTransform != null) return parentTransform.children.IndexOf(this);
        // Roots are ordered by their scene's list; an object without a scene reports 0.
        return gameObject.scene?.roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parentTransform != null)
        {
            var list = parentTransform.children;
            list.Remove(this);
            // The count is read after the removal, so index is the final position: moving A to 2
            // in A, B, C gives B, C, A. Larger values clamp to the end, which SetAsLastSibling
            // relies on.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (gameObject.scene != null)
        {
            var list = gameObject.scene.roots;
            list.Remove(gameObject);
            list.Insert(Math.Clamp(index, 0, list.Count), gameObject);
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from the list; the children
        // become roots and keep their world placement.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>Finds a descendant by name, or by a "a/b/c" path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Looks at direct children only, so a grandchild needs its full path. The first child
            // with the name is taken, and the search doesn't come back to try a later one of the
            // same name.
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Also true for the transform itself, and for ancestors at any distance.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    internal void MarkDirty()
    {
        hasChanged = true;
        // Stopping here keeps repeated changes cheap, as the subtree isn't walked again until a
        // read has cleaned this transform.
        if (worldDirty)
        {
            // Descendants of a dirty transform are dirty already.
            version++;
            return;
        }
        worldDirty = true;
        version++;
        foreach (var c in children) c.MarkDirty();
    }

    private void RecomputeWorld()
    {
        // Scale, then rotation, then translation, written out: the same numbers as multiplying the three matrices
        // (adding 0 turns -0 into 0 as the products do), without the two products.
        var local = Matrix4x4.CreateFromQuaternion(localRot);
        // Points are row vectors, so scale multiplies whole rows: X scale the first, Y the second,
        // Z the third. Translation sits in the fourth row.
        local.M11 = localScl.X * local.M11 + 0f;
        local.M12 = localScl.X * local.M12 + 0f;
        local.M13 = localScl.X * local.M13 + 0f;
        local.M21 = localScl.Y * local.M21 + 0f;
        local.M22 = localScl.Y * local.M22 + 0f;
        local.M23 = localScl.Y * local.M23 + 0f;
        local.M31 = localScl.Z * local.M31 + 0f;
        local.M32 = localScl.Z * local.M32 + 0f;
        local.M33 = localScl.Z * local.M33 + 0f;
        local.M41 = localPos.X + 0f;
        local.M42 = localPos.Y + 0f;
        local.M43 = localPos.Z + 0f;
        // The local matrix stands on the left because it applies first. Reading the parent's
        // matrix rebuilds it if dirty, so a clean transform never sits below a dirty one, which
        // the early return in MarkDirty depends on.
        worldMatrix = parentTransform == null ? local : local * parentTransform.localToWorldMatrix;
        worldDirty = false;
    }

    /// <summary>
    /// Copies the fields directly, since the source's rotation is already in stored form; parent
    /// and children stay as they are.
    /// </summary>
    internal void CopyLocalFrom(Transform o)
    {
        localPos = o.localPos;
        localRot = o.localRot;
        localScl = o.localScl;
        MarkDirty();
    }
}
