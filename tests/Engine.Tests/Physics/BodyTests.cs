/*
 * Checks rigid bodies: forces, gravity, friction, separation of overlapping bodies, kinematic
 * movement and contact messages. The tests place sphere bodies in a fresh world, step it by Dt
 * (0.02 s) and read back velocity and position, because forces and MovePosition targets are held
 * until the step. Contact tests attach listeners that write "hit", "touch" and "part" lines to a
 * log, and the order of those lines is part of what is checked.
 */
using System.Numerics;
using static Teskal.Engine.Tests.Physics.Kit;

namespace Teskal.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Gravity is off unless asked for, so that the force under test alone changes the velocity.
    /// The sphere's radius of 0.5 is what the contact distances in the tests below rest on.
    /// </summary>
    static Rigidbody Body(World w, Vector3 pos, float mass = 1f, bool gravity = false)
    {
        var g = Obj(w, "body", pos);
        Sphere(g, 0.5f);
        var rb = g.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        return rb;
    }

    /// <summary>
    /// Within the radius the speed is force * (1 - distance / radius): at 1 of 4 that is 10 * 0.75
    /// = 7.5, at 3.9 it is 10 * 0.025 = 0.25.
    /// </summary>
    [Theory]
    // distance from the centre, radius, force, expected speed along +x (mass 1, impulse)
    [InlineData(1f, 4f, 10f, 7.5f)]
    [InlineData(2f, 4f, 10f, 5f)]
    [InlineData(3.9f, 4f, 10f, 0.25f)]
    [InlineData(4f, 4f, 10f, 0f)]      // at the radius: nothing left
    [InlineData(6f, 4f, 10f, 0f)]      // beyond it
    [InlineData(50f, 0f, 10f, 10f)]    // radius 0: full force at any distance
    [InlineData(2f, 4f, -10f, -5f)]    // negative pulls toward the centre (the loot magnet)
    public void Explosion_pushes_away_from_the_centre_fading_to_nothing_at_the_radius(float dist, float radius, float force, float expected)
    {
        var w = NewWorld();
        var rb = Body(w, new Vector3(dist, 0, 0));
        rb.AddExplosionForce(force, Vector3.Zero, radius, 0f, ForceMode.Impulse);
        w.Step(Dt);
        Assert.Equal(expected, rb.velocity.X, 3);
        Assert.Equal(0f, rb.velocity.Y, 5);
        Assert.Equal(0f, rb.velocity.Z, 5);
    }

    [Fact]
    public void Upwards_modifier_lifts_as_well_as_pushes()
    {
        var w = NewWorld();
        var rb = Body(w, new Vector3(2, 0, 0));
        // The modifier lowers the centre for the direction only. The fade still uses the real
        // distance, 10 * (1 - 2 / 4) = 5; with the lowered centre's 2.83 the speed would be about
        // 2.9.
        rb.AddExplosionForce(10f, Vector3.Zero, 4f, 2f, ForceMode.Impulse);
        w.Step(Dt);
        Assert.True(rb.velocity.X > 0);
        Assert.Equal(rb.velocity.X, rb.velocity.Y, 3); // centre lowered by 2 at distance 2: 45 degrees up
        Assert.Equal(5f, rb.velocity.Length(), 3);
    }

    /// <summary>
    /// Force and Impulse divide by the mass, Force and Acceleration multiply by the step: 10 / 2 *
    /// 0.02 = 0.1, 10 * 0.02 = 0.2 and 10 / 2 = 5. VelocityChange is taken as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_follow_mass_and_step_length(ForceMode mode, float expected)
    {
        var w = NewWorld();
        var rb = Body(w, Vector3.Zero, mass: 2f);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(Vector3.Zero, rb.velocity); // applied in the step, not at once
        w.Step(Dt);
        Assert.Equal(expected, rb.velocity.X, 4);
        w.Step(Dt);
        Assert.Equal(expected, rb.velocity.X, 4); // a force lasts one step only
    }

    [Fact]
    public void A_falling_body_lands_on_a_static_box_stays_on_top_and_reports_the_contact()
    {
        var w = NewWorld();
        var log = new List<string>();
        var ground = Obj(w, "ground", new Vector3(0, -0.5f, 0), Layers.Ground);
        Box(ground, new Vector3(20, 1, 20));
        var rb = Body(w, new Vector3(0, 3, 0), gravity: true);
        rb.gameObject.name = "ball";
        var l = Listen(rb.gameObject, log);
        Listen(ground, log);

        // Three seconds, enough to fall 2.5 and settle. The ground's top is at y = 0 and the
        // ball's radius is 0.5, so it rests near 0.5, with up to 0.05 of sinking allowed.
        for (int i = 0; i < 150; i++) w.Step(Dt);

        Assert.InRange(rb.transform.position.Y, 0.45f, 0.5f);
        Assert.InRange(rb.velocity.Y, -0.5f, 0.01f);
        Assert.Equal(new[] { "ground hit ball", "ball hit ground" }, log.Take(2)); // the older collider first
        // A resting contact logs only touches after the first hit; a second hit or a part would
        // mean that the contact flickers.
        Assert.Equal(1, log.Count(s => s == "ball hit ground"));
        Assert.DoesNotContain("ball part ground", log);
        Assert.All(log.Skip(2), s => Assert.Contains("touch", s));
        Assert.True(Vector3.Dot(l.lastNormal, Vector3.UnitY) > 0.99f);  // from the ground towards the ball
        Assert.True(l.lastRelativeVelocity.Y < -5f);                   // it came down fast

        log.Clear();
        // Moving the ball away breaks the contact, but the part messages come from the next step.
        rb.transform.position = new Vector3(0, 5, 0);
        w.Step(Dt);
        Assert.Equal(new[] { "ground part ball", "ball part ground" }, log);
    }

    [Fact]
    public void A_body_thrown_along_the_ground_is_braked_by_friction()
    {
        var w = NewWorld();
        Box(Obj(w, "ground", new Vector3(0, -0.5f, 0)), new Vector3(200, 1, 200));
        var rb = Body(w, new Vector3(0, 0.5f, 0), gravity: true);
        rb.velocity = new Vector3(5, 0, 0);
        // At the braking rate behind the 2.1 below, the ball stops in under a second, so 4 s of
        // steps leave it at rest.
        for (int i = 0; i < 200; i++) w.Step(Dt);
        Assert.Equal(0f, rb.velocity.X, 3);
        Assert.InRange(rb.transform.position.X, 1f, 4f); // v^2 / (2 mu g) = 2.1
    }

    [Fact]
    public void Dynamic_bodies_push_each_other_apart_by_mass()
    {
        var w = NewWorld();
        var light = Body(w, new Vector3(-0.4f, 0, 0), mass: 1f);
        var heavy = Body(w, new Vector3(0.4f, 0, 0), mass: 3f);
        w.Step(Dt);
        // Radii of 0.5 at a distance of 0.8 overlap by 0.2. One step removes it whole, shared by
        // inverse mass: 0.15 for the light body and 0.05 for the heavy one.
        float moveLight = -0.4f - light.transform.position.X;
        float moveHeavy = heavy.transform.position.X - 0.4f;
        Assert.Equal(0.2f, moveLight + moveHeavy, 4);       // overlap of 0.2 resolved
        Assert.Equal(3f, moveLight / moveHeavy, 3);
    }

    [Fact]
    public void Frozen_height_stays_under_gravity_and_kinematic_bodies_ignore_forces_but_follow_MovePosition()
    {
        var w = NewWorld();
        var frozen = Body(w, new Vector3(0, 5, 0), gravity: true);
        frozen.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // The constraint holds back only the y part: x still moves 1 * 0.02 = 0.02 in the step.
        frozen.AddForce(new Vector3(1, 1, 0), ForceMode.VelocityChange);
        var kin = Body(w, new Vector3(10, 0, 0), gravity: true);
        kin.isKinematic = true;
        kin.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        // The move is stored and carried out in the step, so the position still reads 10 here. A
        // second step leaves the body at 12: the target is used up and no speed remains.
        kin.MovePosition(new Vector3(12, 0, 0));
        Assert.Equal(10f, kin.transform.position.X);

        w.Step(Dt);

        Assert.Equal(5f, frozen.transform.position.Y);
        Assert.Equal(0.02f, frozen.transform.position.X, 4);
        Assert.Equal(new Vector3(12, 0, 0), kin.transform.position);
        w.Step(Dt);
        Assert.Equal(new Vector3(12, 0, 0), kin.transform.position);
    }

    [Fact]
    public void A_kinematic_pusher_moves_a_dynamic_body_and_both_hear_the_contact()
    {
        var w = NewWorld();
        var log = new List<string>();
        var pusher = Body(w, new Vector3(-2, 0, 0));
        pusher.isKinematic = true;
        pusher.gameObject.name = "pusher";
        Listen(pusher.gameObject, log);
        var crate = Body(w, new Vector3(0, 0, 0));
        crate.gameObject.name = "crate";
        // Targets are computed from i, not added up, so rounding does not build up and the last
        // one is exactly 0. The spheres touch at a distance of 1, so a pusher that ends at 0 must
        // have driven the crate to about x = 1.
        for (int i = 1; i <= 20; i++) { pusher.MovePosition(new Vector3(-2 + i * 0.1f, 0, 0)); w.Step(Dt); }
        Assert.Equal(new Vector3(0, 0, 0), pusher.transform.position);
        Assert.True(crate.transform.position.X >= 0.99f);
        Assert.Equal("pusher hit crate", log[0]);
    }
    // A charging kinematic body meets a kinematic target (or a wall without a body): which modes hear it.
    [Theory]
    [InlineData(ContactPairsMode.DefaultContactPairs, true, false)]
    [InlineData(ContactPairsMode.EnableKinematicKinematicPairs, true, true)]
    [InlineData(ContactPairsMode.EnableKinematicKinematicPairs, false, false)]
    [InlineData(ContactPairsMode.EnableKinematicStaticPairs, true, false)]
    [InlineData(ContactPairsMode.EnableKinematicStaticPairs, false, true)]
    [InlineData(ContactPairsMode.EnableAllContactPairs, true, true)]
    [InlineData(ContactPairsMode.EnableAllContactPairs, false, true)]
    public void Contacts_without_a_dynamic_body_follow_the_pairs_mode_and_push_nobody(ContactPairsMode mode, bool targetHasBody, bool heard)
    {
        var w = NewWorld();
        w.Physics.contactPairsMode = mode;
        var log = new List<string>();
        var charger = Body(w, new Vector3(-3, 0, 0));
        charger.isKinematic = true;
        charger.gameObject.name = "charger";
        Listen(charger.gameObject, log);
        var target = Obj(w, "target", Vector3.Zero);
        Sphere(target, 0.5f);
        if (targetHasBody) target.AddComponent<Rigidbody>().isKinematic = true;
        Listen(target, log);

        w.Step(Dt);
        // Centres 0.8 apart overlap by 0.2. The next step logs the hit and the one after it the
        // touch; moving back to -3 makes the last step log the part. The older collider's line
        // comes first in each pair.
        charger.transform.position = new Vector3(-0.8f, 0, 0);
        w.Step(Dt);
        w.Step(Dt);
        charger.transform.position = new Vector3(-3, 0, 0);
        w.Step(Dt);

        var expected = heard
            ? new[] { "charger hit target", "target hit charger", "charger touch target", "target touch charger", "charger part target", "target part charger" }
            : Array.Empty<string>();
        Assert.Equal(expected, log);
        Assert.Equal(Vector3.Zero, target.transform.position);
    }
}
