/*
 * Keeps one scene object's components and activity state, and answers component lookups on the
 * object, its descendants and its ancestors. Construction attaches a Transform and then, unless
 * the object is a template, hands it to the scene system, which chooses a scene and computes the
 * cached activity flag. SetActive and AttachComponent change local state first and then call the
 * lifecycle, which runs the hooks. The object's own switch is separate from
 * activeInHierarchyCached, the combined result that the scene system and lifecycle write and the
 * lookups here read.
 */
namespace Kitchenette.Engine;

/// <summary>A scene object: a name, an active flag, a layer, a tag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private string objectName;
    private bool activeSelfFlag = true;
    /// <summary>
    /// Last result of ComputeActiveInHierarchy; it goes stale when the scene, parent or own flag
    /// changes until Lifecycle.RefreshActive runs.
    /// </summary>
    internal bool activeInHierarchyCached;
    internal Scene? scene;
    /// <summary>Set on template roots and their trees: never active, never in a scene.</summary>
    internal bool isTemplate;
    internal readonly List<Component> components = new(4);

    public Transform transform { get; }
    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, (Scene?)null) { }

    public GameObject(string name, params Type[] componentTypes) : this(name, (Scene?)null)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>
    /// The transform has to be attached before AddNewRoot, because computing the activity flag
    /// there reads transform.parent.
    /// </summary>
    internal GameObject(string name, Scene? targetScene, bool template = false)
    {
        objectName = name;
        isTemplate = template;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (!template)
        {
            EngineContext.Current.Scenes.AddNewRoot(this, targetScene);
        }
    }

    public override string name { get => objectName; set => objectName = value; }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyCached && !destroyed;

    public Scene? Scene => scene;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        EngineContext.Current.Lifecycle.RefreshActive(this);
    }

    /// <summary>
    /// Leaves the cached flag and the hooks alone, so the change takes effect at the next
    /// RefreshActive.
    /// </summary>
    internal void SetActiveSilently(bool value) => activeSelfFlag = value;

    /// <summary>
    /// Reads the parent's cached flag instead of walking up the tree, so a parent must be refreshed
    /// before its children; RefreshActive works top down for this reason.
    /// </summary>
    internal bool ComputeActiveInHierarchy()
    {
        if (isTemplate || scene == null || !activeSelfFlag || destroyed || !scene.isLoaded) return false;
        var p = transform.parent;
        return p == null || p.gameObject.activeInHierarchyCached;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) throw new ArgumentException($"{t.Name} is not a concrete component type.");
        // An object keeps the transform it was built with, so asking for another returns that one.
        if (t == typeof(Transform)) return transform;
        return AttachComponent((Component)Activator.CreateInstance(t)!);
    }

    /// <summary>
    /// The component joins the list before the lifecycle hears of it, so its Awake can already find
    /// it through GetComponent. On an inactive object Awake waits until the object becomes active.
    /// </summary>
    internal Component AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        EngineContext.Current.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are never active, so they are exempt from the hierarchy test; without that, a
        // search on a template would find nothing by default.
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            // The start object has passed the hierarchy test, so below it each object's own flag
            // is enough.
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive, true);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive, bool isRoot) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        // Checked at the start object alone; the recursion stops at switched-off children through
        // the test above.
        if (isRoot && !includeInactive && !activeInHierarchy && !isTemplate) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive, false);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            // An inactive ancestor is passed over, not treated as the end of the search.
            if (!includeInactive && !t.gameObject.activeInHierarchy && !isTemplate) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => EngineContext.Current.Scenes.FindByName(name);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineContext.Current.Scenes.FindByTag(tag);

    public bool SendMessage(string method, object? arg = null)
    {
        bool any = false;
        // Iterates over a copy because a handler may add or remove components. The |= operator
        // evaluates its right side even when any is already true, so one behaviour handling the
        // message doesn't keep it from the next.
        foreach (var c in components.ToArray())
            if (c is Behaviour b && !b.destroyed) any |= b.SendMessage(method, arg);
        return any;
    }
}
