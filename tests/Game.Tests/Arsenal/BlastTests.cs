/*
 * Drives shells, bombs and sky strikes through a simulated arena and checks where they land, when
 * their blast hurts and whom it spares. A typical test takes from Rig an arena, a hero with attack
 * 40 at the origin and a fire point looking along +x, creates a weapon, steps the clock by hand
 * and then reads positions, hp or the arena's hurt log. Radii, delays and blast windows come from
 * ArsenalKit.Doc, so changing a number there moves the times used here. The pause flag is static,
 * so tests that set it put it back, and the shared collection keeps them from running in parallel.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Combat;

namespace Teskal.Tests.Arsenal;

// Shells, bombs and sky strikes: where they land, when their blast is open, whom it strikes.
[Collection("GameState")]
public class ArsenalBlastTests
{
    static (Arena a, Role s, GameObject fp) Rig(int fps = 60)
    {
        var a = new Arena(fps: fps).WithArsenal();
        var s = a.Add<Role>("s", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 40));
        a.Step();
        return (a, s, ArsenalKit.FirePoint(a, s));
    }

    /// <summary>
    /// Steps until the shell stops being a rocket or the limit in simulated seconds is used up. It
    /// returns the position in both cases, so a caller that must know the shell really landed has
    /// to check IsRocket as well.
    /// </summary>
    static Vector3 LandingOf(Shell sh, Arena a, float limit = 5f)
    {
        for (float t = 0; t < limit && sh.IsRocket(); t += a.clock.Step) a.Step();
        return sh.transform.position;
    }

    // The same landing point whatever the frame rate; a target in range sets it, else the full range ahead.
    [Theory]
    [InlineData(30, true)]
    [InlineData(60, true)]
    [InlineData(144, true)]
    [InlineData(30, false)]
    [InlineData(144, false)]
    public void Shell_lands_at_the_same_point_at_any_frame_rate(int fps, bool target)
    {
        var (a, s, fp) = Rig(fps);
        // Rig hands the arena back inside a tuple, so this second name is what disposes it when
        // the test ends.
        using var owned = a;
        var t = a.Add<Role>("t", new Vector3(7, 0, 0), ERoleTeam.Enemy);
        // With a target the range of 10 covers its distance of 7. Without one the range is 6, so
        // the combatant still standing at 7 must not draw the aim.
        var sh = Shell.Create(1, ArsenalKit.Hit(s, fp, target ? t : null, attDis: target ? 10 : 6, spd: 8))!;
        Assert.Equal(target ? new Vector3(7, 0, 0) : new Vector3(6, 0, 0), sh.mep);
        Assert.True(sh.targetPoint!.activeSelf);
        var p = LandingOf(sh, a);
        Assert.Equal(target ? 7f : 6f, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
        // The change from rocket to blast shows one step after the landing, so the objects are
        // checked only after this extra step.
        a.Step();
        Assert.True(sh.boom!.activeSelf);
        Assert.False(sh.rocket!.activeSelf);
        Assert.False(sh.targetPoint.activeSelf);
    }

    [Fact]
    public void A_target_nearer_than_a_unit_is_overflown_by_one_unit()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var t = a.Add<Role>("t", new Vector3(0.5f, 0, 0), ERoleTeam.Enemy);
        // The target is 0.5 away, so the shell must come down past it, yet no further than about
        // one unit.
        var sh = Shell.Create(1, ArsenalKit.Hit(s, fp, t))!;
        var p = LandingOf(sh, a);
        Assert.True(p.X > 0.5f && p.X < 1.2f, p.X.ToString());
    }

    // Bad numbers never hang or crash: no forward speed, a target above the muzzle, a fire point looking up.
    [Theory]
    [InlineData("speed0")]
    [InlineData("speedNaN")]
    [InlineData("raised")]
    [InlineData("vertical")]
    public void Shell_bad_numbers_still_land(string kind)
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var t = a.Add<Role>("t", new Vector3(6, kind == "raised" ? 2f : 0f, 0), ERoleTeam.Enemy);
        var hit = ArsenalKit.Hit(s, fp, t, spd: kind switch { "speed0" => 0, "speedNaN" => float.NaN, _ => 8 });
        // The second vector gives the rotation another up direction, because the default up would
        // be parallel to the look direction.
        if (kind == "vertical") fp.transform.rotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitX);
        var sh = Shell.Create(1, hit)!;
        var p = LandingOf(sh, a);
        // LandingOf also returns when its time limit runs out, so this is what proves that the
        // shell came down.
        Assert.False(sh.IsRocket());
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        Assert.Equal(6f, p.X, 2); // not in its own muzzle
        Assert.Equal(t.transform.position.Y, p.Y, 2);
    }

    [Fact]
    public void A_shell_flies_over_combatants_and_bursts_on_a_wall_or_an_opposing_shield()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        a.Add<Role>("e", new Vector3(2, 0, 0), ERoleTeam.Enemy);
        ArsenalKit.Wall(a, 4, height: 4);
        var sh = Shell.Create(1, ArsenalKit.Hit(s, fp, attDis: 8, spd: 8))!;
        var p = LandingOf(sh, a);
        // The wall is 0.5 thick and centred on x = 4, so its near face is at 3.75. The range of 8
        // would carry the shell well past it, and the enemy at x = 2 must not stop it earlier.
        Assert.InRange(p.X, 3.4f, 4f);
        Assert.True(p.Y > 0.3f); // burst against the wall, in the air
    }

    // A combatant stepping into the blast just inside or just outside its window; several colliders, one hit.
    [Theory]
    [InlineData(0.40f, true)]
    [InlineData(0.60f, false)]
    public void Shell_blast_window(float enterAt, bool hit)
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var e = a.Add<Role>("e", new Vector3(0, 0, 20), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        // Gives the enemy a second collider inside the blast, so that a blast counting colliders
        // instead of combatants would log two hurts.
        ArsenalKit.ExtraCollider(a, e, new Vector3(0.3f, 0.6f, 0));
        var sh = Shell.Create(1, ArsenalKit.Hit(s, fp, attDis: 5, spd: 10))!;
        LandingOf(sh, a);
        a.Step(); // exploding from here
        // The blast hurts for 0.5 s (lifeTime_boomAtt) although it lives for 1.5 s. The enemy
        // waits 20 units away and is put on the landing point after 0.4 s, which is in time, or
        // after 0.6 s, when the blast is still there but harmless.
        a.Run(enterAt);
        e.transform.position = new Vector3(5, 0, 0);
        a.Run(0.2f);
        Assert.Equal(hit ? new[] { "e.hurt 40" } : Array.Empty<string>(), a.log.Where(l => l.StartsWith("e.")));
        a.Run(1.5f);
        Assert.True(sh.IsGone);
    }

    [Fact]
    public void A_blast_spares_the_shooters_side_even_after_the_shooter_is_gone()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var friend = a.Add<Role>("friend", new Vector3(5, 0, 0), ERoleTeam.Hero, Arena.Config(hp: 1000));
        var foe = a.Add<Role>("foe", new Vector3(5, 0, 0.5f), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        var sh = Shell.Create(1, ArsenalKit.Hit(s, fp, attDis: 5, spd: 10))!;
        // The shooter goes while the shell is in flight, so neither the side to spare nor the
        // damage may depend on a living host when the blast opens.
        a.w.Destroy(s.gameObject);
        LandingOf(sh, a);
        a.Run(0.3f);
        Assert.Equal(1000, friend.prop!.hp);
        // One hit at the shooter's attack of 40 and rate 1: 1000 - 40.
        Assert.Equal(960, foe.prop!.hp);
    }

    [Fact]
    public void Shell_hangs_in_the_air_while_paused()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var sh = Shell.Create(1, ArsenalKit.Hit(s, fp, attDis: 8, spd: 4))!;
        a.Step(5);
        var p = sh.transform.position;
        // The world keeps stepping while this flag is set. The shell itself has to respect it, and
        // the position must stay exactly equal, not just close.
        GameRun.PauseGame = true;
        a.Step(30);
        Assert.Equal(p, sh.transform.position);
        GameRun.PauseGame = false;
    }

    // ---- bombs ----

    [Fact]
    public void Bomb_bursts_after_its_delay_strikes_one_already_inside_once_and_spares_its_side()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var inside = a.Add<Role>("in", new Vector3(1, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        ArsenalKit.ExtraCollider(a, inside, new Vector3(0, 0.6f, 0.3f));
        var friend = a.Add<Role>("friend", new Vector3(-1, 0, 0), ERoleTeam.Hero, Arena.Config(hp: 1000));
        var b = Bomb.Create(1, ArsenalKit.Hit(s, fp))!;
        // Just short of the 3 s fuse. The next 0.5 s crosses it and opens the blast on an enemy
        // that was inside from the start and never moves in. The last 1.6 s brings the total to
        // 5.05 s, past the blast's end at about 4.5 s.
        a.Run(2.95f);
        Assert.True(b.IsBomb());
        Assert.Equal(1000, inside.prop!.hp);
        a.Run(0.5f);
        Assert.Equal(new[] { "in.hurt 40" }, a.log.Where(l => l.StartsWith("in.")));
        Assert.Equal(1000, friend.prop!.hp);
        a.Run(1.6f);
        Assert.True(b.IsGone);
    }

    [Theory]
    [InlineData(0.45f, true)]
    [InlineData(0.55f, false)]
    public void Bomb_blast_window(float enterAt, bool hit)
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var e = a.Add<Role>("e", new Vector3(0, 0, 20), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        var b = Bomb.Create(1, ArsenalKit.Hit(s, fp))!;
        b.SetBoom();
        a.Step(2);
        // The two steps above already used about 0.033 s at 60 frames a second, so this brings the
        // entry to about enterAt after SetBoom, on either side of the 0.5 s window.
        a.Run(enterAt - 0.03f);
        e.transform.position = new Vector3(0.5f, 0, 0);
        a.Run(0.1f);
        Assert.Equal(hit ? 960 : 1000, e.prop!.hp);
    }

    [Fact]
    public void A_paused_fuse_does_not_burn()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var b = Bomb.Create(1, ArsenalKit.Hit(s, fp))!;
        GameRun.PauseGame = true;
        // Longer than the 3 s fuse, so a timer that ran during the pause would have set the bomb
        // off.
        a.Run(5f);
        Assert.True(b.IsBomb());
        Assert.Equal(0f, b.timer);
        GameRun.PauseGame = false;
    }

    // ---- sky strikes ----

    [Theory]
    [InlineData(0f, 40, 300)]
    [InlineData(0.5f, 40, 320)]
    [InlineData(-10f, 40, 0)] // never below nothing
    public void Strike_damage(float attRate, int att, int expected)
    {
        var (a, s, _) = Rig();
        using var owned = a;
        var c = CoverMe.Create(1, s, 0, Vector3.Zero)!;
        c.attRate = attRate;
        c.hostAtt = att;
        // Base damage 300 plus rate times attack: 300 + 0.5 x 40 = 320. A rate of -10 gives 300 -
        // 400, which is cut to 0.
        Assert.Equal(expected, c.GetAtt());
    }

    [Fact]
    public void Strike_waits_falls_and_blasts_the_spot_never_its_side_never_critical()
    {
        var (a, s, _) = Rig();
        using var owned = a;
        // Crit is raised so that a critical roll, if one were made, would show as something other
        // than 300.
        s.prop!.crit = 100;
        var foe = a.Add<Role>("foe", new Vector3(10, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        var friend = a.Add<Role>("friend", new Vector3(10, 0, 0.5f), ERoleTeam.Hero, Arena.Config(hp: 1000));
        var c = CoverMe.Create(1, s, 1f, new Vector3(10, 0, 0))!;
        // The strike waits 1 s and then falls for 2 s. The marker is still hidden at 0.9 s and
        // shown at 1.2 s with nobody hurt yet, and the blast has come by 3.2 s.
        a.Run(0.9f);
        Assert.False(c.targetPoint!.activeSelf);
        a.Run(0.3f);
        Assert.True(c.targetPoint.activeSelf);
        Assert.Equal(1000, foe.prop!.hp);
        a.Run(2f);
        Assert.Equal(new[] { "foe.hurt 300" }, a.log.Where(l => l.StartsWith("foe.")));
        Assert.Equal(1000, friend.prop!.hp);
        // The damage is credited to the caller's total.
        Assert.Equal(300, s.total!.dmg);
        a.Run(2.1f);
        Assert.True(c.IsGone);
    }

    [Fact]
    public void Strike_lands_on_a_wall_top_or_an_opposing_shield_not_through_a_pick_up_reach()
    {
        var (a, s, _) = Rig();
        using var owned = a;
        ArsenalKit.Wall(a, 4, height: 3);
        ArsenalKit.Bubble(a, new Vector3(-4, 0, 0), Layers.ShieldEnemy, 1.2f);
        ArsenalKit.Bubble(a, new Vector3(0, 0, 8), Layers.Building, 2f); // a trigger volume, not solid
        var onWall = CoverMe.Create(1, s, 0, new Vector3(4, 0, 0))!;
        var onShield = CoverMe.Create(1, s, 0, new Vector3(-4, 0, 0))!;
        var inReach = CoverMe.Create(1, s, 0, new Vector3(0, 0, 8))!;
        a.Step(2);
        // Each strike rests on the top of what lies under it: the 3 high wall, and the shield of
        // radius 1.2 centred on the ground. The third spot has only a trigger on the Building
        // layer, which must not count as a surface, so it stays at 0.
        Assert.Equal(3f, onWall.transform.position.Y, 3);
        Assert.Equal(1.2f, onShield.transform.position.Y, 3);
        Assert.Equal(0f, inReach.transform.position.Y, 3);
    }

    [Fact]
    public void The_call_drops_five_strikes_round_the_focus()
    {
        var (a, s, _) = Rig();
        using var owned = a;
        var foe = a.Add<Role>("foe", new Vector3(10, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 5000));
        a.Step();
        s.focus = foe;
        s.DoUseItem_Call(5);
        // Read straight after the call with no step between, so positions and waits are still
        // those the strikes were created with. Child order is creation order, which the staggered
        // waits below rely on.
        var strikes = a.ctrl.rootBullets!.children.Select(t => t.GetComponent<CoverMe>()).Where(c => c != null).ToList();
        Assert.Equal(5, strikes.Count);
        Assert.All(strikes, c => Assert.InRange(Vector3.Distance(c!.transform.position, foe.transform.position), 0f, 5.7f));
        Assert.Equal(new[] { 0f, 0.3f, 0.6f, 0.9f, 1.2f }, strikes.Select(c => MathF.Round(c!.waitTime, 2)));
    }
}
