/*
 * Drives the in-match display and walks the teaching match through its pages. Build lays out the
 * widgets and keeps them in the public fields; OnBeforeShow resets the remembered figures;
 * UpdateShow then polls the game and compares each figure with the remembered one before it
 * touches a widget. A pause by button or back key goes through GameRun.runState, while a teaching
 * page uses the separate GameRun.PauseGame flag. In teaching, UpdateTeach acts on
 * GameRun.teachStep, Page opens a page, and the callback made in Awake runs DoTeachTouch as that
 * page closes, which sets up what follows.
 */
using Teskal.Engine;
using Teskal.Engine.UI;
using static Teskal.MatchUi;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// The match screen, standing in until the match HUD: the hero's portrait, name and hit points, the buffs in
/// use, the time and the mode's figures, gold and the pause button; the auto-revive banner when the hero is down
/// in a mode that revives by itself; the teaching pages of the teaching match. Escape and pad B pause.
/// With the debug log on, K puts the hero down and N clears the round (or, in team-versus, scores one).
/// </summary>
public sealed class UI_Game : UIBase
{
    static readonly EUI[] OnlyThis = { EUI.Game };

    public PartHeroHead? head;
    public KitLabel? txtName;
    public KitLabel? txtHp;
    public Image? imgHpBar;
    public KitMoney? txtGold;
    public KitLabel? txtTimeVal;
    public KitLabel? txtInfo;
    public KitButton? btnPause;
    public GameObject? ndDebug;
    public GameObject? ndTragetInfo;
    public Image? imgTargetHpBar;
    public KitLabel? txtTargetName;
    public GameObject? ndBuffShow;
    public PartGlyph?[] buffIcons = Array.Empty<PartGlyph?>();
    public KitLabel?[] buffLvs = Array.Empty<KitLabel?>();
    public GameObject? rootMove, rootAttack, rootSkill, rootItem1, rootItem2, rootItem3, rootStengthen;

    /// <summary>
    /// 0 until the first UpdateShow after opening, then 1. That first update refreshes only the
    /// gold and returns.
    /// </summary>
    public int show_s;
    /// <summary>
    /// Seconds shown, counted from the second update on; the auto-revive banner waits until this
    /// reaches 1.
    /// </summary>
    public float show_t;
    /// <summary>
    /// Seconds left before UpdateTeach acts on the current step; at 0 or below it acts at once.
    /// </summary>
    public float showTeach_t;
    public readonly List<int> buffShowList = new();

    // What the labels show, so a text is built only when a figure changes.
    int _hp = -1, _hpMax = -1, _gold = -1, _skin = -1, _info1 = int.MinValue, _info2 = int.MinValue, _info3 = int.MinValue;
    string? _time;
    /// <summary>
    /// Set when the auto-revive banner failed to open, and cleared once the hero has hit points
    /// again, so a failing call is not repeated on every update.
    /// </summary>
    bool _reviveBannerRefused;
    Role? _target;
    int _targetPct = -1;
    /// <summary>
    /// The buff index last drawn in each icon slot: -1 for an empty slot, -2 for not drawn since
    /// opening. It is indexed alongside buffIcons, so it must be at least as long as that array
    /// (Build makes 5 icons).
    /// </summary>
    readonly int[] _buffsShown = new int[8];
    Action<EUIState, int>?[] _teachCbs = Array.Empty<Action<EUIState, int>?>();

    public override EUI GetKey() => EUI.Game;

    protected override void Awake()
    {
        // One callback per page, indexed by the page's enum value and made once, so Page only has
        // to look it up.
        _teachCbs = new Action<EUIState, int>?[8];
        for (int i = 0; i < _teachCbs.Length; i++)
        {
            // A fresh copy for each turn of the loop. Had the lambda captured i itself, all
            // callbacks would share it and see 8, its value after the loop.
            var page = (ETeachPage)i;
            _teachCbs[i] = (st, code) =>
            {
                // Other states are ignored, so the match resumes and the step moves on once, as
                // the page starts to close. The close code plays no part.
                if (st != EUIState.Closing) return;
                GameRun.SetPauseGame(false);
                DoTeachTouch(page);
            };
        }
    }

