/*
 * Sells or gives away money kinds and shows what was received. Both gift dialogs follow one path:
 * the claim blocks the screen and asks the host, and Answered unblocks it and, on code 0, adds the
 * amount and saves it inside Commit. HandOver then opens the amount screen and closes the dialog.
 * The two ShowGet screens display what their show parameter names and pay nothing, so the records
 * must be written before they open. Each Create builds the widgets once, and OnBeforeShow fills
 * them for the showing at hand.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// A fixed amount of one money kind for watching an advert. Opened from the menu, the hero screens when gold runs
/// short, and the match's gold and item buttons; an opener that waits for this dialog to close (a paused match)
/// hears it only when the announcement of the reward closes.
/// </summary>
public sealed class UI_Gift : MenuScreen
{
    /// <summary>Amount of each advertised gift, by <see cref="EGift"/>.</summary>
    public static readonly int[] Amounts = { 500, 3, 3, 3 };

    /// <summary>
    /// One money kind's page: the root that is switched on or off and the amount label inside it.
    /// </summary>
    public sealed record GiftPage(GameObject ndRoot, KitLabel txtCnt);

    /// <summary>
    /// Indexed by the number of the EGift value, in the same order as Amounts.
    /// </summary>
    public GiftPage[] pages = Array.Empty<GiftPage>();
    /// <summary>
    /// Set at each showing and read again when the host answers, so the amount paid is the amount
    /// on display.
    /// </summary>
    public int buyCnt;
    EGift _kind;

    public override EUI GetKey() => EUI.Gift;

    /// <summary>
    /// A kind outside the table gives 0 instead of throwing; Answered then closes the dialog
    /// without an announcement.
    /// </summary>
    public static int AmountOf(EGift kind) => (int)kind >= 0 && (int)kind < Amounts.Length ? Amounts[(int)kind] : 0;

    protected override void OnBeforeShow()
    {
        // A missing parameter, or one of another type, falls back to gold.
        _kind = showParam is UIShowParam_Gift p ? p.index : EGift.Gold;
        buyCnt = AmountOf(_kind);
        for (int i = 0; i < pages.Length; i++)
        {
            // One page shows at a time. With kind 2, page 2 is switched on and gets its amount,
            // and the other three are hidden with their labels left as they were.
            MenuKit.Show(pages[i].ndRoot, i == (int)_kind);
            if (i == (int)_kind) pages[i].txtCnt.SetText("+" + MenuKit.Num(buyCnt));
        }
    }

    public void OnClick_Claim()
    {
        if (!CanAct()) return;
        // Blocking comes first so that CanAct refuses a second press while the advert runs, and so
        // that an answer given within the call can still lift the block.
        Block(true);
        SdkCtrl.PlayAds_Reward(0, Answered);
    }

    /// <summary>
    /// The host's answer to the advert: 0 pays, and any other code shows the tip and leaves the
    /// dialog open.
    /// </summary>
    void Answered(int code)
    {
        // Leaves a dialog alone that is gone by the time the answer comes.
        if (!this) return;
        Block(false);
        if (code != 0) { MenuTip.Show("tip_ads_fail"); return; }
        // Kind and amount are taken once here, so the payment and the announcement use the same
        // pair.
        var kind = _kind;
        int cnt = buyCnt;
        if (!Commit(tx =>
            {
                // EGift numbers serve directly as money kinds, so the two must keep the same
                // order.
                GameSave_Base.AddMoney((int)kind, cnt);
                return tx.Save(EStore.Base);
            }))
            return; // nothing granted; the dialog stays for another try
        // There is nothing to announce for an amount of zero, so the dialog closes by itself and
        // its opener still hears a close.
        if (cnt <= 0) { CloseSelf(0); return; }
        Music.Play(Music.INDEX.ef04_coin);
        HandOver(this, new UIShowParam_ShowGet((EShowGet)(int)kind, cnt));
    }

    /// <summary>
    /// Announces the reward with the dialog's own state callback, then closes the dialog without it, so the
    /// opener hears the close of the announcement. When the announcement cannot open, the dialog closes with its
    /// callback instead: the opener hears one close either way.
    /// </summary>
    internal static void HandOver(UIBase dialog, UIShowParam_ShowGet param)
    {
        // Fetched before anything closes, because the announcement needs it at opening.
        var cb = dialog.state_cb;
        // The announcement opens first, as its result decides how the dialog closes. Both routes
        // end in code 1: UI_ShowGet closes with 1, and the fallback passes 1 itself, so the opener
        // need not know which was taken.
        if (UIMgr.ShowUI(EUI.ShowGet, true, cb, param)) dialog.SetClose(true, null, 0);
        else dialog.SetClose(true, cb, 1);
    }

    /// <summary>
    /// Leaving without a reward closes with 0, where a paid one reaches the opener as 1 through
    /// HandOver.
    /// </summary>
    public void OnClick_Back() { if (CanAct()) CloseSelf(0); }

    public static UI_Gift Create(World w)
    {
        var (ui, panel, _, _) = MenuKit.Dialog<UI_Gift>(w, "UI_Gift", 30, new(560, 440), "gift_title", 340, u => u.OnClick_Back);
        // Listed by money kind 0 to 3; entry i must match the icon of (EMoney)i and Amounts[i].
        string[] names = { "money_gold", "money_bloodbox", "money_call", "money_shield" };
        ui.pages = new GiftPage[4];
        for (int i = 0; i < 4; i++)
        {
            var page = MenuKit.Node(panel, "Page" + i, Place.Fill());
            var glow = MenuKit.Shape(page.transform, MenuKit.At(280, 150, 170, 170), new Color(1, 0.85f, 0.4f, 0.12f), 85, name: "Glow");
            Kit.Icon(glow.transform, Place.Center(new(128, 128)), (EMoney)i);
            Kit.Label(page.transform, MenuKit.TL(0, 240, 560, 34), key: names[i], size: KitStyle.Body, color: KitStyle.TextDim, wrap: false);
            // Left empty here; OnBeforeShow writes the amount when this page is the one shown.
            var cnt = Kit.Label(page.transform, MenuKit.TL(0, 272, 560, 52), text: "", size: KitStyle.Title, bold: true, color: MenuKit.Gold, outline: true, wrap: false, name: "Cnt");
            ui.pages[i] = new GiftPage(page.gameObject, cnt);
        }
        Kit.Label(panel, MenuKit.TL(0, 326, 560, 28), key: "gift_desc", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false);
        var claim = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(0, 24), size: new(300, 64)), key: "gift_claim", fontSize: KitStyle.Heading,
            onClick: MenuKit.Click(ui.OnClick_Claim), name: "Claim");
        MenuKit.Picture(claim.transform, Place.At(Anchor.Left, pos: new(16, 0), size: new(32, 32)), Glyph.Film);
        ui.mainAction = claim.button;
        return ui;
    }
}

/// <summary>The large gold pack, bought through the host's purchase; a waiting mark while the host handles it.</summary>
public sealed class UI_Gift_Pay : MenuScreen
{
    public const int PackGold = 10000;

    public KitLabel? txtCnt;
    /// <summary>
    /// Covers the panel from the purchase request until the host's answer.
    /// </summary>
    public GameObject? ndPayWait;
    public int buyCnt;

    public override EUI GetKey() => EUI.Gift_Pay;

    protected override void OnBeforeShow()
    {
        buyCnt = PackGold;
        txtCnt?.SetText("+" + MenuKit.Num(buyCnt));
        // Each showing starts without the waiting mark, whatever state the last one ended in.
        MenuKit.Show(ndPayWait, false);
    }

    public void OnClick_Claim()
    {
        if (!CanAct()) return;
        // Both the block and the waiting mark are set before the request, since Answered clears
        // them and may do so within the call.
        Block(true);
        MenuKit.Show(ndPayWait, true);
        SdkCtrl.SendDx(EGift_Dx.Gift1, Answered);
    }

    /// <summary>
    /// Follows UI_Gift.Answered, except that a code other than 0 ends quietly: the dialog stays
    /// open without a tip.
    /// </summary>
    void Answered(int code)
    {
        if (!this) return;
        Block(false);
        MenuKit.Show(ndPayWait, false);
        if (code != 0) return;
        int cnt = buyCnt;
        // When the save fails, Commit has already put the gold back and shown its tip; the dialog
        // stays open and nothing is announced.
        if (!Commit(tx =>
            {
                GameSave_Base.AddMoney(EMoney.Gold, cnt);
                return tx.Save(EStore.Base);
            }))
            return;
        Music.Play(Music.INDEX.ef04_coin);
        UI_Gift.HandOver(this, new UIShowParam_ShowGet(EShowGet.Gold, cnt));
    }

    public void OnClick_Back() { if (CanAct()) CloseSelf(0); }

    public static UI_Gift_Pay Create(World w)
    {
        var (ui, panel, _, _) = MenuKit.Dialog<UI_Gift_Pay>(w, "UI_Gift_Pay", 30, new(560, 440), "gift_pay_title", 340, u => u.OnClick_Back, tone: RibbonTone.Win);
        var glow = MenuKit.Shape(panel, MenuKit.At(280, 150, 180, 180), new Color(1, 0.85f, 0.4f, 0.14f), 90, name: "Glow");
        MenuKit.Picture(glow.transform, Place.Center(new(136, 136)), Glyph.Coins, MenuKit.Gold);
        ui.txtCnt = Kit.Label(panel, MenuKit.TL(0, 252, 560, 56), text: "", size: KitStyle.Title, bold: true, color: MenuKit.Gold, outline: true, wrap: false, name: "Cnt");
        Kit.Label(panel, MenuKit.TL(0, 310, 560, 30), key: "gift_pay_desc", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false);
        var buy = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(0, 24), size: new(300, 64)), key: "gift_pay_claim", fontSize: KitStyle.Heading,
            onClick: MenuKit.Click(ui.OnClick_Claim), name: "Buy");
        ui.mainAction = buy.button;
        // Fills the whole panel and is created after the other widgets, then switched off until a
        // purchase is under way.
        var wait = MenuKit.Shape(panel, Place.Fill(), new Color(0.05f, 0.06f, 0.08f, 0.8f), KitStyle.PanelRadius, name: "PayWait");
        MenuKit.Picture(wait.transform, MenuKit.At(280, 190, 70, 70), Glyph.Clock, KitStyle.TextDim);
        Kit.Label(wait.transform, MenuKit.TL(0, 240, 560, 40), key: "gift_pay_wait", size: KitStyle.Body, bold: true, wrap: false);
        ui.ndPayWait = wait.gameObject;
        wait.gameObject.SetActive(false);
        return ui;
    }
}

/// <summary>An amount of a money kind received: its icon, its name and the amount. Closes with 1.</summary>
public sealed class UI_ShowGet : MenuScreen
{
    /// <summary>
    /// Icons here and names in ndIcons2 share one index, the money kind, so both arrays must be
    /// filled in the same order.
    /// </summary>
    public GameObject?[] ndIcons1 = Array.Empty<GameObject?>();
    public GameObject?[] ndIcons2 = Array.Empty<GameObject?>();
    public KitLabel? txtVal;
    public RectTransform? psReset;

    public override EUI GetKey() => EUI.ShowGet;

    protected override void OnBeforeShow()
    {
        // Without a fitting parameter the screen shows gold and "+0" rather than failing.
        var p = showParam is UIShowParam_ShowGet sp ? sp : new UIShowParam_ShowGet(EShowGet.Gold, 0);
        for (int i = 0; i < ndIcons1.Length; i++) MenuKit.Show(ndIcons1[i], i == (int)p.index);
        for (int i = 0; i < ndIcons2.Length; i++) MenuKit.Show(ndIcons2[i], i == (int)p.index);
        txtVal?.SetText("+" + MenuKit.Num(p.value));
        if (psReset != null)
        {
            // Restarts the burst at 0.4 of its size on each showing; OutBack swings slightly past
            // full size before settling at 1.
            KitTween.Scale(this, psReset.transform, 0.4f, 1, 0.45f, ease: KitEase.OutBack);
        }
    }

    public void OnClick_Back() { if (CanAct()) CloseSelf(1); }

    public override bool OnBackKey()
    {
        // Closes with the same code 1 as the button, so the opener cannot tell the two apart. The
        // key returns true even while the screen cannot act.
        if (CanAct()) CloseSelf(1);
        return true;
    }

    public static UI_ShowGet Create(World w)
    {
        var (ui, panel, _, _) = MenuKit.Dialog<UI_ShowGet>(w, "UI_ShowGet", 50, new(480, 400), "showget_title", 320, tone: RibbonTone.Win);
        var burst = MenuKit.Node(panel, "Burst", MenuKit.At(240, 140, 200, 200));
        for (int i = 0; i < 8; i++)
        {
            // Eight dots stand 45 degrees apart on a circle of radius 78 round the node's middle
            // (100, 100): dot 0 at (178, 100), dot 2 at (100, 178).
            float a = i * MathF.Tau / 8;
            MenuKit.Shape(burst.transform, MenuKit.At(100 + MathF.Cos(a) * 78, 100 + MathF.Sin(a) * 78, 14, 14), new Color(1, 0.85f, 0.3f, 0.7f), 7, name: "Ray" + i);
        }
        ui.psReset = burst;
        string[] names = { "money_gold", "money_bloodbox", "money_call", "money_shield" };
        ui.ndIcons1 = new GameObject?[4];
        ui.ndIcons2 = new GameObject?[4];
        for (int i = 0; i < 4; i++)
        {
            // Icon and name of one kind lie at the same index; OnBeforeShow switches on one pair.
            ui.ndIcons1[i] = Kit.Icon(panel, MenuKit.At(240, 140, 120, 120), (EMoney)i, "Icon" + i).gameObject;
            ui.ndIcons2[i] = Kit.Label(panel, MenuKit.TL(0, 228, 480, 28), key: names[i], size: KitStyle.Body, color: KitStyle.TextDim, wrap: false, name: "Name" + i).gameObject;
        }
        ui.txtVal = Kit.Label(panel, MenuKit.TL(0, 254, 480, 52), text: "", size: KitStyle.Title, bold: true, color: MenuKit.Gold, outline: true, wrap: false, name: "Val");
        var ok = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(0, 24), size: new(240, 64)), key: "btn_ok", fontSize: KitStyle.Heading,
            onClick: MenuKit.Click(ui.OnClick_Back), name: "Ok");
        ui.mainAction = ok.button;
        return ui;
    }
}

/// <summary>A hero received: its portrait, name and description.</summary>
public sealed class UI_ShowGet_Role : MenuScreen
{
    public PartRoleHeadShow? headShow;
    public KitLabel? txtRoleName, txtRoleDesc;

    public override EUI GetKey() => EUI.ShowGet_Role;

    protected override void OnBeforeShow()
    {
        // Hero 0 stands in when no hero parameter was given.
        int hero = showParam is UIShowParam_ShowGet_Role p ? p.index : 0;
        headShow?.SetShow(hero);
        var row = HeroRules.Row(hero);
        txtRoleName?.SetText(HeroLook.Name(hero));
        // A hero without a table row gets an empty description instead of an exception.
        txtRoleDesc?.SetText(row?.desc ?? "");
        if (headShow != null) KitTween.Scale(this, headShow.transform, 0.5f, 1, 0.45f, ease: KitEase.OutBack);
    }

    /// <summary>
    /// Closes with 0, unlike the amount screen's 1.
    /// </summary>
    public void OnClick_Back() { if (CanAct()) CloseSelf(0); }

    public static UI_ShowGet_Role Create(World w)
    {
        var (ui, panel, _, _) = MenuKit.Dialog<UI_ShowGet_Role>(w, "UI_ShowGet_Role", 50, new(560, 460), "showget_role_title", 340, tone: RibbonTone.Win);
        MenuKit.Shape(panel, MenuKit.At(280, 140, 190, 190), new Color(1, 0.85f, 0.4f, 0.12f), 95, name: "Glow");
        // Builds a portrait for each hero up front, so showing another hero just switches between
        // them.
        ui.headShow = PartRoleHeadShow.Build(panel, MenuKit.At(280, 140, 160, 160));
        ui.txtRoleName = Kit.Label(panel, MenuKit.TL(0, 236, 560, 48), text: "", size: KitStyle.Title, bold: true, color: MenuKit.Gold, outline: true, wrap: false, name: "Name");
        ui.txtRoleDesc = Kit.Label(panel, MenuKit.TL(40, 286, 480, 72), text: "", size: KitStyle.Small, color: KitStyle.TextDim, name: "Desc");
        var ok = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(0, 24), size: new(240, 64)), key: "btn_ok", fontSize: KitStyle.Heading,
            onClick: MenuKit.Click(ui.OnClick_Back), name: "Ok");
        ui.mainAction = ok.button;
        return ui;
    }
}
