/*
 * Fills the results screen and times the pop of the earned stars. FillResults writes the figures
 * and marks in _starPops which stars are to pop; StartTimeline starts their tweens and sets the
 * clock _shownFor to 0; UpdateShow advances that clock and plays a sound as each star is due.
 * FillResults must run before StartTimeline, which relies on its marks. Build creates both the
 * level group and the buff group, and the mode decides which is visible.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using static Teskal.MatchUi;

namespace Teskal;

/// <summary>
/// Results of a level, buff or teaching match: the hero, the level's stars popping in one by one (or the buff
/// stage, floor and score), the reward counting up, and the two ways to take it.
/// </summary>
public sealed class UI_Total : UITotalBase
{
    /// <summary>
    /// Stage names split at the bar and indexed by buff_stage, so 0 is A and 2 is SS. Used when the
    /// stage label has no text of its own.
    /// </summary>
    public const string DefaultStages = "A|S|SS|SSS";
    /// <summary>Real seconds before the first star pops, and between stars.</summary>
    public const float StarFirst = 0.35f, StarGap = 0.3f;

    public PartRoleView? roleShow;
    public KitRibbon? ribbon;
    public GameObject? ndShow_modeLv;
    public GameObject?[] ndStars_unlock = new GameObject?[3];
    public GameObject?[] ndStars_lock = new GameObject?[3];
    public KitLabel? txtLvName;
    public KitLabel? txtTime;
    public GameObject? ndShow_modeBuff;
    public KitLabel? txtStageVal;
    public KitLabel? txtFloorVal;
    public KitLabel? txtScoreVal;
    public KitLabel? txtHeroName;
    public string[]? strBase_stages;

    /// <summary>
    /// True for an earned star whose sound is still to come; UpdateShow clears it when the sound
    /// plays.
    /// </summary>
    readonly bool[] _starPops = new bool[3];
    float _shownFor = -1;

    public override EUI GetKey() => EUI.Total;

    protected override string RewardPrefix => "+";

    protected override void FillResults(OverInfo info)
    {
        // Read once and kept, before the code below first writes a single stage name into the same
        // label.
        if (strBase_stages == null)
        {
            var t = txtStageVal != null ? txtStageVal.baseText : "";
            if (string.IsNullOrEmpty(t)) t = DefaultStages;
            strBase_stages = t.Split('|');
        }

        // With no hero in the results, the skin chosen for the run is shown instead.
        int skin = info.heroInfos.Count > 0 ? info.heroInfos[0].skin : GameRun.skin;
        roleShow?.SetShow(skin);
        txtHeroName?.SetText(HeroName(skin));
        if (ribbon != null)
        {
            bool won = GameRun.overFlag == EGameOverFlag.Succ;
            ribbon.tone = won ? RibbonTone.Win : RibbonTone.Loss;
            ribbon.title.key = won ? "total_win" : "total_lose";
        }

        // The teaching match shares the level group. In a mode that is neither of these nor Buff,
        // both groups are hidden.
        bool lvMode = GameRun.mode is EGameMode.Lv or EGameMode.Teach;
        if (ndShow_modeLv) ndShow_modeLv!.SetActive(lvMode);
        if (ndShow_modeBuff) ndShow_modeBuff!.SetActive(GameRun.mode == EGameMode.Buff);

        // Negative means the timeline has not started, so UpdateShow plays no star sounds until
        // StartTimeline sets it to 0.
        _shownFor = -1;
        // A player-made match with an empty file name also uses the stars just earned, where an
        // index beyond the list counts as not earned. One with a file reads that file's records,
        // and other matches read the saved level.
        for (int i = 0; i < 3; i++)
        {
            // Level mode shows the level's stars as saved with this match merged in; the teaching match keeps no
            // record of its own, so it shows the stars it just earned.
            bool got = GameRun.mode == EGameMode.Teach || (PlayerMatch.Active && PlayerMatch.file.Length == 0)
                ? i < info.lvStars.Count && info.lvStars[i] != 0
                : PlayerMatch.Active ? PlayerLevelRecords.IsStarGot(PlayerMatch.file, i) : GameSave_Lv.IsStarGot(GameRun.lv, i);
            if (ndStars_unlock[i]) ndStars_unlock[i]!.SetActive(got);
            if (ndStars_lock[i]) ndStars_lock[i]!.SetActive(!got);
            // Outside level and teaching mode the star group is hidden, so no star may pop or
            // sound there even if it is earned.
            _starPops[i] = got && lvMode;
            // Earned stars wait, small, for the screen's timeline.
            if (_starPops[i] && ndStars_unlock[i]) ndStars_unlock[i]!.transform.localScale = System.Numerics.Vector3.Zero;
        }
        if (txtLvName != null)
        {
            // Fixed titles go through a key and a player-made match's title through SetText.
            // GameRun.lv counts from zero, so level 0 is shown as 1.
            if (GameRun.mode == EGameMode.Teach) txtLvName.key = "mode_teach";
            else if (PlayerMatch.Active) txtLvName.SetText(PlayerMatch.Title);
            else { txtLvName.key = "lv_num"; txtLvName.SetNumber(GameRun.lv + 1); }
        }
        txtTime?.SetText(GameData.GetLocalization("hud_time") + "  " + TimeText(info.time));

        if (txtStageVal != null)
        {
            var stages = strBase_stages;
            // An index outside the names is logged and leaves the value blank instead of throwing.
            if (info.buff_stage >= 0 && info.buff_stage < stages.Length) txtStageVal.SetText(stages[info.buff_stage]);
            else
            {
                Log.WarningFormat("[UI_Total] buff stage {0} has no name ({1} there), skipped", info.buff_stage, stages.Length);
                txtStageVal.SetText("");
            }
        }
        // The floor counts from zero, so 0 is shown as 1.
        txtFloorVal?.SetText(Num(info.buff_floor + 1));
        txtScoreVal?.SetText(Num(info.buff_score));
        // The game-over banner already sounded the outcome.
        Music.Play(Music.INDEX.ef03_popup);
    }

    static string TimeText(float seconds)
    {
        // Drops the fraction and treats negative time as 0: 125.9 becomes 125 and reads 02:05.
        // Minutes are not wrapped into hours, so 6000 seconds read 100:00.
        int s = Math.Max((int)seconds, 0);
        return (s / 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void StartTimeline(OverInfo info)
    {
        base.StartTimeline(info);
        // Starts the sound clock in the same call that creates the tweens, so both count from one
        // moment.
        _shownFor = 0;
        // The delay depends on the star's place, not on how many were earned: 0.35, 0.65 and 0.95
        // seconds. If the middle star is missing, the third still waits for 0.95.
        for (int i = 0; i < 3; i++)
            if (_starPops[i] && ndStars_unlock[i])
                KitTween.Scale(owner: this, target: ndStars_unlock[i]!.transform, from: 0, to: 1, seconds: 0.3f, delay: StarFirst + StarGap * i, ease: KitEase.OutBack);
    }

    protected override void UpdateShow(float dt)
    {
        base.UpdateShow(dt);
        // Stops here until the timeline starts; after that the clock adds unscaled time instead of
        // dt, so the game's time scale does not shift the sounds.
        if (_shownFor < 0) return;
        // Each star sounds as it pops.
        _shownFor += Time.unscaledDeltaTime;
        for (int i = 0; i < 3; i++)
            if (_starPops[i] && _shownFor >= StarFirst + StarGap * i)
            {
                // Cleared first, so each star sounds once although the time condition stays true
                // from then on.
                _starPops[i] = false;
                Music.Play(Music.INDEX.ef33_star);
            }
    }

    public static UI_Total Build(World w)
    {
        var s = KitScreen.Build(w, "UI_Total", sortingOrder: Order_Total, motion: ScreenMotion.Pop, dim: true);
        var ui = s.root.AddComponent<UI_Total>();
        Wire(ui, s);
        var panel = Kit.Panel(s.content.transform, Place.Center(new(920, 600), pos: new(0, -10)), blocksTouches: true).transform;
        ui.ribbon = Kit.Ribbon(panel, Place.OnTopEdge(new(420, 68)), tone: RibbonTone.Win, key: "total_win", fontSize: KitStyle.Title);

        // Left: the hero on its pedestal.
        ui.roleShow = PartRoleView.Build(panel, TL(40, 76, 320, 272));
        ui.txtHeroName = Kit.Label(panel, TL(40, 354, 320, 40), text: "", size: KitStyle.Heading, bold: true, wrap: false, name: "HeroName");

        // Right: the level's stars and time, or the buff stage's figures.
        var lvGroup = RectTransform.Create(w, "ModeLv", panel).Set(Anchor.TopLeft, Anchor.TopLeft, Anchor.TopLeft, new(390, -76), new(490, 318));
        ui.ndShow_modeLv = lvGroup.gameObject;
        ui.txtLvName = Kit.Label(lvGroup.transform, TL(0, 0, 490, 48), key: "lv_num", size: KitStyle.Heading, bold: true, wrap: false, name: "LvName");
        // The centres lie at 95, 245 and 395, even about the middle of the 490 wide group, with
        // the second star 20 higher. The slot is 122 against the star's 110, which leaves a rim of
        // 6 around it.
        for (int i = 0; i < 3; i++)
        {
            // Centred on their place, so a star pops out of its middle.
            var at = new Place { anchorMin = Anchor.TopLeft, anchorMax = Anchor.TopLeft, pivot = Anchor.Center, pos = new(95 + i * 150, -(i == 1 ? 113 : 133)), size = new(110, 110) };
            // A dark slot the star pops into.
            PartGlyph.Build(lvGroup.transform, at with { size = new(122, 122) }, PartGlyph.Kind.Star, Color.FromBytes(14, 18, 26), name: "StarSlot" + i);
            // The locked and the earned star share one place; FillResults activates exactly one of
            // them.
            ui.ndStars_lock[i] = PartGlyph.Build(lvGroup.transform, at, PartGlyph.Kind.Star, Color.FromBytes(70, 80, 96), name: "StarLock" + i).gameObject;
            ui.ndStars_unlock[i] = PartGlyph.Build(lvGroup.transform, at, PartGlyph.Kind.Star, name: "Star" + i).gameObject;
        }
        ui.txtTime = Kit.Label(lvGroup.transform, TL(0, 226, 490, 40), text: "", size: KitStyle.Body, color: KitStyle.TextDim, wrap: false, name: "Time");

        // Takes the same rectangle as the level group, which works because FillResults never shows
        // both.
        var buffGroup = RectTransform.Create(w, "ModeBuff", panel).Set(Anchor.TopLeft, Anchor.TopLeft, Anchor.TopLeft, new(390, -76), new(490, 318));
        ui.ndShow_modeBuff = buffGroup.gameObject;
        // The key gives this label the list of stage names that FillResults splits on its first
        // run. Rows are 76 high at steps of 90, so 14 stays free between them.
        ui.txtStageVal = Row(buffGroup.transform, 10, "total_stage", "StageVal", key: "total_stages");
        ui.txtFloorVal = Row(buffGroup.transform, 100, "total_floor", "FloorVal");
        ui.txtScoreVal = Row(buffGroup.transform, 190, "total_score", "ScoreVal");

        BuildRewardAndButtons(ui, panel, rewardY: 124);
        s.root.SetActive(false);
        return ui;
    }

    // A caption and its value on one line of a figures table.
    static KitLabel Row(Transform parent, float y, string captionKey, string name, string? key = null)
    {
        var band = Kit.Panel(parent, TL(0, y, 490, 76), name: name + "Row");
        band.color = new Color(1, 1, 1, 0.05f);
        Kit.Label(band.transform, TL(24, 0, 200, 76), key: captionKey, size: KitStyle.Body, color: KitStyle.TextDim, align: TextAnchor.MiddleLeft, wrap: false);
        // With a key the text is passed as null, so that the key supplies it; without one the
        // value starts out empty until FillResults sets it.
        return Kit.Label(band.transform, TL(220, 0, 246, 76), key: key, text: key == null ? "" : null, size: KitStyle.Title, bold: true, align: TextAnchor.MiddleRight, outline: true, wrap: false, name: name);
    }
}