    protected override void OnBeforeShow()
    {
        show_s = 0;
        show_t = 0;
        showTeach_t = 0;
        buffShowList.Clear();
        // Values no real figure should have, so the first update after opening finds a difference
        // and fills the labels even if the match looks the same as the last one.
        _hp = _hpMax = _gold = _skin = -1;
        _info1 = _info2 = _info3 = int.MinValue;
        _time = null;
        _reviveBannerRefused = false;
        _target = null;
        // -2 rather than -1, because -1 already means an empty slot; this way the first pass
        // handles each slot, empty ones included.
        Array.Fill(_buffsShown, -2);
        foreach (var b in buffIcons) if (b) b!.gameObject.SetActive(false);
        if (ndTragetInfo) ndTragetInfo!.SetActive(false);
        if (ndDebug) ndDebug!.SetActive(Log.debug);
    }

    protected override void UpdateShow(float dt)
    {
        int gold = GameSave_Base.GetMoney(EMoney.Gold);
        if (gold != _gold) { _gold = gold; txtGold?.Set(gold); }
        // Everything below starts with the second update, so show_t does not include the first
        // one's dt.
        if (show_s == 0) { show_s = 1; return; }

        var ctrl = GameCtrl.Ins;
        var hero = ctrl?.hero;
        show_t += dt;
        if (Log.debug) DebugKeys(ctrl);

        if (hero != null && hero.prop != null)
        {
            int skin = hero.skin;
            if (skin != _skin)
            {
                _skin = skin;
                head?.SetShow(skin);
                txtName?.SetText(HeroName(skin));
            }
            var p = hero.prop;
            if (p.hp != _hp || p.hpMax != _hpMax)
            {
                _hp = p.hp; _hpMax = p.hpMax;
                // Hit points can drop below zero, so the text stops at 0. The bar divides as float
                // and clamps: 30 of 120 gives 0.25, and a maximum of 0 gives an empty bar instead
                // of a division by zero.
                txtHp?.SetText(Num(Math.Max(p.hp, 0)) + "/" + Num(p.hpMax));
                if (imgHpBar != null) imgHpBar.fillAmount = p.hpMax > 0 ? Math.Clamp(p.hp / (float)p.hpMax, 0, 1) : 0;
            }
            if (p.hp > 0) _reviveBannerRefused = false;
            // A banner that cannot open is not asked for again until the hero is back.
            else if (show_t >= 1f && GameRun.IsAutoRevive() && !_reviveBannerRefused && !UIMgr.IsShowing(EUI.ShowAutoRevive))
                _reviveBannerRefused = !UIMgr.ShowUI(EUI.ShowAutoRevive, true);
        }

        UpdateBuffIcons();
        UpdateInfo(ctrl);
        UpdateTarget(ctrl);
        UpdateTeach(dt);
    }

    /// <summary>
    /// Matches the used buffs to the icon slots in list order. A slot is redrawn only when its buff
    /// index changes; buffs beyond the number of icons are not shown.
    /// </summary>
    void UpdateBuffIcons()
    {
        GameRun.GetBuffList_Used(buffShowList);
        for (int i = 0; i < buffIcons.Length; i++)
        {
            int idx = i < buffShowList.Count ? buffShowList[i] : -1;
            if (idx == _buffsShown[i]) continue;
            // Stored before the lookup, so an index that TryBuff rejects hides its icon once and
            // is not looked up again until the slot's index changes.
            _buffsShown[i] = idx;
            var icon = buffIcons[i];
            if (icon == null) continue;
            bool on = idx >= 0 && TryBuff(idx, out var b);
            icon.gameObject.SetActive(on);
            if (!on) continue;
            // C# does not count b as assigned after a test kept in a bool, so the row is read
            // again here, now that the index is known to be good.
            b = GameData.GetData_Buff(idx);
            icon.kind = PartGlyph.OfBuff(b.type);
            icon.color = PartGlyph.ColorOf(icon.kind);
            var lv = i < buffLvs.Length ? buffLvs[i] : null;
            if (lv != null)
            {
                lv.gameObject.SetActive(b.type != (int)EBuffType.Exclusive);
                lv.SetText(Num(b.lv));
            }
        }
    }

