using System.Globalization;

namespace Teskal;

/// <summary>
/// A hero's shown properties at a level index (the roster and the level-up screens show the same numbers), and
/// the rules that change a hero, each guarded and written whole (<see cref="MenuScreen.Commit"/>).
/// </summary>
public static class HeroRules
{
    public static D_PropHero? Row(int hero) =>
        hero >= 0 && hero < GameData.GetDataCnt_PropHero() ? GameData.GetData_PropHero(hero) : null;

    public static int Hp(D_PropHero r, int a) => r.hp + a * r.hp_add;
    public static int Att(D_PropHero r, int a) => r.att + a * r.att_add;
    public static float Crit(D_PropHero r, int a) => r.crit + r.crit_add * a;
    public static int Spd(D_PropHero r, int a) => (int)((r.spd + r.spd_add * a) * 100);

    /// <summary>A critical rate as shown: one decimal and "%".</summary>
    public static string CritText(float crit) => crit.ToString("0.0", CultureInfo.InvariantCulture) + "%";

    /// <summary>Gold for the next level of a hero at level index <paramref name="a"/>.</summary>
    public static int Price(D_PropHero r, int a) => r.price + a * r.price_add;

    public enum LvupResult { Done, NoGold, NotAllowed, SaveFailed }

    /// <summary>
    /// Levels a hero up with gold: only an unlocked hero below the top level, only with enough gold. Spends and
    /// writes "base.sav", then raises the level and writes "role.sav"; a failed write undoes both.
    /// </summary>
    public static LvupResult LevelUp(int hero)
    {
        if (Row(hero) is not { } row || !GameSave_Role.IsUnlocked(hero) || GameSave_Role.IsLvMax(hero)) return LvupResult.NotAllowed;
        int price = Price(row, GameSave_Role.GetLv(hero));
        if (GameSave_Base.IsMoneyless(EMoney.Gold, price)) return LvupResult.NoGold;
        bool ok = MenuScreen.Commit(tx =>
        {
            if (!GameSave_Base.UseMoney(EMoney.Gold, price) || !tx.Save(EStore.Base)) return false;
            GameSave_Role.DoUpgrade(hero);
            return tx.Save(EStore.Role);
        });
        return ok ? LvupResult.Done : LvupResult.SaveFailed;
    }

    /// <summary>A hero that may be played: owned, or with a trial left.</summary>
    public static bool IsPlayable(int hero) => GameSave_Role.IsUnlocked(hero) || GameSave_Role.IsTrialable(hero);
}
