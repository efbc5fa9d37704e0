namespace Teskal;

/// <summary>Progress of every task and the date of the last daily refresh ("task.sav").</summary>
public static class GameSave_Task
{
    public const string fn = "task.sav";

    public sealed class Data
    {
        public const int Vers_New = 0;
        public const string ClassName = "Teskal.GameSave_Task+Data";

        public int vers;
        /// <summary>Per task index: progress so far, or -1 once the reward is taken.</summary>
        public List<int> progs = new();
        public int progDate;

        internal NrbfObject ToNrbf() => new NrbfObject(ClassName)
            .Int(nameof(vers), vers)
            .IntList(nameof(progs), progs)
            .Int(nameof(progDate), progDate);

        internal static Data FromNrbf(System.Formats.Nrbf.ClassRecord r) => new()
        {
            vers = NrbfReader.Int(r, nameof(vers)),
            progs = NrbfReader.IntList(r, nameof(progs)),
            progDate = NrbfReader.Int(r, nameof(progDate)),
        };

        /// <summary>A copy that shares nothing with this record (a change is undone from it).</summary>
        internal Data Clone()
        {
            var c = (Data)MemberwiseClone();
            c.progs = new List<int>(progs);
            return c;
        }
    }

    /// <summary>The live record: empty until loaded or initialised.</summary>
    public static Data data = new();

    public static void Init() => data = new Data { vers = Data.Vers_New, progDate = Utils.GetDate() };

    public static void Load() =>
        SaveFile.LoadInto(fn, Data.ClassName, Data.FromNrbf, r => { r.vers = Data.Vers_New; data = r; RefreshDaily(); }, Init, Save);

    /// <summary>Writes the record; false when it was not written (logged), and the record keeps its values.</summary>
    public static bool Save() => SaveFile.Write(fn, data.ToNrbf());

    /// <summary>Back to the empty record (tests).</summary>
    public static void Reset() => data = new Data();

    /// <summary>On a later day than the last refresh, daily tasks start over (finished ones too).</summary>
    internal static void RefreshDaily()
    {
        int today = Utils.GetDate();
        if (data.progDate >= today) return;
        data.progDate = today;
        for (int i = 0; i < data.progs.Count; i++)
            if (Row(i) is { type: 0 }) data.progs[i] = 0;
    }

    static D_Task? Row(int index) =>
        index >= 0 && index < GameData.GetDataCnt_Task() ? GameData.GetData_Task(index) : null;

    /// <summary>Stores the progress unless the task is frozen; true when the stored value changed.</summary>
    public static bool SetProg(int index, int prog)
    {
        if (IsFinish(index) || IsComplete(index)) return false;
        if (!ListX.Grow(data.progs, index)) return false;
        if (data.progs[index] == prog) return false;
        data.progs[index] = prog;
        return true;
    }

    public static bool AddProg(int index, int prog)
    {
        if (ListX.Inside(data.progs, index))
        {
            if (IsFinish(index) || IsComplete(index)) return false;
            prog += data.progs[index];
        }
        return SetProg(index, prog);
    }

    public static void SetFinish(int index)
    {
        if (ListX.Grow(data.progs, index)) data.progs[index] = -1;
    }

    public static int GetProg(int index) => ListX.At(data.progs, index);

    public static bool IsFinish(int index) => ListX.Inside(data.progs, index) && data.progs[index] < 0;

    /// <summary>Reached its target and not yet claimed.</summary>
    public static bool IsComplete(int index) =>
        ListX.Inside(data.progs, index) && data.progs[index] >= 0 && Row(index) is { } row && data.progs[index] >= row.val;

    public static void SetComplete(int index)
    {
        if (Row(index) is { } row) SetProg(index, row.val);
    }

    /// <summary>Some task is complete, of one of the given groups when groups are given.</summary>
    public static bool HasComplete(IReadOnlyCollection<ETaskGroup>? groups = null)
    {
        for (int i = 0; i < data.progs.Count; i++)
        {
            if (!IsComplete(i)) continue;
            if (groups == null || groups.Contains((ETaskGroup)Row(i)!.group)) return true;
        }
        return false;
    }
}
