using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>The campaign's levels as the level select offers them: the same count the match entry and the match scenes go by.</summary>
public static class LevelList
{
    /// <summary>Number of levels offered (at least 1).</summary>
    public static int Count() => Math.Max(1, MatchEntry.LevelCount(EGameMode.Lv));
}

/// <summary>One level of the strip: its number, its stars, and whether it is passed, open or locked.</summary>
public sealed class PartLvInfo : Component
{
    public GameObject? ndSelect, ndLock, ndPassed;
    public KitLabel? txtLvVal;
    public string strBase_lv = "";
    public Button? btnSelect;
    public GameObject?[] ndStarts_unlock = Array.Empty<GameObject?>();
    public GameObject?[] ndStarts_lock = Array.Empty<GameObject?>();
    /// <summary>The big number on the card's disc; a locked card shows its lock there instead.</summary>
    public GameObject? ndNumber;
    public int lv;
    public Action<int>? onClickCB;
    /// <summary>Passed or next to play: it can be started. A locked card still takes the keyboard focus, so the strip can be read to its end.</summary>
    public bool open;

    public void Init(int lv, Action<int>? onClickCB)
    {
        this.lv = lv;
        this.onClickCB = onClickCB;
        if (txtLvVal != null && strBase_lv.Length == 0) strBase_lv = txtLvVal.baseText;
        txtLvVal?.SetNumber(lv + 1);
        int n = GameSave_Lv.GetPassedCnt();
        MenuKit.Show(ndPassed, lv < n);
        MenuKit.Show(ndLock, lv > n);
        MenuKit.Show(ndNumber, lv <= n);
        // A level whose file did not read or check is never started.
        open = lv <= n && LevelCatalog.IsPlayable(EGameMode.Lv, lv);
        SetStars(ndStarts_unlock, ndStarts_lock, lv);
    }

    /// <summary>Position p of <paramref name="won"/> shows when star p of the level is won, of <paramref name="missing"/> when not.</summary>
    public static void SetStars(GameObject?[] won, GameObject?[] missing, int lv)
    {
        for (int p = 0; p < won.Length; p++) MenuKit.Show(won[p], GameSave_Lv.IsStarGot(lv, p));
        for (int p = 0; p < missing.Length; p++) MenuKit.Show(missing[p], !GameSave_Lv.IsStarGot(lv, p));
    }

    public void SetSelect(bool on) => MenuKit.Show(ndSelect, on);

    void OnClick() => onClickCB?.Invoke(lv);

    public static PartLvInfo Build(Transform parent, Vector2 centre, int index)
    {
        var rt = MenuKit.Node(parent, "Lv" + index, new Place { anchorMin = new(0, 0.5f), anchorMax = new(0, 0.5f), pivot = Anchor.Center, pos = centre, size = new(168, 214) });
        var b = MenuKit.CardButton(rt, KitStyle.Secondary, 18, new Color(1, 1, 1, 0.3f));
        var p = rt.gameObject.AddComponent<PartLvInfo>();
        p.btnSelect = b;
        b.onClick.AddListener(MenuKit.Click(p.OnClick));
        var t = rt.transform;
        var disc = MenuKit.Shape(t, MenuKit.At(84, 70, 96, 96), new Color(0, 0, 0, 0.28f), 48, 2, new Color(1, 1, 1, 0.25f), "Disc");
        var number = Kit.Label(disc.transform, Place.Fill(), text: KitLabel.Placeholder, size: KitStyle.Title, bold: true, outline: true, wrap: false, name: "Number");
        number.gameObject.AddComponent<LvNumber>().info = p;
        p.ndNumber = number.gameObject;
        p.txtLvVal = Kit.Label(t, MenuKit.TL(6, 128, 156, 30), key: "lv_num", size: KitStyle.Small, bold: true, wrap: false, name: "LvVal");
        var (won, missing) = MenuKit.Stars(t, new(84, 180), 38, 6);
        p.ndStarts_unlock = won;
        p.ndStarts_lock = missing;
        p.ndPassed = MenuKit.Shape(t, MenuKit.At(144, 24, 36, 36), Color.FromBytes(40, 170, 90), 18, name: "Passed").gameObject;
        MenuKit.Picture(p.ndPassed.transform, Place.Fill(7), Glyph.Check);
        var lockMark = MenuKit.Shape(t, Place.Fill(), new Color(0.05f, 0.06f, 0.08f, 0.55f), 18, name: "Lock");
        MenuKit.Picture(lockMark.transform, MenuKit.At(84, 70, 54, 54), Glyph.Lock, KitStyle.TextDim);
        p.ndLock = lockMark.gameObject;
        p.ndSelect = MenuKit.Shape(t, Place.Fill(-5), Color.clear, 22, 4, MenuKit.Gold, "Select").gameObject;
        p.ndSelect.SetActive(false);
        return p;
    }
}

