using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using static Teskal.MatchUi;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// The match HUD. Top left the hero's portrait, name and hit points with the buffs in use below; top centre the
/// mode's information box (time, waves or floors, enemies left, or both sides' scores) with the current target
/// under it; top right gold (a press opens the gold gift), the pause button in the corner and, once the player
/// has declined the strengthen offer, the strengthen button. Kill-streak banners and the last-seconds warning
/// appear above the hero; the sticks take the bottom corners.
///
/// Each frame, in this order: gold; nothing else on the first frame; the strengthen offer once (never in buff or
/// teaching matches, and only when no other screen shows); the last-seconds warning once; after the first second
/// hit points, kill banners and the auto-revive banner; buff icons; the information box; the target; the teaching flow.
///
/// Escape (the back key) and pad Start press the pause button. With the debug log on, K puts the hero down and
/// N clears the round (or, in team-versus, scores one).
/// </summary>
public sealed class UI_Game : UIBase
{
    static readonly EUI[] OnlyThis = { EUI.Game };

    public PartRoleHeadShow? head;
    public KitLabel? txtName;
    public KitLabel? txtHp;
    public Image? imgHpBar;
    public KitMoney? txtGold;
    public PartGameInfo_Lv? gameInfo_lv;
    public PartGameInfo_Vs? gameInfo_vs;
    public PartGameInfo_Buff? gameInfo_buff;
    public GameObject? ndTragetInfo;
    public Image? imgTargetHpBar;
    public KitLabel? txtTragetHpVal;
    public KitLabel? txtTargetName;
    public GameObject? rootMove, rootAttack, rootSkill, rootItem1, rootItem2, rootItem3, rootStengthen;
    /// <summary>The sticks and their desktop feeder.</summary>
    public StickHud.Parts? sticks;
    /// <summary>The whole-screen group the sticks are built under.</summary>
    public GameObject? ndSticks;
    public GameObject? ndBuffShow;
    public PartBuffIconShow?[] buffIcons = Array.Empty<PartBuffIconShow?>();
    public PartTipKill?[] tipKills = Array.Empty<PartTipKill?>();
    public PartTipTime? tipTime;
    public KitButton? btnPause, btnGold, btnStrengthen;
    public GameObject? ndDebug;

    public int showKillCnt;
    public int show_s;
    public float show_t;
    public bool tipTimeShown;
    public bool strengthenShown;
    public readonly List<int> buffShowList = new();
    public float showTeach_t;

    // What the labels show, so a text is built only when its number changes.
    int _hp = -1, _hpMax = -1, _gold = -1, _skin = -1, _targetPct = -1;
    Role? _target;
    bool _reviveBannerRefused;
    int _adAsk;
    bool _adPending;
    Action<EUIState, int>?[] _teachCbs = Array.Empty<Action<EUIState, int>?>();
    /// <summary>The teaching page open now, until it starts closing.</summary>
    ETeachPage? _teachPage;
    Action<EUIState, int>? _strengthenCb, _giftCb;

    public override EUI GetKey() => EUI.Game;

    /// <summary>
    /// Raises a transient tip from the bottom centre, over whatever screen shows and also without a HUD (any
    /// screen may call it). One of a kind at a time; the tip, or null when one of its kind is up.
    /// </summary>
    public static PartTips? ShowTip(PartTips.ETipIndex index) => PartTips.Show(index);

    protected override void Awake()
    {
        _teachCbs = new Action<EUIState, int>?[8];
        for (int i = 0; i < _teachCbs.Length; i++)
        {
            var page = (ETeachPage)i;
            _teachCbs[i] = (st, code) =>
            {
                // A page closed twice (a click and Enter in one frame) acts once.
                if (st != EUIState.Closing || _teachPage != page) return;
                _teachPage = null;
                GameRun.SetPauseGame(false);
                DoTeachTouch(page);
            };
        }
        _strengthenCb = (st, code) =>
        {
            if (st != EUIState.Closed) return;
            if (code == 0) SetStrengthenButton(true);
            GameRun.SetPauseGame(false);
        };
        _giftCb = (st, code) =>
        {
            if (st == EUIState.Closed) GameRun.SetPauseGame(false);
        };
    }

