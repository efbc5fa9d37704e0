/*
 * Shows the heroes and lets the player view, select, level up or unlock them. Two indices run
 * through the code: roleIdx_sel is the hero being viewed, and GameSave_Role.GetIndex() is the one
 * selected in the save. A touched portrait reaches DoSelectHead, which changes the view and, for a
 * playable hero, also commits the selection. RefreshPanel derives the texts and the fitting action
 * from the save, RefreshFrames marks the viewed hero, and RefreshMarks marks the selected one.
 * Create lays out the screen, while the portraits are made on the first show.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// The hero roster: a strip of portraits, the viewed hero turning on its pedestal, its level and properties, and
/// the action that fits it: level up with gold, an advert for a trial, the sign-in or the star rewards that give
/// it, or the highest-level mark. Touching a portrait views that hero and, when it may be played, selects it.
/// </summary>
public sealed class UI_Skin : MenuScreen
{
    /// <summary>
    /// BuildHeads derives both the portrait positions and the width of the strip from this step.
    /// </summary>
    public const float HeadSpacing = 150;

    public KitMoney? txtGold, txtBloodBox, txtCall, txtShield;
    /// <summary>
    /// txtDis is filled with the crit text; the others show health, attack and speed.
    /// </summary>
    public KitLabel? txtHp, txtAtt, txtDis, txtSpd;
    public KitLabel? txtRoleName, txtRoleDesc, txtRoleLv;
    public GameObject? ndBtnTrial;
    public KitLabel? txtTrialTimes;
    public GameObject? ndBtnSign;
    public GameObject? ndBtnExpGrade;
    public GameObject? ndBtnLvup;
    public KitLabel? txtLvupPrice;
    public KitLabel? txtLvupNextLv;
    public GameObject? ndBtnLvMax;
    public GameObject? ndLocked;
    /// <summary>A locked hero with a trial left: what to do with it (the trial is played by starting a match).</summary>
    public GameObject? ndTrialReady;
    public PartRoleShow? roleShow;
    public ScrollRect? roleHeadList;

    /// <summary>
    /// Filled in hero order from 0, so a hero's index is also its place in the list. HeadOf depends
    /// on that.
    /// </summary>
    public readonly List<PartRoleHeadSelect> headShows = new();
    /// <summary>
    /// The viewed hero. It parts from the selected one when a hero that cannot be played is
    /// touched: with hero 0 selected, touching a locked hero 3 puts the frame on 3 and leaves the
    /// used mark on 0.
    /// </summary>
    public int roleIdx_sel;
    /// <summary>
    /// The price last shown. HeroRules.LevelUp is given the hero and not this value, so it serves
    /// the display alone.
    /// </summary>
    public int lvupPrice;
    public string strBase_lvupNextLv = "";

    public override EUI GetKey() => EUI.Skin;

    protected override void OnBeforeShow()
    {
        if (txtLvupNextLv != null && strBase_lvupNextLv.Length == 0) strBase_lvupNextLv = txtLvupNextLv.baseText;
        // The portraits are kept between shows. They have to exist before the refreshes and HeadOf
        // below, which work on the list.
        if (headShows.Count == 0) BuildHeads();
        roleIdx_sel = GameSave_Role.GetIndex();
        RefreshPanel();
        RefreshFrames();
        RefreshMarks();
        // The keyboard starts on the viewed hero's portrait, scrolled into view.
        var head = HeadOf(roleIdx_sel);
        if (head?.button != null) mainAction = head.button;
        if (roleHeadList != null && head != null) ListFocus.ScrollIntoView(roleHeadList, head.GetComponent<RectTransform>()!);
    }

    void BuildHeads()
    {
        if (roleHeadList?.content == null) return;
        var template = GameRes.GetTemplate(PartRoleHeadSelect.TemplatePath);
        int n = GameData.GetDataCnt_PropHero();
        for (int i = 0; i < n; i++)
        {
            var go = world.Instantiate(template, roleHeadList.content.transform);
            var head = go?.GetComponent<PartRoleHeadSelect>();
            // A missing template ends the loop, since the same template serves every portrait.
            // With the list still empty, the next show tries again.
            if (head == null) { Log.Error("[UI_Skin] no portrait template " + PartRoleHeadSelect.TemplatePath); return; }
            head.Init(i, DoSelectHead);
            headShows.Add(head);
            go!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(i * HeadSpacing + 100, 0);
            go.name = "Head" + i;
        }
        var view = roleHeadList.GetComponent<RectTransform>()!;
        // The content is at least as wide as the view, and otherwise leaves the same 100 after the
        // last portrait's position as before the first. Eight heroes need 8 * 150 + 50 = 1250,
        // with the last at 7 * 150 + 100 = 1150.
        float width = MathF.Max(MathF.Ceiling(view.rect.width), n * HeadSpacing + 50);
        roleHeadList.content.sizeDelta = new Vector2(width, roleHeadList.content.sizeDelta.Y);
    }

    /// <summary>
    /// A saved index outside the strip gives null, which OnBeforeShow accepts by leaving the focus
    /// and the scroll position alone.
    /// </summary>
    PartRoleHeadSelect? HeadOf(int index) => index >= 0 && index < headShows.Count ? headShows[index] : null;

    /// <summary>Name, level, properties and the one action that fits the viewed hero.</summary>
    void RefreshPanel()
    {
        int idx = roleIdx_sel;
        var row = HeroRules.Row(idx);
        // Levels are stored from 0 and shown from 1. A stored 3 is shown as level 4, and the
        // level-up line offers 3 + 2 = 5.
        int a = GameSave_Role.GetLv(idx);
        if (row != null)
        {
            txtHp?.SetText(MenuKit.Num(HeroRules.Hp(row, a)));
            txtAtt?.SetText(MenuKit.Num(HeroRules.Att(row, a)));
            txtDis?.SetText(HeroRules.CritText(HeroRules.Crit(row, a)));
            txtSpd?.SetText(MenuKit.Num(HeroRules.Spd(row, a)));
            txtRoleName?.SetText(row.name);
            txtRoleDesc?.SetText(row.desc);
        }
        txtRoleLv?.SetNumber(a + 1);
        bool unlocked = GameSave_Role.IsUnlocked(idx), max = GameSave_Role.IsLvMax(idx);
        // Without a row the type is 0, which matches none of the unlock actions below. Type 1 is
        // unlocked through adverts, 2 through the sign-in and 3 through the star rewards.
        int unlockType = row?.unlock_type ?? 0;
        // The advert is offered while no trial is left. Once one is available, this node gives way
        // to ndTrialReady.
        MenuKit.Show(ndBtnTrial, unlockType == 1 && !unlocked && !GameSave_Role.IsTrialable(idx));
        txtTrialTimes?.SetText(MenuKit.Num(GameSave_Role.GetTrialTimes_Used(idx)) + "/" + MenuKit.Num(GameSave_Role.RoleData.Trial_Max));
        MenuKit.Show(ndBtnSign, !unlocked && unlockType == 2);
        MenuKit.Show(ndBtnExpGrade, !unlocked && unlockType == 3);
        MenuKit.Show(ndLocked, !unlocked);
        MenuKit.Show(ndTrialReady, !unlocked && GameSave_Role.IsTrialable(idx));
        // An unlocked hero gets either the level-up button or the highest-level mark, never both,
        // because the two conditions differ in max alone.
        bool lvup = unlocked && !max;
        MenuKit.Show(ndBtnLvup, lvup);
        if (lvup && row != null)
        {
            lvupPrice = HeroRules.Price(row, a);
            txtLvupPrice?.SetText(MenuKit.Num(lvupPrice));
            txtLvupNextLv?.SetNumber(a + 2);
        }
        MenuKit.Show(ndBtnLvMax, unlocked && max);
        roleShow?.SetShow(idx);
    }

    void RefreshFrames()
    {
        roleShow?.SetShow(roleIdx_sel);
        foreach (var h in headShows) h.SetSelect(h.index == roleIdx_sel);
    }

    /// <summary>
    /// Reads the selection from the save and not from the view, so it has to run after any commit
    /// that may have changed the selected hero.
    /// </summary>
    void RefreshMarks()
    {
        int used = GameSave_Role.GetIndex();
        foreach (var h in headShows) h.SetUsed(h.index == used);
    }

    public void DoSelectHead(int index)
    {
        if (!CanAct()) return;
        if (index != roleIdx_sel)
        {
            roleIdx_sel = index;
            RefreshPanel();
            RefreshFrames();
        }
        // Separate from the view change above, so touching the hero already in view can still
        // select it, for instance after it has become playable. A locked hero stops here, viewed
        // but not selected.
        if (index != GameSave_Role.GetIndex() && HeroRules.IsPlayable(index))
        {
            Commit(tx =>
            {
                GameSave_Role.SetIndex(index);
                return tx.Save(EStore.Role);
            });
            // Runs whatever Commit returned, so the marks follow what the save now holds.
            RefreshMarks();
        }
    }

    protected override void UpdateShow(float dt)
    {
        // The amounts are read again on every update, so gold spent or a gift received shows here
        // without a message from the screen that caused it.
        txtGold?.Set(GameSave_Base.GetMoney(EMoney.Gold));
        txtBloodBox?.Set(GameSave_Base.GetMoney(EMoney.BloodBox));
        txtCall?.Set(GameSave_Base.GetMoney(EMoney.Call));
        txtShield?.Set(GameSave_Base.GetMoney(EMoney.Shield));
    }

    // ---- buttons ----

    public void OnClick_Back()
    {
        if (!CanAct()) return;
        // The menu is opened from the close callback, once this screen has reached Closing, and
        // not before.
        SetClose(true, (st, _) => { if (st == EUIState.Closing) Open(EUI.Menu); }, 0);
    }

    public override bool OnBackKey()
    {
        // The key counts as handled even when OnClick_Back ignores it because the screen cannot
        // act, so it is not passed on.
        OnClick_Back();
        return true;
    }

    public void OnClick_Money(int index)
    {
        // The index is cast straight to EGift, so the order of the stock list in Create has to
        // match the values of that enum.
        if (!CanAct() || index < 0 || index > 3) return;
        Open(EUI.Gift, null, new UIShowParam_Gift((EGift)index));
    }

    public void OnClick_Lvup()
    {
        if (!CanAct()) return;
        switch (HeroRules.LevelUp(roleIdx_sel))
        {
            // Too little gold leads to the gold gift. The panel needs no refresh, because the hero
            // has not changed.
            case HeroRules.LvupResult.NoGold:
                Open(EUI.Gift, null, new UIShowParam_Gift(EGift.Gold));
                return;
            case HeroRules.LvupResult.Done:
                Music.Play(Music.INDEX.ef31_upgrade);
                // The panel is brought up to date before the level-up screen opens over it, so the
                // new level and price are already there when that screen closes.
                RefreshPanel();
                Open(EUI.ShowSkinLvup, null, new UIShowParam_ShowSkinLvup(roleIdx_sel));
                return;
            default:
                RefreshPanel();
                return;
        }
    }

    public void OnClick_Trial()
    {
        if (!CanAct()) return;
        int idx = roleIdx_sel;
        // The button only shows for a locked trial hero without a trial left: the rule says so too.
        if (HeroRules.Row(idx) is not { unlock_type: 1 } || GameSave_Role.IsUnlocked(idx) || GameSave_Role.IsTrialable(idx)) return;
        // Input stays blocked until the advert answers. The hero index travels in the callback, so
        // the trial goes to the hero that was viewed when the button was pressed.
        Block(true);
        SdkCtrl.PlayAds_Reward(0, code => TrialAnswered(idx, code));
    }

    void TrialAnswered(int idx, int code)
    {
        // Unblocks before looking at the code, so a failed advert gives the screen back as well.
        // Code 0 means the advert counted.
        Block(false);
        if (code != 0) { MenuTip.Show("tip_ads_fail"); return; }
        bool unlocked = false;
        // Counting the advert and selecting the hero share one save. AddTrialTimes tells whether
        // this advert completed the unlock, and that answer is carried out of the lambda for the
        // step after the refresh.
        bool ok = Commit(tx =>
        {
            unlocked = GameSave_Role.AddTrialTimes(idx);
            GameSave_Role.SetIndex(idx);
            return tx.Save(EStore.Role);
        });
        RefreshPanel();
        RefreshMarks();
        // The unlock is celebrated when it was both reached and saved. An advert that merely adds
        // a trial updates the panel and the marks without a further screen.
        if (ok && unlocked)
        {
            Music.Play(Music.INDEX.ef32_unlock);
            Open(EUI.ShowGet_Role, null, new UIShowParam_ShowGet_Role(idx));
        }
    }

    public void OnClick_Sign() { if (CanAct()) Open(EUI.Sign); }

    /// <summary>The hero comes with the star rewards: show them.</summary>
    public void OnClick_ExpGrade() { if (CanAct()) Open(EUI.ExpRwd); }

    /// <summary>Gifts, sign-in and star rewards may have changed the viewed hero: show it again when they close.</summary>
    internal void Refresh()
    {
        // The viewed hero is unchanged, so the frames are left as they are.
        RefreshPanel();
        RefreshMarks();
    }

    protected override void UpdateState(float dt)
    {
        base.UpdateState(dt);
        // Another screen above may have unlocked the viewed hero (sign-in, star rewards).
        bool unlocked = GameSave_Role.IsUnlocked(roleIdx_sel);
        // The locked tag is active exactly when the panel was last drawn for a locked hero, so
        // equality with unlocked means that the panel is out of date. RefreshPanel makes the two
        // opposite again, so this does not redraw on every update.
        if (ndLocked != null && ndLocked.activeSelf == unlocked) RefreshPanel();
    }

    // ---- layout ----

    public static UI_Skin Create(World w)
    {
        // The portrait template has to be registered before the first show, when BuildHeads looks
        // it up by its path.
        PartRoleHeadSelect.Register(w.Templates);
        var (ui, c) = MenuKit.Screen<UI_Skin>(w, "UI_Skin", 0, dim: false);

        MenuKit.RoundButton(c, new(62, 58), 64, Glyph.Back, "btn_back", ui.OnClick_Back, name: "Back");
        Kit.Ribbon(c, MenuKit.TL(124, 30, 300, KitStyle.RibbonHeight), key: "skin_title");

        // Stock across the top right; each opens its gift.
        (EMoney kind, float w)[] stock = { (EMoney.Gold, 200), (EMoney.BloodBox, 128), (EMoney.Call, 128), (EMoney.Shield, 128) };
        float right = 1280 - KitStyle.SafeMargin;
        var money = new KitMoney[4];
        // Placed from the right edge leftwards, so the loop runs backwards and right always holds
        // the left edge of the last box, less a gap of 10. Before the safe margin is taken off,
        // Shield starts at 1280 - 128 = 1152 and Call at 1152 - 10 - 128 = 1014.
        for (int i = stock.Length - 1; i >= 0; i--)
        {
            right -= stock[i].w;
            var node = MenuKit.Node(c, "Money" + i, MenuKit.TL(right, KitStyle.SafeMargin, stock[i].w, 54));
            node.gameObject.AddComponent<Image>().color = Color.clear;
            // The click handler needs its own copy: it would otherwise share the loop variable,
            // which ends at -1, and OnClick_Money would ignore every button.
            int kind = i;
            node.gameObject.AddComponent<Button>().onClick.AddListener(MenuKit.Click(() => ui.OnClick_Money(kind)));
            money[i] = Kit.Money(node.transform, Place.Fill(), stock[i].kind, GameSave_Base.GetMoney(stock[i].kind), fontSize: KitStyle.Body);
            right -= 10;
        }
        ui.txtGold = money[0]; ui.txtBloodBox = money[1]; ui.txtCall = money[2]; ui.txtShield = money[3];

        ui.roleShow = PartRoleShow.BuildPedestal(c, MenuKit.TL(40, 100, 620, 450));

        // The hero panel on the right.
        var panel = Kit.Panel(c, MenuKit.TL(680, 96, 576, 444), name: "Info", blocksTouches: true).transform;
        ui.txtRoleName = Kit.Label(panel, MenuKit.TL(28, 18, 360, 48), text: "", size: KitStyle.Title, bold: true, align: TextAnchor.MiddleLeft, wrap: false, name: "Name");
        var lvTag = MenuKit.Shape(panel, MenuKit.TL(404, 24, 148, 40), KitStyle.RibbonNeutral, 20, name: "LvTag");
        ui.txtRoleLv = Kit.Label(lvTag.transform, Place.Fill(4), key: "menu_role_lv", size: KitStyle.Body, bold: true, wrap: false, name: "Lv");
        // Takes the same rectangle as the level tag. RefreshPanel switches this tag on and off and
        // leaves the level tag active.
        var locked = MenuKit.Shape(panel, MenuKit.TL(404, 24, 148, 40), Color.FromBytes(60, 66, 80), 20, name: "Locked");
        MenuKit.Picture(locked.transform, MenuKit.At(24, 20, 24, 24), Glyph.Lock, KitStyle.TextDim);
        Kit.Label(locked.transform, MenuKit.TL(40, 0, 100, 40), key: "skin_locked", size: KitStyle.Body, bold: true, wrap: false);
        ui.ndLocked = locked.gameObject;
        ui.txtRoleDesc = Kit.Label(panel, MenuKit.TL(28, 74, 520, 84), text: "", size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.UpperLeft, name: "Desc");
        (string key, Glyph g, Color col)[] props =
        {
            ("skin_hp", Glyph.Crystal, Color.FromBytes(110, 230, 120)), ("skin_att", Glyph.Swords, Color.FromBytes(255, 120, 90)),
            ("skin_crit", Glyph.Target, Color.FromBytes(255, 210, 80)), ("skin_spd", Glyph.Arrow, Color.FromBytes(120, 200, 255)),
        };
        var values = new KitLabel[4];
        for (int i = 0; i < 4; i++)
        {
            // Two columns, filled row by row. Property 3 lands at x = 28 + 262 = 290 and y = 168 +
            // 70 = 238.
            float x = 28 + (i % 2) * 262, y = 168 + (i / 2) * 70;
            var cell = MenuKit.Shape(panel, MenuKit.TL(x, y, 250, 60), new Color(0, 0, 0, 0.25f), 10, name: "Prop" + i).transform;
            MenuKit.Picture(cell, MenuKit.At(30, 30, 34, 34), props[i].g, props[i].col);
            Kit.Label(cell, MenuKit.TL(56, 4, 110, 52), key: props[i].key, size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
            values[i] = Kit.Label(cell, MenuKit.TL(150, 4, 92, 52), text: "", size: KitStyle.Heading, bold: true, align: TextAnchor.MiddleRight, wrap: false, name: "Value");
        }
        // Follows the order of props, so reordering that list without this line would put values
        // beside the wrong captions.
        ui.txtHp = values[0]; ui.txtAtt = values[1]; ui.txtDis = values[2]; ui.txtSpd = values[3];

        // The action that fits the hero, all in one place at the bottom of the panel.
        var act = MenuKit.Node(panel, "Action", MenuKit.TL(28, 318, 520, 110)).transform;
        // The action nodes share one area and overlap. RefreshPanel decides which is visible, so a
        // new action needs its own condition there that excludes the others.
        var lvup = MenuKit.Node(act, "Lvup", Place.Fill());
        ui.txtLvupNextLv = Kit.Label(lvup.transform, MenuKit.TL(0, 0, 520, 34), key: "skin_lvup_next", size: KitStyle.Body, align: TextAnchor.MiddleLeft, wrap: false, name: "NextLv");
        // The button's own text is empty because its caption and its price chip are separate
        // children, laid out side by side.
        var lvupBtn = Kit.Button(lvup.transform, MenuKit.TL(0, 42, 420, 64), text: "", onClick: MenuKit.Click(ui.OnClick_Lvup), name: "LvupButton");
        Kit.Label(lvupBtn.transform, MenuKit.TL(12, 0, 220, 64), key: "skin_lvup", size: KitStyle.Heading, bold: true, outline: true, wrap: false, name: "Caption");
        var chip = MenuKit.Shape(lvupBtn.transform, Place.At(Anchor.Right, pos: new(-10, 0), size: new(170, 46)), new Color(0, 0, 0, 0.25f), 23, name: "Price");
        Kit.Icon(chip.transform, Place.At(Anchor.Left, pos: new(6, 0), size: new(36, 36)), EMoney.Gold);
        ui.txtLvupPrice = Kit.Label(chip.transform, MenuKit.TL(46, 0, 116, 46), text: "", size: KitStyle.Heading, bold: true, outline: true, align: TextAnchor.MiddleLeft, wrap: false, name: "PriceVal");
        ui.ndBtnLvup = lvup.gameObject;

        var trial = MenuKit.Node(act, "Trial", Place.Fill());
        Kit.Label(trial.transform, MenuKit.TL(0, 0, 520, 34), key: "skin_trial_desc", size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
        var trialBtn = Kit.Button(trial.transform, MenuKit.TL(0, 42, 300, 64), key: "skin_trial", onClick: MenuKit.Click(ui.OnClick_Trial), name: "TrialButton");
        MenuKit.Picture(trialBtn.transform, Place.At(Anchor.Left, pos: new(14, 0), size: new(34, 34)), Glyph.Film);
        ui.txtTrialTimes = Kit.Label(trial.transform, MenuKit.TL(316, 42, 204, 64), text: "", size: KitStyle.Heading, bold: true, align: TextAnchor.MiddleLeft, wrap: false, name: "Times");
        ui.ndBtnTrial = trial.gameObject;

        var sign = MenuKit.Node(act, "Sign", Place.Fill());
        Kit.Label(sign.transform, MenuKit.TL(0, 0, 520, 34), key: "skin_sign_desc", size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
        var signBtn = Kit.Button(sign.transform, MenuKit.TL(0, 42, 360, 64), kind: ButtonKind.Secondary, key: "skin_sign", onClick: MenuKit.Click(ui.OnClick_Sign), name: "SignButton");
        MenuKit.Picture(signBtn.transform, Place.At(Anchor.Left, pos: new(14, 0), size: new(32, 32)), Glyph.Calendar);
        ui.ndBtnSign = sign.gameObject;
        var exp = MenuKit.Node(act, "ExpGrade", Place.Fill());
        Kit.Label(exp.transform, MenuKit.TL(0, 0, 520, 34), key: "skin_exp_desc", size: KitStyle.Small, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
        var expBtn = Kit.Button(exp.transform, MenuKit.TL(0, 42, 420, 64), kind: ButtonKind.Secondary, key: "skin_exp_grade", onClick: MenuKit.Click(ui.OnClick_ExpGrade), name: "ExpGradeButton");
        MenuKit.Picture(expBtn.transform, Place.At(Anchor.Left, pos: new(14, 0), size: new(32, 32)), Glyph.Trophy);
        ui.ndBtnExpGrade = exp.gameObject;
        var ready = MenuKit.Shape(act, MenuKit.TL(0, 30, 520, 76), Color.FromBytes(40, 120, 80, 200), 14, name: "TrialReady");
        MenuKit.Picture(ready.transform, Place.At(Anchor.Left, pos: new(16, 0), size: new(36, 36)), Glyph.Play);
        Kit.Label(ready.transform, MenuKit.TL(64, 0, 440, 76), key: "skin_trial_ready", size: KitStyle.Body, bold: true, align: TextAnchor.MiddleLeft, name: "Text");
        ui.ndTrialReady = ready.gameObject;
        var max = MenuKit.Shape(act, MenuKit.TL(0, 42, 300, 64), Color.FromBytes(236, 178, 36), 14, name: "LvMax");
        MenuKit.Picture(max.transform, Place.At(Anchor.Left, pos: new(16, 0), size: new(36, 36)), Glyph.Crown);
        Kit.Label(max.transform, MenuKit.TL(60, 0, 230, 64), key: "skin_lvmax", size: KitStyle.Heading, bold: true, outline: true, wrap: false);
        ui.ndBtnLvMax = max.gameObject;

        // The portrait strip along the bottom.
        ui.roleHeadList = MenuKit.List(c, MenuKit.TL(KitStyle.SafeMargin, 552, 1280 - 2 * KitStyle.SafeMargin, 152), horizontal: true, "RoleHeadList");
        // The strip is still empty here; OnBeforeShow fills it.
        return ui;
    }
}
