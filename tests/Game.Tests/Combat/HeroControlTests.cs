/*
 * Drives a Role_Hero through stick input, autoplay and its own AI, in an Arena whose frames the
 * test advances by hand. Player builds the hero and a first Step lets it settle; a test then
 * writes to the static HeroSticks, steps again, and reads the request left on the stick, the
 * turret's animation state or the arena's log. A request that reads 0 after a step has been
 * consumed, whether or not it led to a shot. Stick values go in after the hero has entered the
 * match, because its entry clears them. HeroSticks, GameRun and Role_Hero.AutoPlay are static
 * state, so the class belongs to the GameState collection, whose tests xUnit does not run in
 * parallel with each other.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Tests.Combat;

// The player's hero reads what the sticks publish (HeroSticks) each frame.
[Collection("GameState")]
public class HeroControlTests
{
    static Role_Hero Player(Arena a, float spd = 0, bool arrow = false, bool aimLine = false)
    {
        var cfg = Arena.Config(spd: spd, cd: 1);
        // Gives the hero a skill 0 with a fixed cool-down of 5; without an entry in this list
        // IsAttackable_Skill(0) could not come out true.
        cfg.skill_cds.Add(new Vector2(5, 5));
        var h = a.Add<Role_Hero>("h", Vector3.Zero, ERoleTeam.Hero, cfg, turret: true, setup: r =>
        {
            if (arrow) r.arrowDir = new GameObject(r.world, "arrow", r.transform);
            // The aiming line starts hidden, so finding it active later shows that the hero
            // switched it on.
            if (aimLine) { r.attackDir = new GameObject(r.world, "aim", r.transform); r.attackDir.SetActive(false); }
        });
        // The groups are built from the hero itself, so they can only be assigned once Add has
        // returned it.
        h.att_groups = new[] { Arena.Group(h), Arena.Group(h), Arena.Group(h), Arena.Group(h) };
        return h;
    }

    /// <summary>
    /// Reads layer 0 of the turret's animator, so the role must have been added with turret: true.
    /// "wait" is the state seen when no attack is playing.
    /// </summary>
    static string Action(Role r) => r.body!.aniTurret!.GetCurrentAnimatorStateInfo(0).name;

    [Theory]
    [InlineData(Role_Hero.TapFire, true, false, "attack1")]
    [InlineData(Role_Hero.AimFire, false, false, "attack1")]
    [InlineData(Role_Hero.TapFire, true, true, "attack1a")]
    public void A_released_attack_stick_starts_the_normal_attack_and_decides_the_automatic_focus(int request, bool focusAuto, bool exclusive, string action)
    {
        using var a = new Arena();
        if (exclusive) GameRun.buffs = new() { [EBuffType.Exclusive] = 0 };
        var h = Player(a);
        a.Step();
        // Starts from the opposite of the expected value, so the assertion cannot pass on a flag
        // that nobody touched.
        h.focusAuto = !focusAuto;
        HeroSticks.Attack.attackType = request;
        a.Step();
        Assert.Equal(0, HeroSticks.Attack.attackType);
        Assert.Equal(focusAuto, h.focusAuto);
        Assert.Equal(action, Action(h));
    }

    [Fact]
    public void With_both_sticks_released_in_one_frame_the_skill_waits_a_frame_and_is_lost_to_the_busy_turret()
    {
        using var a = new Arena();
        var h = Player(a);
        a.Step();
        HeroSticks.Attack.attackType = Role_Hero.TapFire;
        HeroSticks.Skill.attackType = Role_Hero.AimFire;
        a.Step();
        // One frame consumes the attack request only; the skill request is still there for the
        // next frame.
        Assert.Equal((0, Role_Hero.AimFire), (HeroSticks.Attack.attackType, HeroSticks.Skill.attackType));
        // The skill request is read now, while attack1 still plays. It is cleared without being
        // carried out, so it does not wait for the turret to become free.
        a.Step();
        Assert.Equal(0, HeroSticks.Skill.attackType);
        Assert.True(h.IsAttackable_Skill(0)); // refused: no cool-down spent
        Assert.Equal("attack1", Action(h));
    }

    [Fact]
    public void A_tap_during_the_cool_down_is_lost()
    {
        using var a = new Arena();
        var h = Player(a);
        a.Step();
        HeroSticks.Attack.attackType = Role_Hero.TapFire;
        a.Step();
        a.Run(0.5f); // action over, cool-down of 1 s still running
        HeroSticks.Attack.attackType = Role_Hero.TapFire;
        a.Step();
        Assert.Equal(0, HeroSticks.Attack.attackType);
        Assert.Equal("wait", Action(h));
        // Counts launches over both taps: the first gives the single entry, the second, about 0.5
        // s into a 1 s cool-down, adds none.
        Assert.Equal(1, a.log.Count(l => l.EndsWith(".fly")));
    }

    [Fact]
    public void Aiming_clears_the_focus_each_frame_turns_the_turret_and_shows_the_aiming_line()
    {
        using var a = new Arena();
        var h = Player(a, aimLine: true);
        a.Add<Role>("e", new Vector3(0, 0, 5), ERoleTeam.Monster);
        a.Step();
        // The hero has picked a focus by itself here, so the null found later is the work of
        // aiming and not of a missing target.
        Assert.Equal("e", h.focus?.name);
        HeroSticks.Attack.IsDraging = true;
        // Angles run from +Z towards +X: 90 is checked as (1, 0, 0) below, and 180 drives the hull
        // towards -Z in the move test.
        HeroSticks.Attack.DragAngle = 90;
        HeroSticks.Attack.attackType = Role_Hero.Aiming;
        a.Step(3);
        Assert.Null(h.focus);
        Assert.False(h.focusAuto);
        Assert.True(h.attackDir!.activeSelf);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), h.body!.GetForward()) < 1e-3f);
        // A release is two changes together: dragging ends and the request turns from Aiming to
        // AimFire.
        HeroSticks.Attack.IsDraging = false;
        HeroSticks.Attack.attackType = Role_Hero.AimFire;
        a.Step(3);
        Assert.False(h.attackDir.activeSelf);
        Assert.Null(h.focus); // no new focus until the next tap
        Assert.Equal("attack1", Action(h));
    }

    [Fact]
    public void The_move_stick_drives_the_hull_turning_at_most_a_turn_a_second()
    {
        using var a = new Arena();
        var h = Player(a, spd: 3);
        a.Step();
        HeroSticks.Move.IsDraging = true;
        HeroSticks.Move.DragAngle = 180;
        a.Run(0.25f);
        // A quarter of a second at 360 degrees a second gives 90 of the 180 degrees asked for.
        Assert.Equal(90f, h.GetHeading(), 1);
        a.Run(1f);
        // The other 90 degrees need only 0.25 s of this second, so the check also shows that the
        // heading stops at the target without overshooting.
        Assert.Equal(180f, h.GetHeading(), 1);
        // About 0.75 s remains after the turn, at speed 3 roughly 2.25 units along -Z, so the
        // bound of -1.5 leaves a margin.
        Assert.True(h.transform.position.Z < -1.5f);
        HeroSticks.Move.IsDraging = false;
        var at = h.transform.position;
        a.Step(10);
        // Exact equality: once the stick is let go the hull does not coast.
        Assert.Equal(at, h.transform.position);
    }

    [Theory]
    [InlineData(7.9f, false)]
    [InlineData(8.1f, true)]
    public void The_guide_arrow_points_at_the_nearest_opponent_unless_it_is_near(float distance, bool shown)
    {
        using var a = new Arena();
        var h = Player(a, arrow: true);
        a.Add<Role>("e", new Vector3(distance, 0, 0), ERoleTeam.Monster);
        a.Step(2);
        Assert.Equal(shown, h.arrowDir!.activeSelf);
        // The opponent stands on +X, so the arrow must point along UnitX. Its direction is checked
        // only when it is shown; the rows put the limit between 7.9 and 8.1.
        if (shown) Assert.True(Vector3.Distance(Vector3.UnitX, h.arrowDir.transform.forward) < 1e-3f);
    }

    [Fact]
    public void Switching_the_AI_on_makes_it_an_AI_hero_and_turns_the_loot_magnet_off()
    {
        using var a = new Arena();
        var h = Player(a);
        var magnet = h.gameObject.AddComponent<Magnetic>();
        a.Step();
        Assert.True(h.IsHero());
        h.SetAI_On(true);
        // Read straight after the call with no step between, so SetAI_On has to change the hero's
        // status and the magnet at once.
        Assert.False(h.IsHero());
        Assert.False(magnet.enabled);
        h.SetAI_On(false);
        Assert.True(magnet.enabled);
    }

    [Fact]
    public void Under_autoplay_the_AI_drives_the_players_hero_which_stays_the_players_hero()
    {
        using var a = new Arena();
        var h = Player(a, spd: 3);
        a.Add<Role>("e", new Vector3(0, 0, 6), ERoleTeam.Monster);
        Role_Hero.AutoPlay = true;
        a.Run(3f);
        // Unlike SetAI_On(true), AutoPlay leaves IsHero true while the hero moves and shoots
        // without any stick input.
        Assert.True(h.IsHero());
        Assert.True(a.log.Count(l => l.EndsWith(".fly")) >= 2);
        Assert.NotEqual(Vector3.Zero, h.transform.position);
    }

    [Fact]
    public void An_AI_hero_fires_only_with_its_focus_in_range_and_never_uses_the_a_variants()
    {
        using var a = new Arena();
        // The same buff makes the player's hero play attack1a, so its absence below is due to the
        // AI and not to a missing buff.
        GameRun.buffs = new() { [EBuffType.Exclusive] = 0 };
        var cfg = Arena.Config(attDis: 8, cd: 0.5f);
        var ai = a.Add<Role_Hero>("ai", Vector3.Zero, ERoleTeam.Enemy, cfg, turret: true);
        ai.att_groups = new[] { Arena.Group(ai), Arena.Group(ai), Arena.Group(ai), Arena.Group(ai) };
        // At 9 units the target lies outside the attack distance of 8; moving it to 7.5 later
        // brings it inside.
        var far = a.Add<Role>("far", new Vector3(9, 0, 0), ERoleTeam.Hero);
        a.Run(2f);
        Assert.DoesNotContain(a.log, l => l.EndsWith(".fly"));
        far.transform.position = new Vector3(7.5f, 0, 0);
        var seen = new HashSet<string>();
        // The state is sampled after every step, because a brief attack animation could be over by
        // the time the loop ends.
        for (int i = 0; i < 120; i++) { a.Step(); seen.Add(Action(ai)); }
        Assert.Contains(a.log, l => l.EndsWith(".fly"));
        Assert.DoesNotContain("attack1a", seen);
    }

    [Fact]
    public void Create_loads_players_player_n_plus_one_and_a_missing_template_is_logged_and_skipped()
    {
        using var a = new Arena();
        a.w.Templates.Register("players/player3", w =>
        {
            var go = new GameObject(w, "hero3");
            go.AddComponent<RoleData_Prop>();
            go.AddComponent<Role_Hero>();
            return go;
        });
        var h = Role_Hero.Create(2, 4);
        Assert.NotNull(h);
        Assert.Equal((2, 4, "hero3"), (h!.skin, h.lv, h.name));
        // Index 5 asks for players/player6, which is not registered, so the result is null and not
        // an exception.
        Assert.Null(Role_Hero.Create(5, 1));
        a.Step();
    }

    [Fact]
    public void The_players_hero_born_into_a_match_forgets_fingers_left_from_before()
    {
        using var a = new Arena();
        HeroSticks.Attack.attackType = Role_Hero.TapFire;
        HeroSticks.Skill.attackType = Role_Hero.Aiming;
        HeroSticks.Move.IsDraging = true;
        var h = Player(a, spd: 3);
        // Had the old values survived, these frames would have shown an attack and a move along
        // the stick's angle.
        a.Step(3);
        Assert.Equal("wait", Action(h));
        Assert.Equal(Vector3.Zero, h.transform.position);
        Assert.Equal((0, 0, false), (HeroSticks.Attack.attackType, HeroSticks.Skill.attackType, HeroSticks.Move.IsDraging));
    }
}