    protected override void OnBeforeShow()
    {
        if (gameInfo_lv) gameInfo_lv!.gameObject.SetActive(false);
        if (gameInfo_vs) gameInfo_vs!.gameObject.SetActive(false);
        if (gameInfo_buff) gameInfo_buff!.gameObject.SetActive(false);
        SetStrengthenButton(false);
        if (ndBuffShow) ndBuffShow!.SetActive(true);
        foreach (var b in buffIcons) if (b) b!.gameObject.SetActive(false);

        InfoOf(GameRun.mode)?.SetShow();

        if (ndTragetInfo) ndTragetInfo!.SetActive(false);
        foreach (var t in tipKills) if (t) t!.gameObject.SetActive(false);
        if (tipTime) tipTime!.gameObject.SetActive(false);

        showKillCnt = 0;
        tipTimeShown = false;
        strengthenShown = false;
        show_s = 0;
        show_t = 0;
        showTeach_t = 0;
        _teachPage = null;
        buffShowList.Clear();

        _hp = _hpMax = _gold = _skin = _targetPct = -1;
        _target = null;
        _reviveBannerRefused = false;
        _adPending = false;
        _adAsk++;
        if (ndDebug) ndDebug!.SetActive(Log.debug);
    }

    /// <summary>The information box of a mode: team-versus, buff, or (level, boss, teaching) the level one.</summary>
    public PartGameInfo? InfoOf(EGameMode mode) => mode switch
    {
        EGameMode.Vs_Kill or EGameMode.Vs_Badge or EGameMode.Vs_Resource => gameInfo_vs,
        EGameMode.Buff => gameInfo_buff,
        _ => gameInfo_lv,
    };

    protected override void UpdateShow(float dt)
    {
        // 1. Gold.
        int gold = GameSave_Base.GetMoney(EMoney.Gold);
        if (gold != _gold) { _gold = gold; txtGold?.Set(gold); }
        // 2. The first frame after opening does nothing more.
        if (show_s == 0) { show_s = 1; return; }

        // 3.
        var ctrl = GameCtrl.Ins;
        var hero = ctrl?.hero;
        show_t += dt;
        ReadKeys(ctrl);

        // 4. The strengthen offer, once a match, when nothing else shows.
        if (GameRun.mode != EGameMode.Buff && GameRun.mode != EGameMode.Teach && !strengthenShown && hero != null
            && !UIMgr.HasShowingWithout(OnlyThis))
        {
            strengthenShown = true;
            // A hands-off demo (--autoplay) has nobody to answer the offer: it stands as turned down.
            if (Role_Hero.AutoPlay) SetStrengthenButton(true);
            else
            {
                GameRun.SetPauseGame(true);
                if (!UIMgr.ShowUI(EUI.RoleStrengthen, true, _strengthenCb))
                {
                    // No offer screen here: the button stands for it.
                    Log.Info("[UI_Game] the strengthen offer did not open; its button shows instead");
                    GameRun.SetPauseGame(false);
                    SetStrengthenButton(true);
                }
            }
        }

        // 5. The last-seconds warning, once a match.
        if (!tipTimeShown && GameRun.IsPlayTimeLimit() && tipTime && !tipTime!.gameObject.activeSelf && GameRun.GetPlayTimeShow() <= 5)
        {
            tipTimeShown = true;
            tipTime.SetShow();
        }

        // 6. After the first second: hit points, kill banners, the auto-revive banner.
        if (hero != null && show_t >= 1f)
        {
            UpdateHero(hero);
            if (hero.total) PartTipKill.Apply(tipKills, ref showKillCnt, hero.total!.kills2);
            if (hero.prop != null && hero.prop.hp > 0) _reviveBannerRefused = false;
            // A banner that cannot open is not asked for again until the hero is back.
            else if (hero.prop != null && GameRun.IsAutoRevive() && !_reviveBannerRefused && !UIMgr.IsShowing(EUI.ShowAutoRevive))
                _reviveBannerRefused = !UIMgr.ShowUI(EUI.ShowAutoRevive, true);
        }

        // 7. Buff icons.
        GameRun.GetBuffList_Used(buffShowList);
        for (int i = 0; i < buffIcons.Length; i++)
        {
            var icon = buffIcons[i];
            if (!icon) continue;
            bool on = i < buffShowList.Count;
            if (icon!.gameObject.activeSelf != on) icon.gameObject.SetActive(on);
            if (on) icon.SetShow(buffShowList[i]);
        }

        // 8. The information box.
        var info = InfoOf(GameRun.mode);
        if (info && info!.gameObject.activeSelf) info.UpdateShow(dt);

        // 9. The target.
        UpdateTarget(ctrl);

        // 10. The teaching match.
        UpdateTeach(dt);
    }

