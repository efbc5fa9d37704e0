/*
 * Follows a level match through its round steps: Start, Run, Complete once the arena is empty and
 * the countdown has run out, Trans when the hero stands on the exit, then Wait until the next
 * round or the end. The tests step an LvWorld frame by frame, and Trace turns what changes into
 * lines with frame numbers, so exact timing can be compared. They rely on 1/60 s frames and on the
 * kit's banners closing by themselves. GameRun holds the run state, round and play time for the
 * whole process, which is why the class belongs to the "GameState" collection.
 */
using System.Numerics;
using Teskal.Engine;
using static Teskal.GameCtrl_Lv;
using static Teskal.Tests.Level.LvWorld;

namespace Teskal.Tests.Level;

[Collection("GameState")]
public class RoundStepTests
{
    // Writes each change of the round step, run state, round and number of running enemies as "frame: what".
    static List<string> Trace(LvWorld m, int frames)
    {
        // The starting values are read before the first frame, so a change in that frame is logged
        // as 1. An empty list means that nothing watched has changed.
        var log = new List<string>();
        var step = m.ctrl.roundStep;
        var run = GameRun.runState;
        int round = GameRun.round;
        int foes = m.Foes().Count;
        for (int f = 1; f <= frames; f++)
        {
            m.Frame();
            // The assignment inside the text updates the remembered value, so a change is logged
            // once. The order of the four checks fixes the order of entries within a frame, and
            // the expected lists depend on it: "2: step Wait" comes before "2: round 1".
            if (m.Foes().Count != foes) log.Add($"{f}: foes {foes = m.Foes().Count}");
            if (m.ctrl.roundStep != step) log.Add($"{f}: step {step = m.ctrl.roundStep}");
            if (GameRun.runState != run) log.Add($"{f}: state {run = GameRun.runState}");
            if (GameRun.round != round) log.Add($"{f}: round {round = GameRun.round}");
        }
        return log;
    }

    [Fact]
    public void A_cleared_arena_opens_the_exit_after_two_seconds_and_the_hero_on_it_moves_the_match_on()
    {
        using var m = new LvWorld(Doc(new[] { Layout(enemies: Foes(2)) }, new[] { Layout(enemies: Foes(1)) }));
        Assert.Equal(RoundStep.Start, m.ctrl.roundStep);
        // The first frame (the kit's) only turned the run state to Run; the next starts the round.
        var log = Trace(m, 3);
        // No entry for foes appears because both already run when the trace starts.
        Assert.Equal(new[] { "1: step Run" }, log);
        Assert.Equal(2, m.ctrl.GetMonsterCnt());
        var exit = m.ctrl.rndCtrl!.pointEnd!;
        Assert.False(exit.activeSelf);

        m.KillAll();
        // A combatant at 0 hit points no longer runs; the countdown must then go below 0: 121 frames of 1/60 s.
        log = Trace(m, 130);
        Assert.Equal(new[] { "121: step Complete" }, log);
        Assert.True(exit.activeSelf);
        // The 3 frames traced first and the 121 of the countdown make 124/60, about 2.07 s, so the
        // countdown counts as fighting time.
        float fought = GameRun.playTime;
        Assert.InRange(fought, 2.0f, 2.1f);

        // Waiting at the exit is not fighting time.
        m.Frames(60);
        Assert.Equal(fought, GameRun.playTime);
        Assert.Equal(RoundStep.Complete, m.ctrl.roundStep);

        m.HeroToExit();
        log = Trace(m, 10);
        // On the exit: Trans, then Wait with the banner; it opens at once and the next layout is swapped in behind it
        // (its foe comes to life the frame after); when the banner goes (the kit's, a few frames later) the round
        // starts and runs in the same frame.
        Assert.Equal(new[] { "1: step Trans", "2: step Wait", "2: round 1", "3: foes 1", "5: step Run" }, log);
        Assert.Single(m.Foes());
    }

    [Fact]
    public void An_enemy_appearing_during_the_countdown_puts_it_back_to_two_seconds()
    {
        // This foe has wave 1 while the other has wave 0, so it is not running at the first
        // KillAll and survives it.
        string late = $"{{ \"template\": \"{Foe}\", \"x\": 5, \"z\": 5, \"wave\": 1 }}";
        using var m = new LvWorld(Doc(new[] { Layout(enemies: Foes(1) + "," + late) }));
        m.Until(RoundStep.Run);
        m.KillAll();
        m.Frames(2);
        // The wave rolls in as soon as the arena is empty and registers within the countdown.
        Assert.InRange(m.ctrl.finishTimer, FinishDelay - 0.1f, FinishDelay);
        // Within these frames the late foe starts to run, and the countdown, which had begun to
        // fall, is back at exactly its full length.
        m.Frames(3);
        Assert.Single(m.Foes());
        Assert.Equal(FinishDelay, m.ctrl.finishTimer);
        // 200 frames are well over the 121 a countdown needs, so still being in Run shows that it
        // is held while a foe lives.
        m.Frames(200);
        Assert.Equal(RoundStep.Run, m.ctrl.roundStep);

        m.KillAll();
        Assert.Equal(new[] { "121: step Complete" }, Trace(m, 130));
    }

