/*
 * Three hero screens: the paid level-up offer, the before-and-after display that follows it, and
 * the one-match strengthening. In each, a static Create builds the widgets and stores them in
 * nullable fields, and OnBeforeShow fills them from the save and the HeroRules row. OnClick_Lvup
 * hands the purchase to HeroRules.LevelUp, redraws, then opens UI_ShowSkinLvup with the hero
 * index. The strengthening screen instead saves through Commit and applies its buff to the running
 * match only once that has succeeded. Saved levels count from 0, so the labels add 1.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>The selected hero's next level offered with its price and the property gains.</summary>
public sealed class UI_SkinLvup : MenuScreen
{
    public PartRoleHeadShow? headShow;
    public KitLabel? txtRoleName, txtLv, txtLv_next;
    public GameObject? ndLvNextArrow;
    public KitLabel? txtProp_hp, txtProp_att, txtProp_crit, txtProp_spd;
    public KitLabel? txtProp_hpAdd, txtProp_critAdd, txtProp_attAdd, txtProp_spdAdd;
    public GameObject? ndBtn_lvup, ndBtn_lvMax;
    public KitLabel? txtLvup_deco, txtLvup_price;
    public KitMoney? txtGoldVal;
    /// <summary>
    /// Copied from the label while still empty, so once it holds text, later showings leave it
    /// alone.
    /// </summary>
    public string strBase_lvupDeco = "";
    /// <summary>
    /// Fixed in OnBeforeShow and used by both Refresh and the purchase, so the hero paid for is the
    /// one on display.
    /// </summary>
    public int roleIdx;
    /// <summary>
    /// The price on display; 0 when the hero is at the top level or has no row. LevelUp is not
    /// given this number, so changing it alters only what is shown.
    /// </summary>
    public int lvupPrice;

    public override EUI GetKey() => EUI.SkinLvup;

    protected override void OnBeforeShow()
    {
        if (txtLvup_deco != null && strBase_lvupDeco.Length == 0) strBase_lvupDeco = txtLvup_deco.baseText;
        roleIdx = GameSave_Role.GetIndex();
        headShow?.SetShow(roleIdx);
        txtRoleName?.SetText(HeroLook.Name(roleIdx));
        Refresh();
    }

    /// <summary>
    /// Draws everything from the save again and keeps nothing from the last call except roleIdx, so
    /// it can follow any outcome of LevelUp. Without a hero row the property values keep their
    /// former text.
    /// </summary>
    void Refresh()
    {
        var row = HeroRules.Row(roleIdx);
        // A level counted from 0: a saved 3 is shown as level 4, and the offer is level 5.
        int a = GameSave_Role.GetLv(roleIdx);
        bool max = GameSave_Role.IsLvMax(roleIdx);
        txtLv?.SetNumber(a + 1);
        if (row != null)
        {
            txtProp_hp?.SetText(MenuKit.Num(HeroRules.Hp(row, a)));
            txtProp_att?.SetText(MenuKit.Num(HeroRules.Att(row, a)));
            txtProp_crit?.SetText(HeroRules.CritText(HeroRules.Crit(row, a)));
            txtProp_spd?.SetText(MenuKit.Num(HeroRules.Spd(row, a)));
        }
        // At the top level there is nothing to compare with, so the gain labels and the arrow go,
        // and the level-up group gives way to the maximum sign.
        foreach (var g in new Component?[] { txtLv_next, txtProp_hpAdd, txtProp_attAdd, txtProp_critAdd, txtProp_spdAdd }) MenuKit.Show(g, !max);
        MenuKit.Show(ndLvNextArrow, !max);
        MenuKit.Show(ndBtn_lvup, !max);
        MenuKit.Show(ndBtn_lvMax, max);
        // Cleared before the early return, so that a hero at the top level does not keep the price
        // of the level before.
        lvupPrice = 0;
        if (max || row == null) return;
        // Each gain is the property at level a + 1 less the one at level a. If a hero had 120 at
        // the current level and 135 at the next, the label would read +15. This has to stay below
        // the return above, since a hero at the top level has no a + 1 to ask for.
        txtProp_hpAdd?.SetText("+" + MenuKit.Num(HeroRules.Hp(row, a + 1) - HeroRules.Hp(row, a)));
        txtProp_attAdd?.SetText("+" + MenuKit.Num(HeroRules.Att(row, a + 1) - HeroRules.Att(row, a)));
        txtProp_critAdd?.SetText("+" + HeroRules.CritText(HeroRules.Crit(row, a + 1) - HeroRules.Crit(row, a)));
        txtProp_spdAdd?.SetText("+" + MenuKit.Num(HeroRules.Spd(row, a + 1) - HeroRules.Spd(row, a)));
        // The current level is a + 1 on screen, hence a + 2 for the next: with a = 0 the labels
        // show 1 and 2. The caption beside the button gets the same number.
        txtLv_next?.SetNumber(a + 2);
        lvupPrice = HeroRules.Price(row, a);
        txtLvup_price?.SetText(MenuKit.Num(lvupPrice));
        txtLvup_deco?.SetNumber(a + 2);
    }

    /// <summary>
    /// Gold is read on each update and not in Refresh, so a change made by another screen, such as
    /// the gift screen, shows here with no call back to this one.
    /// </summary>
    protected override void UpdateShow(float dt) => txtGoldVal?.Set(GameSave_Base.GetMoney(EMoney.Gold));

    public void OnClick_Lvup()
    {
        // Refused clicks end here, before LevelUp can spend anything.
        if (!CanAct()) return;
        // LevelUp does the checking and the paying; this method only reacts to the result. Too
        // little gold leads to the gold gift screen, and a result with no case of its own just
        // redraws, so that the display agrees with the save.
        switch (HeroRules.LevelUp(roleIdx))
        {
            case HeroRules.LvupResult.NoGold:
                Open(EUI.Gift, null, new UIShowParam_Gift(EGift.Gold));
                return;
            case HeroRules.LvupResult.Done:
                Music.Play(Music.INDEX.ef31_upgrade);
                // Redrawn before the result opens, so the new level and the next price already
                // stand here when the player comes back. The index goes along as a parameter to
                // keep the result on this hero.
                Refresh();
                Open(EUI.ShowSkinLvup, null, new UIShowParam_ShowSkinLvup(roleIdx));
                return;
            default:
                Refresh();
                return;
        }
    }

    public void OnClick_Back()
    {
        if (!CanAct()) return;
        // Opening the menu does nothing where it is open already or not in this scene.
        SetClose(true, (st, _) => { if (st == EUIState.Closing && UIMgr.uis.ContainsKey(EUI.Menu) && !UIMgr.IsShowing(EUI.Menu)) UIMgr.ShowUI(EUI.Menu, true); }, 0);
    }

    public override bool OnBackKey()
    {
        // The return value is true even when CanAct turns the click down inside OnClick_Back.
        OnClick_Back();
        return true;
    }

    public static UI_SkinLvup Create(World w)
    {
        // The back handler is passed as a selector because the screen does not exist until Dialog
        // returns it.
        var (ui, panel, _, _) = MenuKit.Dialog<UI_SkinLvup>(w, "UI_SkinLvup", 12, new(700, 500), "lvup_title", 380, u => u.OnClick_Back);
        ui.headShow = PartRoleHeadShow.Build(panel, MenuKit.TL(40, 56, 120, 120));
        ui.txtRoleName = Kit.Label(panel, MenuKit.TL(176, 60, 300, 44), text: "", size: KitStyle.Heading, bold: true, align: TextAnchor.MiddleLeft, wrap: false, name: "Name");
        ui.txtLv = Kit.Label(panel, MenuKit.TL(176, 112, 130, 50), key: "menu_role_lv", size: KitStyle.Heading, bold: true, color: MenuKit.Gold, align: TextAnchor.MiddleLeft, wrap: false, name: "Lv");
        ui.ndLvNextArrow = MenuKit.Picture(panel, MenuKit.At(330, 137, 40, 40), Glyph.Arrow, MenuKit.Good, "Arrow").gameObject;
        ui.txtLv_next = Kit.Label(panel, MenuKit.TL(360, 112, 140, 50), key: "menu_role_lv", size: KitStyle.Heading, bold: true, color: MenuKit.Good, align: TextAnchor.MiddleLeft, wrap: false, name: "LvNext");
        ui.txtGoldVal = Kit.Money(panel, MenuKit.TL(500, 60, 176, 50), value: GameSave_Base.GetMoney(EMoney.Gold), fontSize: KitStyle.Body);

        // The order here sets the order of vals and adds: 0 health, 1 attack, 2 crit, 3 speed. The
        // assignments after the loop rely on it, so a row moved here must be moved there too.
        string[] keys = { "skin_hp", "skin_att", "skin_crit", "skin_spd" };
        var vals = new KitLabel[4];
        var adds = new KitLabel[4];
        for (int i = 0; i < 4; i++)
        {
            // Rows start at 196, 246, 296 and 346. At 44 high they leave gaps of 6, and the last
            // ends at 390, just above the level-up group at 404.
            float y = 196 + i * 50;
            var row = MenuKit.Shape(panel, MenuKit.TL(40, y, 620, 44), new Color(0, 0, 0, 0.25f), 10, name: "Prop" + i).transform;
            Kit.Label(row, MenuKit.TL(18, 0, 200, 44), key: keys[i], size: KitStyle.Body, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
            vals[i] = Kit.Label(row, MenuKit.TL(240, 0, 160, 44), text: "", size: KitStyle.Body, bold: true, align: TextAnchor.MiddleRight, wrap: false, name: "Value");
            adds[i] = Kit.Label(row, MenuKit.TL(420, 0, 180, 44), text: "", size: KitStyle.Body, bold: true, color: MenuKit.Good, align: TextAnchor.MiddleLeft, wrap: false, name: "Add");
        }
        ui.txtProp_hp = vals[0]; ui.txtProp_att = vals[1]; ui.txtProp_crit = vals[2]; ui.txtProp_spd = vals[3];
        ui.txtProp_hpAdd = adds[0]; ui.txtProp_attAdd = adds[1]; ui.txtProp_critAdd = adds[2]; ui.txtProp_spdAdd = adds[3];

        // Caption and button share this parent, so Refresh hides both with the one ndBtn_lvup.
        var lvup = MenuKit.Node(panel, "Lvup", MenuKit.TL(40, 404, 620, 72)).transform;
        ui.txtLvup_deco = Kit.Label(lvup, MenuKit.TL(0, 0, 300, 72), key: "lvup_deco", size: KitStyle.Body, align: TextAnchor.MiddleLeft, wrap: false, name: "Deco");
        var btn = Kit.Button(lvup, MenuKit.TL(320, 4, 300, 64), text: "", icon: EMoney.Gold, fontSize: KitStyle.Heading, onClick: MenuKit.Click(ui.OnClick_Lvup), name: "LvupButton");
        // The button is made with empty text because its own label serves as the price, written in
        // Refresh.
        ui.txtLvup_price = btn.label;
        ui.ndBtn_lvup = lvup.gameObject;
        ui.mainAction = btn.button;
        // Lies over the same area as the level-up group; Refresh shows one and hides the other.
        var max = MenuKit.Shape(panel, MenuKit.At(350, 440, 320, 64), Color.FromBytes(236, 178, 36), 14, name: "LvMax");
        MenuKit.Picture(max.transform, Place.At(Anchor.Left, pos: new(16, 0), size: new(36, 36)), Glyph.Crown);
        Kit.Label(max.transform, MenuKit.TL(60, 0, 250, 64), key: "lvup_max", size: KitStyle.Heading, bold: true, outline: true, wrap: false);
        ui.ndBtn_lvMax = max.gameObject;
        return ui;
    }
}

/// <summary>The result of a level-up: the new level and each property before and after.</summary>
public sealed class UI_ShowSkinLvup : MenuScreen
{
    public KitLabel? txtTitle;
    public string strBase_title = "";
    /// <summary>
    /// The fields ending in 1 hold the values before the level-up, those ending in 2 the values
    /// after it.
    /// </summary>
    public KitLabel? txtHpVal1, txtAttVal1, txtCritVal1, txtSpdVal1;
    public KitLabel? txtHpVal2, txtAttVal2, txtCritVal2, txtSpdVal2;
    public PartRoleHeadShow? headShow;
    /// <summary>Stars that pop in at each showing (the particle effects of the design).</summary>
    public RectTransform?[] psResets = Array.Empty<RectTransform?>();

    public override EUI GetKey() => EUI.ShowSkinLvup;

    /// <summary>
    /// Expects the new level to be in the save already: it reads that level and works the old one
    /// out from it, so opening this screen before LevelUp has finished would show the wrong pair.
    /// </summary>
    protected override void OnBeforeShow()
    {
        if (txtTitle != null && strBase_title.Length == 0) strBase_title = txtTitle.baseText;
        // The hero comes from the show parameter; without one of the right type, the selected hero
        // is used.
        int index = showParam is UIShowParam_ShowSkinLvup p ? p.skin : GameSave_Role.GetIndex();
        int n = GameSave_Role.GetLv(index);
        headShow?.SetShow(index);
        var row = HeroRules.Row(index);
        if (row != null)
        {
            // The level before is one less, but not below 0. A saved level of 3 compares 2 with 3
            // under a title showing 4; a saved level of 0 compares 0 with itself.
            int b = Math.Max(n - 1, 0);
            txtHpVal1?.SetText(MenuKit.Num(HeroRules.Hp(row, b)));
            txtAttVal1?.SetText(MenuKit.Num(HeroRules.Att(row, b)));
            txtCritVal1?.SetText(HeroRules.CritText(HeroRules.Crit(row, b)));
            txtSpdVal1?.SetText(MenuKit.Num(HeroRules.Spd(row, b)));
            txtHpVal2?.SetText(MenuKit.Num(HeroRules.Hp(row, n)));
            txtAttVal2?.SetText(MenuKit.Num(HeroRules.Att(row, n)));
            txtCritVal2?.SetText(HeroRules.CritText(HeroRules.Crit(row, n)));
            txtSpdVal2?.SetText(MenuKit.Num(HeroRules.Spd(row, n)));
        }
        txtTitle?.SetNumber(n + 1);
        // Each star grows from nothing to full size, and the value passed rises by 0.1 a star
        // (0.15, 0.25, 0.35), so they appear one after another. Empty entries are skipped.
        for (int i = 0; i < psResets.Length; i++)
            if (psResets[i] is { } star) KitTween.Scale(this, star.transform, 0, 1, 0.35f, 0.15f + 0.1f * i, KitEase.OutBack);
    }

    public void OnClick_Close() { if (CanAct()) CloseSelf(0); }

    public static UI_ShowSkinLvup Create(World w)
    {
        var (ui, panel, ribbon, _) = MenuKit.Dialog<UI_ShowSkinLvup>(w, "UI_ShowSkinLvup", 40, new(620, 560), "show_lvup_title", 460, tone: RibbonTone.Win);
        ui.txtTitle = ribbon.title;
        ui.headShow = PartRoleHeadShow.Build(panel, MenuKit.At(310, 140, 120, 120));
        ui.psResets = new RectTransform?[3];
        // The stars form an arch around x = 310, the middle of the 620 wide panel: 190 and 430 at
        // height 112 with size 46, and the middle one at 310, raised to 56 with size 40.
        for (int i = 0; i < 3; i++)
            ui.psResets[i] = MenuKit.Picture(panel, MenuKit.At(i == 1 ? 310 : 190 + i * 120, i == 1 ? 56 : 112, i == 1 ? 40 : 46, i == 1 ? 40 : 46), Glyph.Star, MenuKit.Gold, "Spark" + i).rectTransform;
        Kit.Label(panel, MenuKit.TL(220, 214, 140, 32), key: "show_lvup_before", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false);
        Kit.Label(panel, MenuKit.TL(420, 214, 140, 32), key: "show_lvup_after", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false);
        // As in the level-up screen, this order decides which label each index of before and after
        // stands for.
        string[] keys = { "skin_hp", "skin_att", "skin_crit", "skin_spd" };
        var before = new KitLabel[4];
        var after = new KitLabel[4];
        for (int i = 0; i < 4; i++)
        {
            // Row tops are 250, 298, 346 and 394, which leaves 6 between rows of 42.
            float y = 250 + i * 48;
            var row = MenuKit.Shape(panel, MenuKit.TL(30, y, 560, 42), new Color(0, 0, 0, 0.25f), 10, name: "Prop" + i).transform;
            Kit.Label(row, MenuKit.TL(16, 0, 170, 42), key: keys[i], size: KitStyle.Body, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
            before[i] = Kit.Label(row, MenuKit.TL(190, 0, 140, 42), text: "", size: KitStyle.Body, bold: true, wrap: false, name: "Before");
            MenuKit.Picture(row, MenuKit.At(360, 21, 26, 26), Glyph.Arrow, MenuKit.Good);
            after[i] = Kit.Label(row, MenuKit.TL(390, 0, 140, 42), text: "", size: KitStyle.Body, bold: true, color: MenuKit.Good, wrap: false, name: "After");
        }
        ui.txtHpVal1 = before[0]; ui.txtAttVal1 = before[1]; ui.txtCritVal1 = before[2]; ui.txtSpdVal1 = before[3];
        ui.txtHpVal2 = after[0]; ui.txtAttVal2 = after[1]; ui.txtCritVal2 = after[2]; ui.txtSpdVal2 = after[3];
        var ok = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(0, 26), size: new(240, 64)), key: "btn_ok", onClick: MenuKit.Click(ui.OnClick_Close), name: "Ok");
        ui.mainAction = ok.button;
        return ui;
    }
}

/// <summary>
/// At the start of a match: strengthen the hero being played with its exclusive power for this match, free the
/// first time and for an advert afterwards. Closes with 1 when strengthened; the match HUD resumes on Closed.
/// </summary>
public sealed class UI_RoleStrengthen : MenuScreen
{
    public PartRoleHeadShow? headShow;
    public KitLabel? txtRoleName, txtStrengthenName, txtStrengthenDeco;
    public GameObject? ndBtn_ad, ndBtn_free;

    public override EUI GetKey() => EUI.RoleStrengthen;

    protected override void OnBeforeShow()
    {
        // The hero of the running match, which is read from GameRun and not from the selection in
        // the save.
        int hero = GameRun.skin;
        headShow?.SetShow(hero);
        // A hero without a row still gets its name; the power's name and description are then
        // blank.
        var row = HeroRules.Row(hero);
        txtRoleName?.SetText(HeroLook.Name(hero));
        txtStrengthenName?.SetText(row?.strengthen_name ?? "");
        txtStrengthenDeco?.SetText(row?.strengthen_desc ?? "");
        bool free = GameSave_Role.IsStrengthenFree(hero);
        MenuKit.Show(ndBtn_free, free);
        MenuKit.Show(ndBtn_ad, !free);
        // The main action follows the button that is visible, since the other one is hidden.
        mainAction = (free ? ndBtn_free : ndBtn_ad)?.GetComponent<Button>();
    }

    public void OnClick_Free()
    {
        // Whether it is free is asked again at the click, so a button left visible from an earlier
        // state cannot give a second free use.
        if (!CanAct() || !GameSave_Role.IsStrengthenFree(GameRun.skin)) return;
        Strengthen();
    }

    public void OnClick_Ad()
    {
        if (!CanAct()) return;
        // The screen stays blocked while the advert runs, and the callback lifts the block.
        Block(true);
        SdkCtrl.PlayAds_Reward(0, code =>
        {
            // Lifted before the code is looked at, so a failed advert also gives the screen back.
            // Any code but 0 shows a tip and strengthens nothing.
            Block(false);
            if (code != 0) { MenuTip.Show("tip_ads_fail"); return; }
            Strengthen();
        });
    }

    /// <summary>
    /// The shared end of the free and the advert path. The use is recorded in the role store first;
    /// if that fails, the screen stays open and the match gets no buff.
    /// </summary>
    void Strengthen()
    {
        int hero = GameRun.skin;
        if (!Commit(tx =>
            {
                GameSave_Role.DoStrengthen(hero);
                return tx.Save(EStore.Role);
            }))
            return;
        // Applied only after the commit has succeeded, so the match and the save agree. Closing
        // with 1 then tells the listener that the hero was strengthened.
        GameRun.AddBuff_Used_Exclusive();
        Music.Play(Music.INDEX.ef30_levelup);
        CloseSelf(1);
    }

    /// <summary>
    /// Closes with 0, the answer for a match that goes on without the power.
    /// </summary>
    public void OnClick_Close() { if (CanAct()) CloseSelf(0); }

    public static UI_RoleStrengthen Create(World w)
    {
        var (ui, panel, _, _) = MenuKit.Dialog<UI_RoleStrengthen>(w, "UI_RoleStrengthen", 30, new(620, 420), "strengthen_title", 440);
        ui.headShow = PartRoleHeadShow.Build(panel, MenuKit.TL(40, 60, 120, 120));
        ui.txtRoleName = Kit.Label(panel, MenuKit.TL(180, 60, 400, 40), text: "", size: KitStyle.Heading, bold: true, align: TextAnchor.MiddleLeft, wrap: false, name: "Name");
        Kit.Label(panel, MenuKit.TL(180, 100, 400, 30), key: "strengthen_desc", size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
        ui.txtStrengthenName = Kit.Label(panel, MenuKit.TL(180, 134, 400, 40), text: "", size: KitStyle.Heading, bold: true, color: MenuKit.Gold, align: TextAnchor.MiddleLeft, wrap: false, name: "Power");
        ui.txtStrengthenDeco = Kit.Label(panel, MenuKit.TL(40, 196, 540, 100), text: "", size: KitStyle.Body, align: TextAnchor.UpperLeft, name: "PowerDesc");
        var close = Kit.Button(panel, MenuKit.TL(40, 320, 200, 64), kind: ButtonKind.Secondary, key: "btn_close", onClick: MenuKit.Click(ui.OnClick_Close), name: "Close");
        // The free and the advert button have the same rectangle; OnBeforeShow picks the one to
        // show.
        var free = Kit.Button(panel, MenuKit.TL(260, 320, 320, 64), key: "strengthen_free", onClick: MenuKit.Click(ui.OnClick_Free), name: "Free");
        var ad = Kit.Button(panel, MenuKit.TL(260, 320, 320, 64), key: "strengthen_ad", onClick: MenuKit.Click(ui.OnClick_Ad), name: "Ad");
        MenuKit.Picture(ad.transform, Place.At(Anchor.Left, pos: new(14, 0), size: new(32, 32)), Glyph.Film);
        ui.ndBtn_free = free.gameObject;
        ui.ndBtn_ad = ad.gameObject;
        _ = close;
        return ui;
    }
}
