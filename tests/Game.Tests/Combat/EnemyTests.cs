/*
 * Checks enemy behaviour by running small scenes in an Arena: choosing where to walk, firing at a
 * focus, rolling loot on death, exploding on touch and releasing split parts. Each test places its
 * roles, steps the clock by hand and reads the shared text log, the roles list, the Loot.Dropped
 * event or the roles themselves. A death is either fought out or forced by setting hp to 0, which
 * takes effect in the next step. Arena.Add leaves enemies out of the roles list, and they join it
 * during a step.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Tests.Combat;

/// <summary>An enemy whose walk decisions can be read.</summary>
sealed class ProbeEnemy : Role_Enemy
{
    public bool Walking => AI_move_f;
    public float Heading => AI_move_a;
}

/// <summary>
/// Every Arena resets static game state; xUnit runs the classes of one collection one after
/// another, so their scenes cannot disturb each other.
/// </summary>
[Collection("GameState")]
public class EnemyTests
{
    // Headings chosen over many decisions, with the focus 9 or 7 units away and an attack distance of 10.
    [Theory]
    [InlineData(9f, true)]
    [InlineData(7f, false)]
    public void Beyond_four_fifths_of_its_range_an_enemy_walks_toward_its_focus_with_spread(float distance, bool toward)
    {
        using var a = new Arena(seed: 3);
        var e = a.Add<ProbeEnemy>("e", Vector3.Zero, ERoleTeam.Monster, Arena.Config(attDis: 10));
        // Arena.Config gives speed 0 by default, so the distance stays 9 or 7 for the whole run,
        // on either side of the limit of 8 (four fifths of 10).
        a.Add<Role>("h", new Vector3(distance, 0, 0), ERoleTeam.Hero);
        var headings = new List<float>();
        int walks = 0, decisions = 0;
        // NaN differs from every number, so a walk already under way in the first frame counts as
        // a new heading.
        float last = float.NaN;
        for (int i = 0; i < 60 * 120; i++)
        {
            a.Step();
            if (e.Heading != last || !e.Walking) { decisions++; }
            // A changed heading marks a new walk; two walks in a row with the same heading would
            // count as one.
            if (e.Walking && e.Heading != last) { walks++; headings.Add(e.Heading); }
            last = e.Heading;
        }
        // All is true for an empty list, so a fair number of walks must be shown before the
        // headings are judged.
        Assert.InRange(walks, 20, 200);
        bool allToward = headings.All(hd => hd >= 60 && hd <= 119); // 90 from -30 to +29
        // At distance 7 at least one heading has to fall outside the band from 60 to 119.
        Assert.Equal(toward, allToward);
    }

    [Fact]
    public void An_enemy_fires_whenever_its_focus_is_in_range_and_its_cool_down_allows()
    {
        using var a = new Arena();
        var e = a.Add<Role_Enemy>("e", Vector3.Zero, ERoleTeam.Monster, Arena.Config(attDis: 10, cd: 1), turret: true);
        e.att_groups = new[] { Arena.Group(e) };
        var h = a.Add<Role>("h", new Vector3(0, 0, 10.5f), ERoleTeam.Hero, Arena.Config(hp: 1000));
        a.Run(2f);
        Assert.DoesNotContain(a.log, l => l.EndsWith(".fly"));
        h.transform.position = new Vector3(0, 0, 9.5f);
        // The cool-down of 1 leaves room for three shots. A bullet leaves half way through a 0.4
        // second action, so an attack begun at about 3 seconds would not have fired yet when the
        // run ends.
        a.Run(3.05f);
        Assert.Equal(3, a.log.Count(l => l.EndsWith(".fly")));
    }

    /// <summary>
    /// The template comes from a registry of its own, so a row can be built without an arena.
    /// </summary>
    static LootInfo Row(float rate, int min = 1, int max = 1, bool template = true) =>
        new() { obj = template ? new TemplateRegistryProbe().Any : null, rate = rate, cnt_min = min, cnt_max = max };

    sealed class TemplateRegistryProbe
    {
        public readonly Template Any;
        public TemplateRegistryProbe()
        {
            var reg = new TemplateRegistry();
            reg.Register("loot/any", w => new GameObject(w, "loot"));
            Any = reg.Find("loot/any")!;
        }
    }

    /// <summary>The first seed whose first draw from 0 to 100 falls in (lo, hi].</summary>
    static int SeedRolling(float lo, float hi)
    {
        // Each try reseeds the shared random source and uses up its first draw, so a caller must
        // seed again before it relies on the roll.
        for (int s = 1; ; s++)
        {
            Rand.Seed(s);
            float r = Rand.Range(0f, 100f);
            // Leaving out the lower bound keeps neighbouring bands apart: a roll of exactly 30
            // belongs to the first row, not the second.
            if (r > lo && r <= hi) return s;
        }
    }

    // Rows of 30 and 50 percent, with invalid rows between that take none of the roll.
    [Theory]
    [InlineData(0f, 30f, "a")]
    [InlineData(30f, 80f, "b")]
    [InlineData(80f, 100f, "")]
    public void A_death_rolls_the_loot_table_once_and_drops_at_most_one_row(float lo, float hi, string expected)
    {
        int seed = SeedRolling(lo, hi);
        using var a = new Arena(seed: seed);
        // The middle rows have counts of 2 to 0 and 0 to 0. If they took their 50 percent, a roll
        // of 45 would land on one of them instead of on the last row, whose share runs from 30 to
        // 80.
        var rows = new[] { Row(30), Row(50, 2, 0), Row(50, 0, 0), Row(50) };
        // Only the valid rows have names, so a drop from an invalid one would show up as "?" and
        // fail the comparison.
        var names = new Dictionary<LootInfo, string> { [rows[0]] = "a", [rows[3]] = "b" };
        var e = a.Add<Role_Enemy>("e", Vector3.Zero, ERoleTeam.Monster, setup: r => ((Role_Enemy)r).loots = rows);
        var drops = new List<string>();
        void Dropped(LootInfo info, GameObject by) => drops.Add(names.GetValueOrDefault(info, "?"));
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails; otherwise it would go on listening during later tests.
        Loot.Dropped += Dropped;
        try
        {
            // Any random draws the enemy makes in its first frame are over before the reseed.
            a.Step();
            Rand.Seed(seed); // the death's roll is the next draw
            e.prop!.hp = 0;
            a.Step();
            // Joining the names checks identity and number at once: two drops would read "a,b".
            Assert.Equal(expected, string.Join(",", drops));
        }
        finally { Loot.Dropped -= Dropped; }
    }

    static RoleAttack_Group Ring(Role r, int count, float range)
    {
        var g = r.gameObject.AddComponent<RoleAttack_Group>();
        var datas = new RoleAttack_Data[count];
        for (int i = 0; i < count; i++)
        {
            var fp = new GameObject(r.world, "ring" + i, r.transform);
            fp.transform.localPosition = new Vector3(0, 0.5f, 0);
            // For six points the yaws are 0, 60, 120 and so on up to 300, an even spread around
            // the role. Each attack data needs its own child, as one object can hold only one
            // rotation.
            fp.transform.localRotation = MathX.Euler(0, i * 360f / count, 0);
            var d = fp.AddComponent<RoleAttack_Data>();
            d.spd = new Vector2(15, 0);
            d.attDis = range;
            datas[i] = d;
        }
        g.datas = datas;
        return g;
    }

    void RegisterWreckAndBomb(Arena a)
    {
        // Must run before the wreck template is looked up by name. The recorders write
        // "wreck.show" and "bomb.show", which tell the tests which way an enemy died.
        a.w.Templates.Register("fx/wreck", w =>
        {
            var g = new GameObject(w, "wreck");
            g.AddComponent<RoleDead>().lifeTime = 0.2f;
            g.AddComponent<LifeRec>().log = a.log;
            return g;
        });
        a.w.Templates.Register("bombs/bomb1", w =>
        {
            var g = new GameObject(w, "bomb");
            g.AddComponent<Bomb>();
            g.AddComponent<LifeRec>().log = a.log;
            return g;
        });
    }

    Role_Enemy_Bomb Kamikaze(Arena a, Vector3 at)
    {
        RegisterWreckAndBomb(a);
        // Carries a blast ring, a death bomb, a wreck and a certain loot row all at once, so the
        // log shows which of them a given death sets off.
        return a.Add<Role_Enemy_Bomb>("k", at, ERoleTeam.Monster, Arena.Config(hp: 50, att: 40, spd: 6), setup: r =>
        {
            var k = (Role_Enemy_Bomb)r;
            k.boomAttack = Ring(k, 6, 2.5f);
            k.deathAttack = Arena.Group(k, d => d.type = RoleAttack_Data.EType.Bomb);
            k.deadEffectTemplate = a.w.Templates.Find("fx/wreck");
            k.loots = new[] { Row(100) };
        });
    }

    [Fact]
    public void A_kamikaze_charges_and_explodes_once_on_touching_an_opponent_without_wreck_or_death_attack()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", new Vector3(0, 0, 4), ERoleTeam.Hero, Arena.Config(hp: 1000));
        var k = Kamikaze(a, Vector3.Zero);
        int drops = 0;
        void Dropped(LootInfo i, GameObject g) => drops++;
        Loot.Dropped += Dropped;
        // At speed 6 the 4 units take well under a second, so two seconds would also reveal a
        // second explosion.
        try { a.Run(2f); } finally { Loot.Dropped -= Dropped; }
        Assert.Equal(1, a.log.Count(l => l == "k.dead"));
        Assert.Equal(6, a.log.Count(l => l.EndsWith(".fly")));
        // Bullet effects are named "boom" and a number, so they do not match the "bomb" prefix.
        Assert.DoesNotContain(a.log, l => l.StartsWith("wreck") || l.StartsWith("bomb"));
        Assert.Equal(1, drops);
        Assert.Contains(a.log, l => l.StartsWith("h.hurt"));
        // The kamikaze ends itself, so its target gets no credit for a kill.
        Assert.Equal(0, h.total!.kills);
        Assert.DoesNotContain(a.log, l => l.Contains(".kill"));
        Assert.Equal(ERoleState.Die, k.state);
    }

    [Fact]
    public void A_kamikaze_touching_its_own_side_does_nothing()
    {
        using var a = new Arena();
        a.Add<Role>("friend", new Vector3(0, 0, 3), ERoleTeam.Monster);
        a.Add<Role>("h", new Vector3(0, 0, 30), ERoleTeam.Hero);
        var k = Kamikaze(a, Vector3.Zero);
        // One second at speed 6 covers at most 6 units: enough to reach the friend at 3, but not
        // the opponent at 30.
        a.Run(1f);
        Assert.True(k.IsRun());
        Assert.DoesNotContain(a.log, l => l.EndsWith(".fly"));
    }

    [Fact]
    public void A_kamikaze_shot_down_dies_the_ordinary_way_and_does_not_explode()
    {
        using var a = new Arena();
        var h = a.Add<Role>("h", new Vector3(-30, 0, 0), ERoleTeam.Hero, Arena.Config(att: 100));
        var k = Kamikaze(a, Vector3.Zero);
        k.transform.rotation = MathX.Euler(0, 270, 0); // already facing its charge
        a.Step();
        a.Fire(Arena.Shot(h, new Vector3(-3, 0.5f, 0))); // head-on into it
        // The shot closes the 3 units in under 0.15 seconds and its 100 attack exceeds the 50 hp.
        // The hero, 30 units away, stays out of touch, so only the shot can kill.
        a.Run(0.5f);
        Assert.Contains("h.kill k", a.log);
        Assert.Contains("wreck.show", a.log);
        Assert.Contains("bomb.show", a.log); // the death attack launches its bomb
        Assert.Equal(1, a.log.Count(l => l.EndsWith(".fly"))); // only the shot: no blast ring
    }

    [Fact]
    public void A_split_enemy_releases_its_parts_where_they_are_told_and_they_join_the_match()
    {
        using var a = new Arena();
        // The parts wait switched off, far from the splitter, so a later position near it proves
        // that they were moved.
        var p1 = a.Add<Role_Enemy>("p1", new Vector3(50, 0, 0), ERoleTeam.Monster, active: false);
        var p2 = a.Add<Role_Enemy>("p2", new Vector3(50, 0, 0), ERoleTeam.Monster, active: false);
        GameObject point = null!;
        var s = a.Add<Role_Enemy_Split>("s", new Vector3(2, 0, 3), ERoleTeam.Monster, setup: r =>
        {
            // The first part gets a release point one unit to the left of the splitter; the second
            // has none and takes the splitter's own position and rotation.
            point = new GameObject(r.world, "left", r.transform);
            point.transform.localPosition = new Vector3(-1, 0, 0);
            ((Role_Enemy)r).deathSplits = new[] { new EnemySplitInfo { enemy = p1, posPoint = point }, new EnemySplitInfo { enemy = p2 } };
        });
        a.Step();
        Assert.DoesNotContain(p1, a.ctrl.roles);
        s.prop!.hp = 0;
        a.Step();
        Assert.Equal(point.transform.position, p1.transform.position);
        Assert.Equal(s.transform.position, p2.transform.position);
        Assert.Equal(s.transform.rotation, p2.transform.rotation);
        // The parts are placed in the step of the death but are looked for in the roles list only
        // after one more.
        a.Step();
        Assert.Contains(p1, a.ctrl.roles);
        Assert.Contains(p2, a.ctrl.roles);
        Assert.True(p1.IsRun() && p2.IsRun());
        Assert.False(s.IsRun());
    }

    [Fact]
    public void Parts_that_never_woke_go_with_a_splitter_removed_from_the_match()
    {
        using var a = new Arena();
        var p1 = a.Add<Role_Enemy>("p1", new Vector3(50, 0, 0), ERoleTeam.Monster, active: false);
        var s = a.Add<Role_Enemy>("s", Vector3.Zero, ERoleTeam.Monster, setup: r =>
            ((Role_Enemy)r).deathSplits = new[] { new EnemySplitInfo { enemy = p1 } });
        a.Step();
        // Removing the object directly, with hp left alone, tests the clean-up apart from a death.
        a.w.Destroy(s.gameObject);
        a.Step();
        Assert.True(p1.IsDestroyed);
    }

    [Fact]
    public void A_split_part_already_dead_does_not_wake()
    {
        using var a = new Arena();
        var p1 = a.Add<Role_Enemy>("p1", new Vector3(50, 0, 0), ERoleTeam.Monster);
        var s = a.Add<Role_Enemy>("s", Vector3.Zero, ERoleTeam.Monster, setup: r =>
            ((Role_Enemy)r).deathSplits = new[] { new EnemySplitInfo { enemy = p1 } });
        a.Step();
        p1.prop!.hp = 0;
        a.Step();
        Assert.Equal(ERoleState.Die, p1.state);
        s.prop!.hp = 0;
        a.Step(2);
        Assert.False(p1.gameObject.activeSelf);
        // A release would have moved the part to the splitter at the origin.
        Assert.Equal(new Vector3(50, 0, 0), p1.transform.position);
    }

    [Fact]
    public void A_death_attack_launches_bullets_and_bombs_with_the_dying_enemys_figures()
    {
        using var a = new Arena();
        RegisterWreckAndBomb(a);
        var e = a.Add<Role_Enemy>("e", Vector3.Zero, ERoleTeam.Monster, Arena.Config(att: 40), setup: r =>
        {
            var g = r.gameObject.AddComponent<RoleAttack_Group>();
            var bullet = r.gameObject.AddComponent<RoleAttack_Data>();
            bullet.spd = new Vector2(10, 0);
            var bomb = r.gameObject.AddComponent<RoleAttack_Data>();
            bomb.type = RoleAttack_Data.EType.Bomb;
            g.datas = new[] { bullet, bomb };
            ((Role_Enemy)r).deathAttack = g;
        });
        a.Step();
        e.prop!.hp = 0;
        a.Step();
        // Comparing the whole log also fixes the order: the bullet and the bomb are out before the
        // death is reported.
        Assert.Equal(new[] { "b1.fly", "bomb.show", "e.dead" }, a.log);
        // The attack of 40 differs from the default of 30 in Arena.Config, so it must come from
        // this enemy.
        Assert.Equal(40, a.ctrl.rootBullets!.GetChild(0).GetComponent<Bullet>()!.hitInfo.att);
    }
}
