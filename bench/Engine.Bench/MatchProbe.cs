namespace Teskal.Bench;

public static partial class Scenarios
{
    /// <summary>
    /// Not a figure: "probe/fight-allocations" plays the match frame and sorts the bytes allocated by what happened in
    /// the frame (revivals, deaths, pools building new objects), so a steady allocation can be traced to its cause.
    /// Only run when named.
    /// </summary>
    static void AddMatchProbe(List<Scenario> list)
    {
        list.Add(new Scenario("probe/fight-allocations", new[] { 300 }, n =>
        {
            var frame = MatchFrame(n);
            var ctrl = LastMatch!;
            var pool = SpawnPool.Of(ctrl.world);
            int frames = 0;
            var byCause = new SortedDictionary<string, (int frames, int allocating, long bytes)>(StringComparer.Ordinal);
            var deadBefore = new bool[ctrl.enemies.Count];
            return () =>
            {
                long revived0 = ctrl.revived, created0 = pool.created;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                frame();
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                frames++;
                bool died = false;
                for (int i = 0; i < deadBefore.Length; i++)
                {
                    bool dead = ctrl.enemies[i].state == ERoleState.Die;
                    died |= dead && !deadBefore[i];
                    deadBefore[i] = dead;
                }
                var cause = (ctrl.revived > revived0 ? "revival " : "") + (died ? "death " : "") + (pool.created > created0 ? "pool-built " : "");
                if (cause.Length == 0) cause = "other";
                var c = byCause.GetValueOrDefault(cause);
                c.frames++;
                if (b > 0) { c.allocating++; c.bytes += b; }
                byCause[cause] = c;
                if (frames % 3000 == 0)
                {
                    Console.WriteLine($"    after {frames} frames:");
                    foreach (var (k, v) in byCause) Console.WriteLine($"      {k,-28} {v.frames,7} frames, {v.allocating,5} allocating, {v.bytes,9} bytes");
                }
            };
        }, WarmupFrames: 0, Frames: 6000));
    }

    /// <summary>
    /// Not a figure: "probe/boss-allocations" plays the boss fight and sorts each frame's bytes by what happened in it:
    /// a pool building an object, a live object more or fewer, a routine started, a chain cast, strikes called, a beam
    /// switched on, a debuff caught. Frames of none of those are "other". Only run when named.
    /// </summary>
    static void AddBossProbe(List<Scenario> list)
    {
        list.Add(new Scenario("probe/boss-allocations", new[] { 6 }, n =>
        {
            var frame = BossFight(n);
            var ctrl = LastBoss!;
            var w = ctrl.world;
            var pool = SpawnPool.Of(w);
            int frames = 0;
            var byCause = new SortedDictionary<string, (int frames, int allocating, long bytes, long most)>(StringComparer.Ordinal);
            return () =>
            {
                long created0 = pool.created, chains0 = ctrl.chains, strikes0 = ctrl.strikes, beams0 = ctrl.beams, debuffs0 = ctrl.debuffs;
                int objects0 = ctrl.ObjectCount(), routines0 = w.RoutineCount;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                frame();
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                frames++;
                int objects = ctrl.ObjectCount();
                var cause = (pool.created > created0 ? "pool-built " : "") + (objects > objects0 ? "more-live " : objects < objects0 ? "fewer-live " : "")
                    + (w.RoutineCount > routines0 ? "routine " : "") + (ctrl.chains > chains0 ? "chain " : "") + (ctrl.strikes > strikes0 ? "strikes " : "")
                    + (ctrl.beams > beams0 ? "beam " : "") + (ctrl.debuffs > debuffs0 ? "debuff " : "");
                if (cause.Length == 0) cause = "other";
                var c = byCause.GetValueOrDefault(cause);
                c.frames++;
                if (b > 0) { c.allocating++; c.bytes += b; c.most = Math.Max(c.most, b); }
                byCause[cause] = c;
                if (frames % 6000 == 0)
                {
                    Console.WriteLine($"    after {frames} frames:");
                    foreach (var (k, v) in byCause) Console.WriteLine($"      {k,-44} {v.frames,7} frames, {v.allocating,5} allocating, {v.bytes,9} bytes (the most {v.most})");
                }
            };
        }, WarmupFrames: 0, Frames: 6000));
    }
}
