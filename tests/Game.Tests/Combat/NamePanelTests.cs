/*
 * Checks the panel above a combatant: health bars, name, badges, crystals and floating numbers.
 * WithPanel registers the float templates and hangs a built panel on a Role during setup; the
 * tests then change the role's prop, total or the static GameRun and step once for the panel to
 * follow. Bars and counters are refreshed by that step, whereas floating numbers appear and vanish
 * within the call that causes them. The panel reads GameRun.mode, which is shared, hence the
 * GameState collection.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Tests.Combat;

[Collection("GameState")]
public class NamePanelTests
{
    static Role WithPanel(Arena a, ERoleTeam team, int hp = 1000, string name = "p")
    {
        PanelBuilder.RegisterFloats(a.w.Templates);
        // The panel is built in setup, so it is already attached when the role takes its first
        // step.
        return a.Add<Role>(name, Vector3.Zero, team, Arena.Config(hp: hp), setup: r => r.namePanel = PanelBuilder.NamePanel(r.world, r.transform, 2.5f));
    }

    /// <summary>
    /// The first three numbers are the bar's red, green and blue, the last three the name's. Enemy
    /// and Monster share one pair of colours.
    /// </summary>
    [Theory]
    [InlineData(ERoleTeam.Hero, 100, 255, 100, 30, 255, 255)]
    [InlineData(ERoleTeam.Enemy, 255, 100, 100, 255, 30, 30)]
    [InlineData(ERoleTeam.Monster, 255, 100, 100, 255, 30, 30)]
    public void The_side_decides_the_colours_of_bar_and_name(ERoleTeam team, int br, int bg, int bb, int nr, int ng, int nb)
    {
        using var a = new Arena();
        var r = WithPanel(a, team, name: "Raider");
        a.Step();
        var p = r.namePanel!;
        // Both sides are compared as bytes, so float rounding inside Color cannot fail the test.
        Assert.Equal(Color.FromBytes((byte)br, (byte)bg, (byte)bb).ToBytes(), p.imgHpBar!.color.ToBytes());
        Assert.Equal(Color.FromBytes((byte)nr, (byte)ng, (byte)nb).ToBytes(), p.txtName!.color.ToBytes());
        Assert.Equal("Raider", p.txtName.text);
        Assert.Equal("1000/1000", p.txtHpVal!.text);
        Assert.False(p.ndBadgeRoot!.activeSelf || p.ndResourceRoot!.activeSelf);
    }

    [Fact]
    public void The_trailing_bar_drains_a_fifteenth_of_the_gap_then_one_point_a_frame_and_a_heal_is_not_trailed()
    {
        using var a = new Arena();
        var r = WithPanel(a, ERoleTeam.Hero);
        a.Step();
        var p = r.namePanel!;
        r.prop!.hp = 900;
        a.Step();
        // The front bar drops to the new health at once; only the second bar trails behind.
        Assert.Equal(0.9f, p.imgHpBar!.fillAmount, 5);
        Assert.Equal(994, p.TrailHp); // 100 / 15 = 6
        while (p.TrailHp > 900)
        {
            int gap = p.TrailHp - 900;
            a.Step();
            // The division is in integers: a gap of 94 shrinks by 6 and one of 30 by 2. Below 30
            // the step is 1, which also covers gaps under 15, where the division would give 0 and
            // the bar would never arrive.
            Assert.Equal(gap < 30 ? 1 : gap / 15, gap - (p.TrailHp - 900));
        }
        r.prop.hp = 950;
        a.Step();
        // The trail stood at 900 and jumps straight to 950, as it eases only on the way down.
        Assert.Equal((950, 0.95f), (p.TrailHp, p.imgHpBar2!.fillAmount));
    }

    [Fact]
    public void A_combatant_with_no_maximum_health_shows_an_empty_bar()
    {
        using var a = new Arena();
        var r = WithPanel(a, ERoleTeam.Enemy, hp: 0);
        a.Step(2);
        var p = r.namePanel!;
        // With a maximum of 0 a plain hp / hpMax would be 0 / 0, which is NaN for floats; the fill
        // must be 0 instead.
        Assert.Equal((0f, 0f, "0/0"), (p.imgHpBar!.fillAmount, p.imgHpBar2!.fillAmount, p.txtHpVal!.text));
    }

    [Fact]
    public void Texts_are_rebuilt_only_when_their_numbers_change()
    {
        using var a = new Arena();
        var r = WithPanel(a, ERoleTeam.Hero);
        a.Step();
        var p = r.namePanel!;
        var shown = p.txtHpVal!.text;
        a.Step(5);
        // Compares references, so even an equal string built again would fail.
        Assert.Same(shown, p.txtHpVal.text);
        r.prop!.hp = 999;
        a.Step();
        Assert.Equal("999/1000", p.txtHpVal.text);
    }

    [Fact]
    public void Badges_and_crystals_show_in_their_modes()
    {
        using var a = new Arena();
        GameRun.mode = EGameMode.Vs_Badge;
        var r = WithPanel(a, ERoleTeam.Hero);
        a.Step();
        var p = r.namePanel!;
        r.total!.badges = 3;
        a.Step();
        Assert.True(p.ndBadgeRoot!.activeSelf);
        // There are five icons, lit from the first: 3 badges light three, and no count is written
        // while the icons suffice.
        Assert.Equal(new[] { true, true, true, false, false }, p.ndBadges!.Select(b => b!.activeSelf));
        Assert.False(p.txtBadgeCntVal!.gameObject.activeSelf);
        // More badges than icons: the count is written beside them.
        r.total.badges = 7;
        a.Step();
        Assert.All(p.ndBadges!, b => Assert.True(b!.activeSelf));
        Assert.True(p.txtBadgeCntVal.gameObject.activeSelf);
        Assert.Equal("x7", p.txtBadgeCntVal.text);
        r.total.badges = 0;
        a.Step();
        // With no badges the row stays visible and its icons go dark. Crystals differ: their root
        // is hidden at 0, as checked below.
        Assert.True(p.ndBadgeRoot.activeSelf);
        Assert.All(p.ndBadges!, b => Assert.False(b!.activeSelf));
        Assert.False(p.txtBadgeCntVal.gameObject.activeSelf);

        // The mode changes on a live panel, so the panel has to look at it again after its first
        // frame.
        GameRun.mode = EGameMode.Vs_Resource;
        a.Step();
        Assert.False(p.ndResourceRoot!.activeSelf);
        r.total.resources = 2;
        a.Step();
        Assert.True(p.ndResourceRoot.activeSelf);
        Assert.Equal("x2", p.txtResourceCntVal!.text);
    }

    [Fact]
    public void Numbers_float_for_damage_heal_and_gold_and_are_gone_after_a_revival()
    {
        using var a = new Arena();
        var r = WithPanel(a, ERoleTeam.Hero);
        a.Step();
        var p = r.namePanel!;
        r.Hurt(30, false, "");
        r.Hurt(30, true, "");
        r.Heal(0, false, "");
        r.Heal(20, false, "");
        p.AddFloat_Hurt(5, false);
        p.AddFloat_Loot(0, 12);
        p.AddFloat_Loot(1, 12);
        var floats = p.rootFloats!.transform;
        var texts = floats.children.Select(c => (c.gameObject.name, c.GetComponent<Text>()!.text)).ToList();
        // Eight calls leave four numbers: the heal of 0, the direct hurt of 5 and one of the two
        // loot calls show nothing. The critical 30 is shown doubled, as the damage dealt.
        Assert.Equal(new[] { ("float_hurt", "-30"), ("float_hurt_crit", "-60"), ("float_heal", "+20"), ("float_loot", "+12") }, texts);
        foreach (var c in floats.children)
        {
            var l = c.localPosition;
            // The numbers are scattered around the root, so only the bounds of their offsets are
            // checked.
            Assert.InRange(l.X, -100, 100);
            Assert.InRange(l.Y, 0, 80);
        }
        // Collected into a list before the revival, because the root has no children left
        // afterwards to check.
        var shown = floats.children.Select(c => c.gameObject).ToList();
        r.SetRevive();
        Assert.Equal(0, p.rootFloats!.transform.childCount);
        Assert.DoesNotContain(shown, g => g.activeSelf); // back in their pool at once
        a.Step();
        // Numbers that stay end by themselves.
        r.Hurt(10, false, "");
        a.Run(0.9f);
        Assert.Equal(0, p.rootFloats.transform.childCount);
    }

    [Fact]
    public void The_panel_faces_the_camera_also_while_paused()
    {
        using var a = new Arena();
        var r = WithPanel(a, ERoleTeam.Hero);
        var cam = new GameObject(a.w, "Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.rotation = MathX.Euler(55, 10, 0);
        // The body is turned away from the camera, so a panel that merely followed its parent
        // would fail.
        r.transform.rotation = MathX.Euler(0, 120, 0);
        GameRun.PauseGame = true;
        a.Step();
        Assert.True(MathX.Angle(cam.transform.rotation, r.namePanel!.transform.rotation) < 0.01f);
    }
}