    /// <summary>
    /// Writes the clock, then one line of figures that depends on the mode. Each case returns early
    /// when its figures match the remembered ones; otherwise the three values are stored at the
    /// end, with -1 for those the mode does not use.
    /// </summary>
    void UpdateInfo(GameCtrl? ctrl)
    {
        var t = GameRun.GetPlayTimeShowStr();
        // Compares the string object, not its characters: the label is left alone as long as the
        // same instance comes back. The clock is set before the null check, so it runs without a
        // GameCtrl.
        if (!ReferenceEquals(t, _time)) { _time = t; txtTimeVal?.SetText(t); }
        if (ctrl == null || txtInfo == null) return;
        int a, b, c;
        switch (GameRun.mode)
        {
            case EGameMode.Vs_Kill:
            case EGameMode.Vs_Badge:
            case EGameMode.Vs_Resource:
                var key = GameCtrl_Vs.KeyOf(GameRun.mode);
                a = ctrl.GetTeamTotal(ERoleTeam.Hero, key); b = ctrl.GetTeamTotal(ERoleTeam.Enemy, key); c = -1;
                if (a == _info1 && b == _info2) return;
                txtInfo.SetText(GameData.GetLocalization("hud_team1") + "  " + Num(a) + " : " + Num(b) + "  " + GameData.GetLocalization("hud_team2"));
                break;
            case EGameMode.Boss:
                a = ctrl.GetRoundCnt(); b = c = -1;
                if (a == _info1) return;
                txtInfo.SetText(GameData.GetLocalization("hud_enemies") + "  " + Num(a));
                break;
            default:
                // GameRun.round counts from zero, so round 0 of 5 reads 1/5.
                a = GameRun.round + 1; b = ctrl.GetRoundCnt(); c = ctrl.GetMonsterCnt();
                if (a == _info1 && b == _info2 && c == _info3) return;
                txtInfo.SetText(GameData.GetLocalization("hud_wave") + " " + Num(a) + "/" + Num(b) + "   " + GameData.GetLocalization("hud_enemies") + " " + Num(c));
                break;
        }
        _info1 = a; _info2 = b; _info3 = c;
    }

    /// <summary>
    /// Shows the target box only while there is a target and it is running. Name and bar are
    /// remembered separately, so a hit on the same target changes just the bar.
    /// </summary>
    void UpdateTarget(GameCtrl? ctrl)
    {
        var t = ctrl?.GetTargetRole();
        bool on = t != null && t.IsRun();
        if (ndTragetInfo && ndTragetInfo!.activeSelf != on) ndTragetInfo.SetActive(on);
        // Forgetting the target makes the same one count as new when it returns, so its name and
        // bar are written again whatever _targetPct still holds.
        if (!on) { _target = null; return; }
        var p = t!.prop!;
        // Rounded up, so a target with any hit points left keeps at least 1 percent: 1 of 300 is
        // 0.33 and becomes 1. A maximum of 0 gives 0.
        int pct = p.hpMax > 0 ? (int)MathF.Ceiling(p.hp * 100f / p.hpMax) : 0;
        if (t == _target && pct == _targetPct) return;
        if (t != _target) txtTargetName?.SetText(p.config.name);
        _target = t;
        _targetPct = pct;
        if (imgTargetHpBar != null) imgTargetHpBar.fillAmount = pct / 100f;
    }

    // ---- buttons and keys ----

    public void OnClick_Pause()
    {
        // Does nothing while a teaching page holds PauseGame or when the match is not in its Run
        // state, so the press cannot overwrite another state with Pause.
        if (GameRun.PauseGame || GameRun.runState != ERunState.Run) return;
        Click();
        GameRun.runState = ERunState.Pause;
    }

