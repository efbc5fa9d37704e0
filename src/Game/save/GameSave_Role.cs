namespace Teskal;

/// <summary>Heroes (unlock, level, trials, strengthening) and the selected hero ("role.sav").</summary>
public static class GameSave_Role
{
    public const string fn = "role.sav";

    public sealed class RoleData
    {
        public const string ClassName = "Teskal.GameSave_Role+RoleData";

        public const int Lv_Max = 30;
        public const int Trial_Max = 3;
        public const int StrengthenTimes_Free = 1;

        /// <summary>0 locked; n >= 1 unlocked at level n.</summary>
        public int lv;
        public int trialUsed;
        public int trialTimes;
        public int strengthenTimes;

        internal NrbfObject ToNrbf() => new NrbfObject(ClassName)
            .Int(nameof(lv), lv)
            .Int(nameof(trialUsed), trialUsed)
            .Int(nameof(trialTimes), trialTimes)
            .Int(nameof(strengthenTimes), strengthenTimes);

        internal static RoleData FromNrbf(System.Formats.Nrbf.ClassRecord r) => new()
        {
            lv = NrbfReader.Int(r, nameof(lv)),
            trialUsed = NrbfReader.Int(r, nameof(trialUsed)),
            trialTimes = NrbfReader.Int(r, nameof(trialTimes)),
            strengthenTimes = NrbfReader.Int(r, nameof(strengthenTimes)),
        };

        internal RoleData Copy() => (RoleData)MemberwiseClone();
    }

    public sealed class Data
    {
        public const int Vers_New = 0;
        public const string ClassName = "Teskal.GameSave_Role+Data";

        public int vers;
        /// <summary>One entry per hero index, grown on demand.</summary>
        public List<RoleData> roles = new();
        public int roleIdx;

        internal NrbfObject ToNrbf()
        {
            var items = new List<NrbfObject>(roles.Count);
            foreach (var r in roles) items.Add(r.ToNrbf());
            return new NrbfObject(ClassName)
                .Int(nameof(vers), vers)
                .ObjectList(nameof(roles), new NrbfObjectList(RoleData.ClassName, items, roles.Capacity))
                .Int(nameof(roleIdx), roleIdx);
        }

        internal static Data FromNrbf(System.Formats.Nrbf.ClassRecord r) => new()
        {
            vers = NrbfReader.Int(r, nameof(vers)),
            roles = NrbfReader.ObjectList(r, nameof(roles), RoleData.ClassName, RoleData.FromNrbf),
            roleIdx = NrbfReader.Int(r, nameof(roleIdx)),
        };

        /// <summary>A copy that shares nothing with this record (a change is undone from it).</summary>
        internal Data Clone()
        {
            var c = (Data)MemberwiseClone();
            c.roles = new List<RoleData>(roles.Count);
            foreach (var r in roles) c.roles.Add(r.Copy());
            return c;
        }
    }

    /// <summary>The live record: empty until loaded or initialised.</summary>
    public static Data data = new();

    /// <summary>A fresh record with hero 0 unlocked and selected (which advances the hero tasks).</summary>
    public static void Init()
    {
        data = new Data { vers = Data.Vers_New };
        SetUnlock(0);
        SetIndex(0);
    }

    public static void Load() =>
        SaveFile.LoadInto(fn, Data.ClassName, Data.FromNrbf, r => { r.vers = Data.Vers_New; data = r; }, Init, Save);

    /// <summary>Writes the record; false when it was not written (logged), and the record keeps its values.</summary>
    public static bool Save() => SaveFile.Write(fn, data.ToNrbf());

    /// <summary>Back to the empty record (tests).</summary>
    public static void Reset() => data = new Data();

    static RoleData Grow(int index)
    {
        while (data.roles.Count <= index) data.roles.Add(new RoleData());
        return data.roles[index];
    }

    static RoleData? Entry(int index) => ListX.At(data.roles, index, null!);

    // Negative means the selected hero.
    static RoleData? Selected(int index) => Entry(index < 0 ? data.roleIdx : index);

    /// <summary>Unlocks a locked hero at level 1 and advances the hero-collection tasks once.</summary>
    public static void SetUnlock(int index)
    {
        if (index < 0) return;
        var e = Grow(index);
        if (e.lv != 0) return;
        e.lv = 1;
        bool changed = false;
        for (int t = (int)ETaskIndex.Skin_Got_S; t <= (int)ETaskIndex.Skin_Got_E; t++)
            changed |= GameSave_Task.AddProg(t, 1);
        if (changed) GameSave_Task.Save();
    }

    public static bool IsUnlocked(int index) => Entry(index) is { lv: > 0 };

    public static void SetIndex(int index) => data.roleIdx = index;
    public static int GetIndex() => data.roleIdx;

    /// <summary>Grants a trial to a locked hero; true when this was the grant that unlocked it.</summary>
    public static bool AddTrialTimes(int index)
    {
        if (index < 0) return false;
        var e = Grow(index);
        if (e.lv != 0) return false;
        e.trialTimes += 1;
        if (e.trialTimes < RoleData.Trial_Max) return false;
        SetUnlock(index);
        return true;
    }

    /// <summary>A trial match starts: spend one trial and fall back to hero 0 for the next match.</summary>
    public static void UseTrialTimes(int index)
    {
        var e = Entry(index);
        if (e == null || e.lv != 0) return;
        e.trialUsed += 1;
        data.roleIdx = 0;
    }

    public static bool IsTrialable(int index) => Entry(index) is { } e && e.trialUsed < e.trialTimes;

    public static int GetTrialTimes_Used(int index) => Entry(index)?.trialUsed ?? 0;

    /// <summary>The level index used for properties: stored level - 1, 0 when locked.</summary>
    public static int GetLv(int index) => Selected(index) is { } e ? Math.Max(e.lv - 1, 0) : 0;

    public static void DoUpgrade(int index)
    {
        if (Entry(index) is { } e) e.lv += 1;
    }

    public static bool IsUpgradeable(int index)
    {
        if (index < 0) index = data.roleIdx;
        var e = Entry(index);
        if (e == null || e.lv <= 0 || e.lv >= RoleData.Lv_Max) return false;
        if (index >= GameData.GetDataCnt_PropHero()) return false;
        var row = GameData.GetData_PropHero(index);
        int cost = row.price + (e.lv - 1) * row.price_add;
        return !GameSave_Base.IsMoneyless(EMoney.Gold, cost);
    }

    public static bool IsLvMax(int index) => Selected(index) is { } e && e.lv >= RoleData.Lv_Max;

    public static bool HasUpgrade()
    {
        for (int i = 0; i < data.roles.Count; i++)
            if (IsUpgradeable(i)) return true;
        return false;
    }

    public static void DoStrengthen(int index)
    {
        if (Selected(index) is { } e) e.strengthenTimes += 1;
    }

    public static bool IsStrengthenFree(int index) =>
        Selected(index) is not { } e || e.strengthenTimes < RoleData.StrengthenTimes_Free;
}
