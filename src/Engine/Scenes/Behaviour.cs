using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kitchenette.Engine;

/// <summary>
/// A component with engine hooks. Hook order for one behaviour:
/// <list type="number">
/// <item><c>Awake</c> once, when its object is first active in the hierarchy (at once for an active object).</item>
/// <item><c>OnEnable</c> each time it becomes enabled and active, right after <c>Awake</c> the first time.</item>
/// <item><c>Start</c> then <c>StartRoutine</c> once, at the start of the first frame after it was enabled,
/// before any of its updates. <c>StartRoutine</c> runs as a routine owned by the behaviour.</item>
/// <item>Every physics step: <c>FixedUpdate</c>. Every frame: <c>Update</c>, then routines resume,
/// then <c>LateUpdate</c>. Only behaviours that override a hook are called for it.</item>
/// <item><c>OnDisable</c> when disabled or deactivated; <c>OnDestroy</c> when destroyed (destruction of an
/// enabled behaviour calls <c>OnDisable</c> first). Destruction also stops its routines.</item>
/// </list>
/// Exceptions thrown by a hook are logged and do not stop the frame.
/// </summary>
public abstract class Behaviour : Component
{
    [NotCloned] internal bool awakeCalled;
    [NotCloned] internal bool startCalled;
    [NotCloned] internal bool startQueued;
    [NotCloned] internal bool enableActive;
    [NotCloned] internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    [NotCloned] internal List<Coroutine>? routines;

    private bool enabledSelf = true;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            EngineContext.Current.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && Owner != null && Owner.activeInHierarchy && !destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    /// <summary>The start routine; may wait. Runs right after <see cref="Start"/>.</summary>
    protected virtual IEnumerator? StartRoutine() => null;
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    // The hooks stay protected for game code; the engine calls them through these.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal IEnumerator? InvokeStartRoutine() => StartRoutine();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokePause(bool paused) => OnApplicationPause(paused);
    internal void InvokeFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeQuit() => OnApplicationQuit();

    public Coroutine StartCoroutine(IEnumerator routine) => EngineContext.Current.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) EngineContext.Current.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => EngineContext.Current.Routines.StopAll(this);

    /// <summary>Calls the named public or non-public parameterless (or single-argument) method on this behaviour.</summary>
    public bool SendMessage(string method, object? arg = null) => MessageDispatch.Send(this, method, arg);

    internal HookMask Hooks => HookCache.For(GetType());
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
}

internal static class HookCache
{
    private static readonly ConcurrentDictionary<Type, HookMask> cache = new();

    public static HookMask For(Type t) => cache.GetOrAdd(t, Compute);

    private static HookMask Compute(Type t)
    {
        var mask = HookMask.None;
        if (Overrides(t, "Update")) mask |= HookMask.Update;
        if (Overrides(t, "FixedUpdate")) mask |= HookMask.FixedUpdate;
        if (Overrides(t, "LateUpdate")) mask |= HookMask.LateUpdate;
        if (Overrides(t, "Start") || Overrides(t, "StartRoutine")) mask |= HookMask.Start;
        return mask;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

internal static class MessageDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    public static bool Send(object target, string method, object? arg)
    {
        var m = cache.GetOrAdd((target.GetType(), method), key =>
        {
            const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                foreach (var mi in t.GetMethods(f | BindingFlags.DeclaredOnly))
                    if (mi.Name == key.Item2 && mi.GetParameters().Length <= 1) return mi;
            }
            return null;
        });
        if (m == null) return false;
        var ps = m.GetParameters();
        try
        {
            m.Invoke(target, ps.Length == 0 ? null : [arg]);
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e);
        }
        return true;
    }
}
