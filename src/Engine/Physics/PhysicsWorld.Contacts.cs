/*
 * Turns touching and overlapping colliders into enter, stay and exit calls on components.
 * ReportContacts refreshes what every collider's objects listen for, then finds trigger overlaps
 * through the bounding box tree and solid contacts in the engine's contact data. Both searches go
 * through Touch, which keeps one Pair per touching couple across steps and stamps it with
 * contactStamp; a pair left with an older stamp has ended. Reports are queued during the search
 * and delivered after it, so handlers see finished contact data. DropPairs puts the exits of
 * removed colliders in a list of their own, which the next Dispatch delivers first.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;

namespace Kitchenette.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Powers of two, so one mask can hold several: a collider that wants trigger enter and exit
    /// has 1 | 4 = 5.
    /// </summary>
    private const int TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4;
    private const int CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32;
    private const int CollisionBits = CollisionEnter | CollisionStay | CollisionExit;

    private enum EventKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly struct ContactEvent
    {
        public ContactEvent(EventKind kind, Collider self, Collider other, Collision? collision)
        {
            Kind = kind;
            Self = self;
            Other = other;
            Collision = collision;
        }

        public EventKind Kind { get; }
        public Collider Self { get; }
        public Collider Other { get; }
        public Collision? Collision { get; }
    }

    /// <summary>Two colliders that touch (or overlap, for triggers), with the step they were last seen touching.</summary>
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public bool Trigger;
        /// <summary>
        /// The contactStamp of the last step that touched the pair. With the stamp at 8, a pair
        /// still at 7 was not found in this step and gets its exit.
        /// </summary>
        public int Seen;
        /// <summary>
        /// Set by Touch at the first sighting in a step and cleared by FindCollisions. Several
        /// contact sets of one pair therefore add to the same reports, and just the first set
        /// restarts them.
        /// </summary>
        public bool Fresh;
        /// <summary>
        /// One report per side, kept for the life of the pair: enter, stay and exit hand out the
        /// same object, which is refilled in every step with contact data. Both stay null for
        /// trigger pairs.
        /// </summary>
        public Collision? ForA, ForB;
    }

    private readonly Dictionary<long, Pair> pairs = new();
    private readonly Stack<Pair> pairPool = new();
    private readonly List<long> staleKeys = new();
    private readonly List<ContactEvent> events = new();
    /// <summary>
    /// Exits from DropPairs wait here, outside the step's own queue, until Dispatch moves them to
    /// the front of it.
    /// </summary>
    private readonly List<ContactEvent> deferred = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// A stack of spare lists, since a handler can cause another delivery while an outer one is
    /// still walking its own list.
    /// </summary>
    private readonly Stack<List<Component>> targetLists = new();
    private readonly List<ContactEvent> dispatchBuffer = new();
    private bool dispatching;
    private int contactStamp;

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        /// <summary>
        /// A reference, so a copy of this struct still fills the same list.
        /// </summary>
        public List<IDynamicTreeProxy> List;

        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    // The tree hands candidates over in the order of its current shape, which its own rebalancing changes from run
    // to run; in shape order instead, which query result wins a tie (and which body a chop hits first) repeats.
    private static readonly Comparison<IDynamicTreeProxy> ByShapeId = static (x, y) =>
        (x is RigidBodyShape a ? a.ShapeId : ulong.MaxValue).CompareTo(y is RigidBodyShape b ? b.ShapeId : ulong.MaxValue);

    /// <summary>
    /// Proxies that are not rigid body shapes get the largest key and land at the end; the loops
    /// over candidates skip them.
    /// </summary>
    private void SortCandidates()
    {
        if (candidates.Count > 1) candidates.Sort(ByShapeId);
    }

    /// <summary>
    /// The order matters: listener masks first, because both searches read them, then the searches,
    /// then the exits of pairs that no search stamped, and delivery last.
    /// </summary>
    private void ReportContacts()
    {
        contactStamp++;
        bool anyCollisionListeners = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.listeners = ListenersOf(c.gameObject);
            var rb = c.attached;
            // A collider may sit on a different object than its body. DeliverAll calls both
            // objects, so the mask has to cover both.
            if (rb != null && !ReferenceEquals(rb.gameObject, c.gameObject)) c.listeners |= ListenersOf(rb.gameObject);
            if ((c.listeners & CollisionBits) != 0) anyCollisionListeners = true;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger && c.shapes!.Count > 0) FindTriggerOverlaps(c);
        }
        // With no listeners the search is skipped. Solid pairs still held from earlier then keep
        // their old stamp and end just below.
        if (anyCollisionListeners) FindCollisions();

        // Pairs not seen this step have ended.
        staleKeys.Clear();
        foreach (var (key, p) in pairs)
            if (p.Seen != contactStamp) staleKeys.Add(key);
        foreach (var key in staleKeys)
        {
            var p = pairs[key];
            pairs.Remove(key);
            QueueExit(p, events);
            Recycle(p);
        }
        Dispatch();
    }

    /// <summary>
    /// Counts just Behaviours, as Deliver calls nothing else. Disabled ones count too, because
    /// whether a component is enabled is checked at the moment of the call.
    /// </summary>
    private static int ListenersOf(GameObject go)
    {
        int mask = 0;
        foreach (var comp in go.components)
        {
            if (comp is not Behaviour) continue;
            if (comp is ITriggerEnterHandler) mask |= TriggerEnter;
            if (comp is ITriggerStayHandler) mask |= TriggerStay;
            if (comp is ITriggerExitHandler) mask |= TriggerExit;
            if (comp is ICollisionEnterHandler) mask |= CollisionEnter;
            if (comp is ICollisionStayHandler) mask |= CollisionStay;
            if (comp is ICollisionExitHandler) mask |= CollisionExit;
        }
        return mask;
    }

    /// <summary>
    /// Looks up each shape of the trigger in the tree by its bounds, filters out couples that must
    /// not report, and confirms the rest with an exact overlap test.
    /// </summary>
    private void FindTriggerOverlaps(Collider t)
    {
        foreach (var s in t.shapes!)
        {
            var body = s.RigidBody;
            if (body == null) continue;
            candidates.Clear();
            var sink = new ProxySink { List = candidates };
            var box = s.WorldBoundingBox;
            world.DynamicTree.Query(ref sink, in box);
            SortCandidates();
            foreach (var proxy in candidates)
            {
                if (proxy is not RigidBodyShape os || ReferenceEquals(os, s)) continue;
                var o = ColliderOf(os);
                if (o is null || ReferenceEquals(o, t)) continue;
                // Both triggers: the one with the smaller id does the test.
                if (o.isTrigger && o.GetInstanceID() < t.GetInstanceID()) continue;
                if (ReferenceEquals(o.gameObject, t.gameObject)) continue;
                // Colliders of one body move together, so their constant overlap is not reported.
                if (t.attached != null && ReferenceEquals(o.attached, t.attached)) continue;
                if (!CanTouch(t, o)) continue;
                long key = PairKey(t, o);
                // Colliders can have several shapes. Once one shape pair has touched in this step,
                // the others can change nothing, so the exact test is saved. A pair known from an
                // earlier step is tested again.
                if (pairs.TryGetValue(key, out var known) && known.Seen == contactStamp) continue;
                var ob = os.RigidBody;
                if (ob == null) continue;
                var pa = body.Position;
                var pb = ob.Position;
                var qa = body.Orientation;
                var qb = ob.Orientation;
                if (!NarrowPhase.Overlap(in s, in os, in qa, in qb, in pa, in pb)) continue;
                Touch(key, t, o, true);
            }
        }
    }

    /// <summary>
    /// Walks the engine's contact data, which is kept per pair of shapes, and merges it into one
    /// Pair per couple of colliders, with a report written from each side's view.
    /// </summary>
    private void FindCollisions()
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // One bit per contact slot: if the low four bits are 0101, the loop below reads
            // Contact0 and Contact2 and skips the other two.
            uint valid = cd.UsageMask & ContactData.MaskContactAll;
            if (valid == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (((c1.listeners | c2.listeners) & CollisionBits) == 0) continue;
            if (ReferenceEquals(c1, c2)) continue;
            var p = Touch(PairKey(c1, c2), c1, c2, false);
            // Touch sets the kind of a pair when it creates it, so a pair already held as a
            // trigger pair can come back here. It has no collision reports to fill.
            if (p.Trigger) continue;
            bool oneIsA = ReferenceEquals(p.A, c1);
            var forA = p.ForA ??= new Collision();
            var forB = p.ForB ??= new Collision();
            if (p.Fresh)
            {
                // First contact data of the pair in this step: start the reports afresh.
                p.Fresh = false;
                // Velocities from before the step, with zero for a collider without a body. Each
                // side gets the other's velocity relative to its own: if A rests and B moves at -3
                // along x, A's report has -3 and B's has 3.
                var va = p.A.attached?.preStepVelocity ?? Vector3.Zero;
                var vb = p.B.attached?.preStepVelocity ?? Vector3.Zero;
                forA.Begin(p.B, vb - va);
                forB.Begin(p.A, va - vb);
            }
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            for (int k = 0; k < 4; k++)
            {
                if ((valid & (1u << k)) == 0) continue;
                ref var ct = ref k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3;
                Vector3 n = ct.Normal;
                var p1 = (Vector3)b1.Position + (Vector3)ct.RelativePosition1;
                var p2 = (Vector3)b2.Position + (Vector3)ct.RelativePosition2;
                // Negative when the bodies overlap: with the normal (0, 1, 0), p1 at height 1 and
                // p2 at height 0.98, the result is -0.02.
                float separation = Vector3.Dot(p2 - p1, n);
                var point = (p1 + p2) * 0.5f;
                var imp = n * ct.Impulse;
                // The normal points from body 1 to body 2; each side gets it pointing towards itself.
                var c1Side = new ContactPoint(point, -n, separation, c1, c2);
                var c2Side = new ContactPoint(point, n, separation, c2, c1);
                // Touch orders A and B by instance id, while the engine has its own order of
                // bodies 1 and 2, so the sides are matched here. Mixing them up would flip normals
                // and impulses.
                if (oneIsA)
                {
                    forA.AddContact(c1Side, -imp);
                    forB.AddContact(c2Side, imp);
                }
                else
                {
                    forA.AddContact(c2Side, imp);
                    forB.AddContact(c1Side, -imp);
                }
            }
        }
    }

    /// <summary>Marks a pair as touching in this step; queues its enter or stay reports the first time in the step.</summary>
    private Pair Touch(long key, Collider a, Collider b, bool trigger)
    {
        // For a known pair the trigger argument is ignored and the stored kind stays. Further
        // calls in the same step just return the pair, so stay is queued once however many shapes
        // touch.
        if (pairs.TryGetValue(key, out var p))
        {
            if (p.Seen != contactStamp)
            {
                p.Seen = contactStamp;
                p.Fresh = true;
                QueueStay(p);
            }
            return p;
        }
        p = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
        // The smaller instance id becomes A, whichever way round the caller found the couple.
        if (a.GetInstanceID() > b.GetInstanceID()) (a, b) = (b, a);
        p.A = a;
        p.B = b;
        p.Trigger = trigger;
        p.Seen = contactStamp;
        p.Fresh = true;
        pairs[key] = p;
        if (trigger)
        {
            if ((a.listeners & TriggerEnter) != 0) events.Add(new ContactEvent(EventKind.TriggerEnter, a, b, null));
            if ((b.listeners & TriggerEnter) != 0) events.Add(new ContactEvent(EventKind.TriggerEnter, b, a, null));
        }
        else
        {
            // The events queued below hold references to these still empty reports. FindCollisions
            // fills them before Dispatch runs.
            p.ForA ??= new Collision();
            p.ForB ??= new Collision();
            if ((a.listeners & CollisionEnter) != 0) events.Add(new ContactEvent(EventKind.CollisionEnter, a, b, p.ForA));
            if ((b.listeners & CollisionEnter) != 0) events.Add(new ContactEvent(EventKind.CollisionEnter, b, a, p.ForB));
        }
        return p;
    }

    private void QueueStay(Pair p)
    {
        if (p.Trigger)
        {
            if ((p.A.listeners & TriggerStay) != 0) events.Add(new ContactEvent(EventKind.TriggerStay, p.A, p.B, null));
            if ((p.B.listeners & TriggerStay) != 0) events.Add(new ContactEvent(EventKind.TriggerStay, p.B, p.A, null));
        }
        else
        {
            if ((p.A.listeners & CollisionStay) != 0) events.Add(new ContactEvent(EventKind.CollisionStay, p.A, p.B, p.ForA));
            if ((p.B.listeners & CollisionStay) != 0) events.Add(new ContactEvent(EventKind.CollisionStay, p.B, p.A, p.ForB));
        }
    }

    /// <summary>
    /// Queues both sides without looking at the listener masks; Deliver's interface tests drop the
    /// reports nobody handles. The events copy what they need, so the pair can be recycled right
    /// after.
    /// </summary>
    private static void QueueExit(Pair p, List<ContactEvent> into)
    {
        var kind = p.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit;
        into.Add(new ContactEvent(kind, p.A, p.B, p.Trigger ? null : p.ForA));
        into.Add(new ContactEvent(kind, p.B, p.A, p.Trigger ? null : p.ForB));
    }

    private void Recycle(Pair p)
    {
        p.A = p.B = null!;
        // The collision objects went out with the exit reports; the next pair gets its own.
        p.ForA = p.ForB = null;
        pairPool.Push(p);
    }

    /// <summary>A collider leaves the simulation: its pairs end, and their exits are reported with the next step.</summary>
    private void DropPairs(Collider c)
    {
        if (pairs.Count == 0) return;
        staleKeys.Clear();
        foreach (var (key, p) in pairs)
            if (ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c)) staleKeys.Add(key);
        // The keys were gathered first so that the dictionary is not changed while it is being
        // walked.
        foreach (var key in staleKeys)
        {
            var p = pairs[key];
            pairs.Remove(key);
            QueueExit(p, deferred);
            Recycle(p);
        }
    }

    private void Dispatch()
    {
        if (deferred.Count > 0)
        {
            // Older exits go first, so a collider that left and came back reports its exit before
            // its new enter.
            events.InsertRange(0, deferred);
            deferred.Clear();
        }
        if (events.Count == 0) return;
        // Handlers may start new contacts (or end them) while this runs; those wait for the next step.
        if (dispatching)
        {
            // A handler has started a step of its own. The outer call is still walking
            // dispatchBuffer, and changing that list would break its loop, so the nested call
            // works on its own array.
            var copy = events.ToArray();
            events.Clear();
            foreach (var e in copy) DeliverAll(e);
            return;
        }
        dispatching = true;
        dispatchBuffer.Clear();
        dispatchBuffer.AddRange(events);
        // Emptied before any handler runs, so that a nested step queues into a clean list and does
        // not deliver these events again.
        events.Clear();
        try
        {
            foreach (var e in dispatchBuffer) DeliverAll(e);
        }
        finally
        {
            dispatchBuffer.Clear();
            dispatching = false;
        }
    }

    /// <summary>
    /// Tells the collider's own object first, then the object of its body if that is another one.
    /// The state is checked at delivery because an earlier handler may have destroyed or removed
    /// the collider.
    /// </summary>
    private void DeliverAll(in ContactEvent e)
    {
        var self = e.Self;
        if (self is null || self.destroyed || self.Owner == null) return;
        Deliver(e, self.gameObject);
        var rb = self.attached;
        if (rb != null && !rb.destroyed && !ReferenceEquals(rb.gameObject, self.gameObject)) Deliver(e, rb.gameObject);
    }

    private void Deliver(in ContactEvent e, GameObject go)
    {
        if (go.destroyed) return;
        // A snapshot: handlers may add or remove components, or run a physics step of their own.
        var targets = targetLists.Count > 0 ? targetLists.Pop() : new List<Component>();
        targets.AddRange(go.components);
        foreach (var comp in targets)
        {
            // Checked per component just before its call, so a handler that disables a later
            // component in the snapshot silences it for this event.
            if (comp is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter: (b as ITriggerEnterHandler)?.OnTriggerEnter(e.Other); break;
                    case EventKind.TriggerStay: (b as ITriggerStayHandler)?.OnTriggerStay(e.Other); break;
                    case EventKind.TriggerExit: (b as ITriggerExitHandler)?.OnTriggerExit(e.Other); break;
                    case EventKind.CollisionEnter: (b as ICollisionEnterHandler)?.OnCollisionEnter(e.Collision!); break;
                    case EventKind.CollisionStay: (b as ICollisionStayHandler)?.OnCollisionStay(e.Collision!); break;
                    case EventKind.CollisionExit: (b as ICollisionExitHandler)?.OnCollisionExit(e.Collision!); break;
                }
            }
            catch (Exception ex)
            {
                // Logged and swallowed, so one failing handler does not keep the remaining
                // components and events from being served.
                Debug.LogException(ex);
            }
        }
        // Cleared before it goes back, so the spare list keeps no components alive and the next
        // user starts empty.
        targets.Clear();
        targetLists.Push(targets);
    }
}
