/*
 * Checks when the physics step and changes to colliders send trigger events, to whom and in what
 * order. The tests place overlapping spheres or boxes, attach listeners that write to one shared
 * list, run World.Step and compare the list with the expected lines. Many change something between
 * steps or inside a callback, so where a change stands relative to Step and to log.Clear is part
 * of what is tested. Further classes compare the found pairs with a brute-force search and cover
 * NaN positions and fast triggers that are swept along their path.
 */
using System.Numerics;
using static Teskal.Engine.Tests.Physics.Kit;

namespace Teskal.Engine.Tests.Physics;

public class TriggerTests
{
    // A trigger "t" at the origin and a solid sphere "b" that starts far off; both listen.
    static (World w, SphereCollider t, SphereCollider b, List<string> log) Pair()
    {
        var w = NewWorld();
        var log = new List<string>();
        // The radii add up to 1.5, so b overlaps t at x = 1.2 but not at 5 or 10. t is created
        // first, which is why its line comes first in each pair of events.
        var t = Sphere(Obj(w, "t", Vector3.Zero), 1f, trigger: true);
        var b = Sphere(Obj(w, "b", new Vector3(10, 0, 0)), 0.5f);
        Listen(t.gameObject, log);
        Listen(b.gameObject, log);
        return (w, t, b, log);
    }

    [Fact]
    public void Enter_then_stay_each_step_then_exit_on_both_sides()
    {
        var (w, _, b, log) = Pair();
        w.Step(Dt);
        Assert.Empty(log);
        b.transform.position = new Vector3(1.2f, 0, 0);
        // Three steps while overlapping give one enter and two stays; an enter step sends no stay
        // of its own. After the move away, the first step sends the exit and the second adds
        // nothing.
        w.Step(Dt);
        w.Step(Dt);
        w.Step(Dt);
        b.transform.position = new Vector3(5, 0, 0);
        w.Step(Dt);
        w.Step(Dt);
        Assert.Equal(new[]
        {
            "t enter b", "b enter t",
            "t stay b", "b stay t",
            "t stay b", "b stay t",
            "t exit b", "b exit t",
        }, log);
    }

    public enum Ending { ColliderDisabled, ObjectDeactivated, ParentDeactivated, ObjectDestroyed, ColliderDestroyed }

    /// <summary>
    /// Applies one of the endings to the collider and runs no step, so the caller can see what the
    /// change alone sends.
    /// </summary>
    static void End(World w, Collider c, Ending how)
    {
        switch (how)
        {
            case Ending.ColliderDisabled: c.enabled = false; break;
            case Ending.ObjectDeactivated: c.gameObject.SetActive(false); break;
            case Ending.ParentDeactivated:
                // The object's own active flag stays on; it goes inactive only through its new
                // parent, so the exit has to follow from the state of the hierarchy.
                var p = new GameObject(w, "parent");
                c.transform.SetParent(p.transform);
                p.SetActive(false);
                break;
            case Ending.ObjectDestroyed: w.Destroy(c.gameObject); break;
            case Ending.ColliderDestroyed: w.Destroy(c); break;
        }
    }

    [Theory]
    [InlineData(Ending.ColliderDisabled, true)]
    [InlineData(Ending.ColliderDisabled, false)]
    [InlineData(Ending.ObjectDeactivated, true)]
    [InlineData(Ending.ObjectDeactivated, false)]
    [InlineData(Ending.ParentDeactivated, true)]
    [InlineData(Ending.ParentDeactivated, false)]
    [InlineData(Ending.ObjectDestroyed, true)]
    [InlineData(Ending.ObjectDestroyed, false)]
    [InlineData(Ending.ColliderDestroyed, true)]
    [InlineData(Ending.ColliderDestroyed, false)]
    public void Ending_either_side_sends_exit_at_once_to_the_side_still_alive(Ending how, bool endTrigger)
    {
        var (w, t, b, log) = Pair();
        b.transform.position = new Vector3(1.2f, 0, 0);
        w.Step(Dt);
        // Drops the two enter lines, so that what is logged from here on comes from the ending.
        log.Clear();

        var gone = endTrigger ? (Collider)t : b;
        var alive = endTrigger ? (Collider)b : t;
        // No step follows before the checks, so the exit must be sent from within the change
        // itself, even for Destroy, which removes the object only later.
        End(w, gone, how);

        string aliveSees = $"{alive.gameObject.name} exit {gone.gameObject.name}";
        Assert.Contains(aliveSees, log);
        // An object that went away hears nothing; a collider switched off leaves its object listening.
        bool goneObjectLive = how is Ending.ColliderDisabled or Ending.ColliderDestroyed;
        // Disabling or destroying just the collider therefore logs two exits; the other three
        // endings log one.
        Assert.Equal(goneObjectLive, log.Contains($"{gone.gameObject.name} exit {alive.gameObject.name}"));

        int count = log.Count;
        w.Step(Dt);
        w.Step(Dt);
        Assert.Equal(count, log.Count); // no second exit, no stay
    }

