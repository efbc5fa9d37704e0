/*
 * Two reward screens, the task list and the daily sign-in, together with the row component the
 * list is made of. UI_Task registers the row template, makes one PartTaskShow per table row that
 * passes the group filter, and sorts the rows by state. A row claims its own reward, while UI_Sign
 * pays the box its Refresh found to be current. Both payments change the save inside a Commit,
 * redraw whatever the result, and announce the reward only on success. States are read from the
 * save when needed, so the widgets hold no copy that could go stale.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// One task of the list ("uis/task"): its description, a progress bar with "done/target", the gold it pays, and
/// the claim button once complete (a grey "in progress" before, a check after).
/// </summary>
public sealed class PartTaskShow : Component
{
    public const string TemplatePath = "uis/task";
    /// <summary>
    /// The size of a row. UI_Task.RowSpacing has to stay above this height, or neighbouring rows
    /// overlap.
    /// </summary>
    public const float Width = 860, Height = 124;

    public Image? imgProgBar;
    public KitLabel? txtProgVal, txtDesc, txtRwdVal, txtKind;
    public GameObject? ndBtn_run, ndBtn_cmpt, ndBtn_finish;
    public Button? claimButton;
    /// <summary>
    /// The position in the task table, which is also the key for the task's progress and marks in
    /// the save. It is not the place in the list, which changes with sorting.
    /// </summary>
    public int index;
    /// <summary>The screen the row is on: it claims only while that screen is open and touchable.</summary>
    public MenuScreen? owner;

    /// <summary>0 complete (claimable), 1 in progress, 2 finished (claimed).</summary>
    public static int StateOf(int index) => GameSave_Task.IsFinish(index) ? 2 : GameSave_Task.IsComplete(index) ? 0 : 1;

    /// <summary>
    /// Worked out anew at each read. StateOf asks for the finished mark first, so a task that is
    /// both finished and complete gives 2. The numbers also serve as the sort order of the list.
    /// </summary>
    public int state => StateOf(index);

    /// <summary>
    /// Gives null for an index outside the table, which callers turn into empty text, zeros or a
    /// refused claim.
    /// </summary>
    static D_Task? Row(int index) => index >= 0 && index < GameData.GetDataCnt_Task() ? GameData.GetData_Task(index) : null;

    /// <summary>
    /// Writes the texts that stay the same for a task, then leaves the changing parts to Refresh.
    /// It must run on each new copy, as the template has empty labels.
    /// </summary>
    public void Init(int index)
    {
        this.index = index;
        var row = Row(index);
        // The target takes the place of the placeholder in the description, so the text follows
        // the table's number. A missing row gives an empty description.
        txtDesc?.SetText((row?.desc ?? "").Replace(KitLabel.Placeholder, MenuKit.Num(row?.val ?? 0), StringComparison.Ordinal));
        txtRwdVal?.SetText(MenuKit.Num(row?.rwdVal ?? 0));
        // Type 0 is labelled as daily; any other type, and a missing row too, gets the lasting
        // label.
        txtKind?.SetText(GameData.GetLocalization(row is { type: 0 } ? "task_daily" : "task_lasting"));
        Refresh();
    }

    /// <summary>The share of a bar for <paramref name="shown"/> of <paramref name="target"/>: 0 to 1, full for a target of 0 or less.</summary>
    public static float Fill(int shown, int target) => target <= 0 ? 1f : Math.Clamp(shown / (float)target, 0f, 1f);

    public void Refresh()
    {
        var row = Row(index);
        int val = row?.val ?? 0;
        int st = state;
        // Only a task in progress shows its saved count, raised to 0 if negative. The other states
        // show the target itself: a complete task with target 5 and a count of 8 reads 5/5, and a
        // claimed one stays full whatever its count is now.
        int shown = st == 1 ? Math.Max(0, GameSave_Task.GetProg(index)) : val;
        // 3 of 5 fills the bar to 0.6.
        if (imgProgBar != null) imgProgBar.fillAmount = Fill(shown, val);
        txtProgVal?.SetText(MenuKit.Num(shown) + "/" + MenuKit.Num(val));
        MenuKit.Show(ndBtn_cmpt, st == 0);
        MenuKit.Show(ndBtn_run, st == 1);
        MenuKit.Show(ndBtn_finish, st == 2);
    }

    /// <summary>Pays the row's gold, marks the task finished, announces the gold. Only a complete task, only once.</summary>
    public void OnClick()
    {
        // A row with no owner skips this test.
        if (owner != null && !owner.Touchable) return;
        // The button takes clicks in all three states, so completion is checked here; a click on a
        // task in progress ends without effect.
        if (!GameSave_Task.IsComplete(index) || Row(index) is not { } row) return;
        int gold = row.rwdVal;
        // Gold and finished mark live in two stores but belong to one commit. The gold is saved
        // first, and if that save fails the lambda returns before the mark is set.
        bool ok = MenuScreen.Commit(tx =>
        {
            GameSave_Base.AddMoney(EMoney.Gold, gold);
            if (!tx.Save(EStore.Base)) return false;
            GameSave_Task.SetFinish(index);
            return tx.Save(EStore.Task);
        });
        // Runs after a failure as well, so the row shows what the save holds. Only this row is
        // redrawn: it keeps its place until the next RefreshList.
        Refresh();
        if (!ok) return;
        Music.Play(Music.INDEX.ef34_reward);
        UIMgr.ShowUI(EUI.ShowGet, true, null, new UIShowParam_ShowGet(EShowGet.Gold, gold));
    }

    public static void Register(TemplateRegistry templates)
    {
        // The check lets Create run again on a registry that has the template already.
        if (!templates.Contains(TemplatePath)) templates.Register(TemplatePath, Build);
    }

    /// <summary>
    /// Makes the bare template. Its labels are empty and its index is 0 until UI_Task.Build calls
    /// Init on a copy.
    /// </summary>
    static GameObject Build(World w)
    {
        var rt = RectTransform.Create(w, "task");
        rt.Set(Anchor.TopLeft, Anchor.TopLeft, Anchor.Center, Vector2.Zero, new(Width, Height));
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = Color.FromBytes(34, 42, 56, 240);
        bg.cornerRadius = 14;
        bg.borderWidth = 2;
        bg.borderColor = new Color(1, 1, 1, 0.12f);
        bg.raycastTarget = false;
        var p = rt.gameObject.AddComponent<PartTaskShow>();
        var t = rt.transform;
        var kind = MenuKit.Shape(t, MenuKit.TL(20, 16, 120, 28), Color.FromBytes(44, 124, 196), 14, name: "Kind");
        p.txtKind = Kit.Label(kind.transform, Place.Fill(2), text: "", size: KitStyle.Small - 2, bold: true, wrap: false);
        p.txtDesc = Kit.Label(t, MenuKit.TL(152, 10, 430, 40), text: "", size: KitStyle.Body, bold: true, align: TextAnchor.MiddleLeft, wrap: false, name: "Desc");
        p.imgProgBar = MenuKit.Bar(t, MenuKit.TL(20, 66, 440, 26), name: "Prog");
        p.txtProgVal = Kit.Label(t, MenuKit.TL(470, 60, 120, 38), text: "", size: KitStyle.Body, bold: true, align: TextAnchor.MiddleLeft, wrap: false, name: "ProgVal");
        Kit.Icon(t, MenuKit.At(616, 62, 40, 40), EMoney.Gold);
        p.txtRwdVal = Kit.Label(t, MenuKit.TL(640, 42, 70, 40), text: "", size: KitStyle.Heading, bold: true, color: MenuKit.Gold, align: TextAnchor.MiddleLeft, wrap: false, name: "Rwd");
        // One button for the row's action, whatever its state, so the keyboard walks every row of the list;
        // it claims only a complete task. Its three looks are children of it.
        var act = MenuKit.Node(t, "Action", MenuKit.TL(714, 30, 126, 64));
        var actBg = act.gameObject.AddComponent<Image>();
        // A transparent image gives the button one lasting graphic, while the visible looks are
        // children that come and go.
        actBg.color = Color.clear;
        actBg.cornerRadius = 14;
        var b = act.gameObject.AddComponent<Button>();
        b.targetGraphic = actBg;
        b.onClick.AddListener(MenuKit.Click(p.OnClick));
        p.claimButton = b;
        // The claim, run and finish looks all fill the same button; Refresh shows the one for the
        // current state.
        var claim = MenuKit.Shape(act.transform, Place.Fill(), KitStyle.Primary, 14, name: "Claim");
        Kit.Label(claim.transform, Place.Fill(6), key: "task_claim", size: KitStyle.Body, bold: true, outline: true, wrap: false);
        Kit.RedDot(claim.transform);
        p.ndBtn_cmpt = claim.gameObject;
        var run = MenuKit.Shape(act.transform, Place.Fill(), Color.FromBytes(54, 62, 78), 14, name: "Run");
        Kit.Label(run.transform, Place.Fill(6), key: "task_run", size: KitStyle.Small, color: KitStyle.TextDim, bold: true, wrap: false);
        p.ndBtn_run = run.gameObject;
        var done = MenuKit.Shape(act.transform, Place.Fill(), Color.FromBytes(40, 140, 84), 14, name: "Finish");
        MenuKit.Picture(done.transform, Place.At(Anchor.Left, pos: new(10, 0), size: new(30, 30)), Glyph.Check);
        Kit.Label(done.transform, MenuKit.TL(40, 0, 80, 64), key: "task_finish", size: KitStyle.Body, bold: true, wrap: false);
        p.ndBtn_finish = done.gameObject;
        return rt.gameObject;
    }
}

/// <summary>
/// The tasks of the groups asked for (the menu: the everyday tasks; the level screen: the level-star tasks),
/// complete ones first, then those in progress, then the claimed ones.
/// </summary>
public sealed class UI_Task : MenuScreen
{
    /// <summary>
    /// The distance from one row to the next: with rows 124 high, 16 stays free between them.
    /// </summary>
    public const float RowSpacing = 140;

    public ScrollRect? svTasks;
    /// <summary>
    /// Null or empty lets every task through.
    /// </summary>
    public List<ETaskGroup>? showGroups;
    /// <summary>
    /// Sorted in place by RefreshList, so a position in this list is not a task index; use the
    /// part's own index for that.
    /// </summary>
    public readonly List<PartTaskShow> tasks = new();
    public Button? btnBack;

    public override EUI GetKey() => EUI.Task;

    protected override void OnBeforeShow()
    {
        // Set ahead of Build, which filters by it.
        showGroups = showParam is UIShowParam_Task p ? p.showGroups : null;
        if (tasks.Count == 0) Build();
        // Sorting has to come before the choice below: with the claimable rows in front, a look at
        // the first row is enough to know whether there is any.
        RefreshList();
        // The keyboard starts on the first claim, or on the way back when there is none.
        var first = tasks.Count > 0 && tasks[0].state == 0 ? tasks[0].claimButton : null;
        mainAction = first ?? btnBack;
        if (svTasks != null) svTasks.verticalNormalizedPosition = 1;
    }

    void Build()
    {
        // Leaves the list empty, so the next showing tries again.
        if (svTasks?.content == null) return;
        var template = GameRes.GetTemplate(PartTaskShow.TemplatePath);
        int n = GameData.GetDataCnt_Task();
        for (int i = 0; i < n; i++)
        {
            var row = GameData.GetData_Task(i);
            // Skipped rows do not shift the numbering: i stays the table index that Init and the
            // object's name receive.
            if (showGroups is { Count: > 0 } g && !g.Contains((ETaskGroup)row.group)) continue;
            var go = world.Instantiate(template, svTasks.content.transform);
            var part = go?.GetComponent<PartTaskShow>();
            // Without the component no row can work, so building stops after one log line instead
            // of repeating it for each task.
            if (part == null) { Log.Error("[UI_Task] no task template " + PartTaskShow.TemplatePath); return; }
            go!.name = "Task" + i;
            part.owner = this;
            part.Init(i);
            tasks.Add(part);
        }
    }

    /// <summary>
    /// Ties are settled by table index because List.Sort does not keep the order of equal items.
    /// Tasks 0 to 3 with states 2, 1, 0, 0 come out as 2, 3, 1, 0.
    /// </summary>
    static readonly Comparison<PartTaskShow> ByState = (a, b) =>
    {
        int c = a.state.CompareTo(b.state);
        return c != 0 ? c : a.index.CompareTo(b.index);
    };

    /// <summary>
    /// Sorts, places and redraws the rows, then fits the content height to their number. It needs
    /// the scroll content and does nothing without it.
    /// </summary>
    public void RefreshList()
    {
        if (svTasks?.content == null) return;
        tasks.Sort(ByState);
        var view = svTasks.GetComponent<RectTransform>()!.rect;
        for (int i = 0; i < tasks.Count; i++)
        {
            var rt = tasks[i].GetComponent<RectTransform>()!;
            // Places the row's centre: halfway across the view, rounded up to a whole number, at
            // -80, -220, -360 and so on. The first row thus begins 18 below the top. The sibling
            // order is set to match what is seen.
            rt.anchoredPosition = new Vector2(MathF.Ceiling(view.width * 0.5f), -80 - RowSpacing * i);
            tasks[i].transform.SetSiblingIndex(i);
            tasks[i].Refresh();
        }
        // Six rows need 6 * 140 + 20 = 860, which leaves 18 under the last one. A short list still
        // gets at least the height of the view.
        svTasks.content.sizeDelta = new Vector2(svTasks.content.sizeDelta.X, MathF.Max(MathF.Ceiling(view.height), tasks.Count * RowSpacing + 20));
    }

    public void OnClick_Back() { if (CanAct()) CloseSelf(0); }

    public static UI_Task Create(World w)
    {
        // Registered here because Build later asks for the template by the same path.
        PartTaskShow.Register(w.Templates);
        var (ui, panel, _, close) = MenuKit.Dialog<UI_Task>(w, "UI_Task", 10, new(960, 620), "task_title", 360, u => u.OnClick_Back, offset: new(0, -14));
        ui.btnBack = close;
        ui.svTasks = MenuKit.List(panel, MenuKit.TL(30, 44, 900, 546), horizontal: false, "Tasks");
        return ui;
    }
}

/// <summary>
/// The daily sign-in: fourteen day boxes and a claim button that pays the current day's reward once a calendar
/// day. The cycle counts sign-ins, not days: a missed day does not start it again.
/// </summary>
public sealed class UI_Sign : MenuScreen
{
    /// <summary>A reward kind (0 to 3 a money kind, <see cref="KindHero"/> a hero by index) and its amount.</summary>
    public readonly record struct Rwd(int kind, int amount);
    /// <summary>
    /// Marks a reward whose amount is a hero index and not a quantity, so it must stay outside the
    /// money kinds 0 to 3.
    /// </summary>
    public const int KindHero = 100;

    /// <summary>
    /// The position is the day less one: entry 1, the reward of day 2, unlocks hero 3. Create makes
    /// one box per entry, so the length of this table is also the length of the cycle.
    /// </summary>
    public static readonly Rwd[] Rwds =
    {
        new(0, 100), new(KindHero, 3), new(0, 100), new(1, 1), new(0, 100), new(3, 1), new(0, 100),
        new(0, 100), new(2, 1), new(0, 100), new(0, 100), new(3, 3), new(1, 3), new(0, 500),
    };

    /// <summary>One day box: its three looks.</summary>
    public sealed record RwdShow(GameObject ndBg_normal, GameObject ndBg_claim, GameObject ndBg_claimed);

    public RectTransform? rwdShowPanle;
    public GameObject? ndBtnClaim;
    public GameObject? ndSigned;
    public Button? btnBack;
    public readonly List<RwdShow> rwdShowList = new();
    /// <summary>
    /// Set by Refresh and used by the claim, so the box paid is the one last highlighted.
    /// </summary>
    public int dayIdx;

    public override EUI GetKey() => EUI.Sign;

    protected override void OnBeforeShow()
    {
        if (rwdShowList.Count == 0) FindBoxes();
        Refresh();
    }

    /// <summary>
    /// Finds the boxes by the names DayBox gives them: day1 onwards, each with normal, claim and
    /// claimed. A rename has to be made in both places. A box lacking one of these is logged and
    /// left out.
    /// </summary>
    void FindBoxes()
    {
        if (rwdShowPanle == null) return;
        int n = rwdShowPanle.transform.childCount;
        // Boxes past the reward table would have nothing to pay.
        if (n > Rwds.Length) Log.Warning("[UI_Sign] " + n + " day boxes for " + Rwds.Length + " rewards; the rest are left out");
        for (int i = 1; i <= Math.Min(n, Rwds.Length); i++)
        {
            var day = rwdShowPanle.transform.Find("day" + i);
            if (day == null) { Log.Error("[UI_Sign.StartShow] not find reward: " + i); continue; }
            var normal = day.Find("normal");
            var claim = day.Find("claim");
            var claimed = day.Find("claimed");
            if (normal == null || claim == null || claimed == null) { Log.Error("[UI_Sign.StartShow] not find reward: " + i); continue; }
            rwdShowList.Add(new RwdShow(normal.gameObject, claim.gameObject, claimed.gameObject));
        }
    }

    /// <summary>The box of the current day: the count of sign-ins (less today's, once signed) around the cycle, never negative.</summary>
    public static int DayIndex(int signTimes, bool signed, int boxes)
    {
        // With no boxes there is nothing to divide by, so the answer is 0.
        if (boxes <= 0) return 0;
        // Signing raises the count, so today's is taken off again to stay on the box just paid: 3
        // sign-ins before the claim and 4 after it both give index 3.
        long n = Math.Max(0, signTimes) - (signed ? 1L : 0L);
        // The second step brings a negative remainder back into range: with 14 boxes, a count of 0
        // marked as signed gives -1, then 13. A count of 14 not yet signed starts again at 0.
        return (int)((n % boxes + boxes) % boxes);
    }

    /// <summary>
    /// Reads the signed mark and the count from the save, then sets the boxes, the claim button or
    /// signed notice, dayIdx and the main action from them.
    /// </summary>
    public void Refresh()
    {
        bool signed = GameSave_Base.IsSigned();
        int day = DayIndex(GameSave_Base.GetSignTimes(), signed, rwdShowList.Count);
        for (int i = 0; i < rwdShowList.Count; i++)
        {
            var r = rwdShowList[i];
            // The current box has the highlighted look and the others the plain one, with the tick
            // laid on top. On index 3 before the claim, boxes 0 to 2 are ticked; after it, box 3
            // is too.
            MenuKit.Show(r.ndBg_normal, i != day);
            MenuKit.Show(r.ndBg_claim, i == day);
            MenuKit.Show(r.ndBg_claimed, i < day || (i == day && signed));
        }
        MenuKit.Show(ndBtnClaim, !signed);
        MenuKit.Show(ndSigned, signed);
        dayIdx = day;
        mainAction = signed ? btnBack : ndBtnClaim?.GetComponent<Button>();
    }

    protected override void UpdateShow(float dt)
    {
        // A new day while the screen is open: the next box becomes claimable.
        if (ndBtnClaim != null && ndBtnClaim.activeSelf == GameSave_Base.IsSigned()) Refresh();
    }

    public void OnClick_Claim()
    {
        if (!CanAct()) return;
        GetRwd(dayIdx);
    }

    /// <summary>Signs in and pays box <paramref name="index"/>: once a calendar day, only boxes of the reward table.</summary>
    public void GetRwd(int index)
    {
        // The mark is checked here and not only by the button, as the method is public. The index
        // must fit both the table and the boxes found, which can be fewer.
        if (GameSave_Base.IsSigned() || index < 0 || index >= Rwds.Length || index >= rwdShowList.Count) return;
        var rwd = Rwds[index];
        // The sign-in and its reward go into one commit. Money and the mark share the Base store,
        // so one save covers them; a hero sits in the Role store, which is saved first and stops
        // the rest if it fails.
        bool ok = Commit(tx =>
        {
            GameSave_Base.DoSign();
            if (rwd.kind == KindHero)
            {
                GameSave_Role.SetUnlock(rwd.amount);
                if (!tx.Save(EStore.Role)) return false;
            }
            else GameSave_Base.AddMoney(rwd.kind, rwd.amount);
            return tx.Save(EStore.Base);
        });
        // Done on failure too, so the button and the ticks follow the save and not the attempt.
        Refresh();
        if (!ok) return;
        Music.Play(Music.INDEX.ef35_signin);
        // A hero has a reward screen of its own. The cast to EShowGet is limited to kinds 0 to 3;
        // another kind would be paid without a screen.
        if (rwd.kind == KindHero) Open(EUI.ShowGet_Role, null, new UIShowParam_ShowGet_Role(rwd.amount));
        else if (rwd.kind is >= 0 and <= 3) Open(EUI.ShowGet, null, new UIShowParam_ShowGet((EShowGet)rwd.kind, rwd.amount));
    }

    public void OnClick_Back() { if (CanAct()) CloseSelf(0); }

    public static UI_Sign Create(World w)
    {
        var (ui, panel, _, close) = MenuKit.Dialog<UI_Sign>(w, "UI_Sign", 10, new(1000, 560), "sign_title", 400, u => u.OnClick_Back);
        ui.btnBack = close;
        var boxes = MenuKit.Node(panel, "Days", MenuKit.TL(30, 50, 940, 380));
        ui.rwdShowPanle = boxes;
        for (int i = 0; i < Rwds.Length; i++) DayBox(boxes.transform, i);
        var claim = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(0, 30), size: new(300, 68)), key: "sign_claim", fontSize: KitStyle.Heading,
            onClick: MenuKit.Click(ui.OnClick_Claim), name: "Claim");
        claim.showDot = true;
        ui.ndBtnClaim = claim.gameObject;
        // Stands in the claim button's place at the bottom; Refresh shows one of the two.
        var signed = MenuKit.Shape(panel, Place.At(Anchor.Bottom, pos: new(0, 30), size: new(420, 68)), new Color(0, 0, 0, 0.3f), 14, name: "Signed");
        MenuKit.Picture(signed.transform, Place.At(Anchor.Left, pos: new(18, 0), size: new(32, 32)), Glyph.Clock, KitStyle.TextDim);
        Kit.Label(signed.transform, MenuKit.TL(56, 0, 350, 68), key: "sign_signed", size: KitStyle.Body, color: KitStyle.TextDim, bold: true, wrap: false);
        ui.ndSigned = signed.gameObject;
        return ui;
    }

    // A day box: "Day n", its reward, and the three looks (waiting, today, taken) as children.
    static void DayBox(Transform parent, int i)
    {
        const float W = 124, H = 180, Gap = 12;
        // Seven boxes to a row: index 8 lands in column 1 of row 1, at x = 136 and y = 200. Seven
        // widths with six gaps make 940 and two rows make 380, the exact size of the parent node.
        float x = (i % 7) * (W + Gap), y = (i / 7) * (H + 20);
        var box = MenuKit.Node(parent, "day" + (i + 1), MenuKit.TL(x, y, W, H)).transform;
        var rwd = Rwds[i];
        bool big = i == Rwds.Length - 1 || rwd.kind == KindHero;
        var normal = MenuKit.Shape(box, Place.Fill(), Color.FromBytes(44, 54, 72), 14, 2, new Color(1, 1, 1, 0.12f), "normal");
        var claim = MenuKit.Shape(box, Place.Fill(), Color.FromBytes(120, 78, 30), 14, 4, KitStyle.Primary, "claim");
        Kit.Label(box, MenuKit.TL(0, 6, W, 30), key: "sign_day", size: KitStyle.Small, bold: true, wrap: false, name: "Day").SetNumber(i + 1);
        if (rwd.kind == KindHero)
        {
            MenuKit.Badge(box, MenuKit.At(W * 0.5f, 92, 84, 84), rwd.amount, "Hero");
            Kit.Label(box, MenuKit.TL(4, 140, W - 8, 32), text: HeroLook.Name(rwd.amount), size: KitStyle.Small, bold: true, color: MenuKit.Gold, wrap: false, name: "Amount");
        }
        else
        {
            // The clamp keeps the icon within the four money kinds, whatever number the table
            // holds.
            Kit.Icon(box, MenuKit.At(W * 0.5f, 90, big ? 76 : 64, big ? 76 : 64), (EMoney)Math.Clamp(rwd.kind, 0, 3));
            Kit.Label(box, MenuKit.TL(4, 140, W - 8, 32), text: "x" + MenuKit.Num(rwd.amount), size: KitStyle.Body, bold: true, outline: true, wrap: false, name: "Amount");
        }
        // Created after the texts and icon so that it dims them when shown.
        var claimed = MenuKit.Shape(box, Place.Fill(), new Color(0.04f, 0.05f, 0.07f, 0.62f), 14, name: "claimed");
        var tick = MenuKit.Shape(claimed.transform, Place.Center(new(64, 64)), Color.FromBytes(40, 170, 90), 32, name: "Tick");
        MenuKit.Picture(tick.transform, Place.Fill(12), Glyph.Check);
        // Later siblings are drawn over earlier ones, so the two backgrounds are put at 0 and 1,
        // beneath the day, the reward and the claimed cover.
        normal.transform.SetAsFirstSibling();
        claim.transform.SetSiblingIndex(1);
    }
}
