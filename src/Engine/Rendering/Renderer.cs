using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Base of everything the 3D pass draws. Materials come per sub-mesh. <see cref="sharedMaterial"/> and
/// <see cref="sharedMaterials"/> are the assets as assigned (possibly used by many renderers); the first read of
/// <see cref="material"/> or <see cref="materials"/> gives this renderer its own copies, so changes through them
/// affect this renderer only. A copy of the object made by Instantiate starts by sharing the original's
/// materials and makes its own copies on first access again.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material[] slots = [];
    [NotCloned] private bool[]? owned;
    [NotCloned] internal int registrySlot = -1;
    [NotCloned] internal int lastDrawnFrame = int.MinValue;

    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;

    /// <summary>Order among transparent renderers at the same render queue: higher draws later (on top).</summary>
    public int sortingOrder { get; set; }

    /// <summary>The first material as assigned.</summary>
    public Material? sharedMaterial
    {
        get => slots.Length > 0 ? slots[0] : null;
        set
        {
            if (slots.Length == 0) slots = new Material[1];
            slots[0] = value!;
            if (owned is { Length: > 0 }) owned[0] = false;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first read); assigning sets it as this renderer's own.</summary>
    public Material material
    {
        get => OwnedMaterial(0);
        set
        {
            if (slots.Length == 0) slots = new Material[1];
            slots[0] = value;
            EnsureOwned(slots.Length)[0] = true;
        }
    }

    /// <summary>A copy of the assigned materials array.</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])slots.Clone();
        set
        {
            slots = value is null ? [] : (Material[])value.Clone();
            owned = null;
        }
    }

    /// <summary>This renderer's own copies of all its materials (made on first read).</summary>
    public Material[] materials
    {
        get
        {
            for (int i = 0; i < slots.Length; i++) OwnedMaterial(i);
            return (Material[])slots.Clone();
        }
        set
        {
            slots = value is null ? [] : (Material[])value.Clone();
            var o = EnsureOwned(slots.Length);
            for (int i = 0; i < o.Length; i++) o[i] = true;
        }
    }

    public int materialCount => slots.Length;

    /// <summary>World-space box around what this renderer draws.</summary>
    public Bounds bounds => LocalBounds.Transformed(DrawMatrix);

    /// <summary>True when some camera drew this renderer in the last frame (window only).</summary>
    public bool isVisible => EngineContext.Current.HasWindow && lastDrawnFrame >= Time.frameCount - 1;

    /// <summary>Box around the drawn geometry in the object's own space.</summary>
    internal abstract Bounds LocalBounds { get; }

    /// <summary>The shader of the material used when none is assigned.</summary>
    internal virtual string DefaultShader => "Lit";

    /// <summary>Material of a slot as the draw uses it (no copy is made), or null.</summary>
    internal Material? MaterialForDraw(int index)
        => (uint)index < (uint)slots.Length ? slots[index] : null;

    internal int SlotCount => slots.Length;

    private Material OwnedMaterial(int index)
    {
        if (slots.Length <= index) Array.Resize(ref slots, index + 1);
        var o = EnsureOwned(slots.Length);
        if (o[index] && slots[index] != null) return slots[index];
        var source = slots[index];
        var copy = source != null
            ? new Material(source) { name = source.name + " (Instance)" }
            : new Material(DefaultShader) { name = "Default (Instance)" };
        slots[index] = copy;
        o[index] = true;
        return copy;
    }

    private bool[] EnsureOwned(int length)
    {
        if (owned == null) owned = new bool[length];
        else if (owned.Length < length) Array.Resize(ref owned, length);
        return owned;
    }

    protected override void OnEnable() => EngineContext.Current.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable() => EngineContext.Current.GetSystem<RenderSystem>().Unregister(this);

    /// <summary>Whether this renderer has its own copy of the material in a slot (for tests and tools).</summary>
    internal bool OwnsMaterial(int index) => owned != null && index < owned.Length && owned[index];

    /// <summary>World matrix the geometry is drawn with.</summary>
    internal virtual Matrix4x4 DrawMatrix => transform.localToWorldMatrix;
}
