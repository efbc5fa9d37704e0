/*
 * Pays star rewards and lists them, with one row per star. The rows are built when the screen
 * first shows and repainted from the saved progress at each showing and after each claim. A claim
 * checks that the star is earned and its reward not yet taken, then runs in MenuScreen.Commit:
 * Rewards.Grant changes the records, the taken mark is set, and EStore.Base is saved last.
 * Rewards.Announce follows once Commit has returned true, so no reward is celebrated that was not
 * written. The advert claim takes the same path from the host's answer, with the screen blocked
 * while it waits.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>What a reward row pays: a money kind (0 to 3) or, with kind 100, the hero whose index is the amount.</summary>
public static class Rewards
{
    public const int KindHero = 100;

    /// <summary>Adds the reward to the records; a hero reward writes "role.sav" through <paramref name="tx"/>. False when that write failed.</summary>
    public static bool Grant(int kind, int amount, ProgressChange tx)
    {
        // For a hero the amount is an index, not a quantity: kind 100 with amount 3 unlocks hero
        // 3.
        if (kind == KindHero)
        {
            // An index without a table row unlocks nothing but still returns true, so the caller
            // goes on to set its taken mark and save.
            if (HeroRules.Row(amount) == null) { Log.Warning("[Rewards] no hero " + amount); return true; }
            GameSave_Role.SetUnlock(amount);
            // The role store is saved here because the callers save EStore.Base alone.
            return tx.Save(EStore.Role);
        }
        // Money changes in the records and is not written here; the caller must save EStore.Base
        // through the same tx afterwards, or the amount is missing from the file.
        if (kind is >= 0 and <= 3) GameSave_Base.AddMoney(kind, amount);
        else Log.Warning("[Rewards] unknown reward kind " + kind);
        return true;
    }

    /// <summary>Announces a reward that was written: the hero screen or the amount screen.</summary>
    public static void Announce(int kind, int amount)
    {
        // Call this after a successful Commit, since it changes no records itself. A money reward
        // of zero opens nothing.
        if (kind == KindHero)
        {
            Music.Play(Music.INDEX.ef32_unlock);
            UIMgr.ShowUI(EUI.ShowGet_Role, true, null, new UIShowParam_ShowGet_Role(amount));
        }
        else if (kind is >= 0 and <= 3 && amount > 0)
        {
            Music.Play(Music.INDEX.ef34_reward);
            // The cast needs EShowGet to number the money kinds 0 to 3 just as the reward table
            // does.
            UIMgr.ShowUI(EUI.ShowGet, true, null, new UIShowParam_ShowGet((EShowGet)kind, amount));
        }
    }
}

/// <summary>
/// The star rewards: one row per experience star (every 100 experience), each with a free reward and a second one
/// for an advert, from the experience-reward table. A star not yet earned shows its rewards locked.
/// </summary>
public sealed class UI_ExpRwd : MenuScreen
{
    /// <summary>
    /// RowSpacing runs from the top of one row to the top of the next, so 106 - 96 leaves a gap of
    /// 10.
    /// </summary>
    public const float RowHeight = 96, RowSpacing = 106;

    public sealed class Row
    {
        /// <summary>
        /// Counts from zero, so index 0 is earned with the first star.
        /// </summary>
        public int index;
        public GameObject root = null!;
        public Button free = null!, ad = null!;
        public GameObject freeDone = null!, adDone = null!, locked = null!;
    }

    public ScrollRect? svRows;
    public readonly List<Row> rows = new();
    public Button? btnBack;
    public KitLabel? txtStars;

    public override EUI GetKey() => EUI.ExpRwd;

    protected override void OnBeforeShow()
    {
        // Rows are made once and kept for later showings; an empty list is tried again next time.
        if (rows.Count == 0) Build();
        Refresh();
        // Start on the first reward to take, in view.
        int stars = GameSave_Base.GetExpStar();
        Row? first = null;
        // With 3 stars, indexes 0, 1 and 2 pass the first test. The first of them with either
        // reward still open wins, even if its free one is already taken.
        foreach (var r in rows)
            if (r.index < stars && (!GameSave_Base.IsExpRwdGot_Free(r.index) || !GameSave_Base.IsExpRwdGot_Ad(r.index))) { first = r; break; }
        // The free reward comes before the advert one, and the back button stands in when nothing
        // is left to take.
        mainAction = first == null ? btnBack : !GameSave_Base.IsExpRwdGot_Free(first.index) ? first.free : first.ad;
        if (svRows != null && first != null) ListFocus.ScrollIntoView(svRows, first.root.GetComponent<RectTransform>()!);
    }

    void Build()
    {
        if (svRows?.content == null) return;
        int n = Math.Min(GameData.GetDataCnt_ExpRwd(), GameSave_Base.Star_Max);
        var content = svRows.content;
        float w = svRows.GetComponent<RectTransform>()!.rect.width;
        for (int i = 0; i < n; i++) rows.Add(BuildRow(content.transform, i, w));
        // The content is never lower than the viewport. In a list 520 high, 4 rows need 4 * 106 +
        // 12 = 436 and get 520, while 10 rows get 1072 and scroll.
        content.sizeDelta = new Vector2(content.sizeDelta.X, MathF.Max(svRows.GetComponent<RectTransform>()!.rect.height, n * RowSpacing + 12));
    }

    Row BuildRow(Transform content, int i, float width)
    {
        var d = GameData.GetData_ExpRwd(i);
        // Y falls as the index grows: row 0 starts at -8, row 2 at -8 - 2 * 106 = -220.
        var rt = MenuKit.Node(content, "Star" + i, Place.At(Anchor.Top, pos: new(0, -8 - i * RowSpacing), size: new(width - 24, RowHeight)));
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = Color.FromBytes(34, 42, 56, 240);
        bg.cornerRadius = 14;
        bg.raycastTarget = false;
        var t = rt.transform;
        var star = MenuKit.Picture(t, MenuKit.At(54, RowHeight * 0.5f, 70, 70), Glyph.Star, MenuKit.Gold, "Star");
        Kit.Label(star.transform, Place.Fill(14), text: MenuKit.Num(i + 1), size: KitStyle.Body, bold: true, color: Color.FromBytes(60, 40, 10), wrap: false);
        Kit.Label(t, MenuKit.TL(100, 0, 160, RowHeight), key: "exprwd_need", size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false)
            .SetNumber((i + 1) * GameSave_Base.Star_Exp);
        // The click handlers below capture this call's own i, so each keeps its row's index while
        // the loop in Build moves on.
        var row = new Row { index = i, root = rt.gameObject };
        (row.free, row.freeDone) = RewardCell(t, 270, d.type1, d.val1, "exprwd_free", false, () => OnClick_Free(i));
        (row.ad, row.adDone) = RewardCell(t, 560, d.type2, d.val2, "exprwd_ad", true, () => OnClick_Ad(i));
        // The shade is a display of the locked state; OnClick_Free and OnClick_Ad test the star
        // themselves and do not rely on it.
        var lockMark = MenuKit.Shape(t, Place.Fill(), new Color(0.04f, 0.05f, 0.07f, 0.5f), 14, name: "Locked");
        MenuKit.Picture(lockMark.transform, MenuKit.At(84, RowHeight * 0.5f + 22, 28, 28), Glyph.Lock, KitStyle.TextDim);
        row.locked = lockMark.gameObject;
        return row;
    }

    // A reward's picture and amount, with its claim button and the check shown once taken.
    static (Button, GameObject) RewardCell(Transform row, float x, int kind, int amount, string key, bool advert, Action onClick)
    {
        var cell = MenuKit.Shape(row, MenuKit.TL(x, 8, 274, RowHeight - 16), new Color(0, 0, 0, 0.25f), 12, name: advert ? "Ad" : "Free").transform;
        // The clamp keeps the cast within the four money kinds: a kind of 7 would be drawn with
        // the icon of kind 3.
        if (kind == Rewards.KindHero) MenuKit.Badge(cell, MenuKit.At(40, 40, 60, 60), amount);
        else Kit.Icon(cell, MenuKit.At(40, 40, 52, 52), (EMoney)Math.Clamp(kind, 0, 3));
        // A hero's amount is its index, which would read as a quantity, so the text stays empty.
        Kit.Label(cell, MenuKit.TL(72, 0, 70, 80), text: kind == Rewards.KindHero ? "" : "x" + MenuKit.Num(amount), size: KitStyle.Body, bold: true,
            align: TextAnchor.MiddleLeft, wrap: false, name: "Amount");
        var b = Kit.Button(cell, MenuKit.TL(136, 12, 128, 56), kind: advert ? ButtonKind.Secondary : ButtonKind.Primary, key: key, fontSize: KitStyle.Small,
            onClick: MenuKit.Click(onClick), name: "Claim");
        if (advert) MenuKit.Picture(b.transform, Place.At(Anchor.Left, pos: new(8, 0), size: new(22, 22)), Glyph.Film);
        else b.showDot = true;
        // Takes the same rectangle as the claim button; Refresh shows one of the two and hides the
        // other.
        var done = MenuKit.Shape(cell, MenuKit.TL(136, 12, 128, 56), Color.FromBytes(40, 140, 84), 14, name: "Done");
        MenuKit.Picture(done.transform, Place.Center(new(30, 30)), Glyph.Check);
        return (b.button, done.gameObject);
    }

    /// <summary>
    /// Reads the saved progress afresh instead of tracking changes, so it is also right after a
    /// failed Commit has put the records back.
    /// </summary>
    public void Refresh()
    {
        int stars = GameSave_Base.GetExpStar();
        txtStars?.SetNumber(stars);
        foreach (var r in rows)
        {
            bool earned = r.index < stars;
            bool freeGot = GameSave_Base.IsExpRwdGot_Free(r.index), adGot = GameSave_Base.IsExpRwdGot_Ad(r.index);
            MenuKit.Show(r.locked, !earned);
            MenuKit.Show(r.free, !freeGot);
            MenuKit.Show(r.freeDone, freeGot);
            MenuKit.Show(r.ad, !adGot);
            MenuKit.Show(r.adDone, adGot);
            // The dot needs both an earned star and an untaken free reward; the advert button gets
            // none.
            MenuKit.Show(r.free.GetComponent<KitButton>()?.redDot, earned && !freeGot);
        }
    }

    /// <summary>Takes the free reward of star <paramref name="i"/>: only an earned star, only once.</summary>
    public void OnClick_Free(int i)
    {
        if (!CanAct() || i < 0 || i >= GameData.GetDataCnt_ExpRwd()) return;
        if (i >= GameSave_Base.GetExpStar()) { MenuTip.Show("tip_star_locked"); return; }
        if (GameSave_Base.IsExpRwdGot_Free(i)) return;
        var d = GameData.GetData_ExpRwd(i);
        bool ok = Commit(tx =>
        {
            // A failed role save stops here, before the mark is set, and Commit then restores the
            // records.
            if (!Rewards.Grant(d.type1, d.val1, tx)) return false;
            GameSave_Base.SetExpRwdGot_Free(i);
            // The money and the taken mark go out in this one save of the base store.
            return tx.Save(EStore.Base);
        });
        // Runs whether or not the claim succeeded, and before the announcement opens over the
        // list.
        Refresh();
        if (ok) Rewards.Announce(d.type1, d.val1);
    }

    /// <summary>Takes the advertised reward of star <paramref name="i"/> after a watched advert: only an earned star, only once.</summary>
    public void OnClick_Ad(int i)
    {
        if (!CanAct() || i < 0 || i >= GameData.GetDataCnt_ExpRwd()) return;
        if (i >= GameSave_Base.GetExpStar()) { MenuTip.Show("tip_star_locked"); return; }
        if (GameSave_Base.IsExpRwdGot_Ad(i)) return;
        // Blocked before the host is asked: an answer arriving within the call would otherwise
        // unblock first and leave the screen blocked for good.
        Block(true);
        SdkCtrl.PlayAds_Reward(0, code =>
        {
            // The screen may be gone when the host answers; then nothing is touched or paid.
            if (!this) return;
            Block(false);
            if (code != 0) { MenuTip.Show("tip_ads_fail"); return; }
            // Tested again because time has passed since the click; a repeated answer finds the
            // mark set and pays nothing.
            if (GameSave_Base.IsExpRwdGot_Ad(i)) return;
            var d = GameData.GetData_ExpRwd(i);
            bool ok = Commit(tx =>
            {
                if (!Rewards.Grant(d.type2, d.val2, tx)) return false;
                GameSave_Base.SetExpRwdGot_Ad(i);
                return tx.Save(EStore.Base);
            });
            Refresh();
            if (ok) Rewards.Announce(d.type2, d.val2);
        });
    }

    public void OnClick_Back() { if (CanAct()) CloseSelf(0); }

    /// <summary>
    /// Builds the frame and an empty list; the rows wait for OnBeforeShow, where Build reads the
    /// list's size.
    /// </summary>
    public static UI_ExpRwd Create(World w)
    {
        var (ui, panel, _, close) = MenuKit.Dialog<UI_ExpRwd>(w, "UI_ExpRwd", 10, new(920, 620), "exprwd_title", 380, u => u.OnClick_Back, offset: new(0, -14));
        ui.btnBack = close;
        ui.txtStars = Kit.Label(panel, MenuKit.TL(0, 36, 920, 34), key: "exprwd_stars", size: KitStyle.Body, color: KitStyle.TextDim, wrap: false);
        ui.svRows = MenuKit.List(panel, MenuKit.TL(30, 76, 860, 520), horizontal: false, "Rows");
        return ui;
    }
}