    [Fact]
    public void Destroying_inside_enter_ends_its_events_at_once_and_the_object_at_the_end_of_the_frame()
    {
        var w = NewWorld();
        var log = new List<string>();
        // Both targets sit 0.5 from the bullet, within the summed radii of 1. They are 1 apart
        // from each other, so they only touch.
        var bullet = Sphere(Obj(w, "bullet", Vector3.Zero), 0.5f, trigger: true);
        var l = Listen(bullet.gameObject, log);
        // Two targets enter in the same step; the bullet destroys itself on the first.
        Listen(Sphere(Obj(w, "e1", new Vector3(0.5f, 0, 0))).gameObject, log);
        Listen(Sphere(Obj(w, "e2", new Vector3(-0.5f, 0, 0))).gameObject, log);
        bool aliveAfterDestroy = true;
        // Destroy only marks the object: the flag stays true if the object still converts to true
        // right after the call. The current pair is still completed, so e1 hears its enter before
        // its exit.
        l.onTriggerEnter = (self, _) =>
        {
            self.world.Destroy(self.gameObject);
            aliveAfterDestroy &= self.gameObject; // still there until the frame ends
        };

        w.Step(Dt);

        Assert.True(aliveAfterDestroy);
        // By the time Step returns, the end of its frame has carried out the destruction.
        Assert.True(bullet.IsDestroyed);
        // e2 never hears of a bullet already on its way out, so it gets no exit either.
        Assert.Equal(new[]
        {
            "bullet enter e1", "e1 enter bullet",
            "e1 exit bullet",
        }, log);
        log.Clear();
        w.Step(Dt);
        Assert.Empty(log);
    }

    /// <summary>
    /// Names what the callback destroys: the bullet's parent, the bullet's object, or only its
    /// sphere collider.
    /// </summary>
    public enum Doomed { ItsRoot, ItsObject, ItsCollider }