/// <summary>The big number on a level's disc follows the level it was given.</summary>
public sealed class LvNumber : Component
{
    public PartLvInfo? info;
    protected override void Update() { if (info != null) GetComponent<KitLabel>()?.SetNumber(info.lv + 1); }
}

/// <summary>
/// The campaign's level strip: one card per level with its stars; the next level to play open and centred,
/// the ones after it locked; a star counter towards the next level-star task, the task button and the way back.
/// </summary>
public sealed class UI_Lv : MenuScreen
{
    public const float Spacing = 200;

    public ScrollRect? svLvs;
    public PartLvInfo?[] lvInfos = Array.Empty<PartLvInfo?>();
    public KitLabel? txtStarCnt, txtStarCnt2, txtStarMax;
    public GameObject? ndTip_task;
    public int selectLv = -1;

    public override EUI GetKey() => EUI.Lv;

    protected override void OnBeforeShow()
    {
        for (int i = 0; i < lvInfos.Length; i++) lvInfos[i]?.Init(i, SetSelect);
        SetSelect(-1);
        CentreNext();
        RefreshStars();
    }

    /// <summary>The next level to play (or the last when all are passed) in the middle of the view; the focus starts on it.</summary>
    void CentreNext()
    {
        if (lvInfos.Length == 0) return;
        int n = GameSave_Lv.GetPassedCnt();
        var target = lvInfos[Math.Min(n, lvInfos.Length - 1)];
        if (target == null) return;
        mainAction = target.btnSelect;
        if (svLvs?.content == null) return;
        var view = svLvs.GetComponent<RectTransform>()!;
        var rt = target.GetComponent<RectTransform>()!;
        var pos = svLvs.content.anchoredPosition;
        svLvs.velocity = Vector2.Zero;
        svLvs.SetContentPosition(new Vector2(view.rect.width * 0.5f - rt.anchoredPosition.X, pos.Y));
    }

    public void SetSelect(int lv)
    {
        // No level (the list opening): nothing selected, nothing said.
        if (lv < 0)
        {
            selectLv = -1;
            foreach (var info in lvInfos) info?.SetSelect(false);
            return;
        }
        if (!CanAct() || lv >= lvInfos.Length) return;
        // A locked level, or one whose file did not read or check, does not open.
        if (lv > GameSave_Lv.GetPassedCnt() || !LevelCatalog.IsPlayable(EGameMode.Lv, lv)) { MenuTip.Show("tip_lv_locked"); return; }
        selectLv = lv;
        for (int i = 0; i < lvInfos.Length; i++) lvInfos[i]?.SetSelect(i == lv);
        Open(EUI.Lv_Start, (st, code) =>
        {
            if (st == EUIState.Closing && code == 1) SetClose(true, 1);
        }, new UIShowParam_LvStart(lv));
    }

    /// <summary>
    /// The star target: the smallest target among the level-star tasks not yet claimed; when all are claimed, the
    /// largest; -1 without any such task.
    /// </summary>
    public static int StarTarget()
    {
        int min = int.MaxValue, max = -1;
        bool any = false;
        int n = GameData.GetDataCnt_Task();
        for (int i = 0; i < n; i++)
        {
            var row = GameData.GetData_Task(i);
            if (row.group != (int)ETaskGroup.Lv) continue;
            any = true;
            max = Math.Max(max, row.val);
            if (!GameSave_Task.IsFinish(i)) min = Math.Min(min, row.val);
        }
        if (!any) return -1;
        return min != int.MaxValue ? min : max;
    }

    void RefreshStars()
    {
        int total = GameSave_Lv.GetStarCnt_Total();
        txtStarCnt?.SetText(MenuKit.Num(total));
        txtStarCnt2?.SetNumber(total);
        int target = StarTarget();
        txtStarMax?.SetText(target < 0 ? "-" : MenuKit.Num(target));
        if (ndTip_task != null) MenuKit.Show(ndTip_task, GameSave_Task.HasComplete(UI_Menu.LvGroups));
    }

