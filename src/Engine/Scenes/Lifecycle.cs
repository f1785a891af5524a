/*
 * Takes behaviours through their hooks, from Awake to OnDestroy. On activation a behaviour gets
 * Awake once, then OnEnable, and then waits in pendingStart; RunPendingStarts calls Start and only
 * then registers it in the hook lists that the update passes run. Disabling removes it from those
 * lists, and enabling it again after Start puts it straight back. Flags stored on the behaviour
 * record how far it has come, so hooks that belong once aren't repeated. QueueDestroy defers
 * destruction to FlushDestroyed, while DestroyNow applies it at once, as scene unloading needs.
 */
namespace Kitchenette.Engine;

/// <summary>
/// Calls behaviour hooks at the moments <see cref="Behaviour"/> documents, and applies destruction
/// at one point of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineContext ctx;
    private readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// The batch being started. A Start that enables other behaviours adds to pendingStart, which
    /// is therefore not the list being iterated.
    /// </summary>
    private readonly List<Behaviour> startBuffer = new();
    private readonly HookList updates = new(HookMask.Update);
    private readonly HookList fixedUpdates = new(HookMask.FixedUpdate);
    private readonly HookList lateUpdates = new(HookMask.LateUpdate);
    private readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// Times are absolute: a delay of 2 requested at time 10 is stored as 12.
    /// </summary>
    private readonly List<(EngineObject obj, float time)> delayedDestroy = new();

    public Lifecycle(EngineContext ctx) => this.ctx = ctx;

    public int UpdateCount => updates.Count;

    /// <summary>
    /// On an inactive object nothing happens yet; RefreshActive activates the component later.
    /// </summary>
    public void ComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (!go.activeInHierarchy) return;
        Activate(c);
    }

    /// <summary>
    /// Awake depends on the object being active, not on the behaviour being enabled, so a disabled
    /// behaviour still gets it here.
    /// </summary>
    private void Activate(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.awakeCalled)
            {
                b.awakeCalled = true;
                Safe(b.InvokeAwake);
                // Awake may have destroyed the behaviour or switched its object off, and OnEnable
                // must not follow then.
                if (b.destroyed || !b.gameObject.activeInHierarchy) return;
            }
            if (b.enabled && !b.enableActive) Enable(b);
        }
        else
        {
            c.OnHierarchyActiveChanged(true);
        }
    }

    private void Enable(Behaviour b)
    {
        // Set before the hook so that a disable from inside OnEnable is recognised by Disable; the
        // check after the hook then sees the flag cleared and stops.
        b.enableActive = true;
        Safe(b.InvokeOnEnable);
        if (b.destroyed || !b.enableActive) return;
        if (!b.startCalled)
        {
            // A behaviour disabled and enabled again before its Start is still queued, and must
            // not enter the list twice.
            if (!b.startQueued)
            {
                b.startQueued = true;
                pendingStart.Add(b);
            }
        }
        else Register(b);
    }

    private void Disable(Behaviour b)
    {
        if (!b.enableActive) return;
        b.enableActive = false;
        // Unregistered before OnDisable runs, so even a throwing hook leaves it out of the update
        // passes.
        Unregister(b);
        Safe(b.InvokeOnDisable);
    }

    private void Register(Behaviour b)
    {
        var hooks = b.Hooks;
        if ((hooks & HookMask.Update) != 0) updates.Add(b);
        if ((hooks & HookMask.FixedUpdate) != 0) fixedUpdates.Add(b);
        if ((hooks & HookMask.LateUpdate) != 0) lateUpdates.Add(b);
    }

    /// <summary>
    /// HookList.Remove ignores a behaviour without a slot, so the hook mask needs no check here.
    /// </summary>
    private void Unregister(Behaviour b)
    {
        updates.Remove(b);
        fixedUpdates.Remove(b);
        lateUpdates.Remove(b);
    }

    /// <summary>
    /// Brings enableActive into line with the enabled flag and the object's activity, and does
    /// nothing when they already agree.
    /// </summary>
    public void RefreshEnabled(Behaviour b)
    {
        if (b.destroyed || b.Owner == null) return;
        bool shouldBeOn = b.enabled && b.gameObject.activeInHierarchy;
        if (shouldBeOn && !b.enableActive)
        {
            if (!b.awakeCalled)
            {
                b.awakeCalled = true;
                Safe(b.InvokeAwake);
            }
            // Awake may have changed any of these, so they are read again.
            if (!b.destroyed && b.enabled && b.gameObject.activeInHierarchy) Enable(b);
        }
        else if (!shouldBeOn && b.enableActive) Disable(b);
    }

    /// <summary>
    /// Recomputes the flag from the parent's cached one and works downwards. An object that stays
    /// active runs no hooks of its own but still visits its children, whose state may differ.
    /// </summary>
    public void RefreshActive(GameObject go)
    {
        bool now = go.ComputeActiveInHierarchy();
        if (now == go.activeInHierarchyCached && !now)
        {
            // Still inactive: descendants are too.
            return;
        }
        bool changed = now != go.activeInHierarchyCached;
        // Stored before the hooks run, so that they read the new state, and a component added by a
        // hook during activation is activated through ComponentAdded.
        go.activeInHierarchyCached = now;
        if (changed)
        {
            var comps = go.components.ToArray();
            foreach (var c in comps)
            {
                if (c.destroyed) continue;
                if (now) Activate(c);
                else if (c is Behaviour b)
                {
                    Disable(b);
                    // Routines end when the object goes inactive; RefreshEnabled, which handles a
                    // disabled behaviour, doesn't stop them.
                    ctx.Routines.StopAll(b);
                }
                else c.OnHierarchyActiveChanged(false);
                if (go.destroyed) return;
            }
        }
        foreach (var child in go.transform.children.ToArray())
        {
            // Children compute their state from this flag, so the walk stops if a hook has left it
            // out of date.
            if (go.activeInHierarchyCached != go.ComputeActiveInHierarchy()) return;
            RefreshActive(child.gameObject);
        }
    }

    /// <summary>Runs Start and the start routine of behaviours enabled since the last frame.</summary>
    public void RunPendingStarts()
    {
        // Repeats until the list is empty, so behaviours enabled by another's Start are started in
        // the same call.
        while (pendingStart.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBuffer)
            {
                // Cleared before the checks, so a behaviour skipped here for being disabled can
                // queue again when it is next enabled.
                b.startQueued = false;
                if (b.destroyed || !b.enableActive || b.startCalled) continue;
                // Set before the call, so a Start that throws is not tried again.
                b.startCalled = true;
                Safe(b.InvokeStart);
                if (b.destroyed) continue;
                try
                {
                    var routine = b.InvokeStartRoutine();
                    if (routine != null && !b.destroyed && b.gameObject.activeInHierarchy) b.StartCoroutine(routine);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
                // If Start disabled the behaviour, registration is left to the next Enable. If
                // Start disabled and enabled it again, it is already listed and Add ignores the
                // repeat.
                if (!b.destroyed && b.enableActive) Register(b);
            }
        }
    }

    public void RunFixedUpdate() => fixedUpdates.Run(static b => b.InvokeFixedUpdate());
    public void RunUpdate() => updates.Run(static b => b.InvokeUpdate());
    public void RunLateUpdate() => lateUpdates.Run(static b => b.InvokeLateUpdate());

    /// <summary>
    /// A delayed object isn't marked as queued, so it can still be destroyed sooner; its later
    /// entry then does nothing, since DestroyNow returns for destroyed objects. A zero or negative
    /// delay means the next flush.
    /// </summary>
    public void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroy.Add((obj, ctx.Time.time + delay));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Applies queued destruction; called once a frame after the late updates.</summary>
    public void FlushDestroyed()
    {
        if (delayedDestroy.Count > 0)
        {
            float now = ctx.Time.time;
            // Runs backwards so that RemoveAt doesn't shift entries still to be visited.
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (delayedDestroy[i].time > now) continue;
                var o = delayedDestroy[i].obj;
                delayedDestroy.RemoveAt(i);
                QueueDestroy(o, 0f);
            }
        }
        int guard = 0;
        // OnDestroy hooks may queue more objects, which form the next batch. The limit of 16
        // batches keeps an endless chain from hanging the frame; what remains waits for the next
        // flush.
        while (destroyQueue.Count > 0 && guard++ < 16)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            // Must come before the Component case, which would match a transform too. Destroying a
            // transform destroys its whole object.
            case Transform t:
                DestroyObject(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Detach first so the subtree leaves its parent or scene in one step.
        var parent = go.transform.parent;
        if (parent != null) parent.children.Remove(go.transform);
        else ctx.Scenes.RemoveRoot(go);
        DestroyTree(go);
    }

    /// <summary>
    /// Children go before their parent, and the transform is marked last, so the hooks of this
    /// object's behaviours can still read its position and parent.
    /// </summary>
    private void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform.children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go.components.ToArray())
        {
            if (c is Transform) continue;
            DestroyComponent(c);
        }
        go.transform.destroyed = true;
        go.activeInHierarchyCached = false;
        go.destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            // Disabling first gives the order OnDisable, then OnDestroy; a behaviour that never
            // had Awake gets no OnDestroy.
            Disable(b);
            ctx.Routines.StopAll(b);
            if (b.awakeCalled) Safe(b.InvokeOnDestroy);
            if (b.startQueued) pendingStart.Remove(b);
        }
        else if (c.Owner is { activeInHierarchyCached: true }) c.OnHierarchyActiveChanged(false);
        try
        {
            c.OnComponentDestroyed();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        c.destroyed = true;
        // Shrinks the owner's list, which is why DestroyTree iterates over a copy.
        c.Owner?.components.Remove(c);
    }

    public void BroadcastPause(bool paused) => Broadcast(b => b.InvokePause(paused));
    public void BroadcastFocus(bool focused) => Broadcast(b => b.InvokeFocus(focused));
    public void BroadcastQuit() => Broadcast(b => b.InvokeQuit());

    /// <summary>
    /// Reaches enabled behaviours on active objects, the persistent scene included. The search
    /// returns an array, so hooks may create or destroy objects meanwhile.
    /// </summary>
    private void Broadcast(Action<Behaviour> call)
    {
        foreach (var b in ctx.Scenes.FindObjectsOfType<Behaviour>(false)) Safe(() => call(b));
    }

    /// <summary>
    /// Logs the exception so that one failing hook doesn't stop the others.
    /// </summary>
    internal static void Safe(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Behaviours registered for one hook; removal leaves a hole that is compacted after the pass.</summary>
    private sealed class HookList
    {
        private readonly HookMask kind;
        private Behaviour?[] items = new Behaviour?[64];
        /// <summary>
        /// Length of the used part of items, counting holes until they are compacted.
        /// </summary>
        private int count;
        private bool holes;
        private bool running;

        public HookList(HookMask kind) => this.kind = kind;

        public int Count => count;

        /// <summary>
        /// Returns a reference to the index stored on the behaviour itself, so membership is known
        /// without a search. A negative slot means not listed.
        /// </summary>
        private ref int SlotOf(Behaviour b)
        {
            if (kind == HookMask.Update) return ref b.updateSlot;
            if (kind == HookMask.FixedUpdate) return ref b.fixedSlot;
            return ref b.lateSlot;
        }

        /// <summary>
        /// A behaviour added during a pass lands beyond the count that Run took at its start, so
        /// its first call comes in the next pass.
        /// </summary>
        public void Add(Behaviour b)
        {
            ref int slot = ref SlotOf(b);
            if (slot >= 0) return;
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            slot = count;
            items[count++] = b;
        }

        public void Remove(Behaviour b)
        {
            ref int slot = ref SlotOf(b);
            if (slot < 0) return;
            // During a pass entries must keep their index, or the loop would skip one; hence a
            // hole now and compaction later.
            items[slot] = null;
            slot = -1;
            holes = true;
            if (!running) Compact();
        }

        public void Run(Action<Behaviour> call)
        {
            running = true;
            int n = count;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var b = items[i];
                    if (b == null) continue;
                    try
                    {
                        call(b);
                    }
                    catch (Exception e)
                    {
                        Debug.LogException(e);
                    }
                }
            }
            finally
            {
                running = false;
            }
            if (holes) Compact();
        }

        /// <summary>
        /// Keeps the order and rewrites the slots: A, hole, C becomes A, C, with C's slot going
        /// from 2 to 1 and count from 3 to 2. The freed tail is nulled so the array holds no
        /// reference to removed behaviours.
        /// </summary>
        private void Compact()
        {
            int w = 0;
            for (int i = 0; i < count; i++)
            {
                var b = items[i];
                if (b == null) continue;
                items[w] = b;
                SlotOf(b) = w;
                w++;
            }
            for (int i = w; i < count; i++) items[i] = null;
            count = w;
            holes = false;
        }
    }
}
