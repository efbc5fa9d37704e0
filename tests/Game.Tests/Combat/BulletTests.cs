/*
 * Follows single bullets from launch to end: their flight, lifetime, range, hits on combatants and
 * stops at obstacles. Most tests place a shooter, step once, hand an Arena.Shot record to
 * Arena.Fire and run the arena; the aiming and missing-template tests call Bullet.Create
 * themselves. The arena's log gives the order of events, with fly at launch, hurt and boom at a
 * hit, and gone at the end. bulletLife and bulletBoomOver are set on the arena before the bullet
 * they apply to is fired.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Tests.Combat;

/// <summary>
/// GameRun.PauseGame, Log.debug and Log.Written are static and changed by tests here, so this class
/// must not run beside others that use them; sharing a collection ensures that.
/// </summary>
[Collection("GameState")]
public class BulletTests
{
    // An ended bullet is switched off, back in its pool (or destroyed).
    static bool Gone(Bullet b) => b.IsDestroyed || !b.gameObject.activeSelf;

    // u t + a t^2 / 2 after half a second, whatever the frame rate.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Flight_follows_the_closed_form_at_any_frame_rate(int fps)
    {
        using var a = new Arena(fps: fps);
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
        a.Step();
        // After 0.5 s: 10 * 0.5 + 4 * 0.25 / 2 = 5.5. After 1 s: 10 + 2 = 12. Adding speed times
        // frame time step by step would drift from this by an amount that depends on the frame
        // rate.
        var b = a.Fire(Arena.Shot(h, Vector3.Zero, speed: 10, accel: 4));
        var slow = a.Fire(Arena.Shot(h, new Vector3(0, 0, 5), speed: 3, accel: -4)); // turns back
        // The three frame rates are even, so half of them is a whole number of frames and exactly
        // half a second.
        a.Step(fps / 2);
        Assert.Equal(5.5f, b.transform.position.X, 3);
        Assert.Equal(1.0f, slow.transform.position.X, 3);
        a.Step(fps / 2);
        Assert.Equal(12f, b.transform.position.X, 3);
        Assert.Equal(1.0f, slow.transform.position.X, 3); // back where it was, having turned at 1.125
    }

    [Fact]
    public void A_bullet_lives_exactly_its_lifetime_then_dies_with_its_expiry_boom()
    {
        using var a = new Arena(fps: 16); // frames of 1/16 s add up exactly
        a.bulletLife = 0.5f;
        a.bulletBoomOver = 1;
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
        a.Step();
        var b = a.Fire(Arena.Shot(h, Vector3.Zero, speed: 16));
        // Eight frames of 1/16 s bring the timer to 0.5 and the bullet to 16 * 0.5 = 8.
        a.Step(8);
        Assert.Equal(0.5f, b.timer);
        Assert.False(Gone(b)); // timer = lifetime still flies
        Assert.Equal(8f, b.transform.position.X, 4);
        // The ninth frame takes the timer to 0.5625, the first value past the lifetime.
        a.Step();
        Assert.True(Gone(b));
        Assert.Equal(new[] { "b1.fly", "boom1.show", "b1.gone" }, a.log); // gone at the end of that frame
    }

    [Fact]
    public void A_lifetime_of_zero_never_expires_and_a_range_of_zero_never_ends_it()
    {
        using var a = new Arena(fps: 16);
        a.bulletLife = 0;
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
        a.Step();
        // Zero stands for no limit in both places. Taken as a number, it would end the bullet
        // within its first frames.
        var b = a.Fire(Arena.Shot(h, Vector3.Zero, speed: 1, attDis: 0));
        a.Run(30f);
        Assert.False(Gone(b));
    }

    [Fact]
    public void Range_counts_strictly_from_the_start_point()
    {
        using var a = new Arena(fps: 16);
        a.bulletBoomOver = 1;
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
        a.Step();
        // Along +z the steps add up exactly.
        var b = a.Fire(Arena.Shot(h, Vector3.Zero, speed: 16, attDis: 1), Quaternion.Identity);
        a.Step();
        Assert.Equal(1f, b.transform.position.Z); // exactly at its range: flies on
        // The bullet passes its range of 1 in the second frame and is still there at 2; it ends in
        // the third. A range can thus be overshot by a frame's flight.
        a.Step();
        Assert.False(Gone(b));
        Assert.Equal(2f, b.transform.position.Z);
        a.Step();
        Assert.True(Gone(b));
        Assert.Equal(new[] { "b1.fly", "boom1.show", "b1.gone" }, a.log); // gone at the end of that frame
    }

    [Fact]
    public void While_the_match_is_paused_a_bullet_hangs_and_keeps_its_timer()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
        a.Step();
        var b = a.Fire(Arena.Shot(h, Vector3.Zero, speed: 10));
        a.Step(6);
        var at = b.transform.position;
        float t = b.timer;
        GameRun.PauseGame = true;
        a.Step(30);
        // Compared exactly and without tolerance: not even a part of a frame may be added during
        // the pause.
        Assert.Equal((at, t), (b.transform.position, b.timer));
        GameRun.PauseGame = false;
        a.Step();
        Assert.True(b.transform.position.X > at.X);
    }

    [Fact]
    public void A_piercing_bullet_hurts_every_opponent_once_per_entry_at_unchanged_damage()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 30));
        a.Add<Role_Enemy>("e1", new Vector3(3, 0, 0), ERoleTeam.Monster);
        a.Add<Role_Enemy>("e2", new Vector3(6, 0, 0), ERoleTeam.Monster);
        a.Step();
        var b = a.Fire(Arena.Shot(h, new Vector3(0, 0.5f, 0), mode: RoleAttack_Data.EAttackMode.Penetrate));
        a.Run(0.6f);
        // Both targets lose the full 30 and each hit has its own boom. No b1.gone appears, since
        // piercing does not use the bullet up.
        Assert.Equal(new[] { "b1.fly", "e1.hurt 30", "boom1.show", "e2.hurt 30", "boom2.show", "boom1.gone", "boom2.gone" }, a.log);
        Assert.False(Gone(b));
    }

    [Fact]
    public void A_bouncing_bullet_goes_back_and_forth_scaling_its_damage_then_dies_at_its_last_hit()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 100));
        a.Add<Role_Enemy>("e1", new Vector3(3, 0, 0), ERoleTeam.Monster, Arena.Config(hp: 500));
        a.Add<Role_Enemy>("e2", new Vector3(6, 0, 0), ERoleTeam.Monster, Arena.Config(hp: 500));
        a.Add<Role_Enemy>("far", new Vector3(40, 0, 0), ERoleTeam.Monster, Arena.Config(hp: 500));
        a.Step();
        var shot = Arena.Shot(h, new Vector3(0, 0.5f, 0), mode: RoleAttack_Data.EAttackMode.Bounce);
        // Two bounces mean three hits, each bounce halving the rate: 100, 50, 25. The bullet may
        // return to e1, as it came from e2 in between, while the one at 40 lies beyond the reach
        // of 10.
        shot.bounceData = new RoleAttack_Data.BounceData { times = 2, attDis = 10, attRate = 0.5f };
        var b = a.Fire(shot);
        a.Run(2f);
        Assert.Equal(new[] { "e1.hurt 100", "e2.hurt 50", "e1.hurt 25" }, a.log.Where(l => l.Contains("hurt")));
        Assert.True(Gone(b));
        // The ended bullet still holds its last values, so they can be read here: two bounces used
        // and 0.5 * 0.5 = 0.25.
        Assert.Equal(2, b.bounceTimes);
        Assert.Equal(0.25f, b.hitInfo.attRate);
    }

    [Fact]
    public void A_bouncing_bullet_with_no_target_in_reach_dies_at_its_first_hit()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 100));
        a.Add<Role_Enemy>("e1", new Vector3(3, 0, 0), ERoleTeam.Monster, Arena.Config(hp: 500));
        a.Add<Role_Enemy>("e2", new Vector3(13, 0, 0), ERoleTeam.Monster, Arena.Config(hp: 500)); // exactly 10 away: not within
        a.Step();
        // Bounces are left over, but e1 may not be its own next target and e2 is out of reach, so
        // the bullet ends at once.
        var shot = Arena.Shot(h, new Vector3(0, 0.5f, 0), mode: RoleAttack_Data.EAttackMode.Bounce);
        shot.bounceData = new RoleAttack_Data.BounceData { times = 2, attDis = 10, attRate = 0.5f };
        var b = a.Fire(shot);
        a.Run(0.5f);
        Assert.Equal(new[] { "e1.hurt 100" }, a.log.Where(l => l.Contains("hurt")));
        Assert.True(Gone(b));
    }

    [Fact]
    public void Two_enemies_standing_in_one_spot_take_one_hit_from_one_bullet()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 30));
        // The two overlap, so the bullet meets both at the same moment. The whole log is compared,
        // which means that a second hurt or boom would fail the test.
        a.Add<Role_Enemy>("e1", new Vector3(3, 0, 0.05f), ERoleTeam.Monster);
        a.Add<Role_Enemy>("e2", new Vector3(3, 0, -0.05f), ERoleTeam.Monster);
        a.Step();
        a.Fire(Arena.Shot(h, new Vector3(0, 0.5f, 0)));
        a.Run(0.5f);
        Assert.Equal(new[] { "b1.fly", "e1.hurt 30", "boom1.show", "b1.gone", "boom1.gone" }, a.log);
    }

    // Sixty units a second against a thin target, at frame rates where the bullet jumps past it between steps.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_fast_bullet_does_not_pass_a_thin_target_at_any_frame_rate(int fps)
    {
        using var a = new Arena(fps: fps);
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 30));
        // The target is 0.2 wide, from 5.03 to 5.23, while a frame covers 2, 1 or about 0.42
        // units. At 60 frames a second the bullet stops at 5 and then 6, so the way between two
        // positions has to be tested and not just the positions.
        var e = a.Add<Role_Enemy>("e", new Vector3(5.13f, 0, 0), ERoleTeam.Monster, setup: r => r.GetComponent<SphereCollider>()!.radius = 0.1f);
        a.Step();
        a.Fire(Arena.Shot(h, new Vector3(0, 0.5f, 0), speed: 60));
        a.Run(0.5f);
        Assert.Equal(70, e.prop!.hp);
    }

    /// <summary>
    /// Reasons why a combatant in the line of flight may not be hit; NoLink is a collider whose
    /// RoleEvt_Coll has been removed, so nothing leads from it to its role.
    /// </summary>
    public enum Other { OwnSide, Dead, Inactive, NoLink }

    [Theory]
    [InlineData(Other.OwnSide)]
    [InlineData(Other.Dead)]
    [InlineData(Other.Inactive)]
    [InlineData(Other.NoLink)]
    public void A_bullet_flies_through_what_it_may_not_hit_without_a_boom(Other what)
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
        var o = a.Add<Role_Enemy>("o", new Vector3(3, 0, 0), what == Other.OwnSide ? ERoleTeam.Hero : ERoleTeam.Monster);
        a.Step();
        // Only the health is set: the object stays active with its collider in place, so the
        // bullet has to look at the health itself.
        if (what == Other.Dead) o.prop!.hp = 0;
        if (what == Other.Inactive) o.gameObject.SetActive(false);
        if (what == Other.NoLink) a.w.Destroy(o.GetComponent<RoleEvt_Coll>());
        var b = a.Fire(Arena.Shot(h, new Vector3(0, 0.5f, 0)));
        a.Run(0.5f);
        Assert.DoesNotContain(a.log, l => l.Contains("hurt") || l.Contains("boom"));
        Assert.False(Gone(b));
    }

    public enum Wall { Building, WoodenWithBreak, WoodenBroken, OwnShield, OpposingShield }

    /// <summary>
    /// A breakHp of -1 marks a wall without a Break, for which no health is compared. The wooden
    /// one goes from 100 to 70; the broken one still stops the bullet but stays at 0 and does not
    /// fall to -30.
    /// </summary>
    [Theory]
    [InlineData(Wall.Building, true, -1)]
    [InlineData(Wall.WoodenWithBreak, true, 70)]
    [InlineData(Wall.WoodenBroken, true, 0)]
    [InlineData(Wall.OwnShield, false, -1)]
    [InlineData(Wall.OpposingShield, true, -1)]
    public void Obstacles_and_opposing_shields_end_a_bullet_with_a_boom(Wall what, bool ends, int breakHp)
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 30));
        var go = new GameObject(a.w, "wall");
        go.transform.position = new Vector3(3, 0.5f, 0);
        go.layer = what switch
        {
            Wall.Building => Layers.Building,
            Wall.OwnShield => Layers.ShieldHero,
            Wall.OpposingShield => Layers.ShieldEnemy,
            _ => Layers.Wooden,
        };
        go.AddComponent<BoxCollider>().size = new Vector3(0.2f, 2, 2);
        Break? brk = null;
        if (what is Wall.WoodenWithBreak or Wall.WoodenBroken)
        {
            brk = go.AddComponent<Break>();
            brk.hp = what == Wall.WoodenBroken ? 0 : 100;
            go.AddComponent<BreakEvt_Coll>().host = brk;
        }
        a.Step();
        var b = a.Fire(Arena.Shot(h, new Vector3(0, 0.5f, 0)));
        a.Run(0.5f);
        Assert.Equal(ends, Gone(b));
        Assert.Equal(ends, a.log.Contains("boom1.show"));
        if (brk != null) Assert.Equal(breakHp, brk.hp);
        // Damage done to a wall or a Break does not count towards the shooter's total.
        Assert.Equal(0, h.total!.dmgs);
    }

    [Fact]
    public void A_bullet_aimed_at_a_target_leaves_for_its_body_centre_and_falls_back_to_the_fire_point_without_one()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
        var e = a.Add<Role>("e", new Vector3(0, 0, 4), ERoleTeam.Monster);
        a.Step();
        var fp = new GameObject(a.w, "fp");
        fp.transform.position = new Vector3(0, 1.5f, 0);
        // The fire point looks along +x while the target stands along +z, so an aimed shot and a
        // fallback cannot be mistaken for each other.
        fp.transform.rotation = MathX.LookRotation(Vector3.UnitX);
        var aimed = Arena.Shot(h, fp.transform.position);
        aimed.firePoint = fp;
        aimed.moveMode = RoleAttack_Data.EMoveMode.Target_Center;
        aimed.target = e;
        var b1 = Bullet.Create(1, aimed)!;
        var dir = Vector3.Normalize(e.GetBodyCenterPos() - fp.transform.position);
        Assert.True(Vector3.Distance(dir, b1.transform.forward) < 1e-4f);
        // The same move mode as before but with no target set, which leaves the fire point's own
        // direction.
        var lost = Arena.Shot(h, fp.transform.position);
        lost.firePoint = fp;
        lost.moveMode = RoleAttack_Data.EMoveMode.Target_Center;
        var b2 = Bullet.Create(1, lost)!;
        Assert.True(Vector3.Distance(Vector3.UnitX, b2.transform.forward) < 1e-4f);
        Assert.Same(a.ctrl.rootBullets, b2.transform.parent);
        // A target built without a body centre is aimed at a unit above its feet.
        a.w.DestroyImmediate(e.bodyCenter);
        var b3 = Bullet.Create(1, aimed)!;
        var low = Vector3.Normalize(e.transform.position + Vector3.UnitY - fp.transform.position);
        Assert.True(Vector3.Distance(low, b3.transform.forward) < 1e-4f);
    }

    [Fact]
    public void A_missing_bullet_or_boom_template_is_logged_and_play_goes_on()
    {
        using var a = new Arena();
        var lines = new List<string>();
        void Listen(string level, string m) => lines.Add(m);
        bool old = Log.debug;
        Log.debug = true;
        Log.Written += Listen;
        try
        {
            var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
            a.Step();
            // A missing template gives null from Create in place of an exception, so callers have
            // to expect null.
            Assert.Null(Bullet.Create(9, Arena.Shot(h, Vector3.Zero)));
            Assert.Null(BulletBoom.Create(7, h));
            Assert.Contains(lines, l => l.Contains("bullets/bullet9"));
            Assert.Contains("create boom error!! index = 7", lines);
        }
        finally { Log.Written -= Listen; Log.debug = old; }
    }
}