    void UpdateHero(Role_Hero hero)
    {
        int skin = hero.skin;
        if (skin != _skin)
        {
            _skin = skin;
            head?.SetShow(skin);
            txtName?.SetText(HeroName(skin));
        }
        var p = hero.prop;
        if (p == null || (p.hp == _hp && p.hpMax == _hpMax)) return;
        _hp = p.hp; _hpMax = p.hpMax;
        txtHp?.SetText(Num(Math.Max(p.hp, 0)) + "/" + Num(p.hpMax));
        if (imgHpBar != null) imgHpBar.fillAmount = Fill(p.hp, p.hpMax);
    }

    /// <summary>Hit points as a bar's fill: 0 for a zero (or broken) maximum, never outside 0..1.</summary>
    public static float Fill(int hp, int hpMax) => hpMax > 0 ? Math.Clamp(hp / (float)hpMax, 0, 1) : 0;

    /// <summary>The target's hit points in whole percent, rounded up so any hit points left never read 0 %; 0 for a zero maximum.</summary>
    public static int Percent(int hp, int hpMax) => hpMax > 0 ? Math.Clamp((int)MathF.Ceiling(hp * 100f / hpMax), 0, 100) : 0;

    void UpdateTarget(GameCtrl? ctrl)
    {
        var t = ctrl?.GetTargetRole();
        bool on = t != null && t.IsRun();
        if (ndTragetInfo && ndTragetInfo!.activeSelf != on) ndTragetInfo.SetActive(on);
        if (!on) { _target = null; return; }
        var p = t!.prop!;
        int pct = Percent(p.hp, p.hpMax);
        if (t == _target && pct == _targetPct) return;
        if (t != _target) txtTargetName?.SetText(p.config.name);
        _target = t;
        if (pct != _targetPct) txtTragetHpVal?.SetText(Num(pct) + "%");
        _targetPct = pct;
        if (imgTargetHpBar != null) imgTargetHpBar.fillAmount = Fill(p.hp, p.hpMax);
    }

    void SetStrengthenButton(bool on)
    {
        if (rootStengthen && rootStengthen!.activeSelf != on) rootStengthen.SetActive(on);
    }

    /// <summary>The buttons act only while the match runs unpaused.</summary>
    static bool CanAct => !GameRun.PauseGame && GameRun.runState == ERunState.Run;

    // ---- buttons and keys ----

    public void OnClick_Pause()
    {
        if (!CanAct) return;
        Click();
        GameRun.runState = ERunState.Pause;
    }

    /// <summary>Gold: pauses and opens the gold gift; play goes on when it closes.</summary>
    public void OnClick_Gold()
    {
        if (!CanAct) return;
        Click();
        GameRun.SetPauseGame(true);
        if (!UIMgr.ShowUI(EUI.Gift, true, _giftCb, new UIShowParam_Gift(EGift.Gold)))
        {
            Log.Info("[UI_Game] the gold gift did not open; play goes on");
            GameRun.SetPauseGame(false);
        }
    }

    /// <summary>Strengthen: pauses and asks for a rewarded advert; when it was watched the hero is strengthened for good.</summary>
    public void OnClick_Strengthen()
    {
        if (!CanAct || _adPending) return;
        Click();
        GameRun.SetPauseGame(true);
        _adPending = true;
        int ask = ++_adAsk;
        SdkCtrl.PlayAds_Reward(0, code =>
        {
            // An answer for an earlier match, or after this HUD went with its scene, is not ours.
            if (!this || ask != _adAsk) return;
            OnStrengthenAnswer(code);
        });
    }

