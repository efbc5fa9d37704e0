using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// The main menu: the selected hero turning on its pedestal in the centre, the mode cards on the right, gold and
/// grade across the top, and the round buttons on the left (heroes, tasks, sign-in, gifts, settings) with red
/// dots where something waits. Starts every match through <see cref="DoEnterMode"/>. While it is the only screen
/// open it opens the daily sign-in once a run, and every few matches the hero level-up offer.
/// </summary>
public sealed class UI_Menu : MenuScreen
{
    /// <summary>Mode of each mode button index.</summary>
    public static readonly EGameMode[] ModeOfButton =
        { EGameMode.Lv, EGameMode.Vs_Kill, EGameMode.Vs_Resource, EGameMode.Vs_Badge, EGameMode.Buff, EGameMode.Boss, EGameMode.Boss, EGameMode.Teach };

    /// <summary>Where the pedestal stands on this screen (its centre, canvas units from the top left).</summary>
    public static readonly Vector2 StagePoint = new(480, 380);

    /// <summary>The sign-in screen opened by itself this run.</summary>
    public static bool autoShownSign;

    public KitMoney? txtGold;
    public KitLabel? txtGrade;
    public KitLabel? txtExp;
    public Image? imgExpBar;
    public GameObject?[] ndExpStars_unlock = Array.Empty<GameObject?>();
    public GameObject? ndBtn_expRwd;
    public GameObject? ndBtn_more;
    public GameObject? ndBtn_privacy;
    public GameObject? ndBtn_chargePack;
    public GameObject? ndTip_skin;
    public GameObject? ndTip_task;
    public GameObject? ndTip_sign;
    public PartRoleShow? roleShow;
    public KitLabel? txtRoleName;
    public KitLabel? txtRoleLv;
    /// <summary>Button of each mode index (6 has none: it is the second way to the boss mode).</summary>
    public Button?[] modeButtons = new Button?[8];

    int _shownRole = -1, _shownLv = -1;
    Button? _heroesButton;
    bool _backFromRoster;

    /// <summary>Back from the roster the focus is on the heroes' button, where the player left; otherwise on the campaign.</summary>
    public override Button? GetMainAction()
    {
        if (_backFromRoster && _heroesButton != null) { _backFromRoster = false; return _heroesButton; }
        return mainAction;
    }

    public override EUI GetKey() => EUI.Menu;

    public static void ResetStatics() => autoShownSign = false;

    protected override void OnBeforeShow()
    {
        roleShow?.SetShow(GameSave_Role.GetIndex());
        _shownRole = -1;
        MenuKit.Show(ndBtn_more, SdkCtrl.IsShowMoreGame());
        MenuKit.Show(ndBtn_privacy, SdkCtrl.IsShowPrivacy());
        MenuKit.Show(ndBtn_chargePack, SdkCtrl.IsChargeable());
        RefreshRole();
    }

    protected override void UpdateShow(float dt)
    {
        // 1. The daily sign-in, once a run, as soon as the menu is fully open.
        if (!autoShownSign && state == EUIState.Opened && !GameSave_Base.IsSigned())
        {
            autoShownSign = true;
            Open(EUI.Sign);
        }
        // 2. Every few matches, the level-up offer, when the menu is alone.
        LvupSuggestion(this, EUI.Menu);
        // 3, 4. Gold, grade, experience.
        txtGold?.Set(GameSave_Base.GetMoney(EMoney.Gold));
        txtGrade?.SetNumber(GameSave_Base.GetExpGrade());
        txtExp?.SetNumber(GameSave_Base.GetExp());
        float fill = GameSave_Base.GetExpRate_Grade();
        if (imgExpBar != null) imgExpBar.fillAmount = fill;
        // 5. The stars along the bar.
        for (int i = 0; i < ndExpStars_unlock.Length; i++) MenuKit.Show(ndExpStars_unlock[i], fill >= (i + 1) * 0.25f);
        // 6, 7. The star-reward button and the red dots.
        MenuKit.Show(ndBtn_expRwd, GameSave_Base.HasExpRwd());
        MenuKit.Show(ndTip_skin, GameSave_Role.HasUpgrade());
        MenuKit.Show(ndTip_task, GameSave_Task.HasComplete(NormalGroup));
        MenuKit.Show(ndTip_sign, !GameSave_Base.IsSigned());
        RefreshRole();
    }