    /// <summary>
    /// Pauses under the same conditions as the button, but without the click sound. It returns true
    /// whether or not this press paused the match.
    /// </summary>
    public override bool OnBackKey()
    {
        if (GameRun.runState == ERunState.Run && !GameRun.PauseGame) GameRun.runState = ERunState.Pause;
        return true;
    }

    void DebugKeys(GameCtrl? ctrl)
    {
        var input = world.Input;
        // UpdateShow calls this only with the debug log on; the keys also need a GameCtrl and a
        // running, unpaused match.
        if (ctrl == null || GameRun.PauseGame || GameRun.runState != ERunState.Run) return;
        if (input.GetKeyDown(Key.K)) StandInPlay.Debug_HeroDown(ctrl);
        if (input.GetKeyDown(Key.N)) StandInPlay.Debug_ClearRound(ctrl);
    }

    // ---- the teaching match ----

    public void UpdateTeach(float dt)
    {
        if (GameRun.mode != EGameMode.Teach || UIMgr.IsShowing(EUI.Teach)) return;
        // The update that uses up the wait also returns, so the step runs on the following one.
        if (showTeach_t > 0) { showTeach_t -= dt; return; }
        switch (GameRun.teachStep)
        {
            case ETeachStep.Start:
                // Hides the controls so each can be revealed with its own page; a root that is not
                // set is skipped.
                foreach (var g in new[] { rootMove, rootAttack, rootSkill, rootItem1, rootItem2, rootItem3, rootStengthen })
                    if (g) g!.SetActive(false);
                Page(ETeachPage.Start, ETeachStep.Start_Ing);
                break;
            case ETeachStep.Move: Show(rootMove); Page(ETeachPage.Move, ETeachStep.Move_Ing); break;
            // Sets the next step at once, but the wait holds it back: the attack page opens about
            // 3 seconds later. The Item1_Wait and Item3_Wait cases work the same way.
            case ETeachStep.Part2_Start: showTeach_t = 3; GameRun.teachStep = ETeachStep.Attack; break;
            case ETeachStep.Attack: Show(rootAttack); Page(ETeachPage.Attack, ETeachStep.Attack_Ing); break;
            case ETeachStep.Skill: Show(rootSkill); Page(ETeachPage.Skill, ETeachStep.Skill_Ing); break;
            case ETeachStep.Part3_Start: GameRun.teachStep = ETeachStep.Item1_Wait; break;
            case ETeachStep.Item1_Wait: showTeach_t = 3; GameRun.teachStep = ETeachStep.Item1; break;
            case ETeachStep.Item1: Show(rootItem1); Page(ETeachPage.Item1, ETeachStep.Item1_Ing); break;
            case ETeachStep.Item2_Wait:
                // Has no timer: it is checked on each update until the hero has a focus, and a
                // missing hero just keeps it waiting.
                if (GameCtrl.Ins?.hero is { } h && h.HasFocus()) GameRun.teachStep = ETeachStep.Item2;
                break;
            case ETeachStep.Item2: Show(rootItem2); Page(ETeachPage.Item2, ETeachStep.Item2_Ing); break;
            case ETeachStep.Item3_Wait: showTeach_t = 3; GameRun.teachStep = ETeachStep.Item3; break;
            case ETeachStep.Item3: Show(rootItem3); Page(ETeachPage.Item3, ETeachStep.Item3_Ing); break;
            case ETeachStep.Over: Page(ETeachPage.Over, ETeachStep.Over_Ing); break;
        }
    }

    static void Show(GameObject? g) { if (g) g!.SetActive(true); }