    void OnStrengthenAnswer(int code)
    {
        _adPending = false;
        if (code == 0)
        {
            SetStrengthenButton(false);
            GameSave_Role.DoStrengthen(GameRun.skin);
            MatchSaves.Save(GameSave_Role.Save);
            GameRun.AddBuff_Used_Exclusive();
        }
        else ShowTip(PartTips.ETipIndex.Ads_Fail);
        GameRun.SetPauseGame(false);
    }

    public override bool OnBackKey()
    {
        OnClick_Pause();
        return true;
    }

    void ReadKeys(GameCtrl? ctrl)
    {
        var input = world.Input;
        // Escape and pad B are the back key, which pauses already: the bound pause key or button besides them.
        var pause = Bindings.Active;
        if ((pause.KeyDown(input, EAction.Pause) && !input.GetKeyDown(Key.Escape)) || (pause.PadDown(input, EAction.Pause) && !input.GetPadButtonDown(GamepadButton.East))) OnClick_Pause();

        if (!Log.debug || ctrl == null || !CanAct) return;
        if (input.GetKeyDown(Key.K)) StandInPlay.Debug_HeroDown(ctrl);
        if (input.GetKeyDown(Key.N)) StandInPlay.Debug_ClearRound(ctrl);
    }

    // ---- the teaching match ----

    public void UpdateTeach(float dt)
    {
        if (GameRun.mode != EGameMode.Teach || UIMgr.IsShowing(EUI.Teach)) return;
        // Another screen (the pause, the strengthening) holds the match: the lesson waits for it, or a page would
        // open over that screen and its closing would let the match run under it.
        if (GameRun.PauseGame) return;
        if (showTeach_t > 0) { showTeach_t -= dt; return; }
        switch (GameRun.teachStep)
        {
            case ETeachStep.Start:
                foreach (var g in new[] { rootMove, rootAttack, rootSkill, rootItem1, rootItem2, rootItem3, rootStengthen })
                    if (g) g!.SetActive(false);
                Page(ETeachPage.Start, ETeachStep.Start_Ing);
                break;
            case ETeachStep.Move: Show(rootMove); Page(ETeachPage.Move, ETeachStep.Move_Ing); break;
            case ETeachStep.Part2_Start: showTeach_t = 3; GameRun.teachStep = ETeachStep.Attack; break;
            case ETeachStep.Attack: Show(rootAttack); Page(ETeachPage.Attack, ETeachStep.Attack_Ing); break;
            case ETeachStep.Skill: Show(rootSkill); Page(ETeachPage.Skill, ETeachStep.Skill_Ing); break;
            case ETeachStep.Part3_Start: GameRun.teachStep = ETeachStep.Item1_Wait; break;
            case ETeachStep.Item1_Wait: showTeach_t = 3; GameRun.teachStep = ETeachStep.Item1; break;
            case ETeachStep.Item1: Show(rootItem1); Page(ETeachPage.Item1, ETeachStep.Item1_Ing); break;
            case ETeachStep.Item2_Wait:
                // The helpers are called on the hero's first target; a round cleared before it took one goes on
                // without, so the lesson still reaches its closing page.
                if (GameCtrl.Ins?.hero is { } h && (h.HasFocus() || h.FindRole_Nearest(Role.OpponentsOf(h.team), 0f) == null))
                    GameRun.teachStep = ETeachStep.Item2;
                break;
            case ETeachStep.Item2: Show(rootItem2); Page(ETeachPage.Item2, ETeachStep.Item2_Ing); break;
            case ETeachStep.Item3_Wait: showTeach_t = 3; GameRun.teachStep = ETeachStep.Item3; break;
            case ETeachStep.Item3: Show(rootItem3); Page(ETeachPage.Item3, ETeachStep.Item3_Ing); break;
            case ETeachStep.Over: Page(ETeachPage.Over, ETeachStep.Over_Ing); break;
        }
    }

    static void Show(GameObject? g) { if (g) g!.SetActive(true); }