    static readonly ETaskGroup[] NormalGroup = { ETaskGroup.Normal };
    static readonly ETaskGroup[] LvGroup = { ETaskGroup.Lv };
    static readonly List<EUI> OnlyMenu = new() { EUI.Menu };
    static readonly List<EUI> OnlyLv = new() { EUI.Lv };

    /// <summary>
    /// The level-up offer of the menu and the level screen: when <paramref name="screen"/> is fully open, the
    /// countdown has run out and no other screen is showing, the countdown starts again and the offer opens,
    /// unless the selected hero is at the highest level.
    /// </summary>
    internal static void LvupSuggestion(UIBase screen, EUI self)
    {
        if (screen.state != EUIState.Opened || GameRun.needShowSkinLvup_CD > 0) return;
        if (UIMgr.HasShowingWithout(self == EUI.Lv ? OnlyLv : OnlyMenu)) return;
        GameRun.needShowSkinLvup_CD = GameRun.NeedShowSkinLvup_CD_MAX;
        if (!GameSave_Role.IsLvMax(-1)) UIMgr.ShowUI(EUI.SkinLvup, true);
    }

    internal static IReadOnlyCollection<ETaskGroup> LvGroups => LvGroup;

    void RefreshRole()
    {
        int idx = GameSave_Role.GetIndex(), lv = GameSave_Role.GetLv(idx) + 1;
        if (idx == _shownRole && lv == _shownLv) return;
        _shownRole = idx; _shownLv = lv;
        if (roleShow != null && roleShow.showIdx != idx) roleShow.SetShow(idx);
        if (txtRoleName != null) MenuKit.SetText(txtRoleName, HeroLook.Name(idx));
        txtRoleLv?.SetNumber(lv);
    }

    // ---- buttons ----

    public void OnClick_Mode(int index)
    {
        if (!CanAct() || index < 0 || index >= ModeOfButton.Length) return;
        DoEnterMode(ModeOfButton[index]);
    }

    public void OnClick_Skin()
    {
        if (!CanAct()) return;
        _backFromRoster = true;
        SetClose(true, (st, _) => { if (st == EUIState.Closing) Open(EUI.Skin); }, 0);
    }

    public void OnClick_Task() { if (CanAct()) Open(EUI.Task, null, new UIShowParam_Task(new List<ETaskGroup> { ETaskGroup.Normal })); }
    public void OnClick_Sign() { if (CanAct()) Open(EUI.Sign); }
    public void OnClick_Pack() { if (CanAct()) Open(EUI.Gift, null, new UIShowParam_Gift(EGift.Gold)); }
    public void OnClick_Gold() => OnClick_Pack();
    public void OnClick_Pack_Pay() { if (CanAct()) Open(EUI.Gift_Pay); }
    public void OnClick_More() { if (CanAct()) SdkCtrl.OpenUrl(EUrl.MoreGame); }
    public void OnClick_Privacy() { if (CanAct()) SdkCtrl.OpenUrl(EUrl.Privacy); }
    /// <summary>The star rewards: one free and one advertised reward per experience star.</summary>
    public void OnClick_ExpRwd() { if (CanAct()) Open(EUI.ExpRwd); }
    public void OnClick_Settings() { if (CanAct()) Open(EUI.Settings); }

    /// <summary>The level editor, on the level last edited in this run (or a new one).</summary>
    public void OnClick_Editor() { if (CanAct()) UIMgr.ShowConvertScene(EditorScene.Path); }

    /// <summary>The entry to every match: the mode's screen, or the run state and the scene change.</summary>
    public void DoEnterMode(EGameMode mode)
    {
        GameRun.mode = mode;
        string next;
        switch (mode)
        {
            case EGameMode.Lv: next = SceneNames.Level; break;
            case EGameMode.Buff: Open(EUI.BuffMode); return;
            case EGameMode.Boss: Open(EUI.BossMode); return;
            case EGameMode.Teach:
                GameRun.lv = 0;
                GameRun.teachStep = ETeachStep.Start;
                next = SceneNames.Loading_game;
                break;
            default: next = SceneNames.Loading_game; break;
        }
        GameRun.Reset();
        SetClose(true, 0);
        UIMgr.ShowConvertScene(next);
    }

