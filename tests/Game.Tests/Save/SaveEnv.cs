using System.Formats.Nrbf;

namespace Teskal.Tests.Save;

/// <summary>
/// A private data folder, a clock the test moves, small data tables, empty stores and a log listener;
/// everything goes back on Dispose.
/// </summary>
public sealed class SaveEnv : IDisposable
{
    public readonly string Dir;
    readonly TestKit.TempDataFolder _folder = new("teskal-saves", create: false);
    public DateTime Now = new(2024, 3, 7, 12, 0, 0);
    public readonly List<string> Errors = new();
    public readonly List<string> Writes = new();

    readonly Func<DateTime> _oldNow;
    readonly bool _oldDebug;

    public SaveEnv(bool quiet = false)
    {
        Dir = _folder.path;
        DataFolder.Path = Dir;
        GameSave.Reset();
        GameData.Reset();
        GameData.Use(Tables());
        _oldNow = Utils.Now;
        Utils.Now = () => Now;
        _oldDebug = Log.debug;
        Log.debug = !quiet;
        Log.Written += OnLog;
        SaveFile.Written += OnWrite;
    }

    void OnLog(string level, string message) { if (level == "Error") Errors.Add(message); }
    void OnWrite(string fileName) => Writes.Add(fileName);

    public void Dispose()
    {
        SaveFile.Written -= OnWrite;
        Log.Written -= OnLog;
        Log.debug = _oldDebug;
        Utils.Now = _oldNow;
        GameData.Reset();
        GameSave.Reset();
        DataFolder.Reset();
        _folder.Dispose();
    }

    public string PathOf(string fileName) => Path.Combine(Dir, fileName);

    /// <summary>The root of a file as the framework's decoder sees it.</summary>
    public ClassRecord Decode(string fileName)
    {
        using var fs = File.OpenRead(PathOf(fileName));
        return (ClassRecord)NrbfDecoder.Decode(fs);
    }

    public static int[] Ints(ClassRecord list)
    {
        var items = ((SZArrayRecord<int>)list.GetArrayRecord("_items")!).GetArray();
        return items[..list.GetInt32("_size")];
    }

    /// <summary>
    /// Tasks 0-3 daily, the rest lasting; 0-8 in the Normal list, 9-20 in the Lv list. Three heroes
    /// costing 100 + 50 per level.
    /// </summary>
    public static JsonDataRoot Tables()
    {
        var root = new JsonDataRoot();
        int[] targets = { 10, 1, 3, 5, 100, 1, 1, 3, 5 };
        for (int i = 0; i <= (int)ETaskIndex.Lv_Star_E; i++)
        {
            bool lv = i >= (int)ETaskIndex.Lv_Star_S;
            root.tasks.Add(new D_Task
            {
                id = i,
                type = i <= 3 ? 0 : 1,
                val = lv ? 3 * (i - 8) : targets[i],
                rwdVal = 50,
                group = (int)(lv ? ETaskGroup.Lv : ETaskGroup.Normal),
            });
        }
        for (int i = 0; i < 3; i++) root.propHeroes.Add(new D_PropHero { id = i, price = 100, price_add = 50 });
        return root;
    }
}
