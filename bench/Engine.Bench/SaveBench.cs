namespace Teskal.Bench;

// Save and load times of the progress files in a temporary data folder. The command prints ms/frame:
// one "frame" is one Save (or one full GameSave.Load), so microseconds = ms/frame x 1000.
// Size = entries in each list of the records (heroes, levels, tasks, reward flags).
public static partial class Scenarios
{
    static partial void AddSaves(List<Scenario> list)
    {
        list.Add(new Scenario("saves/save-base", SaveSizes, n => { SaveBench.Prepare(n); return () => GameSave_Base.Save(); }, 20, 300));
        list.Add(new Scenario("saves/save-role", SaveSizes, n => { SaveBench.Prepare(n); return () => GameSave_Role.Save(); }, 20, 300));
        list.Add(new Scenario("saves/save-lv", SaveSizes, n => { SaveBench.Prepare(n); return () => GameSave_Lv.Save(); }, 20, 300));
        list.Add(new Scenario("saves/save-task", SaveSizes, n => { SaveBench.Prepare(n); return () => GameSave_Task.Save(); }, 20, 300));
        list.Add(new Scenario("saves/load-all", SaveSizes, n => { SaveBench.Prepare(n); return GameSave.Load; }, 20, 300));
    }

    static readonly int[] SaveSizes = { 10, 100 };
}

static class SaveBench
{
    static string? _dir;

    /// <summary>Fresh stores in a new temporary folder, grown to n entries per list and written once.</summary>
    public static void Prepare(int n)
    {
        if (_dir == null)
        {
            _dir = Path.Combine(Path.GetTempPath(), "teskal-bench-saves-" + Environment.ProcessId);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(_dir, true); } catch (IOException) { } };
        }
        var dir = Path.Combine(_dir, n.ToString());
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        DataFolder.Path = dir;
        Log.debug = false;

        var tables = new JsonDataRoot();
        for (int i = 0; i < Math.Max(n, 21); i++) tables.tasks.Add(new D_Task { type = i % 2, val = 1000, group = 1 });
        for (int i = 0; i < n; i++) tables.propHeroes.Add(new D_PropHero { price = 100, price_add = 50 });
        GameData.Reset();
        GameData.Use(tables);

        GameSave.Reset();
        GameSave.Load();
        for (int i = 0; i < n; i++)
        {
            GameSave_Role.AddTrialTimes(i);
            GameSave_Lv.AddStarFlag(i, i % 8);
            GameSave_Lv.SetBuffStage(i, i % 4);
            GameSave_Task.AddProg(i, i);
            GameSave_Base.SetExpRwdGot_Free(i);
            GameSave_Base.SetExpRwdGot_Ad(i);
        }
        GameSave.Save();
    }
}
