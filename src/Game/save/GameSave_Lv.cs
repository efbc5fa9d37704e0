using System.Numerics;

namespace Teskal;

/// <summary>Stars won per level and the buff-mode stage per hero ("lv.sav").</summary>
public static class GameSave_Lv
{
    public const string fn = "lv.sav";

    public const int Star_Max = 3;
    public const int Stage_Max = 3;
    const int StarBits = (1 << Star_Max) - 1;

    public sealed class Data
    {
        public const int Vers_New = 0;
        public const string ClassName = "Teskal.GameSave_Lv+Data";

        public int vers;
        /// <summary>Per level index: bit set of the stars won. Its length is the number of levels passed.</summary>
        public List<int> starFlags = new();
        /// <summary>Per hero index: highest buff-mode stage reached.</summary>
        public List<int> buffStages = new();

        internal NrbfObject ToNrbf() => new NrbfObject(ClassName)
            .Int(nameof(vers), vers)
            .IntList(nameof(starFlags), starFlags)
            .IntList(nameof(buffStages), buffStages);

        internal static Data FromNrbf(System.Formats.Nrbf.ClassRecord r) => new()
        {
            vers = NrbfReader.Int(r, nameof(vers)),
            starFlags = NrbfReader.IntList(r, nameof(starFlags)),
            buffStages = NrbfReader.IntList(r, nameof(buffStages)),
        };

        /// <summary>A copy that shares nothing with this record (a change is undone from it).</summary>
        internal Data Clone()
        {
            var c = (Data)MemberwiseClone();
            c.starFlags = new List<int>(starFlags);
            c.buffStages = new List<int>(buffStages);
            return c;
        }
    }

    /// <summary>The live record: empty until loaded or initialised.</summary>
    public static Data data = new();

    public static void Init() => data = new Data { vers = Data.Vers_New };

    public static void Load() =>
        SaveFile.LoadInto(fn, Data.ClassName, Data.FromNrbf, r => { r.vers = Data.Vers_New; data = r; }, Init, Save);

    /// <summary>Writes the record; false when it was not written (logged), and the record keeps its values.</summary>
    public static bool Save() => SaveFile.Write(fn, data.ToNrbf());

    /// <summary>Back to the empty record (tests).</summary>
    public static void Reset() => data = new Data();

    /// <summary>Adds won stars; a level beyond the list is passed even with no star. True when the record changed.</summary>
    public static bool AddStarFlag(int lv, int starFlag)
    {
        if (lv < 0) return false;
        if (lv < data.starFlags.Count && (data.starFlags[lv] | starFlag) == data.starFlags[lv]) return false;
        ListX.Grow(data.starFlags, lv);
        data.starFlags[lv] |= starFlag;
        return true;
    }

    /// <summary>One entry per star position, non-zero when won.</summary>
    public static bool AddStarFlag(int lv, IReadOnlyList<int> stars)
    {
        int flag = 0;
        for (int i = 0; i < stars.Count && i < Star_Max; i++)
            if (stars[i] != 0) flag |= 1 << i;
        return AddStarFlag(lv, flag);
    }

    public static int GetStarFlag(int lv) => ListX.At(data.starFlags, lv);

    public static int GetStarCnt(int lv) => BitOperations.PopCount((uint)(GetStarFlag(lv) & StarBits));

    public static int GetStarCnt_Total()
    {
        int n = 0;
        for (int i = 0; i < data.starFlags.Count; i++) n += GetStarCnt(i);
        return n;
    }

    public static bool IsStarGot(int lv, int posIdx) =>
        posIdx >= 0 && posIdx < Star_Max && (GetStarFlag(lv) & (1 << posIdx)) != 0;

    public static bool IsPassed(int lv) => lv >= 0 && lv < data.starFlags.Count;

    public static int GetPassedCnt() => data.starFlags.Count;

    /// <summary>Raises the hero's stage (at most <see cref="Stage_Max"/>); true unless it was already as high.</summary>
    public static bool SetBuffStage(int idx, int stage)
    {
        if (idx < 0) return false;
        stage = Math.Min(stage, Stage_Max);
        if (idx < data.buffStages.Count && data.buffStages[idx] >= stage) return false;
        ListX.Grow(data.buffStages, idx);
        if (data.buffStages[idx] < stage) data.buffStages[idx] = stage;
        return true;
    }

    public static int GetBuffStage(int idx) => ListX.At(data.buffStages, idx);
}