    // The trigger sits on a child of the bullet's root, as projectiles are built; either target may be first.
    [Theory]
    [InlineData(Doomed.ItsRoot, false)]
    [InlineData(Doomed.ItsObject, false)]
    [InlineData(Doomed.ItsCollider, false)]
    [InlineData(Doomed.ItsRoot, true)]
    [InlineData(Doomed.ItsObject, true)]
    [InlineData(Doomed.ItsCollider, true)]
    public void A_destroy_asked_for_in_one_pair_silences_the_later_pairs_of_that_step(Doomed what, bool solidTargets)
    {
        var w = NewWorld();
        var log = new List<string>();
        var root = Obj(w, "root", Vector3.Zero);
        var bullet = Sphere(Obj(w, "bullet", Vector3.Zero, parent: root.transform), 0.5f, trigger: true);
        var l = Listen(bullet.gameObject, log);
        // When the targets are triggers as well, e1 and e2 could pair with each other, but at a
        // distance equal to their summed radii they must not: touching is not overlapping.
        Listen(Sphere(Obj(w, "e1", new Vector3(0.5f, 0, 0)), 0.5f, trigger: !solidTargets).gameObject, log);
        Listen(Sphere(Obj(w, "e2", new Vector3(-0.5f, 0, 0)), 0.5f, trigger: !solidTargets).gameObject, log);
        // The hook would run again for e2 if that pair were still delivered. The cast gives the
        // switch arms a common type.
        l.onTriggerEnter = (self, _) => w.Destroy(what switch
        {
            Doomed.ItsRoot => root,
            Doomed.ItsObject => self.gameObject,
            _ => (EngineObject)bullet,
        });

        w.Step(Dt);
        // The second step shows that no late stay, enter or exit follows.
        w.Step(Dt);

        // Losing only its collider, the bullet's object lives on and hears the exit too.
        var expected = what == Doomed.ItsCollider
            ? new[] { "bullet enter e1", "e1 enter bullet", "bullet exit e1", "e1 exit bullet" }
            : new[] { "bullet enter e1", "e1 enter bullet", "e1 exit bullet" };
        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_destroy_asked_for_in_a_stay_silences_the_stays_after_it()
    {
        var w = NewWorld();
        var log = new List<string>();
        var bullet = Sphere(Obj(w, "bullet", Vector3.Zero), 0.5f, trigger: true);
        var l = Listen(bullet.gameObject, log);
        Listen(Sphere(Obj(w, "e1", new Vector3(0.5f, 0, 0))).gameObject, log);
        Listen(Sphere(Obj(w, "e2", new Vector3(-0.5f, 0, 0))).gameObject, log);
        // Both pairs must have entered before the stay is tested; their enter lines are then
        // cleared.
        w.Step(Dt);
        log.Clear();
        l.onStay = self => w.Destroy(self.gameObject);

        w.Step(Dt);

        // The pair being delivered is finished, so e1 still hears its stay, while e2's stay is
        // dropped. Both targets had entered, so both get an exit; the bullet, on its way out,
        // hears none.
        Assert.Equal(new[] { "bullet stay e1", "e1 stay bullet", "e1 exit bullet", "e2 exit bullet" }, log);
    }

    [Fact]
    public void Deactivating_objects_inside_a_callback_ends_their_pairs_without_stale_events()
    {
        var w = NewWorld();
        var log = new List<string>();
        var t = Sphere(Obj(w, "t", Vector3.Zero), 2f, trigger: true);
        var l = Listen(t.gameObject, log);
        var others = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            // The four spheres sit at x = 0 to 0.3, well inside t's radius of 2, so four enters
            // are due in the first step. o0 is created first and so is served first.
            var g = Obj(w, "o" + i, new Vector3(i * 0.1f, 0, 0));
            Sphere(g);
            Listen(g, log);
            others.Add(g);
        }
        // The first enter switches off every other object, including ones whose enter is still pending.
        l.onTriggerEnter = (_, other) =>
        {
            if (other.gameObject != others[0]) return;
            for (int i = 1; i < others.Count; i++) others[i].SetActive(false);
        };

        w.Step(Dt);
        w.Step(Dt);

        // o1 to o3 never entered, so they get neither an enter nor an exit; only o0's pair goes on
        // to a stay.
        Assert.Equal(new[] { "t enter o0", "o0 enter t", "t stay o0", "o0 stay t" }, log);
    }

    [Fact]
    public void Switching_the_trigger_off_in_its_own_enter_sends_exit_right_after()
    {
        var (w, t, b, log) = Pair();
        b.transform.position = new Vector3(1.2f, 0, 0);
        // Disabling takes effect inside the callback: both exits are logged before b's turn comes,
        // and b's own enter is dropped. b thus hears an exit without an enter, so a handler cannot
        // count on the two being matched.
        t.GetComponent<EventLog>()!.onTriggerEnter = (_, _) => t.enabled = false;
        w.Step(Dt);
        w.Step(Dt);
        Assert.Equal(new[] { "t enter b", "t exit b", "b exit t" }, log);
    }

