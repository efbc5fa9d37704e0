/*
 * Covers what a combatant's body and its life are made of: tracks, turret, colliders and side,
 * then birth shield, death, revival, debuffs and items. Tests add parts through the setup callback
 * of Arena.Add, step once, call the Role or RoleBody directly, and run the arena where time has to
 * pass. Timed parts such as Buff_Shield and Buff_Recover advance with the arena's frames, whereas
 * UpdateRevive is handed its seconds by the caller. The state checked is spread over the role, its
 * prop and total, its buffs and the arena's log.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Tests.Combat;

/// <summary>
/// xUnit runs the classes of one collection one after another. GameRun.PauseGame, which is set
/// below, is static and would otherwise reach tests running alongside.
/// </summary>
[Collection("GameState")]
public class BodyAndLifeTests
{
    /// <summary>
    /// Builds a combatant with an animated hull and one track. The belt is the second of two
    /// materials, or the sole one when twoMaterials is false. Its V offset starts at 0.995, so that
    /// a single scroll of 0.01 already has to wrap past 1.
    /// </summary>
    static (Role role, RoleBody body, MeshRenderer track) Tank(Arena a, bool twoMaterials = true)
    {
        // Both are filled in by the setup callback, which has run by the time Add returns; the
        // null is not seen by callers.
        MeshRenderer track = null!;
        RoleBody body = null!;
        var r = a.Add<Role>("t", Vector3.Zero, ERoleTeam.Hero, Arena.Config(spd: 2), turret: true, setup: role =>
        {
            body = role.body!;
            var hull = new GameObject(role.world, "hull", role.transform);
            var ctl = new AnimatorController("hull");
            ctl.AddState("idle", new AnimationClip("idle", 1f, loop: true));
            ctl.AddState("run", new AnimationClip("run", 1f, loop: true));
            body.aniBase = hull.AddComponent<Animator>();
            body.aniBase.controller = ctl;
            body.ndBase = hull;
            var t = new GameObject(role.world, "track", hull.transform);
            track = t.AddComponent<MeshRenderer>();
            var belt = new Material("belt", Color.white) { mainTextureOffset = new Vector2(0.5f, 0.995f) };
            track.sharedMaterials = twoMaterials ? new[] { new Material("frame"), belt } : new[] { belt };
            body.ndTracks = new[] { t };
        });
        return (r, body, track);
    }

    [Fact]
    public void Tracks_roll_a_private_copy_of_their_belt_once_per_driving_frame_and_wrap()
    {
        using var a = new Arena();
        var (_, body, track) = Tank(a);
        var (_, _, other) = Tank(a);
        a.Step();
        body.SetMove(true);
        // Fetched after the first SetMove and kept: the second scroll must show up in this same
        // object, so a SetMove that swapped in a new material each time would fail below.
        var belt = track.GetSharedMaterial(1)!;
        // 0.995 + 0.01 = 1.005 wraps to 0.005. The tolerance absorbs the float error of that sum.
        Assert.Equal(new Vector2(0.5f, 0.005f), belt.mainTextureOffset, new V2(1e-5f));
        Assert.Equal(0.995f, other.GetSharedMaterial(1)!.mainTextureOffset.Y);
        Assert.True(body.aniBase!.GetCurrentAnimatorStateInfo(0).IsName("run"));
        // Ten frames without a SetMove leave the belt at 0.005, so the next call brings it to
        // 0.015: the scroll comes from the call and not from the passing frames.
        a.Step(10);
        float t = body.aniBase.GetCurrentAnimatorStateInfo(0).normalizedTime;
        body.SetMove(true); // already running: no restart, still a scroll
        Assert.Equal(t, body.aniBase.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0.015f, belt.mainTextureOffset.Y, 4);
        body.SetMove(false);
        Assert.True(body.aniBase.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    sealed class V2(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= eps;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_track_with_one_material_does_not_roll_and_breaks_nothing()
    {
        using var a = new Arena();
        var (_, body, track) = Tank(a, twoMaterials: false);
        a.Step();
        // There is no material at index 1 to roll here, so the call must neither throw nor fall
        // back to scrolling the one at index 0.
        body.SetMove(true);
        Assert.Equal(0.995f, track.GetSharedMaterial(0)!.mainTextureOffset.Y);
    }

    /// <summary>
    /// A heading is in degrees clockwise from +z seen from above, so 0 is +z, 90 is +x and 180 is
    /// -z. The hull is turned by 40 first: a turret set to 90 relative to the hull would end up at
    /// 130 and miss.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(0f, 0f, 1f)]
    public void The_turret_faces_a_world_heading_whatever_the_hulls(float world, float x, float z)
    {
        using var a = new Arena();
        var (r, body, _) = Tank(a);
        r.transform.rotation = MathX.Euler(0, 40, 0);
        a.Step();
        r.SetFace(world, false);
        var f = body.GetForward();
        Assert.True(Vector3.Distance(new Vector3(x, 0, z), f) < 1e-4f, f.ToString());
    }

    [Fact]
    public void A_combatant_driving_into_a_wall_is_stopped_by_it()
    {
        using var a = new Arena();
        var (r, _, _) = Tank(a);
        // The walls are 0.4 thick and centred at 3 and -3, so their near faces lie at 2.8 and
        // -2.8.
        foreach (var (layer, z) in new[] { (Layers.Building, 3f), (Layers.Wooden, -3f) })
        {
            var wall = new GameObject(a.w, "wall") { layer = layer };
            wall.transform.position = new Vector3(0, 1, z);
            wall.AddComponent<BoxCollider>().size = new Vector3(10, 2, 0.4f);
        }
        a.Step();
        // SetMove is repeated before each step, so the combatant keeps pushing against the wall.
        // The lower bound of 1 shows that it really drove there and did not just stand at the
        // origin.
        for (int i = 0; i < 180; i++) { r.SetMove(true, 0, false); a.Step(); }
        Assert.InRange(r.transform.position.Z, 1f, 2.8f);
        // Turned round, it has to cross the whole gap between the walls, hence the larger number
        // of frames.
        for (int i = 0; i < 240; i++) { r.SetMove(true, 180, false); a.Step(); }
        Assert.InRange(r.transform.position.Z, -2.8f, -1f);
    }

    [Fact]
    public void Setting_the_side_moves_the_body_colliders_and_the_shield_but_not_another_combatant_below()
    {
        using var a = new Arena();
        GameObject child = null!, bubble = null!, plain = null!;
        var r = a.Add<Role>("r", Vector3.Zero, ERoleTeam.Enemy, setup: role =>
        {
            child = new GameObject(role.world, "armour", role.transform) { layer = Layers.Enemy };
            child.AddComponent<BoxCollider>();
            child.AddComponent<RoleEvt_Coll>().host = role;
            // Has neither a side layer nor a RoleEvt_Coll, so a change of side must leave it on
            // layer 0.
            plain = new GameObject(role.world, "decor", role.transform);
            var holder = new GameObject(role.world, "shield", role.transform) { layer = Layers.ShieldEnemy };
            bubble = new GameObject(role.world, "bubble", holder.transform) { layer = Layers.ShieldEnemy };
            bubble.AddComponent<MeshRenderer>();
            role.buffSheild = holder.AddComponent<Buff_Shield>();
            role.buffSheild.root = bubble;
        });
        // A full combatant hung below the first one. It has a side of its own, so walking down the
        // children must not repaint it.
        var rider = a.Add<Role>("rider", Vector3.Zero, ERoleTeam.Enemy);
        rider.transform.SetParent(r.transform);
        r.SetLayerMask("Hero");
        Assert.Equal(("Hero", Layers.Hero, Layers.ShieldHero, 0, Layers.Enemy),
            (r.GetLayerMaskName(), child.layer, bubble.layer, plain.layer, rider.gameObject.layer));
        Assert.Equal(Buff_Shield.HeroBubble, bubble.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        // Building has no shield layer to go with it: the armour moves over, but the bubble stays
        // on the last real side.
        r.SetLayerMask("Building");
        Assert.Equal(Layers.ShieldHero, bubble.layer);
        Assert.Equal(Layers.Building, child.layer);
        r.SetLayerMask("Enemy");
        Assert.Equal(Buff_Shield.EnemyBubble, bubble.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
    }

    [Fact]
    public void Birth_death_and_revival()
    {
        using var a = new Arena();
        a.w.Templates.Register("fx/wreck", w => { var g = new GameObject(w, "wreck"); g.AddComponent<RoleDead>().lifeTime = 0.5f; g.AddComponent<LifeRec>().log = a.log; return g; });
        var cfg = Arena.Config(hp: 100);
        // Two skill cool-downs are added so that the test can tell skill 0 from skill 1 after the
        // revival.
        cfg.skill_cds.Add(new Vector2(5, 5));
        cfg.skill_cds.Add(new Vector2(5, 5));
        var r = a.Add<Role>("r", new Vector3(1, 0, 2), ERoleTeam.Hero, cfg, setup: role =>
        {
            role.deadEffectTemplate = role.world.Templates.Find("fx/wreck");
            role.buffSheild = role.gameObject.AddComponent<Buff_Shield>();
            role.buffSheild.root = new GameObject(role.world, "bubble", role.transform);
        });
        a.Step();
        Assert.Equal((ERoleState.Run, true, 2), (r.state, r.buffSheild!.IsShield(), r.buffSheild.GetCD())); // a frame into the 3 s
        r.total!.kills = 4; r.total.kills2 = 4; r.total.badges = 5; r.total.dmgs = 70;
        // Health is set by hand, so no hurt takes place; SetDead alone switches the state, hides
        // the object and leaves the wreck where the combatant stood.
        r.prop!.hp = 0;
        r.SetDead();
        Assert.Equal((ERoleState.Die, false), (r.state, r.gameObject.activeSelf));
        Assert.Equal(r.transform.position, a.ctrl.rootEffects!.GetChild(0).position);
        // The wait is 5 s and the calls add up: 4.9 leaves 0.1 to go and returns false, and the
        // further 0.1 completes it. No frames are stepped in between.
        Assert.False(r.UpdateRevive(4.9f));
        Assert.Equal(0.1f, r.GetTime_ReviveRemaining(), 4);
        Assert.True(r.UpdateRevive(0.1f));
        Assert.Equal(0f, r.GetTime_ReviveRemaining());
        r.prop.ResetAttack(0);
        r.SetRevive();
        Assert.Equal((ERoleState.Run, true, 100, false, true), (r.state, r.gameObject.activeSelf, r.prop.hp, r.focusAuto, r.prop.IsAttackable()));
        // Revival leaves skill 0 ready but not skill 1, so a change that cleared all cool-downs
        // alike would break this.
        Assert.True(r.prop.IsSkillable(0));
        Assert.False(r.prop.IsSkillable(1));
        // Kills and damage survive the revival, while kills2 drops to 0 and badges go from 5 to 1.
        Assert.Equal((4, 0, 1, 70), (r.total.kills, r.total.kills2, r.total.badges, r.total.dmgs));
        Assert.True(r.buffSheild.IsShield());
        // Longer than the wreck's 0.5 s, so its end is logged too. The order also shows that the
        // wreck appears before the death is reported.
        a.Run(0.6f);
        Assert.Equal(new[] { "wreck.show", "r.dead", "wreck.gone" }, a.log.Where(l => !l.Contains("hurt")));
    }

    [Fact]
    public void The_shield_item_gives_a_bubble_and_a_cool_down_of_the_same_length_and_stands_still_while_paused()
    {
        using var a = new Arena();
        var r = a.Add<Role>("r", Vector3.Zero, ERoleTeam.Hero, setup: role =>
        {
            role.buffSheild = role.gameObject.AddComponent<Buff_Shield>();
            role.buffSheild.root = new GameObject(role.world, "bubble", role.transform);
        });
        a.Step();
        var s = r.buffSheild!;
        a.Run(1f);
        // The birth shield lasts 3 s. After 1 s and the first frame a little under 2 s remain,
        // which GetCD cuts down to 1 and GetCDRate gives as about 0.66.
        Assert.Equal(1, s.GetCD());
        Assert.InRange(s.GetCDRate(), 0.6f, 0.7f);
        a.Run(2.1f);
        Assert.False(s.IsShield());
        r.DoUseItem_Shield(15, 15);
        Assert.True(s.IsShield());
        GameRun.PauseGame = true;
        // Longer than the 15 s of the item, so a bubble that kept counting during the pause would
        // be gone.
        a.Run(20f);
        Assert.True(s.IsShield());
        GameRun.PauseGame = false;
        a.Run(15.02f);
        Assert.False(s.IsShield());
        Assert.Equal(0, s.GetCD());
        // The first number is the bubble's length and the second the cool-down, so this starts a
        // cool-down of 5 without any bubble.
        s.AddShield(0, 5);
        Assert.False(s.IsShield());
        Assert.Equal(5, s.GetCD());
    }

    [Fact]
    public void A_debuff_is_kept_once_per_attacker_and_kind_at_half_the_chance_on_the_players_hero()
    {
        // The fixed seed makes the 400 rolls below come out the same on each run.
        using var a = new Arena(seed: 5);
        var h = a.Add<Role_Hero>("h", Vector3.Zero, ERoleTeam.Hero);
        var e = a.Add<Role>("e", new Vector3(5, 0, 0), ERoleTeam.Monster, Arena.Config(att: 55));
        var f = a.Add<Role>("f", new Vector3(6, 0, 0), ERoleTeam.Monster);
        a.Step();
        var burn = new DebuffData { type = EDebuff.Burn, rate = 1, dur = 3, attRate = 0.1f, attIntv = 1 };
        int caught = 0;
        for (int i = 0; i < 400; i++)
        {
            // Cleared on each round, because an entry already held from the same attacker and kind
            // would block the next one and spoil the count.
            h.debuffsDic.Clear();
            h.AddDebuff(e, burn);
            if (h.debuffsDic.TryGetValue(EDebuff.Burn, out var l) && l.Count > 0) caught++;
        }
        Assert.InRange(caught, 160, 240); // about half
        h.debuffsDic.Clear();
        // A rate of 2, halved for the hero, is still 1, so the debuff is certain to catch and the
        // rest of the test does not hang on chance.
        var alwaysE = new DebuffData { type = EDebuff.Burn, rate = 2, dur = 3, attRate = 0.1f, attIntv = 1 };
        h.AddDebuff(e, alwaysE);
        // Shortened by hand to show that the repeat from the same attacker leaves the entry at 1
        // and does not set it back to 3. The other attacker gets an entry of its own.
        h.debuffsDic[EDebuff.Burn][0].dur = 1;
        h.AddDebuff(e, alwaysE);
        h.AddDebuff(f, alwaysE);
        var list = h.debuffsDic[EDebuff.Burn];
        Assert.Equal(2, list.Count);
        Assert.Equal((1f, 5), (list[0].dur, list[0].att)); // not refreshed; 5.5 truncated
        // Just past the 1 s left on the first entry; the one from f still has about 2 s and stays.
        a.Run(1.05f);
        Assert.Single(h.debuffsDic[EDebuff.Burn]);
        Assert.Equal(0f, h.GetDebuff_SlowRate()); // recorded, not yet applied
        h.ClearAllDebuff();
        Assert.All(h.debuffsDic.Values, l => Assert.Empty(l));
    }

    [Fact]
    public void Calling_strikes_restarts_its_cool_down_and_a_second_call_within_it_does_nothing()
    {
        using var a = new Arena();
        int strikes = 0;
        // The factory counts the strikes that are built, so the test needs no access to the
        // cool-down itself.
        a.w.Templates.Register("coverMes/coverMe1", w => { strikes++; var g = new GameObject(w, "strike"); g.AddComponent<CoverMe>(); return g; });
        var r = a.Add<Role>("r", Vector3.Zero, ERoleTeam.Hero, Arena.Config(att: 42));
        a.Step();
        r.DoUseItem_Call(5);
        r.DoUseItem_Call(5);
        Assert.Equal(5, strikes);
        var first = a.ctrl.rootBullets!.GetChild(0).GetComponent<CoverMe>()!;
        Assert.Equal((42, 0f), (first.hostAtt, first.waitTime));
        Assert.InRange(first.transform.position.Z, 6f, 14f); // 10 ahead, scattered by 4
        // Long enough for the cool-down to end, so one more strike is let through and the count
        // goes from 5 to 6.
        a.Run(3.05f);
        r.DoUseItem_Call(1);
        Assert.Equal(6, strikes);
    }

    [Fact]
    public void Blood_boxes_go_to_the_recovery_buff_and_being_hit_or_attacking_restarts_free_recovery()
    {
        using var a = new Arena();
        var r = a.Add<Role>("r", Vector3.Zero, ERoleTeam.Hero, setup: role => role.buffRecover = role.gameObject.AddComponent<Buff_Recover>());
        var e = a.Add<Role>("e", new Vector3(5, 0, 0), ERoleTeam.Monster);
        a.Step();
        var rec = r.buffRecover!;
        r.DoUseItem_BloodBox(0);
        r.DoUseItem_BloodBox(1);
        r.DoUseItem_BloodBox(2);
        // Three calls leave two running recoveries, so one of the calls adds no entry of its own.
        Assert.Equal(new[] { "item", "loot" }, rec.Running.Select(d => d.deco));
        Assert.Equal(3, rec.GetCD_BloodBox());
        a.Run(3.5f);
        r.prop!.hp = 50; // the free-recovery clock runs only below full health
        a.Run(2f);
        // Counts the seconds spent below full health since the last disturbance: about 2 after the
        // 2 s run.
        Assert.InRange(rec.FreeTimer, 1.9f, 2.1f);
        r.Hurt(1, false, "");
        Assert.Equal(0f, rec.FreeTimer);
        a.Run(1f);
        // The clock goes back to 0 within the DoAttack call itself; no step follows before it is
        // read.
        r.DoAttack(0);
        Assert.Equal(0f, rec.FreeTimer);
    }
}
