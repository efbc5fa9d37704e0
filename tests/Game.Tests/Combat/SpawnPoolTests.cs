/*
 * Checks that bullets, booms and their particles which have ended are handed out again by
 * SpawnPool in a fresh state. Each test builds its own Arena, fires through it, through a role's
 * DoAttack or through BulletBoom.Create, and compares object identity to tell reuse from a new
 * build. An ended object goes back only when the frame ends, so the tests step the arena between
 * DoDie and the next shot. The GameState collection keeps xUnit from running this class in
 * parallel with the others that carry the same name.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Tests.Combat;

// Bullets, booms and floating numbers come back to a pool and fly again as if new.
[Collection("GameState")]
public class SpawnPoolTests
{
    [Fact]
    public void An_ended_bullet_stays_put_until_the_frame_ends_then_flies_again_from_its_new_start_as_new()
    {
        using var a = new Arena();
        // The second flight is checked on both sides of this value: still active after 0.4 s, gone
        // after 0.6 s.
        a.bulletLife = 0.5f;
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
        var e = a.Add<Role>("e", new Vector3(4, 0, 0), ERoleTeam.Monster, Arena.Config(hp: 1000));
        a.Step();
        // At speed 40 the bullet covers the 4 units in about 0.1 s, well within the 0.3 s run.
        // With no second monster in the arena, its three allowed bounces find no target and the
        // flight ends at the first hit.
        var hit = Arena.Shot(h, Vector3.Zero, speed: 40, mode: RoleAttack_Data.EAttackMode.Bounce);
        hit.bounceData = new RoleAttack_Data.BounceData { times = 3, attDis = 1, attRate = 0.5f };
        var b = a.Fire(hit);
        a.Run(0.3f);
        Assert.Equal(970, e.prop!.hp);               // it hit once; nobody in reach to bounce to
        Assert.False(b.gameObject.activeSelf);        // back in the pool
        Assert.Equal(1, SpawnPool.Of(a.w).released);

        // The same object, handed out again: its timer, bounces and place are its new flight's.
        var again = a.Fire(Arena.Shot(h, new Vector3(0, 0, 10), speed: 2));
        Assert.Same(b, again);
        Assert.Equal((0f, 0), (again.timer, again.bounceTimes));
        Assert.Equal(new Vector3(0, 0, 10), again.transform.position);
        a.Run(0.4f);
        Assert.True(again.gameObject.activeSelf);
        Assert.Equal(970, e.prop.hp);
        a.Run(0.2f);
        Assert.False(again.gameObject.activeSelf);   // its lifetime of 0.5 s, counted afresh
        // The prefix filter keeps bullet and boom lines alike. The first flight's boom outlives it
        // and ends during the second, and there is only one boom1.show because the second flight
        // runs out of time without a hit.
        Assert.Equal(new[] { "b1.fly", "boom1.show", "b1.gone", "b1.fly", "boom1.gone", "b1.gone" }, a.log.Where(l => l.StartsWith("b")));
    }

    [Fact]
    public void A_fired_attack_writes_into_the_pooled_bullets_own_record_with_the_attackers_figures_of_the_moment()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 30));
        var g = Arena.Group(h, d => { d.attRate = 2f; d.debuff = new DebuffData { type = EDebuff.Frozen, dur = 2 }; });
        h.att_groups = new[] { g };
        a.Step();
        h.DoAttack(0);
        var first = a.ctrl.rootBullets!.gameObject.GetComponentsInChildren<Bullet>()[0];
        var rec = first.hitInfo;
        Assert.Equal((30, 2f, EDebuff.Frozen), (rec.att, rec.attRate, rec.debuff.type));
        // Spoils the pooled record on purpose: unless the next attack writes attRate again, the 2
        // expected at the end cannot come back.
        rec.ScaleAttRate(0.5f); // a bounce scaled it during that flight
        first.DoDie();
        a.Step();
        // Attack and debuff both change between the shots, so 50 and None prove that the figures
        // are taken when firing, not when the record was first filled.
        h.prop!.att = 50;
        g.datas![0]!.debuff = new DebuffData();
        h.DoAttack(0);
        Assert.True(first.gameObject.activeSelf);
        Assert.Same(rec, first.hitInfo);
        Assert.Equal((50, 2f, EDebuff.None), (rec.att, rec.attRate, rec.debuff.type));
    }

    [Fact]
    public void Booms_and_numbers_end_by_their_own_clock_and_their_particles_play_again_when_reused()
    {
        using var a = new Arena(content: Data.Docs.ShippedContent());
        Assert.True(CombatTemplates.Register(a.w));
        a.Step();
        var boom = BulletBoom.Create(1, null, new Vector3(3, 0, 3), Quaternion.Identity)!;
        var sparks = boom.GetComponentInChildren<ParticleSystem>()!;
        a.Step(2);
        Assert.True(sparks.particleCount > 0);
        a.Run(boom.lifeTime + 0.05f);
        Assert.False(boom.gameObject.activeSelf);
        var again = BulletBoom.Create(1, null, new Vector3(-3, 0, 0), Quaternion.Identity)!;
        Assert.Same(boom, again);
        Assert.Equal(new Vector3(-3, 0, 0), again.transform.position);
        a.Step(2);
        // The same ParticleSystem as in the first showing, so live particles mean that it was
        // started again on reuse.
        Assert.True(sparks.isPlaying && sparks.particleCount > 0);
    }

    [Fact]
    public void A_pooled_object_destroyed_with_its_parent_is_skipped_and_a_new_one_built()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
        a.Step();
        var b = a.Fire(Arena.Shot(h, Vector3.Zero));
        b.DoDie();
        a.Step();
        a.w.Destroy(a.ctrl.rootBullets!.gameObject); // the match's roots go with their scene
        a.Step();
        a.ctrl.rootBullets = a.w.CreateObject("bullets").transform;
        var fresh = a.Fire(Arena.Shot(h, Vector3.Zero));
        Assert.NotSame(b, fresh);
        Assert.True(fresh.gameObject.activeSelf);
        // Two built and none reused: the bullet that died with its root is passed over without
        // counting as a reuse.
        Assert.Equal((2, 0), ((int)SpawnPool.Of(a.w).created, (int)SpawnPool.Of(a.w).reused));
    }

    [Fact]
    public void An_object_released_twice_in_a_frame_goes_back_once()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
        a.Step();
        var b = a.Fire(Arena.Shot(h, Vector3.Zero));
        b.DoDie();
        b.DoDie();
        a.Step();
        var one = a.Fire(Arena.Shot(h, Vector3.Zero));
        // Had the double DoDie put the bullet into the pool twice, this shot would receive the
        // object that is already flying as the previous one.
        var two = a.Fire(Arena.Shot(h, Vector3.Zero));
        Assert.Same(b, one);
        Assert.NotSame(one, two);
    }
}
