using Kitchenette.Engine;

namespace Kovalto.Utilities;

/// <summary>A plain object made with its parameterless constructor on first access.</summary>
public abstract class Singleton<T> where T : class, new()
{
    public static T Instance
    {
        get
        {
            var slots = EngineContext.Current.Slots;
            if (slots.TryGetValue(typeof(T), out var o)) return (T)o;
            var t = new T();
            slots[typeof(T)] = t;
            return t;
        }
    }

    /// <summary>The instance if it exists, without creating it.</summary>
    public static T? Existing => EngineContext.Current.Slots.TryGetValue(typeof(T), out var o) ? (T)o : null;
}

/// <summary>The registered-instance slot of one singleton type, kept in the current engine context.</summary>
internal static class Slot<T> where T : class
{
    public static T? Get() => EngineContext.Current.Slots.TryGetValue(typeof(Slot<T>), out var o) ? (T)o : null;

    public static void Set(T? value)
    {
        if (value == null) EngineContext.Current.Slots.Remove(typeof(Slot<T>));
        else EngineContext.Current.Slots[typeof(Slot<T>)] = value;
    }
}

/// <summary>A scene component registered by its creation hook that survives scene loads.</summary>
public abstract class SingletonPersistent<T> : Behaviour where T : SingletonPersistent<T>
{
    private static T? instance { get => Slot<T>.Get(); set => Slot<T>.Set(value); }

    public static T? Instance => instance;

    protected override void Awake()
    {
        if (instance)
        {
            if (!ReferenceEquals(instance, this)) Destroy(gameObject);
            return;
        }
        instance = (T)this;
        transform.SetParent(null);
        DontDestroyOnLoad(gameObject);
    }
}

/// <summary>A scene component found or made on first access, surviving scene loads.</summary>
public abstract class SingletonPersistentAutoCreate<T> : Behaviour where T : SingletonPersistentAutoCreate<T>, new()
{
    private static T? instance { get => Slot<T>.Get(); set => Slot<T>.Set(value); }

    public static T Instance
    {
        get
        {
            if (!instance)
            {
                instance = SingletonLookup.FindOrCreate<T>();
                DontDestroyOnLoad(instance.gameObject);
            }
            return instance!;
        }
    }

    /// <summary>Whether an instance is registered, without creating one.</summary>
    public static bool HasInstance => instance;

    /// <summary>Another object is the registered instance (this one is being destroyed).</summary>
    protected bool IsDuplicate => instance && !ReferenceEquals(instance, this);

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this)) Destroy(gameObject);
    }
}

/// <summary>A scene component registered by its creation hook; it lives with its scene.</summary>
public abstract class SingletonMonoBehavior<T> : Behaviour where T : SingletonMonoBehavior<T>
{
    private static T? instance { get => Slot<T>.Get(); set => Slot<T>.Set(value); }

    /// <summary>The registered instance, or null (also once its object has been destroyed).</summary>
    public static T? Instance => instance ? instance : null;

    protected override void Awake()
    {
        if (instance)
        {
            if (!ReferenceEquals(instance, this)) Destroy(gameObject);
            return;
        }
        instance = (T)this;
    }
}

/// <summary>A scene component found or made on first access; cleared when destroyed or when the application quits.</summary>
public abstract class SingletonMonoAutoCreate<T> : Behaviour where T : SingletonMonoAutoCreate<T>, new()
{
    private static T? instance { get => Slot<T>.Get(); set => Slot<T>.Set(value); }

    public static T Instance
    {
        get
        {
            if (!instance) instance = SingletonLookup.FindOrCreate<T>();
            return instance!;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnApplicationQuit() => instance = null;
}

internal static class SingletonLookup
{
    public static T FindOrCreate<T>() where T : Behaviour, new()
    {
        var typeName = typeof(T).Name;
        Kovalto.Logger.Important("Don't have " + typeName + " on Scene", Kovalto.Logger.TAG);
        var found = EngineObject.FindObjectsOfType<T>();
        if (found.Length > 0)
        {
            if (found.Length > 1)
                Kovalto.Logger.Error("There is more than one " + typeName + " in the scene.", Kovalto.Logger.TAG);
            return found[0];
        }
        return new GameObject(typeName).AddComponent<T>();
    }
}
