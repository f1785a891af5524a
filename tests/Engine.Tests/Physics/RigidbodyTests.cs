/*
 * Checks how bodies move under gravity, forces, contacts and constraints, and how colliders join
 * and leave them. Time advances in two ways: through the TestEngine's step methods, or by calling
 * Physics.Simulate with a given duration when a test needs exact figures. Pushes are gathered
 * until the next step, so the order is set up, push, step, then read the velocity. Tests with
 * exact expected speeds usually set gravity to zero first, so that the push is the only influence.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class RigidbodyTests
{
    /// <summary>
    /// One unit thick and centred at -0.5, which puts the top at y = 0. A unit box or a ball of
    /// radius 0.5 therefore rests with its centre at 0.5.
    /// </summary>
    private static BoxCollider Floor() => PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    [Fact]
    public void A_dropped_box_falls_lands_on_the_floor_and_its_transform_follows()
    {
        using var e = new TestEngine();
        Floor();
        var rb = PhysicsScene.DynamicBox("crate", new Vector3(0, 3, 0), Vector3.One);

        // Still in the air at this point, so both a changed height and a downward speed can be
        // seen before it lands.
        e.Steps(20);
        Assert.InRange(rb.transform.position.Y, 0.6f, 2.9f);
        Assert.True(rb.velocity.Y < -1f);
        e.Steps(150);
        // One decimal leaves room for the small sinking or gap of a resting contact.
        Assert.Equal(0.5f, rb.transform.position.Y, 1);
        Assert.True(rb.IsSleeping());
    }

    /// <summary>
    /// The push below is 0.2 and the mass 2, so the rows expect 0.002, 0.004, 0.1 and 0.2. A mass
    /// other than 1 is what separates Force from Acceleration and Impulse from VelocityChange.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f * 0.02f)]          // F / m * dt
    [InlineData(ForceMode.Acceleration, 2f, 0.2f * 0.02f)]   // a * dt
    [InlineData(ForceMode.Impulse, 2f, 0.1f)]                // J / m
    [InlineData(ForceMode.VelocityChange, 2f, 0.2f)]         // dv
    public void Force_modes_change_velocity_by_the_usual_rules(ForceMode mode, float mass, float expected)
    {
        using var e = new TestEngine();
        Physics.gravity = Vector3.Zero;
        var rb = PhysicsScene.DynamicBox("puck", Vector3.Zero, Vector3.One, mass);
        // Drag would take a part of the speed during the step and spoil the exact result.
        rb.drag = 0f;

        rb.AddForce(new Vector3(0.2f, 0, 0), mode);
        Assert.Equal(0f, rb.velocity.X); // gathered until the next physics step
        // Must be the 0.02 used in the expected values, since the Force and Acceleration rows
        // scale with it.
        Physics.Simulate(0.02f);
        Assert.Equal(expected, rb.velocity.X, 4);
    }

    [Fact]
    public void Torque_and_off_centre_forces_spin_the_body()
    {
        using var e = new TestEngine();
        Physics.gravity = Vector3.Zero;
        var a = PhysicsScene.DynamicBox("a", new Vector3(-5, 0, 0), Vector3.One);
        var b = PhysicsScene.DynamicBox("b", new Vector3(5, 0, 0), Vector3.One);
        a.angularDrag = b.angularDrag = 0f;

        // VelocityChange sets the spin directly, regardless of inertia, so 1 in gives 1 rad/s out.
        a.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        // The point is 0.5 to the +x side of the centre. The torque is (0.5, 0, 0) x (0, 0, 1) =
        // (0, -0.5, 0).
        b.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(5.5f, 0, 0), ForceMode.Impulse);
        Physics.Simulate(0.02f);

        Assert.Equal(1f, a.angularVelocity.Y, 3);
        Assert.Equal(Vector3.Zero, a.velocity);
        // The full impulse still goes into linear motion on a body of mass 1, wherever it is
        // applied.
        Assert.Equal(1f, b.velocity.Z, 3);
        // Pushing +z at the +x side of a unit cube (inertia 1/6): spin about -y of 0.5 * 6 = 3 rad/s.
        Assert.Equal(-3f, b.angularVelocity.Y, 2);
    }

    /// <summary>
    /// The three flags name the axes expected to stay put. The free ones must move, so a constraint
    /// that froze too much fails as well.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, true, false, false)]
    [InlineData(RigidbodyConstraints.FreezePositionY, false, true, false)]
    [InlineData(RigidbodyConstraints.FreezePosition, true, true, true)]
    [InlineData(RigidbodyConstraints.FreezeAll, true, true, true)]
    public void Frozen_axes_do_not_move(RigidbodyConstraints constraints, bool xFrozen, bool yFrozen, bool zFrozen)
    {
        using var e = new TestEngine();
        var rb = PhysicsScene.DynamicBox("piece", new Vector3(0, 10, 0), Vector3.One);
        rb.constraints = constraints;

        // Drives x and z only. Gravity supplies the motion along y, so there is no floor and
        // gravity stays on.
        rb.AddForce(new Vector3(3, 0, 4), ForceMode.VelocityChange);
        e.Steps(30);
        var p = rb.transform.position;
        // Compares the flag with "did not move", which tests both directions in one line.
        Assert.Equal(xFrozen, MathF.Abs(p.X) < 1e-4f);
        Assert.Equal(yFrozen, MathF.Abs(p.Y - 10f) < 1e-4f);
        Assert.Equal(zFrozen, MathF.Abs(p.Z) < 1e-4f);
    }

    [Fact]
    public void Frozen_rotation_keeps_the_body_upright_and_releasing_lets_it_turn()
    {
        using var e = new TestEngine();
        Physics.gravity = Vector3.Zero;
        var rb = PhysicsScene.DynamicBox("slice", Vector3.Zero, Vector3.One);
        rb.constraints = RigidbodyConstraints.FreezeRotation;

        rb.AddTorque(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        e.Steps(10);
        // An exact comparison: a frozen rotation must not drift even slightly.
        Assert.Equal(Quaternion.Identity, rb.transform.rotation);

        rb.constraints = RigidbodyConstraints.None;
        // A fresh push after release, so the turn does not depend on the torque given while
        // frozen.
        rb.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        e.Steps(10);
        Assert.True(Quat.Angle(Quaternion.Identity, rb.transform.rotation) > 10f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_bodies()
    {
        using var e = new TestEngine();
        Floor();
        var pusher = PhysicsScene.DynamicBox("pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 2));
        // Kinematic bodies are moved by their transform, so this one stays where the test puts it
        // and still pushes the crate, whose near side is 2 units away.
        pusher.isKinematic = true;
        var crate = PhysicsScene.DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        // Lets the crate settle on the floor, so that the start position is taken at rest.
        e.Steps(30);
        float crateStart = crate.transform.position.X;

        // Slide the pusher along x by its transform, as a tween would.
        for (int i = 0; i < 120; i++)
        {
            // Moved before the step, so the step carries the body along. 120 moves of 0.05 make 6
            // units, from -3 to 3.
            pusher.transform.position += new Vector3(0.05f, 0, 0);
            e.Step();
        }
        Assert.Equal(3f, pusher.transform.position.X, 3);
        Assert.Equal(0.5f, pusher.transform.position.Y, 3); // gravity does not move it
        // Reads the position of the body itself, not of the transform, with 0.1 of slack.
        Assert.True(pusher.position.X > 2.9f);
        // The pusher's front ends at x = 3.5, so a crate pushed ahead of it has travelled well
        // over 2 units. The message gives the position if contact was lost.
        Assert.True(crate.transform.position.X > crateStart + 2f, $"crate at {crate.transform.position.X}");
        Assert.True(crate.transform.position.X > pusher.transform.position.X);
    }

    [Fact]
    public void Move_position_sweeps_a_kinematic_body_with_the_matching_velocity()
    {
        using var e = new TestEngine();
        var rb = PhysicsScene.DynamicBox("lift", Vector3.Zero, Vector3.One);
        rb.isKinematic = true;

        // One unit within a 0.02 s step means a velocity of 1 / 0.02 = 50.
        rb.MovePosition(new Vector3(0, 1, 0));
        Physics.Simulate(0.02f);
        Assert.Equal(1f, rb.transform.position.Y, 3);
        Assert.Equal(50f, rb.velocity.Y, 1);
        // No new target was given, so the velocity must fall back to zero and the body must stay
        // at the target instead of coasting on.
        Physics.Simulate(0.02f);
        Assert.Equal(0f, rb.velocity.Y);
        Assert.Equal(1f, rb.transform.position.Y, 3);
    }

    [Fact]
    public void Explosion_pushes_bodies_away_weaker_with_distance_and_not_beyond_the_radius()
    {
        using var e = new TestEngine();
        Physics.gravity = Vector3.Zero;
        var near = PhysicsScene.DynamicBox("near", new Vector3(2, 0, 0), Vector3.One);
        var far = PhysicsScene.DynamicBox("far", new Vector3(-6, 0, 0), Vector3.One);
        var side = PhysicsScene.DynamicBox("side", new Vector3(0, 0, 4), Vector3.One);
        var outside = PhysicsScene.DynamicBox("outside", new Vector3(0, 0, -12), Vector3.One);

        // Finds the three bodies whose boxes reach into the radius. The null check is for
        // colliders that have no body.
        foreach (var c in Physics.OverlapSphere(Vector3.Zero, 10f))
            c.attachedRigidbody?.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        // Its nearest point is 11.5 away, so the overlap leaves it out. Pushing it directly shows
        // that AddExplosionForce applies the radius itself.
        outside.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        Physics.Simulate(0.02f);

        Assert.True(near.velocity.X > 0f);
        Assert.True(far.velocity.X < 0f);
        Assert.True(side.velocity.Z > 0f);
        // Nearest points at 1.5, 3.5 and 5.5 give falling speeds of 8.5, 6.5 and 4.5, so the order
        // is near, side, far.
        Assert.True(near.velocity.Length() > side.velocity.Length());
        Assert.True(side.velocity.Length() > far.velocity.Length());
        // Nearest point of "near" is 1.5 away: 10 * (1 - 0.15) = 8.5 along x.
        Assert.Equal(8.5f, near.velocity.X, 2);
        Assert.Equal(Vector3.Zero, outside.velocity);
    }

    [Fact]
    public void Upwards_modifier_lifts_what_the_explosion_pushes()
    {
        using var e = new TestEngine();
        Physics.gravity = Vector3.Zero;
        var flat = PhysicsScene.DynamicBox("flat", new Vector3(3, 0, 0), Vector3.One);
        var lifted = PhysicsScene.DynamicBox("lifted", new Vector3(-3, 0, 0), Vector3.One);

        // The two bodies mirror each other across the origin and get the same force and radius.
        // Only the upwards modifier differs, 0 against 2, so any lift comes from it.
        flat.AddExplosionForce(5f, Vector3.Zero, 20f, 0f, ForceMode.Impulse);
        lifted.AddExplosionForce(5f, Vector3.Zero, 20f, 2f, ForceMode.Impulse);
        Physics.Simulate(0.02f);

        Assert.Equal(0f, flat.velocity.Y, 4);
        Assert.True(lifted.velocity.Y > 1f);
        Assert.True(lifted.velocity.X < 0f);
    }

    [Fact]
    public void Gravity_is_global_and_per_body()
    {
        using var e = new TestEngine();
        var falls = PhysicsScene.DynamicBox("falls", new Vector3(0, 10, 0), Vector3.One);
        var floats = PhysicsScene.DynamicBox("floats", new Vector3(5, 10, 0), Vector3.One);
        floats.useGravity = false;

        // Set after the bodies exist, so the change has to reach bodies already in the scene.
        Physics.gravity = new Vector3(0, -50, 0);
        Assert.Equal(new Vector3(0, -50, 0), Physics.gravity);
        e.Steps(10);
        Assert.True(falls.velocity.Y < -5f);
        Assert.Equal(10f, floats.transform.position.Y, 4);

        Physics.gravity = new Vector3(20, 0, 0);
        // Taken before the steps with sideways gravity, so the gain in x comes from the new
        // direction alone.
        float vx = falls.velocity.X;
        e.Steps(10);
        Assert.True(falls.velocity.X > vx + 2f);
    }

    [Fact]
    public void With_the_simulation_off_bodies_hold_still_while_static_colliders_still_follow()
    {
        using var e = new TestEngine();
        var rb = PhysicsScene.DynamicBox("crate", new Vector3(0, 5, 0), Vector3.One);
        var wall = PhysicsScene.Box("wall", new Vector3(0, 0, 10), Vector3.One);
        Physics.autoSimulation = false;

        // These steps must leave the crate at its exact starting height. At y = 5 it also stays
        // above the ray cast along y = 0 below.
        e.Steps(30);
        Assert.Equal(5f, rb.transform.position.Y);
        wall.transform.position = new Vector3(0, 0, 20);
        e.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The wall's near face is 0.5 before its new centre, at 19.5. With the old position the
        // ray would give 9.5.
        Assert.Equal(19.5f, hit.distance, 3);

        // Simulate still moves bodies when asked for directly, although automatic stepping is off.
        Physics.Simulate(0.02f);
        Physics.Simulate(0.02f);
        Assert.True(rb.transform.position.Y < 5f);
        Physics.autoSimulation = true;
        e.Steps(5);
        Assert.True(rb.velocity.Y < -1f);
    }

    [Fact]
    public void Bouncy_materials_bounce_and_plain_ones_do_not()
    {
        using var e = new TestEngine();
        var floor = Floor();
        // Maximum takes the larger bounciness of the two surfaces, so the floor, which gets no
        // material of its own here, does not weaken the rebound.
        var bouncy = new PhysicMaterial("rubber") { bounciness = 0.9f, bounceCombine = PhysicMaterialCombine.Maximum };
        var ball = PhysicsScene.Sphere("ball", new Vector3(-3, 3, 0), 0.5f);
        ball.sharedMaterial = bouncy;
        var rbBall = ball.gameObject.AddComponent<Rigidbody>();
        var dull = PhysicsScene.Sphere("dull", new Vector3(3, 3, 0), 0.5f);
        var rbDull = dull.gameObject.AddComponent<Rigidbody>();

        float bestBall = 0f, bestDull = 0f;
        bool ballLanded = false, dullLanded = false;
        for (int i = 0; i < 120; i++)
        {
            e.Step();
            // Both balls rest at 0.5, so being below 0.6 counts as landed. Peaks are gathered only
            // from then on, otherwise the starting height of 3 would pass for a bounce.
            if (rbBall.transform.position.Y < 0.6f) ballLanded = true;
            if (rbDull.transform.position.Y < 0.6f) dullLanded = true;
            if (ballLanded) bestBall = MathF.Max(bestBall, rbBall.transform.position.Y);
            if (dullLanded) bestDull = MathF.Max(bestDull, rbDull.transform.position.Y);
        }
        // The drop is 2.5 units. An ideal bounce of 0.9 returns 0.81 of it, about 2, for a peak
        // near 2.5, so 1.5 leaves room for losses.
        Assert.True(bestBall > 1.5f, $"bounce reached {bestBall}");
        Assert.True(bestDull < 0.7f, $"dull reached {bestDull}");
        Assert.NotNull(floor);
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other()
    {
        using var e = new TestEngine();
        var floor = Floor();
        // Changed after the collider was created, as is the ghost's layer, so the physics has to
        // use the current layer.
        floor.gameObject.layer = 9;
        var ghost = PhysicsScene.DynamicBox("ghost", new Vector3(0, 2, 0), Vector3.One);
        ghost.gameObject.layer = 10;
        var solid = PhysicsScene.DynamicBox("solid", new Vector3(3, 2, 0), Vector3.One);
        Physics.IgnoreLayerCollision(9, 10);
        // Asked with the layers swapped, because the setting belongs to the pair and not to an
        // order.
        Assert.True(Physics.GetIgnoreLayerCollision(10, 9));

        e.Steps(90);
        // The floor's underside is at y = -1, so below -3 the ghost has gone right through, while
        // "solid", still on layer 0, is held up.
        Assert.True(ghost.transform.position.Y < -3f);
        Assert.Equal(0.5f, solid.transform.position.Y, 1);
    }

    [Fact]
    public void Child_colliders_form_one_body_whose_centre_of_mass_lies_between_them()
    {
        using var e = new TestEngine();
        Physics.gravity = Vector3.Zero;
        var root = new GameObject("dumbbell");
        // The body is added before there are any colliders. It has to take in the children as they
        // are parented below.
        var rb = root.AddComponent<Rigidbody>();
        foreach (float x in new[] { 1f, 3f })
        {
            var end = PhysicsScene.Box("end", Vector3.Zero, Vector3.One);
            // With false the child keeps its local values. The next line then sets its place
            // relative to the root.
            end.transform.SetParent(root.transform, false);
            end.transform.localPosition = new Vector3(x, 0, 0);
        }
        // Passes the new hierarchy to the physics without advancing time, so the centre of mass is
        // current before a step. Equal boxes at x = 1 and x = 3 balance at 2.
        Physics.SyncTransforms();
        Assert.Equal(new Vector3(2, 0, 0), rb.centerOfMass);
        Assert.All(root.GetComponentsInChildren<BoxCollider>(), c => Assert.Same(rb, c.attachedRigidbody));

        // A push through the centre of mass has no lever arm, so it must move the body without
        // spinning it.
        rb.AddForceAtPosition(new Vector3(0, 1, 0), rb.worldCenterOfMass, ForceMode.Impulse);
        e.Steps(10);
        Assert.Equal(0f, rb.angularVelocity.Length(), 4);
        Assert.True(Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.rigidbody);
        // For a collider on a body, the hit names the body's transform and not that of the child
        // that was struck.
        Assert.Same(rb.transform, hit.transform);

        // Without the body the colliders stay where they are, as static colliders.
        rb.enabled = false;
        Assert.All(root.GetComponentsInChildren<BoxCollider>(), c => Assert.Null(c.attachedRigidbody));
        var y = root.transform.position.Y;
        e.Steps(10);
        // The body was moving upwards when it was disabled, so an unchanged height shows that the
        // motion has stopped.
        Assert.Equal(y, root.transform.position.Y);
        // The distance works out at 20, enough to reach from y = 10 down past the boxes. They must
        // still be found as colliders.
        Assert.True(Physics.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, new Vector3(0, 0, 0).Y + 20f));
    }

    [Fact]
    public void A_cloned_body_gets_a_simulation_body_of_its_own()
    {
        using var e = new TestEngine();
        Physics.gravity = Vector3.Zero;
        var rb = PhysicsScene.DynamicBox("original", Vector3.Zero, Vector3.One, 3f);
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        // Placed 10 units away, so the copy and the source do not touch and any motion comes from
        // the push.
        var copy = EngineObject.Instantiate(rb.gameObject, new Vector3(10, 0, 0), Quaternion.Identity).GetComponent<Rigidbody>()!;

        // VelocityChange ignores mass, so the copy should reach about 1 in spite of its mass of 3.
        copy.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        e.Steps(5);
        Assert.True(copy.velocity.X > 0.5f, $"v {copy.velocity} pos {copy.transform.position} body {copy.position}");
        Assert.Equal(3f, copy.mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, copy.constraints);
        Assert.True(copy.transform.position.X > 10f);
        // The source must not move at all, which would fail if both components drove the same
        // simulation body.
        Assert.Equal(0f, rb.transform.position.X);
    }

    [Fact]
    public void Resting_bodies_fall_asleep_and_wake_when_pushed()
    {
        using var e = new TestEngine();
        Floor();
        var rb = PhysicsScene.DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        // The body must be asleep first, so that the push below is what wakes it.
        e.RunUntil(rb.IsSleeping, 5f);

        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        // 5 units per second for 0.02 s lifts it by about 0.1, from 0.5 to nearly 0.6, clear of
        // the 0.55 limit.
        e.Step(0.02f);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.transform.position.Y > 0.55f);

        e.Step(0.02f);
        // Called in mid-air, where the body would otherwise keep moving. Sleep must drop its
        // velocity and hold through the next step.
        rb.Sleep();
        e.Step(0.02f);
        Assert.True(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.velocity);
        // Waking has to work without any force, and the body must still be awake after a step.
        rb.WakeUp();
        e.Step(0.02f);
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void Reparenting_a_collider_moves_it_onto_the_new_parents_body_and_back()
    {
        using var e = new TestEngine();
        Physics.gravity = Vector3.Zero;
        var cart = PhysicsScene.DynamicBox("cart", Vector3.Zero, Vector3.One);
        var crate = PhysicsScene.Box("crate", new Vector3(3, 0, 0), Vector3.One);
        Assert.Null(crate.attachedRigidbody);

        // With true the crate keeps its world position, so it joins the cart at x = 3 without
        // jumping.
        crate.transform.SetParent(cart.transform, true);
        cart.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        e.Steps(30);
        Assert.Same(cart, crate.attachedRigidbody);
        // Equal boxes at 0 and 3 have their common centre at 1.5.
        Assert.Equal(1.5f, cart.centerOfMass.X, 3); // the crate now weighs in
        Assert.True(crate.transform.position.Z > 0.5f);
        // Aimed at the crate's current z, because the cart has carried it along.
        Assert.True(Physics.Raycast(new Vector3(3, 5, crate.transform.position.Z), -Vector3.UnitY, out var hit));
        Assert.Same(cart, hit.rigidbody);

        crate.transform.SetParent(null, true);
        // Read right after detaching. The cart moves on, and the crate must stay at exactly this z
        // as a static collider.
        float z = crate.transform.position.Z;
        e.Steps(30);
        Assert.Null(crate.attachedRigidbody);
        Assert.Equal(z, crate.transform.position.Z);
        // With the crate gone, the centre returns to that of the cart's own box.
        Assert.Equal(0f, cart.centerOfMass.X, 3);
    }

    [Fact]
    public void A_kinematic_piece_made_dynamic_falls_and_takes_its_force()
    {
        using var e = new TestEngine();
        var half = PhysicsScene.DynamicBox("half", new Vector3(0, 5, 0), Vector3.One);
        half.isKinematic = true;
        half.useGravity = false;
        e.Steps(10);
        Assert.Equal(5f, half.transform.position.Y);

        // Both switches come before the force, so that it reaches a body which can already
        // respond.
        half.isKinematic = false;
        half.useGravity = true;
        // No mode is given, so this acts as a continuous force: 250 upwards gives 5 units per
        // second over the step, less what gravity takes.
        half.AddForce(new Vector3(800, 250, 0));
        e.Step(0.02f);
        Assert.Equal(16f, half.velocity.X, 2); // 800 N on 1 kg for one 0.02 s step
        // Taken after the push has been used up, so the later loss of upward speed comes from
        // gravity.
        float vy = half.velocity.Y;
        e.Steps(30);
        Assert.True(half.velocity.Y < vy - 3f); // gravity pulls it down now
        Assert.True(half.transform.position.X > 2f);
    }
}
