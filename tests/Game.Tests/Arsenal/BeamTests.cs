using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Combat;

namespace Teskal.Tests.Arsenal;

// The laser's life (grow, hold, fade) and the lightning's chain.
[Collection("GameState")]
public class BeamTests
{
    static (Arena a, Role s, GameObject fp) Rig(ArsenalDoc? doc = null)
    {
        var a = new Arena(fps: 40).WithArsenal(doc); // frames of 0.025 s: one width step a frame
        var s = a.Add<Role>("s", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 40));
        a.Step();
        return (a, s, ArsenalKit.FirePoint(a, s));
    }

    /// <summary>The beam line's width after each of <paramref name="frames"/> frames.</summary>
    internal static List<float> Widths(Arena a, Skill_Laser l, int frames)
    {
        var w = new List<float>();
        for (int i = 0; i < frames; i++) { a.Step(); w.Add(MathF.Round(l.lineRenderers[1]!.widthMultiplier, 3)); }
        return w;
    }

    [Fact]
    public void Laser_grows_from_nothing_flashes_settles_then_fades_without_damage_and_goes()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var e = a.Add<Role>("e", new Vector3(5, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 1000));
        var l = (Skill_Laser)Skill.Create(2, ArsenalKit.Hit(s, fp))!;
        var grow = Widths(a, l, 12);
        // Normal width 0.4 (the beam line), flash to 0.6 in steps of 0.1, then down in half steps to 0.4.
        Assert.InRange(grow[0], 0.05f, 0.25f); // from nothing, a step or two in
        Assert.Equal(0.6f, grow.Max());
        Assert.Equal(0.4f, grow[^1]);
        Assert.True(e.prop!.hp < 1000);
        l.SetOver();
        int hpAtOver = e.prop.hp;
        var fade = Widths(a, l, 8);
        Assert.True(fade[0] < 0.4f && fade[^1] <= 0);
        a.Run(1f);
        Assert.Equal(hpAtOver, e.prop.hp); // a fading beam deals nothing, though it still crosses the enemy
        Assert.False(l.lineRenderers[1]!.enabled); // hidden after the fade
        Assert.False(l.IsGone);
        a.Run(1.7f); // 0.3 + 2 s after the switch-off
        Assert.True(l.IsGone);
    }

    [Theory]
    [InlineData(0f, 0.4f)]   // no flash: grows to its width and stops there
    [InlineData(0.2f, 0.6f)]
    public void Laser_flash_top(float growWidth, float top)
    {
        var doc = ArsenalKit.Doc();
        doc.skills[1].growWidth = growWidth;
        var (a, s, fp) = Rig(doc);
        using var owned = a;
        var l = (Skill_Laser)Skill.Create(2, ArsenalKit.Hit(s, fp))!;
        var w = Widths(a, l, 14);
        Assert.Equal(top, w.Max());
        Assert.Equal(0.4f, w[^1]);
    }

    [Fact]
    public void A_laser_template_that_never_grows_is_mended_when_made()
    {
        var doc = ArsenalKit.Doc();
        doc.skills[1].growSpeed = 0;
        doc.skills[1].shrinkSpeed = -1;
        var (a, s, fp) = Rig(doc);
        using var owned = a;
        Assert.Equal(2, ArsenalTemplates.Mended.Count);
        var l = (Skill_Laser)Skill.Create(2, ArsenalKit.Hit(s, fp))!;
        Assert.True(l.growSpeed > 0 && l.shrinkSpeed > 0);
        Assert.Equal(0.4f, Widths(a, l, 40)[^1]);
    }

    [Fact]
    public void A_beam_that_strikes_nothing_ends_at_its_reach()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var l = (Skill_Laser)Skill.Create(2, ArsenalKit.Hit(s, fp))!;
        a.Step(2);
        Assert.Equal(10f, l.lineRenderers[0]!.GetPosition(1).X, 3);
        Assert.False(l.emittingTrail);
    }

    // ---- lightning ----

    static Skill_Light Bolt(Role s, GameObject fp, int times, float bounceRate = 0.5f) =>
        (Skill_Light)Skill.Create(3, new RoleHitInfo
        {
            host = s, firePoint = fp, att = 100, attRate = 1,
            bounceData = new RoleAttack_Data.BounceData { times = times, attRate = bounceRate },
        })!;

    // Enemies in a row 4 apart (e1 first in the ray): a chain strikes each once, nearest next, each link weaker.
    [Theory]
    [InlineData(0, new[] { "e1.hurt 100" })]
    [InlineData(1, new[] { "e1.hurt 100", "e2.hurt 50" })]
    [InlineData(2, new[] { "e1.hurt 100", "e2.hurt 50", "e3.hurt 25" })]
    [InlineData(5, new[] { "e1.hurt 100", "e2.hurt 50", "e3.hurt 25", "e4.hurt 12" })]
    public void Chain_order_falloff_and_no_repeats(int times, string[] firstStrikes)
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        for (int i = 1; i <= 4; i++) a.Add<Role>("e" + i, new Vector3(i * 4, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 10000));
        // Far from the rest: beyond the jump reach of 10.
        a.Add<Role>("far", new Vector3(16, 0, 30), ERoleTeam.Enemy, Arena.Config(hp: 10000));
        Bolt(s, fp, times);
        a.Run(0.45f); // each link strikes on its first frame; the next strike is 0.5 s later
        Assert.Equal(firstStrikes, a.log);
        a.Run(2f);
        var struck = a.log.Select(l => l.Split('.')[0]).Distinct().ToList();
        Assert.Equal(firstStrikes.Select(l => l.Split('.')[0]), struck); // nobody struck twice by a new link
        Assert.DoesNotContain(a.ctrl.rootBullets!.children, t => t.GetComponent<Skill_Light>() is { IsGone: false });
    }

    [Fact]
    public void A_bolt_strikes_twice_in_its_life_and_a_bolt_that_meets_nothing_never_chains()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        var e = a.Add<Role>("e", new Vector3(4, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 10000));
        Bolt(s, fp, 0);
        a.Run(1.2f);
        Assert.Equal(new[] { "e.hurt 100", "e.hurt 100" }, a.log);
        a.log.Clear();
        fp.transform.rotation = MathX.LookRotation(-Vector3.UnitX);
        var b = Bolt(s, fp, 3);
        a.Run(0.3f);
        Assert.Empty(a.log);
        Assert.Null(b.role_e);
    }

    [Fact]
    public void A_breakable_in_front_takes_five_times_once()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        Break brk = null!;
        a.w.Build(() =>
        {
            var g = new GameObject(a.w, "crate") { layer = Layers.Wooden };
            g.transform.position = new Vector3(3, 0.5f, 0);
            g.AddComponent<BoxCollider>().size = Vector3.One;
            brk = g.AddComponent<Break>();
            brk.hp = 10000;
            g.AddComponent<BreakEvt_Coll>().host = brk;
        });
        var b = Bolt(s, fp, 2);
        a.Run(0.8f);
        Assert.Equal(10000 - 500, brk.hp);
        Assert.Equal(2.5f, b.pointEnd!.transform.position.X, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bolt_without_detail_is_mended_and_its_line_stays_short(float detail)
    {
        var doc = ArsenalKit.Doc();
        doc.skills[2].detail = detail;
        var (a, s, fp) = Rig(doc);
        using var owned = a;
        Assert.Single(ArsenalTemplates.Mended);
        var b = Bolt(s, fp, 0);
        a.Step(2);
        Assert.InRange(b.lines[0].points.Count, 2, 65);
        // Even set by hand past the template, the line ends.
        var line = new LightLine { detail = 0, displacement = 3 };
        line.Update(Vector3.Zero, Vector3.UnitX * 5, a.w);
        Assert.InRange(line.points.Count, 2, (1 << LightLine.MaxDepth) + 1);
    }

    [Fact]
    public void A_paused_line_keeps_its_shape()
    {
        var (a, s, fp) = Rig();
        using var owned = a;
        a.Add<Role>("e", new Vector3(4, 0, 0), ERoleTeam.Enemy, Arena.Config(hp: 10000));
        var b = Bolt(s, fp, 0);
        a.Step(2);
        var shape = b.lines[0].points.ToArray();
        Assert.Equal(5, shape.Length); // displacement 3, detail 1: 4 generated points and the end
        a.w.Time.timeScale = 0;
        a.Step(3);
        Assert.Equal(shape, b.lines[0].points);
        a.w.Time.timeScale = 1;
    }
}
