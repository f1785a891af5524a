/*
 * Checks which trigger and collision reports reach which objects, and in what order, while bodies
 * and plain colliders move, rest, change layer or vanish. Small recording behaviours sit on the
 * objects under test; the engine calls their handlers during steps, and the tests then compare the
 * logs and counters. Most trigger tests share a zone around the origin, and things pass through it
 * by falling or by having their transforms moved. Contact changes show up only after a step, so
 * every change is followed by one before the log is read.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class ContactTests
{
    /// <summary>Writes every contact report it hears as "kind:other".</summary>
    private sealed class Recorder : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
        ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
    {
        public readonly List<string> Log = new();
        public int TriggerStays, CollisionStays;
        public Collision? LastEnter;
        public Vector3 EnterNormal, EnterVelocity;

        public void OnTriggerEnter(Collider other) => Log.Add("enter:" + other.name);
        public void OnTriggerStay(Collider other) => TriggerStays++;
        public void OnTriggerExit(Collider other) => Log.Add("exit:" + other.name);

        public void OnCollisionEnter(Collision collision)
        {
            Log.Add("hit:" + collision.gameObject.name);
            LastEnter = collision;
            // The normal and velocity are taken down at the moment of impact. Without contact
            // points the normal stays zero, and GetContact(0) is not called.
            EnterNormal = collision.contactCount > 0 ? collision.GetContact(0).normal : default;
            EnterVelocity = collision.relativeVelocity;
        }

        public void OnCollisionStay(Collision collision) => CollisionStays++;
        public void OnCollisionExit(Collision collision) => Log.Add("left:" + collision.gameObject.name);
    }

    /// <summary>Counts only what carries the wanted tag, as a knife or a fruit in a level does.</summary>
    private sealed class TagFilter : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        public string Tag = "Slice";
        public int Inside, Entered, Exited;

        public void OnTriggerEnter(Collider other)
        {
            if (!other.CompareTag(Tag)) return;
            Inside++;
            Entered++;
        }

        public void OnTriggerExit(Collider other)
        {
            if (!other.CompareTag(Tag)) return;
            Inside--;
            Exited++;
        }
    }

    private static BoxCollider Zone(string name = "zone")
    {
        // The box is 2 units wide around the origin, so it spans -1 to 1 on each axis.
        var zone = PhysicsScene.Box(name, Vector3.Zero, new Vector3(2, 2, 2));
        zone.isTrigger = true;
        return zone;
    }

    [Fact]
    public void Trigger_hears_enter_and_exit_of_tagged_objects_only()
    {
        using var e = new TestEngine();
        var filter = Zone().gameObject.AddComponent<TagFilter>();
        var blade = PhysicsScene.DynamicBox("blade", new Vector3(-4, 0, 0), new Vector3(0.2f, 1, 1));
        blade.isKinematic = true;
        blade.gameObject.tag = "Slice";
        // The spoon crosses the same zone without the tag, so it must leave the counters alone.
        var spoon = PhysicsScene.Box("spoon", new Vector3(-4, 0.5f, 0), new Vector3(0.2f, 0.2f, 0.2f));

        // Both move through the zone by their transforms, a little each frame.
        bool wasInside = false;
        // 100 moves of 0.1 take both from x = -4 to x = 6, right through the zone. Each move is
        // small against its width of 2, so the overlap cannot be skipped between frames.
        for (int i = 0; i < 100; i++)
        {
            blade.transform.position += new Vector3(0.1f, 0, 0);
            spoon.transform.position += new Vector3(0.1f, 0, 0);
            e.Step();
            if (filter.Inside == 1) wasInside = true;
        }
        Assert.True(wasInside);
        Assert.Equal(1, filter.Entered);
        Assert.Equal(1, filter.Exited);
        Assert.Equal(0, filter.Inside);
    }

    [Fact]
    public void Trigger_reports_enter_stay_and_exit_to_both_sides_in_order()
    {
        using var e = new TestEngine();
        var zone = Zone();
        var zoneLog = zone.gameObject.AddComponent<Recorder>();
        var ball = PhysicsScene.Sphere("ball", new Vector3(0, 5, 0), 0.25f);
        var ballLog = ball.gameObject.AddComponent<Recorder>();
        ball.gameObject.AddComponent<Rigidbody>();

        // Waits for the ball's second entry, its exit, with 5 s as the limit so that a missing
        // report fails the test instead of hanging it.
        e.RunUntil(() => ballLog.Log.Count >= 2, 5f);
        Assert.Equal(["enter:ball", "exit:ball"], zoneLog.Log);
        Assert.Equal(["enter:zone", "exit:zone"], ballLog.Log);
        Assert.True(zoneLog.TriggerStays > 0);
        Assert.Equal(zoneLog.TriggerStays, ballLog.TriggerStays);
        Assert.True(ball.transform.position.Y < -1f); // a trigger does not hold anything up
    }

    [Fact]
    public void Child_trigger_of_a_body_reports_to_the_body_object_too()
    {
        using var e = new TestEngine();
        var zone = Zone();
        var root = new GameObject("cart");
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        // The recorder sits on the root, which has the Rigidbody but no collider of its own; what
        // it hears comes through the child sensor.
        var rootLog = root.AddComponent<Recorder>();
        var sensor = PhysicsScene.Sphere("sensor", Vector3.Zero, 0.2f);
        sensor.isTrigger = true;
        sensor.transform.SetParent(root.transform, false);
        // The sensor rides 3 ahead of the root, so it goes from z = -3 to z = 3 over 30 moves of
        // 0.2 and passes the whole zone, while the root ends at z = 0.
        sensor.transform.localPosition = new Vector3(0, 0, 3);
        root.transform.position = new Vector3(0, 0, -6);

        for (int i = 0; i < 30; i++)
        {
            root.transform.position += new Vector3(0, 0, 0.2f);
            e.Step(0.02f);
        }
        Assert.Equal(["enter:zone", "exit:zone"], rootLog.Log);
        Assert.Same(rb, sensor.attachedRigidbody);
        Assert.NotNull(zone);
    }

    [Fact]
    public void Disabling_or_destroying_what_is_inside_a_trigger_reports_exit()
    {
        using var e = new TestEngine();
        var zoneLog = Zone().gameObject.AddComponent<Recorder>();
        var a = PhysicsScene.Box("a", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        var b = PhysicsScene.Box("b", new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        e.Step(0.02f);
        // Both boxes enter in the same step and their order is not part of the check, so the log
        // is sorted first.
        Assert.Equal(["enter:a", "enter:b"], zoneLog.Log.Order().ToArray());

        a.enabled = false;
        EngineObject.Destroy(b.gameObject);
        e.Step(0.02f);
        e.Step(0.02f);
        Assert.Equal(4, zoneLog.Log.Count);
        Assert.Contains("exit:a", zoneLog.Log);
        // b is destroyed by the time its exit is checked, so the test asks for a second exit entry
        // without insisting on the name in it.
        Assert.Contains(zoneLog.Log, s => s.StartsWith("exit:", StringComparison.Ordinal) && s != "exit:a");
        a.enabled = true;
        // Enabling the collider again while it still overlaps counts as a fresh enter, with no
        // movement needed.
        e.Step(0.02f);
        Assert.Equal("enter:a", zoneLog.Log[^1]);
    }

    [Fact]
    public void Ignored_layers_do_not_trigger()
    {
        using var e = new TestEngine();
        var zone = Zone();
        zone.gameObject.layer = 12;
        var log = zone.gameObject.AddComponent<Recorder>();
        var other = PhysicsScene.Box("other", Vector3.Zero, Vector3.One);
        other.gameObject.layer = 13;
        // The pair is switched off before the first step, so the overlap present from the start
        // goes unreported. Lifting the rule must then produce the enter on the next step, though
        // nothing has moved.
        Physics.IgnoreLayerCollision(12, 13);
        e.Step(0.02f);
        Assert.Empty(log.Log);

        Physics.IgnoreLayerCollision(12, 13, false);
        e.Step(0.02f);
        Assert.Equal(["enter:other"], log.Log);
    }

    [Fact]
    public void Landing_on_the_floor_reports_a_collision_with_contacts_and_leaving_reports_its_end()
    {
        using var e = new TestEngine();
        // Centre -0.5 and height 1 put the floor's top at y = 0, which is where the contact point
        // is expected.
        var floor = PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var floorLog = floor.gameObject.AddComponent<Recorder>();
        var crate = PhysicsScene.DynamicBox("crate", new Vector3(0, 2, 0), Vector3.One);
        var crateLog = crate.gameObject.AddComponent<Recorder>();

        e.RunUntil(() => crateLog.Log.Count > 0, 3f);
        Assert.Equal(["hit:floor"], crateLog.Log);
        Assert.Equal(["hit:crate"], floorLog.Log);
        var c = crateLog.LastEnter!;
        Assert.Same(floor, c.collider);
        Assert.Null(c.rigidbody);
        Assert.Same(floor.transform, c.transform);
        Assert.InRange(c.contactCount, 1, 4);
        Assert.True(crateLog.EnterNormal.Y > 0.99f, $"normal {crateLog.EnterNormal}");
        // The crate's underside falls 1.5 units and lands at about 5.4 units per second. The value
        // is positive because, seen from the crate, the floor comes up towards it.
        Assert.True(crateLog.EnterVelocity.Y > 3f, $"relative velocity {crateLog.EnterVelocity}");
        Assert.InRange(c.GetContact(0).point.Y, -0.05f, 0.05f);

        e.Steps(10);
        Assert.True(crateLog.CollisionStays > 3);
        // Lifting the crate clear by its transform ends the contact without a bounce; the steps
        // after it let the engine notice the separation.
        crate.transform.position = new Vector3(0, 5, 0);
        e.Step(0.02f);
        e.Step(0.02f);
        Assert.Equal(["hit:floor", "left:floor"], crateLog.Log);
        Assert.Equal(["hit:crate", "left:crate"], floorLog.Log);
    }

    [Fact]
    public void Pieces_resting_on_each_other_stay_in_contact_while_asleep()
    {
        using var e = new TestEngine();
        PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = PhysicsScene.DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var log = crate.gameObject.AddComponent<Recorder>();
        // The crate starts with its underside exactly on the floor. The 30 further steps after it
        // falls asleep would reveal a false "left" or a second "hit" in the log.
        e.RunUntil(crate.IsSleeping, 5f);
        e.Steps(30);
        Assert.Equal(["hit:floor"], log.Log);
    }
}
