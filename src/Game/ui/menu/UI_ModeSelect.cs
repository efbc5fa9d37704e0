/*
 * Starts boss and buff matches from the menus. The boss dialog and the buff-mode start dialog each
 * check that the hero has a row and is playable, pass a mode and a level to MatchStart.Go, then
 * close with result 1; leaving without a match closes with 0. The boss path uses the hero already
 * selected in the save. The buff path goes from a hero card to a second dialog, which saves that
 * hero as the selection before starting. Create builds the widgets and OnBeforeShow fills and
 * wires them, so a dialog has to be shown before its cards respond.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>What every start of a match from the menus checks and does.</summary>
public static class MatchStart
{
    /// <summary>The selected hero may be played (owned, or a trial left); otherwise a tip says so and nothing starts.</summary>
    public static bool CanStartWithSelected()
    {
        int hero = GameSave_Role.GetIndex();
        // The row is tested first, so a saved index with no hero behind it counts as locked and
        // IsPlayable is not asked about it.
        if (HeroRules.Row(hero) != null && HeroRules.IsPlayable(hero)) return true;
        MenuTip.Show("tip_hero_locked");
        return false;
    }

    /// <summary>The run state for a match of <paramref name="mode"/> at <paramref name="lv"/>, then the scene change to the match loading.</summary>
    public static void Go(EGameMode mode, int lv) => MatchEntry.Enter(mode, lv);

    /// <summary>The buff-mode stage names ("A|S|SS|SSS") of a label's text, split once.</summary>
    public static string[] SplitStages(string text)
    {
        // A null text becomes an empty one, and splitting that gives one empty part, not an empty
        // array. The test on the first part is therefore what brings in the four default names.
        // "A|S" gives two names, while "|S" has an empty first part and falls back to the
        // defaults.
        var parts = (text ?? "").Split('|');
        return parts.Length > 0 && parts[0].Length > 0 ? parts : new[] { "A", "S", "SS", "SSS" };
    }

    /// <summary>A stage's name; a stage outside the list (a damaged file) shows the nearest one.</summary>
    public static string StageName(string[] stages, int stage) => stages.Length == 0 ? "" : stages[Math.Clamp(stage, 0, stages.Length - 1)];
}

/// <summary>A boss card: touching it starts the boss match against that boss.</summary>
public sealed class PartBossModeCard : Component
{
    /// <summary>
    /// The boss number handed to onClickCB. UI_BossMode assigns both when it is shown; until then
    /// the callback is null and a touch does nothing.
    /// </summary>
    public int index;
    public Action<int>? onClickCB;
    public Button? button;

    public void OnClick() => onClickCB?.Invoke(index);
}

/// <summary>One card per boss; a card starts the boss match with the selected hero.</summary>
public sealed class UI_BossMode : MenuScreen
{
    public static int Bosses => MatchEntry.BossCount;
    public PartBossModeCard?[] cards = Array.Empty<PartBossModeCard?>();

    public override EUI GetKey() => EUI.BossMode;

    protected override void OnBeforeShow()
    {
        // The pattern skips empty slots. The callback is assigned and not added, so showing the
        // dialog again does not make a touch run twice.
        for (int i = 0; i < cards.Length; i++)
            if (cards[i] is { } c) { c.index = i; c.onClickCB = OnCard; }
    }

    public void OnCard(int idx)
    {
        // The index becomes the level of the match, so a number without a card is dropped before
        // the hero is checked and no tip appears for it.
        if (!CanAct() || idx < 0 || idx >= cards.Length) return;
        if (!MatchStart.CanStartWithSelected()) return;
        // The match is entered before the dialog closes, with the boss index in the level
        // argument.
        MatchStart.Go(EGameMode.Boss, idx);
        CloseSelf(1);
    }

    public void OnClick_Back() { if (CanAct()) CloseSelf(0); }

    public static UI_BossMode Create(World w)
    {
        var (ui, panel, _, _) = MenuKit.Dialog<UI_BossMode>(w, "UI_BossMode", 10, new(1040, 560), "bossmode_title", 380, u => u.OnClick_Back);
        Kit.Label(panel, MenuKit.TL(0, 44, 1040, 34), key: "bossmode_desc", size: KitStyle.Body, color: KitStyle.TextDim, wrap: false);
        // Both lists are read at the boss index, so they need an entry for every boss counted by
        // MatchEntry.BossCount. Three bosses use them up.
        Color[] hues = { Color.FromBytes(150, 110, 80), Color.FromBytes(110, 120, 150), Color.FromBytes(200, 80, 50) };
        Glyph[] glyphs = { Glyph.Skull, Glyph.Swords, Glyph.Crown };
        ui.cards = new PartBossModeCard?[Bosses];
        for (int i = 0; i < Bosses; i++)
        {
            // Cards are 300 wide on a step of 330, which leaves gaps of 30. Boss 2 starts at 700
            // and ends at 1000, so three cards leave 40 free at each side of the 1040 wide panel.
            var rt = MenuKit.Node(panel, "Boss" + i, MenuKit.TL(40 + i * 330, 96, 300, 420));
            var b = MenuKit.CardButton(rt, HeroLook.Darker(hues[i], 0.55f), 18, new Color(1, 1, 1, 0.3f));
            var card = rt.gameObject.AddComponent<PartBossModeCard>();
            card.button = b;
            b.onClick.AddListener(MenuKit.Click(card.OnClick));
            var disc = MenuKit.Shape(rt.transform, MenuKit.At(150, 150, 200, 200), hues[i], 100, 4, new Color(1, 1, 1, 0.4f), "Disc");
            MenuKit.Picture(disc.transform, Place.Center(new(130, 130)), glyphs[i], new Color(0.1f, 0.08f, 0.08f, 0.85f));
            Kit.Label(rt.transform, MenuKit.TL(10, 268, 280, 44), key: "boss_name_" + i, size: KitStyle.Heading, bold: true, outline: true, wrap: false);
            var go = MenuKit.Shape(rt.transform, MenuKit.TL(50, 332, 200, 60), KitStyle.Primary, 14, name: "Go");
            MenuKit.Picture(go.transform, Place.At(Anchor.Left, pos: new(16, 0), size: new(28, 28)), Glyph.Play);
            Kit.Label(go.transform, MenuKit.TL(44, 0, 150, 60), key: "btn_start", size: KitStyle.Heading, bold: true, outline: true, wrap: false);
            ui.cards[i] = card;
        }
        // Needs at least one boss, since reading the first card of an empty array would throw.
        ui.mainAction = ui.cards[0]!.button;
        return ui;
    }
}

/// <summary>A hero's buff-mode card: portrait, name, the stage reached, and a lock when the hero cannot be played.</summary>
public sealed class PartBuffModeCard : Component
{
    public PartRoleHeadShow? headShow;
    public KitLabel? txtRoleName, txtStage;
    public GameObject? ndLock;
    public int index;
    public Action<int>? onClickCB;
    public string[]? strStages;
    public Button? button;

    /// <summary>
    /// Runs on every show of the list and again when the start dialog closes, so it has to be
    /// repeatable: it sets each value anew and splits the stage names just once.
    /// </summary>
    public void Init(int idx, Action<int>? onClickCB)
    {
        index = idx;
        this.onClickCB = onClickCB;
        // The label is created with the key "buffmode_stages", whose text is the whole list of
        // names. It is split here before the label is given the single name to show: with the
        // default list, stage 2 shows "SS".
        strStages ??= MatchStart.SplitStages(txtStage?.baseText ?? "");
        headShow?.SetShow(idx);
        txtRoleName?.SetText(HeroLook.Name(idx));
        txtStage?.SetText(MatchStart.StageName(strStages, GameSave_Lv.GetBuffStage(idx)));
        // The lock is a mark and does not disable the card. A locked hero's dialog still opens,
        // and the start is refused there.
        MenuKit.Show(ndLock, !HeroRules.IsPlayable(idx));
    }

    public void OnClick() => onClickCB?.Invoke(index);
}

/// <summary>One card per hero with its buff-mode stage; a card opens the start dialog for that hero.</summary>
public sealed class UI_BuffMode : MenuScreen
{
    public PartBuffModeCard?[] cards = Array.Empty<PartBuffModeCard?>();

    public override EUI GetKey() => EUI.BuffMode;

    protected override void OnBeforeShow()
    {
        for (int i = 0; i < cards.Length; i++) cards[i]?.Init(i, OnCard);
        int sel = GameSave_Role.GetIndex();
        // The selected hero's card becomes the main action. A saved index that has no card leaves
        // mainAction as it was.
        if (sel >= 0 && sel < cards.Length && cards[sel] is { } c) mainAction = c.button;
    }

    public void OnCard(int idx)
    {
        if (!CanAct()) return;
        // The callback ignores the result code: whether the start dialog was cancelled or started
        // a match, the cards are filled from the save again as it closes.
        Open(EUI.BuffModeStart, (st, _) => { if (st == EUIState.Closing) Refresh(); }, new UIShowParam_BuffModeStart(idx));
    }

    void Refresh() { for (int i = 0; i < cards.Length; i++) cards[i]?.Init(i, OnCard); }

    public void OnClick_Back() { if (CanAct()) CloseSelf(0); }

    public static UI_BuffMode Create(World w)
    {
        var (ui, panel, _, _) = MenuKit.Dialog<UI_BuffMode>(w, "UI_BuffMode", 10, new(1080, 600), "buffmode_title", 380, u => u.OnClick_Back, offset: new(0, -10));
        Kit.Label(panel, MenuKit.TL(0, 40, 1080, 34), key: "buffmode_desc", size: KitStyle.Body, color: KitStyle.TextDim, wrap: false);
        // An empty hero table still gives one card, which also keeps cols above zero for the
        // remainder and division below.
        int n = Math.Max(1, GameData.GetDataCnt_PropHero());
        int cols = Math.Min(4, n);
        ui.cards = new PartBuffModeCard?[n];
        for (int i = 0; i < n; i++)
        {
            // Rows hold up to four cards. With four columns, hero 5 falls in column 1 of row 1: x
            // = 40 + 254 = 294 and y = 88 + 250 = 338. The second row ends at 338 + 236 = 574,
            // inside the panel height of 600.
            float x = 40 + (i % cols) * 254, y = 88 + (i / cols) * 250;
            var rt = MenuKit.Node(panel, "Card" + i, MenuKit.TL(x, y, 238, 236));
            var b = MenuKit.CardButton(rt, Color.FromBytes(44, 54, 72), 16, new Color(1, 1, 1, 0.16f));
            var card = rt.gameObject.AddComponent<PartBuffModeCard>();
            card.button = b;
            b.onClick.AddListener(MenuKit.Click(card.OnClick));
            card.headShow = PartRoleHeadShow.Build(rt.transform, MenuKit.At(119, 76, 120, 120));
            card.txtRoleName = Kit.Label(rt.transform, MenuKit.TL(8, 140, 222, 36), text: "", size: KitStyle.Body, bold: true, wrap: false, name: "Name");
            var tag = MenuKit.Shape(rt.transform, MenuKit.TL(44, 182, 150, 40), Color.FromBytes(58, 150, 92), 20, name: "StageTag");
            card.txtStage = Kit.Label(tag.transform, Place.Fill(2), key: "buffmode_stages", size: KitStyle.Heading, bold: true, outline: true, wrap: false, name: "Stage");
            var lockMark = MenuKit.Shape(rt.transform, Place.Fill(), new Color(0.05f, 0.06f, 0.08f, 0.55f), 16, name: "Lock");
            MenuKit.Picture(lockMark.transform, MenuKit.At(200, 36, 40, 40), Glyph.Lock, KitStyle.TextDim);
            card.ndLock = lockMark.gameObject;
            ui.cards[i] = card;
        }
        return ui;
    }
}

/// <summary>The buff-mode start for one hero: its stage and the reward of that stage, and the start button.</summary>
public sealed class UI_BuffModeStart : MenuScreen
{
    /// <summary>Reward value shown for each stage.</summary>
    public static readonly int[] StageRewards = { 150, 320, 500, 900 };

    public PartRoleHeadShow? headShow;
    public KitLabel? txtStage, txtRwdVal, txtRoleName;
    public string[]? strStages;
    public GameObject? ndLocked;
    public Button? btnStart;
    /// <summary>
    /// The hero this dialog is about. It can differ from the selected hero in the save until
    /// OnClick_Ok stores it.
    /// </summary>
    public int index;
    /// <summary>
    /// Limited to 0 through Stage_Max by OnBeforeShow. The same value picks the name and the reward
    /// shown and is the level the match starts at.
    /// </summary>
    public int stage;

    public override EUI GetKey() => EUI.BuffModeStart;

    /// <summary>
    /// A stage outside the table takes the nearest entry: 2 gives 500, 7 gives 900 and -1 gives
    /// 150.
    /// </summary>
    public static int RewardOf(int stage) => StageRewards[Math.Clamp(stage, 0, StageRewards.Length - 1)];

    protected override void OnBeforeShow()
    {
        strStages ??= MatchStart.SplitStages(txtStage?.baseText ?? "");
        // When shown without its own parameter, the dialog falls back to the selected hero.
        index = showParam is UIShowParam_BuffModeStart p ? p.index : GameSave_Role.GetIndex();
        headShow?.SetShow(index);
        txtRoleName?.SetText(HeroLook.Name(index));
        stage = Math.Clamp(GameSave_Lv.GetBuffStage(index), 0, GameSave_Lv.Stage_Max);
        txtStage?.SetText(MatchStart.StageName(strStages, stage));
        txtRwdVal?.SetText(MenuKit.Num(RewardOf(stage)));
        bool playable = HeroRules.IsPlayable(index);
        MenuKit.Show(ndLocked, !playable);
        if (btnStart != null) btnStart.interactable = playable;
    }

    /// <summary>Selects the hero (written at once, like a choice on the roster) and starts its stage. A locked hero does not start.</summary>
    public void OnClick_Ok()
    {
        if (!CanAct()) return;
        int hero = index;
        // OnBeforeShow already disables the button for a locked hero. The test is repeated so that
        // a call arriving another way meets the same rule, and it also covers an index without a
        // row.
        if (HeroRules.Row(hero) == null || !HeroRules.IsPlayable(hero)) { MenuTip.Show("tip_hero_locked"); return; }
        // MatchStart.Go takes no hero, so the choice has to be stored before it is called. If
        // Commit returns false, the method ends here: no match starts and the dialog stays open.
        if (!Commit(tx =>
            {
                GameSave_Role.SetIndex(hero);
                return tx.Save(EStore.Role);
            }))
            return;
        MatchStart.Go(EGameMode.Buff, stage);
        CloseSelf(1);
    }

    public void OnClick_Close() { if (CanAct()) CloseSelf(0); }

    public static UI_BuffModeStart Create(World w)
    {
        var (ui, panel, _, _) = MenuKit.Dialog<UI_BuffModeStart>(w, "UI_BuffModeStart", 20, new(560, 460), "buffmodestart_title", 340, u => u.OnClick_Close);
        ui.headShow = PartRoleHeadShow.Build(panel, MenuKit.At(280, 112, 130, 130));
        ui.txtRoleName = Kit.Label(panel, MenuKit.TL(0, 180, 560, 40), text: "", size: KitStyle.Heading, bold: true, wrap: false, name: "Name");
        var row = MenuKit.Shape(panel, MenuKit.TL(40, 230, 480, 56), new Color(0, 0, 0, 0.25f), 10, name: "StageRow").transform;
        Kit.Label(row, MenuKit.TL(18, 0, 240, 56), key: "buffmodestart_stage", size: KitStyle.Body, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
        ui.txtStage = Kit.Label(row, MenuKit.TL(260, 0, 200, 56), key: "buffmode_stages", size: KitStyle.Title, bold: true, color: MenuKit.Good, align: TextAnchor.MiddleRight, wrap: false, name: "Stage");
        var rwd = MenuKit.Shape(panel, MenuKit.TL(40, 294, 480, 56), new Color(0, 0, 0, 0.25f), 10, name: "RwdRow").transform;
        Kit.Label(rwd, MenuKit.TL(18, 0, 240, 56), key: "buffmodestart_rwd", size: KitStyle.Body, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
        Kit.Icon(rwd, MenuKit.At(330, 28, 36, 36), EMoney.Gold);
        ui.txtRwdVal = Kit.Label(rwd, MenuKit.TL(354, 0, 106, 56), text: "", size: KitStyle.Heading, bold: true, color: MenuKit.Gold, align: TextAnchor.MiddleRight, wrap: false, name: "Rwd");
        var start = Kit.Button(panel, Place.At(Anchor.Bottom, pos: new(0, 22), size: new(280, 64)), key: "buffmodestart_start", fontSize: KitStyle.Heading,
            onClick: MenuKit.Click(ui.OnClick_Ok), name: "Start");
        ui.btnStart = start.button;
        ui.mainAction = start.button;
        var locked = MenuKit.Shape(panel, MenuKit.TL(330, 80, 150, 40), Color.FromBytes(60, 66, 80), 20, name: "Locked");
        MenuKit.Picture(locked.transform, MenuKit.At(24, 20, 24, 24), Glyph.Lock, KitStyle.TextDim);
        Kit.Label(locked.transform, MenuKit.TL(40, 0, 104, 40), key: "skin_locked", size: KitStyle.Body, bold: true, wrap: false);
        ui.ndLocked = locked.gameObject;
        return ui;
    }
}
