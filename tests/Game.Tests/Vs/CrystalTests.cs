/*
 * Follows crystals from the burst of a tower, or the death of a carrier, to the hero that collects
 * them. `Field` wraps the combat `Arena`, registers the loot templates and writes the static
 * events of towers and crystals to a log, which the tests compare along with the heroes' totals.
 * Time moves only through `Step` and `Run`, so a test can place its checks just before and just
 * after a burst is due. Each test holds its `Field` in a `using`, because the event handlers must
 * come off again before the next test.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Combat;

namespace Teskal.Tests.Vs;

using Arena = Teskal.Tests.Combat.Arena;

// Crystals, their towers and the drop of a killed carrier, in a world with physics and a hand-stepped clock.
[Collection("GameState")]
public class CrystalTests
{
    sealed class Field : IDisposable
    {
        public readonly Arena a = new();
        public readonly List<string> log = new();
        public World w => a.w;

        /// <summary>
        /// The loot templates are registered before `GameRes.Init` is handed the collection.
        /// `rootBullets` has to be set too, since `Live` looks for crystals among its children.
        /// </summary>
        public Field()
        {
            FieldTemplates.RegisterLoot(w.Templates);
            GameRes.Init(w.Templates);
            a.ctrl.rootBullets = new GameObject(w, "Bullets").transform;
            ResCrystalTower.Launched += OnLaunched;
            ResCrystal.CollectedBy += OnCollected;
        }

        void OnLaunched(ResCrystalTower t, List<ResCrystal> c) => log.Add($"{a.w.Time.time:0.00} burst {c.Count}");
        void OnCollected(ResCrystal c, Role by) => log.Add($"{by.name} took a crystal");

        /// <summary>
        /// Counts a crystal only while it is neither destroyed nor switched off, so a collected one
        /// drops out of the list. Other children of the root are skipped.
        /// </summary>
        public List<ResCrystal> Live() => a.ctrl.rootBullets!.children.Select(t => t.gameObject.GetComponent<ResCrystal>())
            .Where(c => c != null && !c.IsDestroyed && c.gameObject.activeSelf).Select(c => c!).ToList();

        /// <summary>
        /// `t` is assigned inside the callback, which has run by the time `Build` returns. The
        /// defaults are five crystals first, then two every 5 seconds.
        /// </summary>
        public ResCrystalTower Tower(float first, float interval = 5, int firstCnt = 5, int cnt = 2)
        {
            ResCrystalTower t = null!;
            w.Build(() => t = CrystalLook.Tower(w, new GameObject(w, "arena").transform, new TowerDef { first = first, interval = interval, first_cnt = firstCnt, cnt = cnt }));
            return t;
        }

        /// <summary>
        /// The events are static and outlive this object, so handlers left on would go on logging
        /// for towers and crystals of later tests.
        /// </summary>
        public void Dispose()
        {
            ResCrystalTower.Launched -= OnLaunched;
            ResCrystal.CollectedBy -= OnCollected;
            a.Dispose();
        }
    }

    [Fact]
    public void A_tower_with_no_first_wait_bursts_five_on_its_first_unpaused_frame_then_two_every_five_seconds_and_stands_still_while_paused()
    {
        using var f = new Field();
        f.Tower(first: 0);
        f.a.Step(1);
        // One step is 1/60 of a second, 0.0167, which prints as 0.02.
        Assert.Equal(new[] { "0.02 burst 5" }, f.log);
        // This ends at about 4.92 seconds, just short of the second burst at about 5.02.
        f.a.Run(4.9f);
        Assert.Single(f.log);
        using (f.w.Enter()) GameRun.SetPauseGame(true);
        // Ten seconds would hold two more bursts if the tower's clock ran on during the pause.
        f.a.Run(10f);
        Assert.Single(f.log);
        using (f.w.Enter()) GameRun.SetPauseGame(false);
        // Counted without the pause, this reaches about 5.12 seconds, just past the second burst.
        f.a.Run(0.2f);
        Assert.Equal(2, f.log.Count);
        Assert.EndsWith("burst 2", f.log[1]);
        f.a.Run(5f);
        Assert.Equal(3, f.log.Count);
    }

    [Fact]
    public void A_crystal_goes_to_the_first_running_hero_with_totals_of_either_side_and_to_no_one_else()
    {
        using var f = new Field();
        var ghost = f.a.Add<Role_Hero>("ghost", new Vector3(5, 0, 0), ERoleTeam.Hero);
        var noTotals = f.a.Add<Role_Hero>("plain", new Vector3(-5, 0, 0), ERoleTeam.Enemy);
        var foe = f.a.Add<Role_Hero>("foe", new Vector3(0, 0, 5), ERoleTeam.Enemy);
        f.a.Step(1);
        ghost.SetState(ERoleState.Die);
        // A hero without totals has nowhere to count the crystal, so it must be turned away and
        // the crystal left for the next one.
        noTotals.total = null;
        List<ResCrystal> made = null!;
        using (f.w.Enter()) made = ResCrystal.Create(3, new Vector3(0, 0.4f, 0));
        var c = made[0];
        c.DoBeCollected(ghost);
        c.DoBeCollected(noTotals);
        c.DoBeCollected(null);
        Assert.Empty(f.log);
        c.DoBeCollected(foe);
        // The second call must do nothing: a crystal counts once, so the log keeps one line and
        // the total stays at 1.
        c.DoBeCollected(foe);
        Assert.Equal(new[] { "foe took a crystal" }, f.log);
        Assert.Equal(1, foe.total!.resources);
    }

    [Fact]
    public void Burst_crystals_land_and_are_collected_by_a_hero_driving_over_them()
    {
        using var f = new Field();
        f.Tower(first: 0, firstCnt: 4);
        var h = f.a.Add<Role_Hero>("h", new Vector3(0, 0, -12), ERoleTeam.Enemy);
        // Four seconds let the burst land while the next, due after 5, is still to come. The
        // collecting below adds 12 steps, 0.2 seconds, so no new crystals mix in.
        f.a.Run(4f);
        var lying = f.Live();
        Assert.Equal(4, lying.Count);
        Assert.All(lying, c => Assert.InRange(c.transform.position.Y, 0f, 0.6f));
        foreach (var c in lying)
        {
            h.transform.position = new Vector3(c.transform.position.X, 0, c.transform.position.Z);
            // The hero is set down on the crystal, and the contact is picked up by the steps that
            // follow, not by the move itself.
            f.a.Step(3);
        }
        Assert.Equal(4, h.total!.resources);
        Assert.Empty(f.Live());
    }

    [Fact]
    public void A_carrier_killed_in_resource_mode_drops_what_it_carried_and_the_drop_stays_inside_the_arena_and_out_of_cover()
    {
        using var f = new Field();
        GameRun.mode = EGameMode.Vs_Resource;
        // The controller of a resource match with a 20 by 20 arena and a block in the corner the carrier dies against.
        var vs = new GameObject(f.w, "vs").AddComponent<GameCtrl_Vs>();
        // Switched off, the controller runs no updates of its own and only supplies the arena and
        // the bullet root.
        vs.enabled = false;
        vs.rootBullets = f.a.ctrl.rootBullets;
        vs.arena = new GameObject(f.w, "arena").AddComponent<VsArena>();
        vs.arena.width = vs.arena.depth = 20;
        f.w.Build(() => LevelLook.Wall(f.w, vs.arena.transform, new WallDef { x = 8.5f, z = 8.5f, w = 2, d = 2, h = 1.4f }, LevelLook.ToneOf("stone")));
        var saved = GameCtrl.Ins;
        // The kill looks up the current controller through this static, so it is swapped here and
        // put back in the `finally`, even when a check fails.
        GameCtrl.Ins = vs;
        try
        {
            var killer = f.a.Add<Role_Hero>("killer", new Vector3(-6, 0, -6), ERoleTeam.Hero);
            // The arena reaches to 10 on both axes, so the carrier stands 0.8 from two edges and
            // beside the block, where a scattered drop could easily land outside or in cover.
            var carrier = f.a.Add<Role_Hero>("carrier", new Vector3(9.2f, 0, 9.2f), ERoleTeam.Enemy);
            f.a.Step(1);
            carrier.total!.resources = 6;
            carrier.total.badges = 3;
            carrier.prop!.hp = 0;
            using (f.w.Enter()) killer.AddTotal_kill(carrier);
            Assert.Equal((0, 0), (carrier.total.resources, carrier.total.badges));
            // The carrier loses all 3 badges but the killer ends with 2, so badges are not simply
            // handed over, while the 6 crystals all fall to the ground.
            Assert.Equal(2, killer.total!.badges);
            var drop = f.Live();
            Assert.Equal(6, drop.Count);
            f.a.Run(5f);
            foreach (var c in f.Live())
            {
                var p = c.transform.position;
                Assert.InRange(p.X, -9.9f, 9.9f);
                Assert.InRange(p.Z, -9.9f, 9.9f);
                Assert.InRange(p.Y, 0f, 0.6f);
                // The sphere spans heights 0.25 to 1.35, below the block's top at 1.4, so it asks
                // for 0.55 of free room around the crystal and not just a centre outside the wall.
                Assert.False(f.w.Physics.CheckSphere(new Vector3(p.X, 0.8f, p.Z), 0.55f, Role.WallMask, QueryTriggerInteraction.Ignore), $"crystal at {p} is inside cover");
            }
        }
        finally { GameCtrl.Ins = saved; }
    }
}