    void Page(ETeachPage page, ETeachStep next)
    {
        GameRun.teachStep = next;
        GameRun.SetPauseGame(true);
        _teachPage = page;
        if (!UIMgr.ShowUI(EUI.Teach, true, _teachCbs[(int)page], new UIShowParam_Teach(page)))
        {
            Log.Warning("[UI_Game] the teaching page did not open; its step goes on without it");
            _teachPage = null;
            GameRun.SetPauseGame(false);
            DoTeachTouch(page);
        }
    }

    /// <summary>
    /// What a teaching page does as it closes: the next step, and the demonstration of what it taught (an auto-aimed
    /// attack, an auto-aimed skill, a blood box, five strikes from the sky, a shield for 15 seconds).
    /// </summary>
    public void DoTeachTouch(ETeachPage page)
    {
        var hero = GameCtrl.Ins?.hero;
        switch (page)
        {
            case ETeachPage.Start: GameRun.teachStep = ETeachStep.Move; showTeach_t = 1; break;
            case ETeachPage.Move: showTeach_t = 1; break;
            case ETeachPage.Attack:
                HeroSticks.Attack.attackType = Role_Hero.TapFire;
                GameRun.teachStep = ETeachStep.Skill;
                showTeach_t = 3;
                break;
            case ETeachPage.Skill:
                HeroSticks.Skill.attackType = Role_Hero.TapFire;
                GameRun.teachStep = ETeachStep.Skill_Over;
                break;
            case ETeachPage.Item1:
                hero?.DoUseItem_BloodBox(0);
                GameRun.teachStep = ETeachStep.Item2_Wait;
                break;
            case ETeachPage.Item2:
                hero?.DoUseItem_Call(5);
                GameRun.teachStep = ETeachStep.Item3_Wait;
                break;
            case ETeachPage.Item3:
                hero?.DoUseItem_Shield(15f, 15f);
                GameRun.teachStep = ETeachStep.Over_Wait;
                break;
            case ETeachPage.Over: GameRun.teachStep = ETeachStep.None; break;
        }
    }

    // ---- layout ----

    static readonly Color BarBack = Color.FromBytes(20, 24, 30);
    static readonly Color HeroBar = Color.FromBytes(100, 255, 100);
    static readonly Color FoeBar = Color.FromBytes(255, 100, 100);
    static readonly Color HeroNameColor = Color.FromBytes(30, 255, 255);
    static readonly Color FoeName = Color.FromBytes(255, 120, 120);
    static readonly Color Warm = Color.FromBytes(255, 205, 60);

    public static UI_Game Build(World w)
    {
        var s = KitScreen.Build(w, "UI_Game", sortingOrder: Order_Game, motion: ScreenMotion.Pop, stopTouch: false);
        var ui = s.root.AddComponent<UI_Game>();
        ui.aniShow = s.animator;
        var c = s.content.transform;
        float m = KitStyle.SafeMargin;

        // The sticks first, so every panel above draws over them and takes touches before them.
        var sticks = RectTransform.Create(w, "Sticks", c).Stretch();
        ui.ndSticks = sticks.gameObject;
        BuildSticks(ui, sticks.transform);

        BuildHero(ui, c, m);
        BuildInfo(ui, c, m);
        BuildTarget(ui, c, m);
        BuildTopRight(ui, c, m);
        BuildTips(ui, c);

        var dbg = Kit.Label(c, Place.At(Anchor.Bottom, pos: new(0, m), size: new(460, 30)), key: "hud_debug_keys", size: KitStyle.MinReadable,
            color: Color.FromBytes(255, 210, 120), outline: true, wrap: false, name: "Debug");
        ui.ndDebug = dbg.gameObject;
        s.root.SetActive(false);
        return ui;
    }

    static Image Bar(Transform parent, Place place, Color fill, float radius, string name, out Image back)
    {
        back = Kit.Panel(parent, place, name: name + "Back");
        back.color = BarBack;
        back.cornerRadius = radius;
        back.borderWidth = 0;
        var bar = Kit.Panel(back.transform, Place.Fill(inset: 2), name: name);
        bar.color = fill;
        bar.cornerRadius = MathF.Max(radius - 2, 0);
        bar.borderWidth = 0;
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        return bar;
    }