    [Fact]
    public void A_round_whose_enemies_register_late_does_not_open_its_exit_at_once()
    {
        // Round 1's only foe arrives as a wave: it registers a few frames after the round begins, while the
        // countdown of round 0 had already run out.
        using var m = new LvWorld(Doc(new[] { Layout(enemies: Foes(1)) }, new[] { Layout(enemies: Foes(1, wave: 1)) }));
        m.Until(RoundStep.Run);
        m.KillAll();
        m.Until(RoundStep.Complete);
        Assert.True(m.ctrl.finishTimer < 0);
        m.HeroToExit();
        m.Until(RoundStep.Run);
        Assert.Equal(1, GameRun.round);
        // The value left from round 0 is below 0. If it were carried over, the new round would
        // count as cleared before its foe had registered.
        Assert.Equal(FinishDelay, m.ctrl.finishTimer);

        // One second without a change in step, run state, round or number of foes.
        var log = Trace(m, 60);
        Assert.Empty(log);
        Assert.Single(m.Foes());
        Assert.False(m.ctrl.rndCtrl!.pointEnd!.activeSelf);
    }

    [Fact]
    public void Clearing_the_last_round_wins_the_match()
    {
        using var m = new LvWorld(Doc(new[] { Layout(enemies: Foes(1)) }));
        m.Until(RoundStep.Run);
        m.KillAll();
        m.Until(RoundStep.Complete);
        m.HeroToExit();
        var log = Trace(m, 3);
        // In the last round the second frame sets the run state to Over1 where an earlier round
        // would raise the round number, so there is no round entry.
        Assert.Equal(new[] { "1: step Trans", "2: step Wait", "2: state Over1", "3: state Wait" }, log);
        Assert.Equal(EGameOverFlag.Succ, GameRun.overFlag);
        Assert.True(m.Open(EUI.ShowGameOver));
        Assert.False(m.Open(EUI.ShowNextRound));
    }

    /// <summary>
    /// The sum of both squares decides, not either axis alone: 0.866 on both axes passes, 1.0 on
    /// both makes 2 and fails, and -1.3 gives 1.69, so the sign does not matter.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1.2, 0, true)]      // 1.44
    [InlineData(0.866, 0.866, true)] // 1.4999
    [InlineData(1.2247449, 0, false)] // 1.5 is not below 1.5
    [InlineData(1.0, 1.0, false)]
    [InlineData(0, -1.3, false)]
    public void The_hero_is_on_the_exit_when_its_squared_ground_distance_is_below_one_and_a_half(double dx, double dz, bool on)
    {
        using var m = new LvWorld(Doc(new[] { Layout(enemies: Foes(1)) }, new[] { Layout() }));
        m.Until(RoundStep.Run);
        m.KillAll();
        m.Until(RoundStep.Complete);
        var p = m.ctrl.GetPos_PointEnd();
        // Height does not count.
        m.hero.transform.position = new Vector3(p.X + (float)dx, 3f, p.Z + (float)dz);
        Assert.Equal(on, m.ctrl.IsHeroOnExit());
        m.Frame();
        Assert.Equal(on ? RoundStep.Trans : RoundStep.Complete, m.ctrl.roundStep);
    }

    [Theory]
    [InlineData(RoundStep.Run)]
    [InlineData(RoundStep.Complete)]
    public void A_revival_keeps_the_step_and_puts_the_hero_back_on_the_start_point(RoundStep at)
    {
        // The start point differs from both the origin and the place where the hero falls, so
        // landing on it cannot be chance.
        using var m = new LvWorld(Doc(new[] { Layout(sx: -6, sz: -9, enemies: Foes(2)) }, new[] { Layout() }));
        m.Until(RoundStep.Run);
        if (at == RoundStep.Complete)
        {
            m.KillAll();
            m.Until(RoundStep.Complete);
        }
        // This is 2 when the hero falls in Run and 0 in Complete; revival must neither bring foes
        // back nor remove them.
        int foes = m.Foes().Count;
        m.hero.transform.position = new Vector3(5, 0, 5);
        m.hero.prop!.hp = 0;
        // Losing the hero takes two frames: the first sets Revive, the second opens the revival
        // screen, pauses the match and sets Wait.
        m.Frame();
        Assert.Equal(ERunState.Revive, GameRun.runState);
        m.Frame();
        Assert.Equal(ERunState.Wait, GameRun.runState);
        Assert.True(m.Open(EUI.Revive));
        Assert.True(GameRun.PauseGame);

        // Code 1 accepts the revival, and its effects are there when Close returns, with no frame
        // in between. In the Complete case the hero is now away from the exit, so the step also
        // holds over the later frames.
        m.Close(EUI.Revive, 1);
        Assert.Equal(ERunState.Run, GameRun.runState);
        Assert.Equal(at, m.ctrl.roundStep);
        Assert.Equal(new Vector3(-6, 0, -9), m.hero.transform.position);
        Assert.Equal(m.hero.prop.hpMax, m.hero.prop.hp);
        m.Frames(3);
        Assert.Equal(at, m.ctrl.roundStep);
        Assert.Equal(foes, m.Foes().Count);
    }