    protected override void UpdateShow(float dt)
    {
        UI_Menu.LvupSuggestion(this, EUI.Lv);
        if (ndTip_task != null) MenuKit.Show(ndTip_task, GameSave_Task.HasComplete(UI_Menu.LvGroups));
    }

    public void OnClick_Task()
    {
        if (!CanAct()) return;
        Open(EUI.Task, (st, _) => { if (st == EUIState.Closing) RefreshStars(); }, new UIShowParam_Task(new List<ETaskGroup> { ETaskGroup.Lv }));
    }

    public void OnClick_Back()
    {
        if (!CanAct()) return;
        UIMgr.ShowConvertScene(SceneNames.Menu);
        CloseSelf(0);
    }

    public override bool OnBackKey()
    {
        OnClick_Back();
        return true;
    }

    public static UI_Lv Create(World w, int levels)
    {
        var (ui, c) = MenuKit.Screen<UI_Lv>(w, "UI_Lv", 0, dim: false);
        MenuKit.RoundButton(c, new(62, 58), 64, Glyph.Back, "btn_back", ui.OnClick_Back, name: "Back");
        Kit.Ribbon(c, MenuKit.TL(124, 30, 320, KitStyle.RibbonHeight), key: "lv_title");

        // Stars won, and the target of the next level-star task; its button beside.
        var stars = Kit.Panel(c, Place.At(Anchor.TopRight, pos: new(-120, -KitStyle.SafeMargin), size: new(300, 64)), name: "Stars");
        stars.cornerRadius = 32;
        MenuKit.Picture(stars.transform, MenuKit.At(36, 32, 44, 44), Glyph.Star, MenuKit.Gold);
        ui.txtStarCnt = Kit.Label(stars.transform, MenuKit.TL(64, 0, 90, 64), text: "0", size: KitStyle.Heading, bold: true, align: TextAnchor.MiddleRight, wrap: false, name: "Cnt");
        Kit.Label(stars.transform, MenuKit.TL(156, 0, 24, 64), text: "/", size: KitStyle.Heading, color: KitStyle.TextDim, wrap: false);
        ui.txtStarMax = Kit.Label(stars.transform, MenuKit.TL(182, 0, 100, 64), text: "0", size: KitStyle.Heading, bold: true, color: MenuKit.Gold, align: TextAnchor.MiddleLeft, wrap: false, name: "Max");
        var task = MenuKit.RoundButton(c, new(1280 - 62, 58), 64, Glyph.Trophy, "lv_tasks", ui.OnClick_Task, ButtonKind.Primary, "TaskButton");
        ui.ndTip_task = task.redDot.gameObject;

        ui.svLvs = MenuKit.List(c, MenuKit.TL(KitStyle.SafeMargin, 150, 1280 - 2 * KitStyle.SafeMargin, 430), horizontal: true, "Levels");
        var content = ui.svLvs.content!;
        float viewW = 1280 - 2 * KitStyle.SafeMargin;
        // Half a view of room at each end, so the first and the last level can stand in the middle.
        content.sizeDelta = new Vector2(viewW + (levels - 1) * Spacing, 0);
        ui.lvInfos = new PartLvInfo?[levels];
        // The path first, so the cards lie over it: a dot in each gap between two levels.
        for (int i = 1; i < levels; i++)
        {
            float x = viewW * 0.5f + (i - 0.5f) * Spacing, y = (Wave(i - 1) + Wave(i)) * 0.5f;
            MenuKit.Shape(content.transform, new Place { anchorMin = new(0, 0.5f), anchorMax = new(0, 0.5f), pivot = Anchor.Center, pos = new(x, y), size = new(14, 14) },
                new Color(1, 1, 1, 0.3f), 7, name: "Dot");
        }
        for (int i = 0; i < levels; i++) ui.lvInfos[i] = PartLvInfo.Build(content.transform, new Vector2(viewW * 0.5f + i * Spacing, Wave(i)), i);
        // The player's own levels after the campaign's, marked as theirs.
        int own = OwnLevelCard.AddAll(w, content.transform, viewW * 0.5f + levels * Spacing, Spacing, k => Wave(levels + k), () => ui.CanAct());
        if (own > 0) content.sizeDelta = new Vector2(viewW + (levels + own - 1) * Spacing, 0);
        ui.txtStarCnt2 = Kit.Label(c, MenuKit.TL(0, 600, 1280, 40), key: "lv_star_total", size: KitStyle.Body, outline: true, wrap: false, name: "StarTotal");
        Kit.Label(c, MenuKit.TL(0, 640, 1280, 34), key: "lv_hint", size: KitStyle.Small, color: KitStyle.TextDim, outline: true, wrap: false, name: "Hint");
        return ui;
    }