    static void BuildHero(UI_Game ui, Transform c, float m)
    {
        var w = c.gameObject.world;
        var box = Kit.Panel(c, TL(m, m, 360, 84), name: "Hero").transform;
        ui.head = PartRoleHeadShow.Build(box, TL(10, 10, 64, 64));
        ui.txtName = Kit.Label(box, TL(86, 6, 260, 32), text: "", size: KitStyle.Body, bold: true, color: HeroNameColor,
            align: TextAnchor.MiddleLeft, wrap: false, name: "Name");
        ui.imgHpBar = Bar(box, TL(86, 44, 260, 28), HeroBar, 8, "HpBar", out var back);
        ui.txtHp = Kit.Label(back.transform, Place.Fill(), text: "", size: KitStyle.Small, bold: true, outline: true, wrap: false, name: "Hp");

        // The buffs in use, a row under the hero.
        var row = RectTransform.Create(w, "Buffs", c).Set(Anchor.TopLeft, Anchor.TopLeft, Anchor.TopLeft, new(m, -(m + 92)), new(360, 44));
        ui.ndBuffShow = row.gameObject;
        ui.buffIcons = new PartBuffIconShow?[5];
        for (int i = 0; i < ui.buffIcons.Length; i++)
        {
            ui.buffIcons[i] = PartBuffIconShow.Build(row.transform, TL(i * 52, 0, 44, 44), name: "Buff" + i);
            ui.buffIcons[i]!.gameObject.SetActive(false);
        }
    }

    // A caption and its number side by side in a box; the number is its own label, so only it changes.
    static KitLabel Figure(Transform parent, Place place, string key, Color? valueColor, string name, float captionShare = 0.62f)
    {
        var w = parent.gameObject.world;
        var box = RectTransform.Create(w, name, parent).Set(place.anchorMin, place.anchorMax, place.pivot, place.pos, place.size);
        float width = place.size.X, cap = width * captionShare;
        Kit.Label(box.transform, TL(0, 0, cap - 6, place.size.Y), key: key, size: KitStyle.Small, color: KitStyle.TextDim,
            align: TextAnchor.MiddleRight, wrap: false, name: "Caption");
        return Kit.Label(box.transform, TL(cap, 0, width - cap, place.size.Y), text: "0", size: KitStyle.Body, bold: true,
            color: valueColor, align: TextAnchor.MiddleLeft, wrap: false, name: "Value");
    }

