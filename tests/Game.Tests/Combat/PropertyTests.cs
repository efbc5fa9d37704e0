/*
 * Checks the figures behind a combatant: values by level, damage and healing, buffs, cool-downs
 * and running totals. Most tests build a bare RoleData_Prop from a config, call Init with a level
 * to derive the working values, and then call the method under test directly. Init must come
 * first, since it fills health and sets up the timers. Only the cool-down test needs frames to
 * pass, and it uses the static GameRun.PauseGame, which is why the class sits in the GameState
 * collection.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Tests.Combat;

[Collection("GameState")]
public class PropertyTests
{
    /// <summary>
    /// Returns the component with its config set but without Init, so that each test chooses its
    /// own level. Build has to run its callback before it returns, because p is handed back right
    /// after.
    /// </summary>
    static RoleData_Prop Prop(Arena a, RoleData_PropConfig cfg)
    {
        RoleData_Prop p = null!;
        a.w.Build(() =>
        {
            var go = new GameObject(a.w, "p");
            p = go.AddComponent<RoleData_Prop>();
            p.config = cfg;
        });
        return p;
    }

    // Halves round to the even neighbour, from the 32-bit value.
    [Theory]
    [InlineData(500, 100, 3, 800)]
    [InlineData(100, 2.5f, 1, 102)]
    [InlineData(100, 2.5f, 3, 108)]
    [InlineData(10, 0.5f, 1, 10)]
    [InlineData(10, 0.5f, 3, 12)]
    public void Levelled_health_and_attack_round_halves_to_even(float x, float y, int lv, int expected)
    {
        using var a = new Arena();
        var p = Prop(a, new RoleData_PropConfig { hp = new(x, y), att = new(x, y) });
        p.Init(lv);
        // The value is x + y * lv: 102.5 becomes 102 and 107.5 becomes 108, 10.5 becomes 10 and
        // 11.5 becomes 12. Current health starts at the maximum.
        Assert.Equal((expected, expected, expected), (p.hpMax, p.att, p.hp));
    }

    [Fact]
    public void Distance_and_speed_are_capped_and_critical_chance_is_not()
    {
        using var a = new Arena();
        var p = Prop(a, new RoleData_PropConfig { att_dis = new(10, 1, 12), spd = new(1, 0.5f, 2), crit = new(10, 30) });
        p.Init(5);
        // The third number of a config value is its cap: 10 + 1 * 5 = 15 is cut to 12 and 1 + 0.5
        // * 5 = 3.5 to 2. crit has no cap, so 10 + 30 * 5 = 160 stands.
        Assert.Equal((12f, 2f, 160f), (p.att_dis, p.spd, p.crit));
    }

    [Theory]
    [InlineData(40, true, 30, 80, 0)]
    [InlineData(40, false, 30, 40, 0)]
    [InlineData(10, false, 30, 10, 20)]
    [InlineData(0, true, 30, 0, 30)]
    [InlineData(-5, false, 30, 0, 30)]
    public void Hurt_doubles_criticals_and_reports_more_than_the_health_left(int dmg, bool crit, int hp, int dealt, int hpAfter)
    {
        using var a = new Arena();
        var p = Prop(a, new RoleData_PropConfig { hp = new(100, 0) });
        p.Init(0);
        p.hp = hp;
        // The return value is the damage after doubling, not the health lost: a critical 40 on 30
        // health reports 80 and leaves 0. A negative amount counts as 0 and does not heal.
        Assert.Equal(dealt, p.Hurt(dmg, crit, ""));
        Assert.Equal(hpAfter, p.hp);
    }

    [Theory]
    [InlineData(49, 0.02f, 10, 0, 10)]
    [InlineData(500, 0.02f, 10, 10, 20)]
    [InlineData(500, 1f, 10, 500, 500)]
    public void Recover_truncates_a_share_of_the_maximum(int hpMax, float rate, int hp, int got, int hpAfter)
    {
        using var a = new Arena();
        var p = Prop(a, new RoleData_PropConfig { hp = new(hpMax, 0) });
        p.Init(0);
        p.hp = hp;
        // 49 * 0.02 = 0.98 is cut to 0, so a small maximum may recover nothing. In the last row
        // 500 is reported although only 490 fitted under the maximum.
        Assert.Equal(got, p.Recover(rate, ""));
        Assert.Equal(hpAfter, p.hp);
    }

    [Fact]
    public void Heal_is_doubled_when_critical_and_reported_whole()
    {
        using var a = new Arena();
        var p = Prop(a, new RoleData_PropConfig { hp = new(100, 0) });
        p.Init(0);
        p.hp = 90;
        // 20 doubled is reported as 40, though health stops at the maximum after 10.
        Assert.Equal(40, p.Heal(20, true, ""));
        Assert.Equal(100, p.hp);
        Assert.Equal(0, p.Heal(0, true, ""));
    }

    // Buff rows of the arena's table: 1 attack +15 %, 2 attack -30 %, 3 health +20 %, 4 speed +500 %, 5 critical +50 %.
    [Theory]
    [InlineData(1, 37)]
    [InlineData(2, 24)]
    public void An_attack_buff_sets_attack_anew_from_the_level_value_in_integers(int row, int att)
    {
        using var a = new Arena();
        var p = Prop(a, new RoleData_PropConfig { att = new(33, 0) });
        p.Init(0);
        p.Update_Buff(0, 1);
        p.Update_Buff(0, row);
        // The share is cut to an integer first and then applied to 33: 15 % is 4, giving 37, and
        // 30 % is 9, giving 24. The buff applied before does not count: a second +15 % still gives
        // 37, and -30 % starts from 33, not from 37.
        Assert.Equal(att, p.att);
    }

    [Fact]
    public void Health_speed_and_critical_buffs()
    {
        using var a = new Arena();
        var p = Prop(a, new RoleData_PropConfig { hp = new(500, 0), spd = new(3, 0, 6), crit = new(10, 0) });
        p.Init(0);
        p.hp = 300;
        p.Update_Buff(0, 3);
        // 20 % of 500 adds 100 to the maximum, and current health rises by the same 100.
        Assert.Equal((600, 400), (p.hpMax, p.hp));
        p.Update_Buff(0, 4);
        // 3 plus 500 % would be 18; the config's cap of 6 holds for buffs too.
        Assert.Equal(6f, p.spd);
        p.Update_Buff(0, 5);
        Assert.Equal(15f, p.crit);
        p.Update_Buff(0, 0); // the exclusive buff changes no property
        p.Update_Buff(0, 99); // out of range: logged, nothing changes
        Assert.Equal((600, 400, 6f, 15f), (p.hpMax, p.hp, p.spd, p.crit));
    }

    [Theory]
    [InlineData(2, 2, 2, 2)]
    [InlineData(3, 5, 3, 5)]
    public void The_attack_cool_down_is_fixed_or_drawn_at_each_init_and_starts_ready(float x, float y, float lo, float hi)
    {
        using var a = new Arena();
        var p = Prop(a, new RoleData_PropConfig { att_cd = new(x, y), skill_cds = { new(4, 4) } });
        // With differing x and y the length is drawn at each Init, so one pass would say little;
        // 20 passes check the range again and again. Equal values give a fixed length.
        for (int i = 0; i < 20; i++)
        {
            p.Init(0);
            var t = p.GetAttackTimer();
            Assert.InRange(t.tm, lo, hi);
            Assert.True(p.IsAttackable());
            Assert.True(p.IsSkillable(0));
        }
    }

    [Fact]
    public void Skills_beyond_the_list_are_never_ready_and_resetting_them_does_nothing()
    {
        using var a = new Arena();
        var p = Prop(a, new RoleData_PropConfig { skill_cds = { new(4, 4) } });
        p.Init(0);
        Assert.False(p.IsSkillable(1));
        Assert.Null(p.GetSkillTimer(1));
        // Index 1 lies past the only entry, so this call must pass without throwing or touching
        // skill 0.
        p.ResetSkill(1, 0);
        p.ResetSkill(0, 0);
        Assert.False(p.IsSkillable(0));
        p.ResetAttack(0);
        Assert.False(p.IsAttackable());
        // The second argument sets where the timer starts: 0 begins the full wait, 1 makes the
        // attack ready at once.
        p.ResetAttack(1);
        Assert.True(p.IsAttackable());
    }

    [Fact]
    public void Cool_downs_run_with_frame_time_and_stand_still_while_the_match_is_paused()
    {
        using var a = new Arena();
        var p = Prop(a, new RoleData_PropConfig { att_cd = new(1, 1) });
        p.Init(0);
        p.ResetAttack(0);
        GameRun.PauseGame = true;
        // Two seconds would outlast the 1 s cool-down if the timer ran during the pause.
        a.Run(2f);
        Assert.False(p.IsAttackable());
        GameRun.PauseGame = false;
        // The extra 0.01 s keeps rounding in the summed frame times from leaving the timer just
        // short.
        a.Run(1.01f);
        Assert.True(p.IsAttackable());
    }

    [Fact]
    public void A_hero_takes_its_row_of_the_hero_table_and_a_row_out_of_range_keeps_the_template_figures()
    {
        using var a = new Arena();
        RoleData_Prop_Hero Hero(int row)
        {
            RoleData_Prop_Hero p = null!;
            a.w.Build(() =>
            {
                var go = new GameObject(a.w, "hero");
                p = go.AddComponent<RoleData_Prop_Hero>();
                // The row has to be set before Init, which reads it and replaces the template's
                // config when the row exists.
                p.propIdx = row;
                p.config = new RoleData_PropConfig { hp = new(77, 0) };
            });
            p.Init(2);
            return p;
        }
        var ok = Hero(0);
        Assert.Equal(("Alpha", 1100, 50, 8f, 4f, 12f, 10f, 13f), (ok.config.name, ok.hpMax, ok.att, ok.att_dis, ok.spd, ok.crit, ok.config.find_dis, ok.config.miss_dis));
        Assert.Equal(6f, ok.GetSkillTimer(0)!.tm);
        var bad = Hero(3);
        // Row 3 is out of range, so the template's 77 stays, and its growth of 0 keeps it
        // unchanged at level 2.
        Assert.Equal(77, bad.hpMax);
    }

    [Fact]
    public void Totals_count_dealt_damage_its_largest_and_criticals_that_dealt_something()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", Vector3.Zero, ERoleTeam.Hero);
        a.Step();
        h.AddTotal_Dmg(30, false);
        h.AddTotal_Dmg(80, true);
        h.AddTotal_Dmg(0, true);
        // 30 + 80 + 0 = 110 with 80 as the largest hit. The critical that dealt 0 is not counted.
        Assert.Equal((110, 80, 1), (h.total!.dmgs, h.total.dmgMax, h.total.crits));
    }
}