    // ---- layout ----

    public static UI_Menu Create(World w)
    {
        var (ui, s) = FlowUi.Screen<UI_Menu>(w, "UI_Menu", 0);
        var c = s.content.transform;

        // The selected hero on its pedestal in the middle; dragging across it turns the hero.
        ui.roleShow = PartRoleShow.BuildPedestal(c, MenuKit.TL(150, 130, 660, 500));
        var nameBox = Kit.Panel(c, MenuKit.At(StagePoint.X, 650, 360, 56), name: "RoleName");
        nameBox.cornerRadius = 28;
        ui.txtRoleName = Kit.Label(nameBox.transform, MenuKit.TL(20, 0, 220, 56), text: "", size: KitStyle.Heading, bold: true, align: TextAnchor.MiddleLeft, wrap: false, name: "Name");
        ui.txtRoleLv = Kit.Label(nameBox.transform, MenuKit.TL(230, 0, 112, 56), key: "menu_role_lv", size: KitStyle.Body, color: MenuKit.Gold, bold: true,
            align: TextAnchor.MiddleRight, wrap: false, name: "Lv");

        // Grade and experience across the top left.
        var grade = MenuKit.Shape(c, MenuKit.At(78, 62, 84, 84), KitStyle.RibbonNeutral, 42, 3, new Color(1, 1, 1, 0.6f), "Grade");
        MenuKit.Picture(grade.transform, Place.Fill(6), Glyph.Badge, new Color(1, 1, 1, 0.16f));
        ui.txtGrade = Kit.Label(grade.transform, Place.Fill(4), text: KitLabel.Placeholder, size: KitStyle.Title, bold: true, outline: true, wrap: false, name: "Value");
        Kit.Label(c, MenuKit.TL(36, 104, 84, 26), key: "menu_grade", size: KitStyle.Small, bold: true, outline: true, wrap: false, name: "GradeCaption");
        ui.imgExpBar = MenuKit.Bar(c, MenuKit.TL(138, 60, 330, 24), Color.FromBytes(90, 190, 250), "ExpBar");
        ui.txtExp = Kit.Label(c, MenuKit.TL(138, 22, 330, 32), key: "menu_exp_val", size: KitStyle.Small, bold: true, outline: true, align: TextAnchor.MiddleLeft,
            wrap: false, name: "Exp");
        ui.ndExpStars_unlock = new GameObject?[4];
        for (int i = 0; i < 4; i++)
        {
            float x = 138 + 330 * (i + 1) * 0.25f;
            MenuKit.Picture(c, MenuKit.At(x - 4, 72, 30, 30), Glyph.Star, MenuKit.StarOff, "StarOff" + i);
            ui.ndExpStars_unlock[i] = MenuKit.Picture(c, MenuKit.At(x - 4, 72, 30, 30), Glyph.Star, MenuKit.Gold, "Star" + i).gameObject;
        }
        var rwd = MenuKit.RoundButton(c, new(522, 66), 64, Glyph.Trophy, "menu_exp_rwd", ui.OnClick_ExpRwd, ButtonKind.Primary, "ExpRwd");
        rwd.showDot = true;
        ui.ndBtn_expRwd = rwd.gameObject;

        // Gold and the packs across the top right.
        var goldBtn = MenuKit.Node(c, "Gold", Place.At(Anchor.TopRight, pos: new(-KitStyle.SafeMargin, -KitStyle.SafeMargin), size: new(236, 58)));
        var goldBg = goldBtn.gameObject.AddComponent<Image>();
        goldBg.color = Color.clear;
        goldBtn.gameObject.AddComponent<Button>().onClick.AddListener(MenuKit.Click(ui.OnClick_Gold));
        ui.txtGold = Kit.Money(goldBtn.transform, Place.Fill(), value: GameSave_Base.GetMoney(EMoney.Gold));
        var plus = MenuKit.Shape(goldBtn.transform, Place.At(Anchor.Right, pos: new(-8, 0), size: new(36, 36)), KitStyle.Primary, 18, name: "Plus");
        Kit.Label(plus.transform, Place.Fill(), text: "+", size: KitStyle.Heading, bold: true, wrap: false);
        var pack = Kit.Button(c, Place.At(Anchor.TopRight, pos: new(-276, -KitStyle.SafeMargin), size: new(176, 58)), kind: ButtonKind.Primary,
            key: "menu_pack", icon: EMoney.Gold, fontSize: KitStyle.Small, onClick: MenuKit.Click(ui.OnClick_Pack_Pay), name: "ChargePack");
        ui.ndBtn_chargePack = pack.gameObject;

        // The round buttons down the left.
        (Glyph g, string key, Action act, string name)[] left =
        {
            (Glyph.Tank, "menu_heroes", ui.OnClick_Skin, "Heroes"),
            (Glyph.Tasks, "menu_tasks", ui.OnClick_Task, "Tasks"),
            (Glyph.Calendar, "menu_sign", ui.OnClick_Sign, "Sign"),
            (Glyph.Gift, "menu_gift", ui.OnClick_Pack, "GiftBtn"),
            (Glyph.Gear, "menu_settings", ui.OnClick_Settings, "Settings"),
        };
        for (int i = 0; i < left.Length; i++)
        {
            var b = MenuKit.RoundButton(c, new(78, 192 + i * 112), 80, left[i].g, left[i].key, left[i].act, name: left[i].name);
            if (i == 0) { ui.ndTip_skin = b.redDot.gameObject; ui._heroesButton = b.button; }
            if (i == 1) ui.ndTip_task = b.redDot.gameObject;
            if (i == 2) ui.ndTip_sign = b.redDot.gameObject;
        }
        var more = Kit.Button(c, MenuKit.TL(150, 660, 150, 44), kind: ButtonKind.Secondary, key: "menu_more", fontSize: KitStyle.Small,
            onClick: MenuKit.Click(ui.OnClick_More), name: "More");
        ui.ndBtn_more = more.gameObject;
        var privacy = Kit.Button(c, MenuKit.TL(310, 660, 150, 44), kind: ButtonKind.Secondary, key: "menu_privacy", fontSize: KitStyle.Small,
            onClick: MenuKit.Click(ui.OnClick_Privacy), name: "Privacy");
        ui.ndBtn_privacy = privacy.gameObject;

        // The mode cards on the right: the campaign wide on top, the others in pairs.
        const float x0 = 836, w2 = 204, gap = 12;
        ui.modeButtons[0] = MenuKit.Card(c, MenuKit.TL(x0, 96, 2 * w2 + gap, 140), KitStyle.Primary, Glyph.Play, "mode_lv", "mode_lv_line", () => ui.OnClick_Mode(0), "Mode0");
        (int index, Color color, Glyph g, string key)[] cards =
        {
            (1, Color.FromBytes(200, 72, 72), Glyph.Swords, "mode_vs_kill"),
            (2, Color.FromBytes(36, 150, 166), Glyph.Crystal, "mode_vs_resource"),
            (3, Color.FromBytes(126, 92, 196), Glyph.Badge, "mode_vs_badge"),
            (4, Color.FromBytes(58, 150, 92), Glyph.Tower, "mode_buff"),
            (5, Color.FromBytes(150, 48, 64), Glyph.Skull, "mode_boss"),
            (7, KitStyle.Secondary, Glyph.Target, "mode_teach"),
        };
        for (int i = 0; i < cards.Length; i++)
        {
            var (index, color, g, key) = cards[i];
            float x = x0 + (i % 2) * (w2 + gap), y = 252 + (i / 2) * 128;
            ui.modeButtons[index] = MenuKit.Card(c, MenuKit.TL(x, y, w2, 116), color, g, key, key + "_line", () => ui.OnClick_Mode(index), "Mode" + index);
        }
        Kit.Button(c, MenuKit.TL(x0, 640, 2 * w2 + gap, 56), kind: ButtonKind.Secondary, key: "menu_editor", fontSize: KitStyle.Body,
            onClick: MenuKit.Click(ui.OnClick_Editor), name: "Editor");
        ui.mainAction = ui.modeButtons[0];
        return ui;
    }
}

/// <summary>The scene paths the menus change to.</summary>
public static class SceneNames
{
    public const string Menu = "Scenes/Menu";
    public const string Level = "Scenes/Level";
    public const string Loading_game = "Scenes/Loading_game";
}