    static void BuildInfo(UI_Game ui, Transform c, float m)
    {
        var box = Kit.Panel(c, Place.At(Anchor.Top, pos: new(0, -m), size: new(420, 90)), name: "Info").transform;
        KitLabel Time(Transform parent) =>
            Kit.Label(parent, TL(0, 2, 420, 46), text: "00:00", size: KitStyle.Title, bold: true, outline: true, wrap: false, name: "Time");
        var w = c.gameObject.world;
        GameObject Variant(string name) => RectTransform.Create(w, name, box).Stretch().gameObject;

        var lv = Variant("Info_Lv").AddComponent<PartGameInfo_Lv>();
        lv.txtTimeVal = Time(lv.transform);
        lv.txtRoundVal = Figure(lv.transform, TL(10, 50, 190, 34), "hud_wave", Warm, "Round", 0.55f);
        lv.ndRound = lv.txtRoundVal.transform.parent!.gameObject;
        lv.txtMasterCntVal = Figure(lv.transform, TL(200, 50, 210, 34), "hud_enemies", FoeName, "Enemies", 0.72f);
        lv.ndMaster = lv.txtMasterCntVal.transform.parent!.GetComponent<RectTransform>();
        lv.masterBeside = lv.ndMaster!.anchoredPosition;
        lv.masterAlone = lv.masterBeside - new Vector2(110, 0);

        var buff = Variant("Info_Buff").AddComponent<PartGameInfo_Buff>();
        buff.txtTimeVal = Time(buff.transform);
        buff.txtProgVal = Figure(buff.transform, TL(10, 50, 190, 34), "total_floor", Warm, "Floor", 0.55f);
        buff.txtMonsterVal = Figure(buff.transform, TL(200, 50, 210, 34), "hud_enemies", FoeName, "Enemies", 0.72f);

        var vs = Variant("Info_Vs").AddComponent<PartGameInfo_Vs>();
        vs.txtTimeVal = Time(vs.transform);
        Kit.Label(vs.transform, TL(8, 50, 74, 34), key: "hud_team1", size: KitStyle.Small, color: HeroNameColor, align: TextAnchor.MiddleLeft, wrap: false, name: "Team1");
        vs.txtTeam1Val = Kit.Label(vs.transform, TL(82, 50, 70, 34), text: "0", size: KitStyle.Heading, bold: true, color: HeroNameColor, wrap: false, name: "Team1Val");
        vs.ndFlags = new GameObject?[3];
        string[] flags = { "hud_mode_kill", "hud_mode_badge", "hud_mode_resource" };
        for (int i = 0; i < 3; i++)
            vs.ndFlags[i] = Kit.Label(vs.transform, TL(152, 50, 116, 34), key: flags[i], size: KitStyle.Small, color: KitStyle.TextDim, wrap: false, name: "Flag" + i).gameObject;
        vs.txtTeam2Val = Kit.Label(vs.transform, TL(268, 50, 70, 34), text: "0", size: KitStyle.Heading, bold: true, color: FoeName, wrap: false, name: "Team2Val");
        Kit.Label(vs.transform, TL(338, 50, 74, 34), key: "hud_team2", size: KitStyle.Small, color: FoeName, align: TextAnchor.MiddleRight, wrap: false, name: "Team2");

        ui.gameInfo_lv = lv; ui.gameInfo_buff = buff; ui.gameInfo_vs = vs;
        foreach (var g in new Component[] { lv, buff, vs }) g.gameObject.SetActive(false);
    }

    static void BuildTarget(UI_Game ui, Transform c, float m)
    {
        var target = Kit.Panel(c, Place.At(Anchor.Top, pos: new(0, -(m + 98)), size: new(340, 52)), name: "Target");
        ui.ndTragetInfo = target.gameObject;
        var t = target.transform;
        ui.txtTargetName = Kit.Label(t, TL(12, 3, 250, 24), text: "", size: KitStyle.MinReadable, bold: true, color: FoeName,
            align: TextAnchor.MiddleLeft, wrap: false, name: "TargetName");
        ui.txtTragetHpVal = Kit.Label(t, TL(262, 3, 66, 24), text: "", size: KitStyle.MinReadable, bold: true,
            align: TextAnchor.MiddleRight, wrap: false, name: "TargetHp");
        ui.imgTargetHpBar = Bar(t, TL(12, 30, 316, 14), FoeBar, 5, "TargetBar", out _);
        target.gameObject.SetActive(false);
    }