    /// <summary>
    /// Opens a teaching page over a paused match. The caller gives the step to hold meanwhile,
    /// normally the page's _Ing step, which keeps UpdateTeach from opening the page twice.
    /// </summary>
    void Page(ETeachPage page, ETeachStep next)
    {
        // Must come before ShowUI and the fallback below, since DoTeachTouch may set a later step
        // that this line would otherwise overwrite.
        GameRun.teachStep = next;
        GameRun.SetPauseGame(true);
        if (!UIMgr.ShowUI(EUI.Teach, true, _teachCbs[(int)page], new UIShowParam_Teach(page)))
        {
            Log.Warning("[UI_Game] the teaching page did not open; its step goes on without it");
            // With no page there is no closing to wait for, so this does the callback's two jobs
            // itself; without it the match would stay paused.
            GameRun.SetPauseGame(false);
            DoTeachTouch(page);
        }
    }

    /// <summary>What a teaching page does as it closes. The demonstrations (attack, skill, items) come with the combat rules.</summary>
    public void DoTeachTouch(ETeachPage page)
    {
        switch (page)
        {
            case ETeachPage.Start: GameRun.teachStep = ETeachStep.Move; showTeach_t = 1; break;
            case ETeachPage.Move: showTeach_t = 1; break;
            case ETeachPage.Attack: GameRun.teachStep = ETeachStep.Skill; showTeach_t = 3; break;
            case ETeachPage.Skill: GameRun.teachStep = ETeachStep.Skill_Over; break;
            case ETeachPage.Item1: GameRun.teachStep = ETeachStep.Item2_Wait; break;
            case ETeachPage.Item2: GameRun.teachStep = ETeachStep.Item3_Wait; break;
            case ETeachPage.Item3: GameRun.teachStep = ETeachStep.Over_Wait; break;
            case ETeachPage.Over: GameRun.teachStep = ETeachStep.None; break;
        }
    }

    // ---- layout ----