    [Fact]
    public void Layer_matrix_decides_which_pairs_meet_and_a_change_ends_a_pair()
    {
        var w = NewWorld();
        var log = new List<string>();
        var t = Sphere(Obj(w, "bullet", Vector3.Zero, Layers.Bullet), 1f, trigger: true);
        Listen(t.gameObject, log);
        Sphere(Obj(w, "hero", new Vector3(0.5f, 0, 0), Layers.Hero));
        Sphere(Obj(w, "grass", new Vector3(-0.5f, 0, 0), Layers.Grass));
        // Ignoring is symmetric: it is set as Bullet, Grass and read back as Grass, Bullet.
        w.Physics.IgnoreLayerCollision(Layers.Bullet, Layers.Grass);
        Assert.True(w.Physics.GetIgnoreLayerCollision(Layers.Grass, Layers.Bullet));
        Assert.False(w.Physics.GetIgnoreLayerCollision(Layers.Bullet, Layers.Hero));

        w.Step(Dt);
        Assert.Equal(new[] { "bullet enter hero" }, log);

        log.Clear();
        // Nothing moves here; the overlap remains, and the matrix change alone ends the pair in
        // the next step.
        w.Physics.IgnoreLayerCollision(Layers.Bullet, Layers.Hero);
        w.Step(Dt);
        Assert.Equal(new[] { "bullet exit hero" }, log);

        log.Clear();
        // Passing false lifts the ignore, and the overlap already there counts as a new enter. The
        // hero pair stays ignored, so it adds no line.
        w.Physics.IgnoreLayerCollision(Layers.Bullet, Layers.Grass, false);
        w.Step(Dt);
        Assert.Equal(new[] { "bullet enter grass" }, log);
    }

    [Fact]
    public void Moving_an_object_to_another_layer_is_seen_in_the_next_step()
    {
        var w = NewWorld();
        var log = new List<string>();
        w.Physics.IgnoreLayerCollision(Layers.Bullet, Layers.Enemy);
        var t = Sphere(Obj(w, "bullet", Vector3.Zero, Layers.Bullet), 1f, trigger: true);
        Listen(t.gameObject, log);
        var e = Sphere(Obj(w, "e", new Vector3(0.5f, 0, 0), Layers.Enemy));
        w.Step(Dt);
        Assert.Empty(log);
        // The collider was created while its object was on Enemy, so the step must notice the new
        // layer and not keep the one it first saw.
        e.gameObject.layer = Layers.Hero;
        w.Step(Dt);
        Assert.Equal(new[] { "bullet enter e" }, log);
    }

    [Fact]
    public void Colliders_of_one_object_or_one_body_never_pair_and_body_objects_hear_child_events()
    {
        var w = NewWorld();
        var log = new List<string>();
        var root = Obj(w, "root", Vector3.Zero);
        // The rigidbody makes root and child one body: their colliders do not pair with each
        // other, and the root's listener also hears what happens to the child's trigger.
        root.AddComponent<Rigidbody>().isKinematic = true;
        Listen(root, log);
        Sphere(root, 1f, trigger: true);
        Sphere(root, 1f);
        var child = Obj(w, "child", Vector3.Zero, parent: root.transform);
        Sphere(child, 1f, trigger: true);
        Listen(child, log);
        var stranger = Obj(w, "x", new Vector3(0.5f, 0, 0));
        Sphere(stranger, 0.2f);

        w.Step(Dt);

        // Both triggers meet x; none of root's and child's colliders meet each other.
        Assert.DoesNotContain(log, s => s.EndsWith(" root") || s.EndsWith(" child"));
        Assert.Equal(1, log.Count(s => s == "child enter x"));
        Assert.Equal(2, log.Count(s => s == "root enter x")); // its own trigger, and the child's through the body
    }

    [Fact]
    public void An_object_activated_inside_a_trigger_counts_as_entering()
    {
        var w = NewWorld();
        var log = new List<string>();
        var blast = Obj(w, "blast", Vector3.Zero);
        Sphere(blast, 2f, trigger: true);
        Listen(blast, log);
        // Switched off before the first step, the blast has no pair yet, although e is inside its
        // radius from the start. The enter comes with the first step after activation, then an
        // ordinary stay.
        blast.SetActive(false);
        Sphere(Obj(w, "e", new Vector3(1, 0, 0)));
        w.Step(Dt);
        blast.SetActive(true);
        w.Step(Dt);
        w.Step(Dt);
        Assert.Equal(new[] { "blast enter e", "blast stay e" }, log);
    }

