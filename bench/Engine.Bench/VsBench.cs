using System.Diagnostics;
using Teskal.Engine;

namespace Teskal.Bench;

public static partial class Scenarios
{
    static partial void AddVs(List<Scenario> list)
    {
        // Size: the team-versus mode (1 kill, 2 badge, 3 resource).
        list.Add(new Scenario("vs/frame", new[] { 1, 2, 3 }, VsFrame, WarmupFrames: 600, Frames: 3000,
            Figures: VsFigures, CountAllocatingFrames: true));
        // Size: matches played back to back.
        list.Add(new Scenario("vs/simulate", new[] { 6 }, VsSimulate, WarmupFrames: 0, Frames: 1, Figures: () => LastSim));
    }

    static string? LastSim;
    static VsSim? LastVsSim;

    static string? VsFigures()
    {
        var sim = LastVsSim;
        var c = sim?.ctrl;
        if (sim == null || c == null) return null;
        int crystals = c.rootBullets == null ? 0 : c.rootBullets.gameObject.GetComponentsInChildren<ResCrystal>(false).Length;
        return $"{GameRun.mode}: arena {c.arena?.file}, {sim.ObjectCount} objects, {sim.ColliderCount} colliders, {crystals} crystals on the field, "
            + $"{c.arena?.grass.Count(g => g.isTrans)} of {c.arena?.grass.Count} grass patches see-through";
    }

    /// <summary>
    /// One frame of a team-versus match from the shipped arenas, templates and tables, headless: six AI heroes,
    /// the arena's cover and grass, in resource mode the towers and every crystal on the field. The clock is held
    /// inside the two minutes, so the match never ends; a frame is a whole world step.
    /// </summary>
    static Action VsFrame(int modeValue)
    {
        var mode = (EGameMode)modeValue;
        GameReset.All();
        Rand.Seed(1);
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "teskal-bench-vs");
        var sim = new VsSim();
        sim.Begin(mode, new[] { 0, 1, 2, 3, 4, 5 });
        // Into the fight: heroes met, crystals on the field.
        for (int i = 0; i < 1800; i++) sim.w.Tick();
        LastVsSim = sim;
        return () =>
        {
            if (GameRun.playTime > 100f) GameRun.playTime = 30f;
            sim.w.Tick();
        };
    }

    /// <summary>Whole matches of each mode in turn, as the simulate command plays them: simulated seconds per real second.</summary>
    static Action VsSimulate(int matches)
    {
        GameReset.All();
        Rand.Seed(1);
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "teskal-bench-vs");
        var sim = new VsSim();
        // One match first, for the JIT.
        sim.Play(EGameMode.Vs_Kill, new[] { 0, 1, 2, 3, 4, 5 });
        return () =>
        {
            var clock = Stopwatch.StartNew();
            double simulated = 0;
            for (int i = 0; i < matches; i++)
            {
                var skins = new int[6];
                for (int k = 0; k < 6; k++) skins[k] = Rand.Range(0, VsSim.HeroCount);
                simulated += sim.Play((EGameMode)(1 + i % 3), skins).frames * VsSim.Step;
            }
            LastSim = $"{matches} matches, {simulated:0} simulated s in {clock.Elapsed.TotalSeconds:0.00} s: {simulated / clock.Elapsed.TotalSeconds:0}x real time";
        };
    }
}