    [Fact]
    public void Refusing_revival_ends_the_level_without_results()
    {
        using var m = new LvWorld(Doc(new[] { Layout(enemies: Foes(1)) }));
        m.Until(RoundStep.Run);
        m.hero.prop!.hp = 0;
        m.Frames(2);
        // Code 0 refuses the revival and marks the match as lost at once; the game-over banner
        // then needs a frame to open.
        m.Close(EUI.Revive, 0);
        Assert.Equal(EGameOverFlag.Dead, GameRun.overFlag);
        m.Frame();
        m.Close(EUI.ShowGameOver, 0);
        m.Frame();
        // A lost level goes straight back after the banner: no results screen opens and no passed
        // level is recorded.
        Assert.False(m.Open(EUI.Total));
        Assert.Equal(ERunState.Back, GameRun.runState);
        Assert.Equal(0, GameSave_Lv.GetPassedCnt());
    }

    [Fact]
    public void Each_round_swaps_in_its_own_layout_pieces_and_start_point()
    {
        // The first round names the north piece and the trees, the second the south piece and no
        // decoration, so each of them must switch at the change.
        using var m = new LvWorld(Doc(
            new[] { Layout(sx: -3, sz: -7, enemies: Foes(1), extra: "\"maps\": [\"north\"], \"decos\": [\"trees\"]") },
            new[] { Layout(sx: 4, sz: -6, extra: "\"maps\": [\"south\"]") }));
        m.Frame();
        // The map objects are named "Map " followed by the key in the level document; First throws
        // if there is none.
        GameObject Map(string n) => m.ctrl.maps.First(g => g!.name == "Map " + n)!;
        Assert.True(Map("north").activeSelf);
        Assert.False(Map("south").activeSelf);
        Assert.True(m.ctrl.decosParent!.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(new Vector3(-3, 0, -7), m.hero.transform.position);
        Assert.Equal(30f, m.hero.transform.eulerAngles.Y, 3);
        // The obstacles stop combatants and bullets: stone on "Building", wood on "Wooden".
        Assert.Equal(Layers.Building, Map("north").transform.GetChild(0).gameObject.layer);
        // The south piece has the look "fence", which puts it on the wooden layer; the north piece
        // gives no look and counts as building.
        Assert.Equal(Layers.Wooden, Map("south").transform.GetChild(0).gameObject.layer);

        m.Until(RoundStep.Run);
        m.KillAll();
        m.Until(RoundStep.Complete);
        m.HeroToExit();
        m.Until(RoundStep.Run);
        Assert.False(Map("north").activeSelf);
        Assert.True(Map("south").activeSelf);
        Assert.False(m.ctrl.decosParent!.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(new Vector3(4, 0, -6), m.hero.transform.position);
        // Read through the hierarchy, so the old layout may be hidden by itself or by a parent.
        Assert.False(m.level!.groups[0]!.transform.GetChild(0).gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_round_draws_one_of_its_layouts_and_shows_only_that_one()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            // The seed is set in the LvWorld constructor before the layout is drawn, so a given
            // seed repeats its draw.
            using var m = new LvWorld(Doc(new[] { Layout(sx: -5), Layout(sx: 0), Layout(sx: 5) }), seed: seed);
            m.Frame();
            var group = m.level!.groups[0]!.transform;
            // Single throws unless exactly one of the three layouts is active, so it also checks
            // that the other two are hidden.
            int shown = Enumerable.Range(0, 3).Single(i => group.GetChild(i).gameObject.activeSelf);
            Assert.Same(group.GetChild(shown).GetComponent<LvCtrl_Round>(), m.ctrl.rndCtrl);
            // The start points lie at x = -5, 0 and 5, so the hero's position gives away the
            // layout: index 2 means -5 + 10 = 5.
            Assert.Equal(-5 + 5 * shown, m.hero.transform.position.X);
            seen.Add(shown);
        }
        // Over the twelve seeds each of the three layouts must come up at least once.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void The_next_round_banner_not_opening_starts_the_next_round_at_once()
    {
        // The scene is built without the banner's screen, so there is no closing of it to start
        // the next round. Reaching Run again shows that the match does not hang in Wait.
        using var m = new LvWorld(Doc(new[] { Layout(enemies: Foes(1)) }, new[] { Layout(enemies: Foes(1)) }), missing: new[] { EUI.ShowNextRound });
        m.Until(RoundStep.Run);
        m.KillAll();
        m.Until(RoundStep.Complete);
        m.HeroToExit();
        m.Until(RoundStep.Run);
        Assert.Equal(1, GameRun.round);
        Assert.Contains(m.k.gameLog, l => l.Contains("next-round banner did not open"));
    }
}
