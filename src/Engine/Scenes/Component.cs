namespace Kitchenette.Engine;

/// <summary>A part attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    [NotCloned] private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached to an object.");

    public Transform transform => gameObject.transform;

    public override string name { get => owner?.name ?? GetType().Name; set { if (owner != null) owner.name = value; } }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal void Attach(GameObject go) => owner = go;

    internal GameObject? Owner => owner;

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public Component? GetComponent(Type t) => owner?.GetComponent(t);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called on the copy after a clone, with the original; lets a component rebuild state that must not be shared.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>Called when the component is destroyed, before it is detached. Engine components release resources here.</summary>
    internal virtual void OnComponentDestroyed() { }

    /// <summary>Called when the owning object's active-in-hierarchy state changes (also for non-behaviour components).</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }
}

/// <summary>Marks a field that a clone must not copy: it keeps its default value in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;
