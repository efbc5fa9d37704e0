/*
 * Checks how a patch of grass tracks the combatants inside it and turns see-through while there
 * are any. `Patch` builds a 4 by 4 patch at the origin and logs its `Changed` events; tests place
 * tanks on the X axis with `Tank` and carry them across the edge with `Move`. The occupant list
 * `objs`, the flag `isTrans` and the log are compared after the physics steps. The log shows more
 * than the flag does, since it also reveals a change announced twice.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Combat;

namespace Teskal.Tests.Vs;

using Arena = Teskal.Tests.Combat.Arena;

// A patch of grass in a world with real trigger volumes: combatants walk in and out of it.
[Collection("GameState")]
public class GrassTests
{
    sealed class Patch : IDisposable
    {
        public readonly Arena a = new();
        public readonly Grass g;
        public readonly List<string> log = new();

        /// <summary>
        /// The patch goes through a local because a readonly field cannot be assigned inside a
        /// lambda. Without a renderer the patch has no material to swap.
        /// </summary>
        public Patch(bool renderer = true)
        {
            Grass gr = null!;
            a.w.Build(() => gr = Grass.Build(a.w, null, Vector3.Zero, 4, 4, 0));
            g = gr;
            if (!renderer) g.meshRenderer = null;
            Grass.Changed += OnChanged;
            a.Step(1);
        }

        /// <summary>
        /// The event is static and shared by all patches, so those of other patches are filtered
        /// out.
        /// </summary>
        void OnChanged(Grass p, bool trans) { if (p == g) log.Add(trans ? "see-through" : "opaque"); }

        public Role Tank(string name, float x, ERoleTeam team = ERoleTeam.Hero) => a.Add<Role_Hero>(name, new Vector3(x, 0, 0), team);

        /// <summary>
        /// Setting the position alone reports nothing; the two steps let the trigger volumes notice
        /// the entry or exit.
        /// </summary>
        public void Move(Role r, float x) { r.transform.position = new Vector3(x, 0, 0); a.Step(2); }

        public void Dispose() { Grass.Changed -= OnChanged; a.Dispose(); }
    }

    [Fact]
    public void Two_enter_and_one_leaves_the_patch_stays_see_through_until_the_last_is_out()
    {
        using var p = new Patch();
        var a = p.Tank("a", 10);
        var b = p.Tank("b", -10, ERoleTeam.Enemy);
        p.a.Step(2);
        p.Move(a, 0.5f);
        p.Move(b, -0.5f);
        Assert.Equal(2, p.g.objs!.Count);
        p.Move(a, 10);
        Assert.True(p.g.isTrans);
        p.Move(b, -10);
        Assert.False(p.g.isTrans);
        // One pair of entries for two visitors: the second entry and the first exit must not
        // announce a change.
        Assert.Equal(new[] { "see-through", "opaque" }, p.log);
        Assert.Same(p.g.mat_normal, p.g.meshRenderer!.sharedMaterial);
    }

    [Fact]
    public void A_combatant_with_two_body_colliders_counts_once_and_is_inside_until_both_are_out()
    {
        using var p = new Patch();
        var a = p.Tank("a", 10);
        // A second body collider one and a half units ahead, found through the collision helper.
        p.a.w.Build(() =>
        {
            var c = new GameObject(p.a.w, "front", a.transform) { layer = Layers.Hero };
            c.transform.localPosition = new Vector3(1.5f, 0, 0);
            c.AddComponent<SphereCollider>().radius = 0.5f;
            // `host` ties the extra collider to the same combatant, so both colliders lead to one
            // entry in `objs`.
            c.AddComponent<RoleEvt_Coll>().host = a;
        });
        p.a.Step(2);
        p.Move(a, 0);
        Assert.Equal(new[] { a.gameObject }, p.g.objs);
        // The hull's collider is out, the front one still in.
        p.Move(a, -2.8f);
        // The patch ends at -2. With the hull at -2.8 the front collider sits at -1.3 and spans
        // -1.8 to -0.8, so an exit by one collider must not remove the combatant.
        Assert.Equal(new[] { a.gameObject }, p.g.objs);
        Assert.True(p.g.isTrans);
        p.Move(a, -10);
        Assert.Empty(p.g.objs!);
        Assert.Equal(new[] { "see-through", "opaque" }, p.log);
    }

    [Fact]
    public void A_combatant_that_dies_inside_releases_the_patch_on_the_next_frame()
    {
        using var p = new Patch();
        var a = p.Tank("a", 10);
        p.a.Step(2);
        p.Move(a, 0);
        Assert.True(p.g.isTrans);
        // The body is not moved, so the release has to come from the death and not from walking
        // out.
        a.SetDead();
        p.a.Step(2);
        Assert.False(p.g.isTrans);
        Assert.Empty(p.g.objs!);
        // Revived elsewhere it does not come back into the patch's list.
        a.SetRevive();
        // The move comes before the next step, so physics does not step the revived body inside
        // the patch.
        a.transform.position = new Vector3(10, 0, 0);
        p.a.Step(2);
        Assert.Empty(p.g.objs!);
    }

    [Fact]
    public void A_patch_without_a_renderer_only_tracks_its_occupants_and_shots_pass_it_by()
    {
        using var p = new Patch(renderer: false);
        var a = p.Tank("a", 10);
        p.a.Step(2);
        p.Move(a, 0);
        // The flag still follows the occupants even though there is no renderer to show it.
        Assert.True(p.g.isTrans);
        Assert.Single(p.g.objs!);
        Assert.True(p.a.w.Physics.GetIgnoreLayerCollision(Layers.Grass, Layers.Bullet));
        Assert.False(p.a.w.Physics.GetIgnoreLayerCollision(Layers.Grass, Layers.Enemy));
    }
}