    [Fact]
    public void Events_come_in_the_order_colliders_joined_whatever_their_positions()
    {
        var w = NewWorld();
        var log = new List<string>();
        var t = Sphere(Obj(w, "t", Vector3.Zero), 5f, trigger: true);
        Listen(t.gameObject, log);
        // Created as c, a, b at x = 3, -3, 0, so sorting by name, by x or by distance from t would
        // each give a different order from the expected one.
        Sphere(Obj(w, "c", new Vector3(3, 0, 0)));
        Sphere(Obj(w, "a", new Vector3(-3, 0, 0)));
        Sphere(Obj(w, "b", new Vector3(0, 0, 0)));
        w.Step(Dt);
        Assert.Equal(new[] { "t enter c", "t enter a", "t enter b" }, log);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_others_still_hear()
    {
        var (w, t, b, log) = Pair();
        var errors = new List<string>();
        w.Log.Echo = false;
        w.Log.Logged += (lvl, m) => { if (lvl == LogLevel.Error) errors.Add(m); };
        // The listener writes its line before calling this hook, so the exception cuts off nothing
        // in t's own log; what matters is that b is still told.
        t.GetComponent<EventLog>()!.onTriggerEnter = (_, _) => throw new InvalidOperationException("boom");
        b.transform.position = new Vector3(1.2f, 0, 0);
        w.Step(Dt);
        Assert.Contains("b enter t", log);
        Assert.Single(errors);
        // The message must name the callback that threw, so that a logged error can be traced to
        // it.
        Assert.Contains("OnTriggerEnter", errors[0]);
    }

    [Fact]
    public void Time_scale_zero_runs_no_physics_step()
    {
        var (w, _, b, log) = Pair();
        var body = Obj(w, "falling", new Vector3(0, 20, 0)).AddComponent<Rigidbody>();
        Sphere(body.gameObject);
        w.Time.timeScale = 0f;
        b.transform.position = new Vector3(1.2f, 0, 0);
        for (int i = 0; i < 10; i++) w.Step(Dt);
        Assert.Empty(log);
        // Exact equality holds only because the body is not touched at all in the ten frames: no
        // gravity, no integration.
        Assert.Equal(20f, body.transform.position.Y);
        Assert.Equal(Vector3.Zero, body.velocity);

        w.Time.timeScale = 1f;
        // The overlap made while time stood still is found by the first real step, as an ordinary
        // enter.
        w.Step(Dt);
        Assert.Equal(new[] { "t enter b", "b enter t" }, log);
        Assert.True(body.transform.position.Y < 20f);
    }
}

public class BroadPhaseTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_overlapping_pair_is_found_once_whatever_the_sizes(int seed)
    {
        // Mostly small spheres, some large, and two that cover the whole arena (floors, long walls).
        var w = Kit.NewWorld();
        // A fixed seed repeats the same layout on each run, so a failure can be reproduced.
        var rnd = new Random(seed);
        var spheres = new List<SphereCollider>();
        for (int i = 0; i < 300; i++)
        {
            var g = Kit.Obj(w, "s" + i, new Vector3(rnd.NextSingle() * 60, rnd.NextSingle() * 4, rnd.NextSingle() * 60));
            // Radii are 80 for the first two spheres, 2 to 6 for the next eighteen and 0.1 to 1.1
            // for the rest.
            float r = i < 2 ? 80f : i < 20 ? 2f + rnd.NextSingle() * 4f : 0.1f + rnd.NextSingle();
            spheres.Add(Kit.Sphere(g, r, trigger: true));
        }
        var found = new List<string>();
        foreach (var s in spheres) Kit.Listen(s.gameObject, found);

        w.Step(Kit.Dt);

        var expected = new List<string>();
        // Tests 300 * 299 ordered pairs directly. Each overlap is met twice, as i, j and as j, i,
        // matching the two lines logged by its two listeners.
        for (int i = 0; i < spheres.Count; i++)
            for (int j = 0; j < spheres.Count; j++)
            {
                if (i == j) continue;
                float d = Vector3.Distance(spheres[i].transform.position, spheres[j].transform.position);
                if (d < spheres[i].radius + spheres[j].radius) expected.Add($"s{i} enter s{j}");
            }
        // Event order is not under test, so both lists are sorted the same way. Duplicates survive
        // the sort, so a pair reported twice fails just as a missing one does.
        expected.Sort(StringComparer.Ordinal);
        found.Sort(StringComparer.Ordinal);
        Assert.Equal(expected, found);
    }
}

