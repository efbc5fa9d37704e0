namespace Teskal;

/// <summary>Money and item kinds: the index into the base record's money list.</summary>
public enum EMoney
{
    Gold = 0,
    BloodBox = 1,
    Call = 2,
    Shield = 3,
}

/// <summary>Money, items, experience and its rewards, sign-in and the teaching flag ("base.sav").</summary>
public static class GameSave_Base
{
    public const string fn = "base.sav";

    public const int Star_Exp = 100;
    public const int Star_Max = 40;
    public const int Grade_Exp = 400;
    public const int Grade_Max = 10;

    public sealed class Data
    {
        public const int Vers_New = 0;
        public const string ClassName = "Teskal.GameSave_Base+Data";

        public int vers;
        public int installDate;
        public List<int> moneys = new();
        public int exp;
        public List<int> expRwds_free = new();
        public List<int> expRwds_ad = new();
        public int signDate;
        public int signTimes;
        /// <summary>0 not shown, 1 shown, 100 teaching reward taken.</summary>
        public int teachStep;

        internal NrbfObject ToNrbf() => new NrbfObject(ClassName)
            .Int(nameof(vers), vers)
            .Int(nameof(installDate), installDate)
            .IntList(nameof(moneys), moneys)
            .Int(nameof(exp), exp)
            .IntList(nameof(expRwds_free), expRwds_free)
            .IntList(nameof(expRwds_ad), expRwds_ad)
            .Int(nameof(signDate), signDate)
            .Int(nameof(signTimes), signTimes)
            .Int(nameof(teachStep), teachStep);

        internal static Data FromNrbf(System.Formats.Nrbf.ClassRecord r) => new()
        {
            vers = NrbfReader.Int(r, nameof(vers)),
            installDate = NrbfReader.Int(r, nameof(installDate)),
            moneys = NrbfReader.IntList(r, nameof(moneys)),
            exp = NrbfReader.Int(r, nameof(exp)),
            expRwds_free = NrbfReader.IntList(r, nameof(expRwds_free)),
            expRwds_ad = NrbfReader.IntList(r, nameof(expRwds_ad)),
            signDate = NrbfReader.Int(r, nameof(signDate)),
            signTimes = NrbfReader.Int(r, nameof(signTimes)),
            teachStep = NrbfReader.Int(r, nameof(teachStep)),
        };

        /// <summary>A copy that shares nothing with this record (a change is undone from it).</summary>
        internal Data Clone()
        {
            var c = (Data)MemberwiseClone();
            c.moneys = new List<int>(moneys);
            c.expRwds_free = new List<int>(expRwds_free);
            c.expRwds_ad = new List<int>(expRwds_ad);
            return c;
        }
    }

    /// <summary>The live record: empty until loaded or initialised.</summary>
    public static Data data = new();

    public static void Init()
    {
        data = new Data
        {
            vers = Data.Vers_New,
            installDate = Utils.GetDate(),
            moneys = new List<int> { 100, 2, 2, 2 },
        };
    }

    public static void Load() =>
        SaveFile.LoadInto(fn, Data.ClassName, Data.FromNrbf, r => { r.vers = Data.Vers_New; data = r; }, Init, Save);

    /// <summary>Writes the record; false when it was not written (logged), and the record keeps its values.</summary>
    public static bool Save() => SaveFile.Write(fn, data.ToNrbf());

    /// <summary>Back to the empty record (tests).</summary>
    public static void Reset() => data = new Data();

    // ---- money ----

    public static void SetMoney(EMoney index, int val) => SetMoney((int)index, val);
    public static void SetMoney(int index, int val)
    {
        if (ListX.Grow(data.moneys, index)) data.moneys[index] = Math.Max(val, 0);
    }

    public static int GetMoney(EMoney index) => GetMoney((int)index);
    public static int GetMoney(int index) => ListX.At(data.moneys, index);

    public static void AddMoney(EMoney index, int val) => AddMoney((int)index, val);
    public static void AddMoney(int index, int val)
    {
        if (val > 0) SetMoney(index, GetMoney(index) + val);
    }

    /// <summary>Spends when the stock allows and feeds the spending tasks; the caller writes "base.sav".</summary>
    public static bool UseMoney(EMoney index, int val) => UseMoney((int)index, val);
    public static bool UseMoney(int index, int val)
    {
        if (val <= 0) return true;
        int have = GetMoney(index);
        if (have - val < 0) return false;
        SetMoney(index, have - val);
        var task = index == (int)EMoney.Gold ? ETaskIndex.Use_Money : ETaskIndex.Use_Item;
        if (GameSave_Task.AddProg((int)task, val)) GameSave_Task.Save();
        return true;
    }

    public static bool IsMoneyless(EMoney index, int val) => IsMoneyless((int)index, val);
    public static bool IsMoneyless(int index, int val) => GetMoney(index) < val;

    // ---- experience ----

    public static void SetExp(int exp) => data.exp = exp;
    public static void AddExp(int exp) => data.exp += exp;
    public static int GetExp() => data.exp;
    public static int GetExpGrade() => Math.Min(data.exp / Grade_Exp, Grade_Max);
    public static int GetExp_Grade() => data.exp % Grade_Exp;
    public static float GetExpRate_Grade() => GetExp_Grade() / (float)Grade_Exp;
    public static int GetExpStar() => Math.Min(data.exp / Star_Exp, Star_Max);

    public static void SetExpRwdGot_Free(int index) { if (ListX.Grow(data.expRwds_free, index)) data.expRwds_free[index] = 1; }
    public static void SetExpRwdGot_Ad(int index) { if (ListX.Grow(data.expRwds_ad, index)) data.expRwds_ad[index] = 1; }
    public static bool IsExpRwdGot_Free(int index) => ListX.At(data.expRwds_free, index) != 0;
    public static bool IsExpRwdGot_Ad(int index) => ListX.At(data.expRwds_ad, index) != 0;

    /// <summary>Some earned experience star still has a reward to take.</summary>
    public static bool HasExpRwd()
    {
        int stars = GetExpStar();
        for (int i = 0; i < stars; i++)
            if (!IsExpRwdGot_Ad(i) || !IsExpRwdGot_Free(i)) return true;
        return false;
    }

    // ---- sign-in ----

    public static int GetSignTimes() => data.signTimes;
    /// <summary>Signed for the rest of the day of the last sign-in (and any earlier day, if the clock went back).</summary>
    public static bool IsSigned() => data.signDate >= Utils.GetDate();
    public static void DoSign()
    {
        data.signTimes += 1;
        data.signDate = Utils.GetDate();
    }

    // ---- teaching ----

    public static void SetTeachShown() => data.teachStep = 1;
    public static bool IsTeachShown() => data.teachStep > 0;
    public static void SetTeachRwdGot() => data.teachStep = 100;
    public static bool IsTeachRwdGot() => data.teachStep == 100;
}