    static float Wave(int i) => i % 2 == 0 ? 40 : -40;
}

/// <summary>A level's start dialog: its stars with what each asks, the reward, and the start button.</summary>
public sealed class UI_LvStart : MenuScreen
{
    public KitLabel? txtLvVal;
    public string strBase_lv = "";
    public GameObject?[] ndStarts_unlock = Array.Empty<GameObject?>();
    public GameObject?[] ndStarts_lock = Array.Empty<GameObject?>();
    public KitLabel? txtRwd_Gold, txtRwd_Exp;
    public int lv;

    public override EUI GetKey() => EUI.Lv_Start;

    protected override void OnBeforeShow()
    {
        lv = showParam is UIShowParam_LvStart p ? p.lv : 0;
        if (txtLvVal != null && strBase_lv.Length == 0) strBase_lv = txtLvVal.baseText;
        txtLvVal?.SetNumber(lv + 1);
        PartLvInfo.SetStars(ndStarts_unlock, ndStarts_lock, lv);
    }

    public void OnClick_Start()
    {
        if (!CanAct()) return;
        if (!MatchStart.CanStartWithSelected()) return;
        PlayerMatch.Clear();
        GameRun.mode = EGameMode.Lv;
        GameRun.lv = lv;
        GameRun.Reset();
        UIMgr.ShowConvertScene(SceneNames.Loading_game);
        CloseSelf(1);
    }

    public void OnClick_Close() { if (CanAct()) CloseSelf(0); }

    public static UI_LvStart Create(World w)
    {
        var (ui, panel, ribbon, _) = MenuKit.Dialog<UI_LvStart>(w, "UI_LvStart", 20, new(600, 440), "lvstart_title", 360, u => u.OnClick_Close);
        ui.txtLvVal = ribbon.title;
        string[] conditions = { "lvstart_star1", "lvstart_star2", "lvstart_star3" };
        ui.ndStarts_unlock = new GameObject?[3];
        ui.ndStarts_lock = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            float y = 62 + i * 64;
            var row = MenuKit.Shape(panel, MenuKit.TL(40, y, 520, 54), new Color(0, 0, 0, 0.25f), 10, name: "Star" + i).transform;
            ui.ndStarts_lock[i] = MenuKit.Picture(row, MenuKit.At(32, 27, 40, 40), Glyph.Star, MenuKit.StarOff, "Off").gameObject;
            ui.ndStarts_unlock[i] = MenuKit.Picture(row, MenuKit.At(32, 27, 40, 40), Glyph.Star, MenuKit.Gold, "On").gameObject;
            Kit.Label(row, MenuKit.TL(64, 0, 440, 54), key: conditions[i], size: KitStyle.Body, align: TextAnchor.MiddleLeft, wrap: false);
        }
        Kit.Label(panel, MenuKit.TL(40, 262, 120, 44), key: "lvstart_rwd", size: KitStyle.Body, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
        Kit.Icon(panel, MenuKit.At(186, 284, 36, 36), EMoney.Gold);
        ui.txtRwd_Gold = Kit.Label(panel, MenuKit.TL(210, 262, 150, 44), key: "lvstart_rwd_gold", size: KitStyle.Body, bold: true, align: TextAnchor.MiddleLeft, wrap: false);
        MenuKit.Picture(panel, MenuKit.At(386, 284, 34, 34), Glyph.Star, Color.FromBytes(90, 190, 250));
        ui.txtRwd_Exp = Kit.Label(panel, MenuKit.TL(410, 262, 150, 44), key: "lvstart_rwd_exp", size: KitStyle.Body, bold: true, align: TextAnchor.MiddleLeft, wrap: false);
        var start = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(0, 30), size: new(280, 68)), key: "lvstart_start", fontSize: KitStyle.Heading,
            onClick: MenuKit.Click(ui.OnClick_Start), name: "Start");
        MenuKit.Picture(start.transform, Place.At(Anchor.Left, pos: new(18, 0), size: new(30, 30)), Glyph.Play);
        ui.mainAction = start.button;
        return ui;
    }
}