public class BadInputTests
{
    [Fact]
    public void A_collider_at_a_NaN_position_meets_nothing_and_is_never_hit()
    {
        var w = Kit.NewWorld();
        var log = new List<string>();
        Kit.Listen(Kit.Sphere(Kit.Obj(w, "t", Vector3.Zero), 1f, trigger: true).gameObject, log);
        Kit.Sphere(Kit.Obj(w, "near", new Vector3(0.5f, 0, 0)));
        // A NaN coordinate makes distance comparisons false, so a test written as "not farther
        // than" could wrongly let this sphere overlap everything.
        Kit.Listen(Kit.Sphere(Kit.Obj(w, "lost", new Vector3(float.NaN, 0, 0)), 1f, trigger: true).gameObject, log);

        w.Step(Kit.Dt);

        Assert.Equal(new[] { "t enter near" }, log);
        Assert.True(w.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var h));
        Assert.Equal("t", h.collider.gameObject.name);
        // Only t and near are counted; the sphere at NaN must not slip into the result.
        Assert.Equal(2, w.Physics.OverlapSphere(Vector3.Zero, 10f).Length);
    }
    // A small bullet at 60 units a second crosses a wall 0.1 thick; the frame rate decides how far it jumps
    // between physics steps. Moved in Update as game code moves it.
    [Theory]
    [InlineData(30, true, 1)]
    [InlineData(60, true, 1)]
    [InlineData(144, true, 1)]
    [InlineData(30, false, 0)]
    [InlineData(60, false, 0)]
    public void A_continuous_trigger_meets_a_thin_wall_it_passes_between_steps(int fps, bool continuous, int enters)
    {
        var w = NewWorld();
        var log = new List<string>();
        // The wall spans z 0.32..0.42, so with radius 0.1 the bullet overlaps it only while its
        // centre is between 0.22 and 0.52. At 60 frames a second it moves 1 per frame and lands on
        // 0 and then 1; at 30 it moves 2 and lands on -1 and then 1. Both skip the gap.
        var wall = Obj(w, "wall", new Vector3(0, 0, 0.37f));
        Box(wall, new Vector3(4, 2, 0.1f));
        var bullet = Sphere(Obj(w, "bullet", new Vector3(0, 0, -3)), 0.1f, trigger: true);
        bullet.continuous = continuous;
        Listen(bullet.gameObject, log);
        var mover = bullet.gameObject.AddComponent<Fly>();
        mover.velocity = new Vector3(0, 0, 60);

        // Runs about a fifth of a second, some 12 units of flight, which carries the bullet from z
        // = -3 well past the wall.
        for (int f = 0; f < fps / 5; f++) w.Step(1f / fps);

        Assert.True(bullet.transform.position.Z > 3f);
        Assert.Equal(enters, log.Count(l => l == "bullet enter wall"));
        // A swept hit must also end: the bullet never rests inside the wall, yet exactly one exit
        // has to follow the enter.
        Assert.Equal(enters, log.Count(l => l == "bullet exit wall"));
    }

    [Fact]
    public void A_continuous_trigger_standing_still_or_just_placed_tests_only_where_it_is()
    {
        var w = NewWorld();
        var log = new List<string>();
        Box(Obj(w, "wall", new Vector3(0, 0, 0)), new Vector3(4, 2, 0.1f));
        var bullet = Sphere(Obj(w, "bullet", new Vector3(0, 0, -3)), 0.1f, trigger: true);
        bullet.continuous = true;
        Listen(bullet.gameObject, log);
        w.Step(Dt);
        w.Step(Dt);
        // Switched off and on again far away: no path from the old spot is swept.
        bullet.enabled = false;
        // The move happens while the collider is off. With it left on, the path from z = -3 to 3
        // would run through the wall at 0.
        bullet.transform.position = new Vector3(0, 0, 3);
        bullet.enabled = true;
        w.Step(Dt);
        w.Step(Dt);
        Assert.Empty(log);
    }
}

/// <summary>Moves its object at a constant velocity in Update, as projectiles do.</summary>
sealed class Fly : Component
{
    public Vector3 velocity;
    /// <summary>
    /// Scaling by deltaTime keeps the speed the same at any frame rate; only the length of each
    /// jump changes.
    /// </summary>
    protected internal override void Update() => transform.position += velocity * Time.deltaTime;
}