    public static UI_Game Build(World w)
    {
        var s = KitScreen.Build(w, "UI_Game", sortingOrder: Order_Game, motion: ScreenMotion.Pop, stopTouch: false);
        var ui = s.root.AddComponent<UI_Game>();
        ui.aniShow = s.animator;
        var c = s.content.transform;
        float m = KitStyle.SafeMargin;

        // Top left: portrait, name, hit points; the buffs in use below.
        var heroBox = Kit.Panel(c, TL(m, m, 360, 84), name: "Hero").transform;
        ui.head = PartHeroHead.Build(heroBox, TL(10, 10, 64, 64));
        ui.txtName = Kit.Label(heroBox, TL(86, 8, 260, 30), text: "", size: KitStyle.Body, bold: true, align: TextAnchor.MiddleLeft, wrap: false, name: "Name");
        var barBack = Kit.Panel(heroBox, TL(86, 44, 260, 26), name: "HpBack");
        barBack.color = Color.FromBytes(20, 24, 30);
        barBack.cornerRadius = 8;
        barBack.borderWidth = 0;
        ui.imgHpBar = Kit.Panel(barBack.transform, Place.Fill(inset: 3), name: "HpBar");
        ui.imgHpBar.color = Color.FromBytes(100, 255, 100);
        ui.imgHpBar.cornerRadius = 6;
        ui.imgHpBar.borderWidth = 0;
        // Filled and Horizontal go with the fillAmount that UpdateShow sets; the target's bar
        // below is set up the same way.
        ui.imgHpBar.type = ImageType.Filled;
        ui.imgHpBar.fillMethod = FillMethod.Horizontal;
        ui.txtHp = Kit.Label(barBack.transform, Place.Fill(), text: "", size: KitStyle.Small, bold: true, outline: true, wrap: false, name: "Hp");

        // The hero panel is 84 high, so 92 leaves a gap of 8. The icons are 40 wide at steps of
        // 52, which puts the fifth at 208 to 248, within the row's 360.
        var buffs = RectTransform.Create(w, "Buffs", c).Set(Anchor.TopLeft, Anchor.TopLeft, Anchor.TopLeft, new(m, -(m + 92)), new(360, 44));
        ui.ndBuffShow = buffs.gameObject;
        ui.buffIcons = new PartGlyph?[5];
        ui.buffLvs = new KitLabel?[5];
        for (int i = 0; i < 5; i++)
        {
            ui.buffIcons[i] = PartGlyph.Build(buffs.transform, TL(i * 52, 0, 40, 40), PartGlyph.Kind.Star, name: "Buff" + i);
            ui.buffLvs[i] = Kit.Label(ui.buffIcons[i]!.transform, Place.At(Anchor.BottomRight, pos: new(8, -6), size: new(22, 22)), text: "", size: KitStyle.MinReadable, bold: true, outline: true, wrap: false, name: "Lv");
            ui.buffIcons[i]!.gameObject.SetActive(false);
        }

        // Top centre: the time and the mode's figures; the target below.
        var info = Kit.Panel(c, Place.At(Anchor.Top, pos: new(0, -m), size: new(400, 86)), name: "Info").transform;
        ui.txtTimeVal = Kit.Label(info, TL(0, 4, 400, 44), text: "00:00", size: KitStyle.Title, bold: true, outline: true, wrap: false, name: "Time");
        ui.txtInfo = Kit.Label(info, TL(10, 48, 380, 32), text: "", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false, name: "Figures");
        var target = Kit.Panel(c, Place.At(Anchor.Top, pos: new(0, -(m + 94)), size: new(300, 44)), name: "Target");
        ui.ndTragetInfo = target.gameObject;
        ui.txtTargetName = Kit.Label(target.transform, TL(10, 2, 280, 22), text: "", size: KitStyle.MinReadable, color: Color.FromBytes(255, 120, 120), wrap: false, name: "TargetName");
        var tBack = Kit.Panel(target.transform, TL(10, 26, 280, 12), name: "TargetBack");
        tBack.color = Color.FromBytes(20, 24, 30);
        tBack.borderWidth = 0;
        tBack.cornerRadius = 4;
        ui.imgTargetHpBar = Kit.Panel(tBack.transform, Place.Fill(inset: 2), name: "TargetBar");
        ui.imgTargetHpBar.color = Color.FromBytes(255, 100, 100);
        ui.imgTargetHpBar.borderWidth = 0;
        ui.imgTargetHpBar.cornerRadius = 3;
        ui.imgTargetHpBar.type = ImageType.Filled;
        ui.imgTargetHpBar.fillMethod = FillMethod.Horizontal;

        // Top right: gold, then the pause button in the corner.
        ui.btnPause = Kit.Button(c, Place.At(Anchor.TopRight, pos: new(-m, -m), size: new(150, 60)), kind: ButtonKind.Secondary, key: "hud_pause", onClick: ui.OnClick_Pause, name: "Pause");
        // The offset of 166 is the pause button's width of 150 plus a gap of 16; change it
        // together with that button.
        ui.txtGold = Kit.Money(c, Place.At(Anchor.TopRight, pos: new(-(m + 166), -m), size: new(200, 60)), kind: EMoney.Gold, value: 0, name: "Gold");

        // Bottom left: how to drive (the move stick comes with the HUD); the debug keys when the log is on.
        var hints = Kit.Panel(c, Place.At(Anchor.BottomLeft, pos: new(m, m), size: new(420, 48)), name: "Hints");
        hints.color = new Color(0.09f, 0.12f, 0.16f, 0.6f);
        // The hint panel serves as the move control's root, so the teaching match hides it at
        // Start and brings it back with the Move page.
        ui.rootMove = hints.gameObject;
        Kit.Label(hints.transform, Place.Fill(inset: 8), key: "hud_move_hint", size: KitStyle.Small, align: TextAnchor.MiddleLeft, wrap: false);
        var dbg = Kit.Label(c, Place.At(Anchor.BottomRight, pos: new(-m, m), size: new(460, 40)), key: "hud_debug_keys", size: KitStyle.Small, color: Color.FromBytes(255, 210, 120), align: TextAnchor.MiddleRight, outline: true, wrap: false, name: "Debug");
        ui.ndDebug = dbg.gameObject;
        s.root.SetActive(false);
        return ui;
    }
}