    static void BuildTopRight(UI_Game ui, Transform c, float m)
    {
        // The pause button in the corner; gold to its left (a press opens the gold gift); the strengthen button below.
        ui.btnPause = Kit.Button(c, Place.At(Anchor.TopRight, pos: new(-m, -m), size: new(150, 60)), kind: ButtonKind.Secondary,
            key: "hud_pause", onClick: ui.OnClick_Pause, name: "Pause");
        ui.txtGold = Kit.Money(c, Place.At(Anchor.TopRight, pos: new(-(m + 162), -m), size: new(200, 60)), kind: EMoney.Gold, value: 0, name: "Gold");
        var goldBg = ui.txtGold.GetComponent<Image>()!;
        goldBg.raycastTarget = true;
        var goldBtn = ui.txtGold.gameObject.AddComponent<Button>();
        goldBtn.targetGraphic = goldBg;
        goldBtn.pressedScale = KitStyle.PressedScale;
        goldBtn.onClick.AddListener(ui.OnClick_Gold);
        // A small plus on the right end says the coin pill can be pressed.
        var plus = Kit.Panel(ui.txtGold.transform, Place.At(Anchor.Right, pos: new(-8, 0), size: new(30, 30)), name: "Plus");
        plus.color = KitStyle.Primary;
        plus.cornerRadius = 15;
        plus.borderWidth = 0;
        Kit.Label(plus.transform, Place.Fill(), text: "+", size: KitStyle.Body, bold: true, wrap: false, name: "PlusSign");

        ui.btnStrengthen = Kit.Button(c, Place.At(Anchor.TopRight, pos: new(-m, -(m + 72)), size: new(200, 56)), kind: ButtonKind.Primary,
            key: "hud_strengthen", onClick: ui.OnClick_Strengthen, name: "Strengthen");
        var star = PartGlyph.Build(ui.btnStrengthen.transform, Place.At(Anchor.Left, pos: new(10, 0), size: new(36, 36)), PartGlyph.Kind.Star, name: "Star");
        star.color = Color.FromBytes(255, 245, 200);
        ui.btnStrengthen.label.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.One, Anchor.Center, new(20, 0), new(-48, 0));
        ui.rootStengthen = ui.btnStrengthen.gameObject;
        ui.rootStengthen.SetActive(false);
    }

    static void BuildTips(UI_Game ui, Transform c)
    {
        var w = c.gameObject.world;
        // Kill streaks and the last-seconds warning a little under the target panel (so its bar stays readable), clear of the hero and its name.
        (string key, int need, int add)[] kills = { ("tip_kill_2", 2, 0), ("tip_kill_3", 3, 0), ("tip_kill_5", 5, 0), ("tip_kill_more", 7, 2) };
        ui.tipKills = new PartTipKill?[kills.Length];
        for (int i = 0; i < kills.Length; i++)
        {
            var r = Kit.Ribbon(c, Place.At(Anchor.Top, pos: new(0, -186), size: new(360, 52)), tone: RibbonTone.Win, key: kills[i].key, name: "TipKill" + i);
            var tip = r.gameObject.AddComponent<PartTipKill>();
            tip.needKillCnt = kills[i].need;
            tip.addKillCnt = kills[i].add;
            tip.lifeTime = 2.5f;
            ui.tipKills[i] = tip;
            r.gameObject.SetActive(false);
        }

        var tt = RectTransform.Create(w, "TipTime", c).Set(Anchor.Top, Anchor.Top, Anchor.Top, new(0, -186), new(520, 52));
        tt.gameObject.AddComponent<CanvasGroup>();
        Kit.Label(tt.transform, Place.Fill(), key: "tip_time", size: KitStyle.Title, bold: true, color: Color.FromBytes(255, 80, 60), outline: true, wrap: false, name: "Text");
        ui.tipTime = tt.gameObject.AddComponent<PartTipTime>();
        tt.gameObject.SetActive(false);
    }

    /// <summary>
    /// The sticks (<see cref="StickHud"/>): bottom left move, bottom right attack with the skill above-left of it, the
    /// desktop's keys, right mouse button and pad fed into them; and the three item-button spots in an arc above.
    /// </summary>
    static void BuildSticks(UI_Game ui, Transform sticks)
    {
        var w = sticks.gameObject.world;
        var parts = StickHud.Build(sticks);
        ui.sticks = parts;
        ui.rootMove = parts.rootMove;
        ui.rootAttack = parts.rootAttack;
        ui.rootSkill = parts.rootSkill;
        GameObject Spot(string name, Vector2 anchor, Vector2 centre, float diameter) =>
            RectTransform.Create(w, name, sticks).Set(anchor, anchor, Anchor.Center, centre, new Vector2(diameter)).gameObject;
        var attack = StickHud.AttackCentre;
        // The items' arc above the attack stick, for the item buttons to come.
        ui.rootItem1 = Spot("Item1", Anchor.BottomRight, attack + new Vector2(-150, 250), 88);
        ui.rootItem2 = Spot("Item2", Anchor.BottomRight, attack + new Vector2(-40, 300), 88);
        ui.rootItem3 = Spot("Item3", Anchor.BottomRight, attack + new Vector2(70, 270), 88);
        PartUseItem.Build(ui.rootItem1.transform, EUseItemType.BloodBox, EAction.Item1);
        PartUseItem.Build(ui.rootItem2.transform, EUseItemType.Call, EAction.Item2);
        PartUseItem.Build(ui.rootItem3.transform, EUseItemType.Shield, EAction.Item3);
    }
}
