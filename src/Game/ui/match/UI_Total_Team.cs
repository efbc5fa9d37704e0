/*
 * Builds and fills the result screens of team and boss matches. In both, a static Build makes the
 * objects in code, keeps those that change in public fields and returns the screen inactive;
 * FillResults later writes an OverInfo into those fields. Build has to come first: before it the
 * row arrays are empty and the labels null, which FillResults skips over. The mode and the boss
 * number are not in OverInfo but read from GameRun during the fill, so GameRun must still describe
 * the finished match then.
 */
using Teskal.Engine;
using Teskal.Engine.UI;
using static Teskal.MatchUi;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// Results of a team-versus match: won or lost, the two sides' totals, every hero's line (the mode's count,
/// damage, the best player marked), the reward and the two ways to take it.
/// </summary>
public sealed class UI_Total_Team : UITotalBase
{
    /// <summary>
    /// Both the number of lines built for a side and the cap used when centring, so a match with
    /// more heroes than this is placed like a full one.
    /// </summary>
    public const int RowsPerSide = 6;

    /// <summary>
    /// The two ribbons share one place on the panel's top edge, so FillResults switches both each
    /// time and leaves just one showing.
    /// </summary>
    public GameObject? ndTitle_win;
    public GameObject? ndTitle_lose;
    public KitLabel? txtTeamTotal_hero;
    public KitLabel? txtTeamTotal_enemy;
    /// <summary>Which side won, in words: a draw is the player's side's, and says so.</summary>
    public KitLabel? txtOutcome;
    public PartRoleInfo_TotalVs?[] teamHero = Array.Empty<PartRoleInfo_TotalVs?>();
    public PartRoleInfo_TotalVs?[] teamEnemy = Array.Empty<PartRoleInfo_TotalVs?>();
    /// <summary>
    /// The count heading of each column, collected by Side. Its text depends on the mode, so it is
    /// set in FillResults and not when the screen is built.
    /// </summary>
    public KitLabel?[] txtCountHeads = Array.Empty<KitLabel?>();
    /// <summary>The two columns of lines: they move down to stay centred when the sides are small.</summary>
    public RectTransform?[] columns = Array.Empty<RectTransform?>();
    /// <summary>
    /// ColumnY is where a column stands with all six lines in use; FillResults moves it down from
    /// there and Side builds it there.
    /// </summary>
    public const float ColumnY = 20, RowPitch = 50;

    public override EUI GetKey() => EUI.Total_Team;

    protected override void FillResults(OverInfo info)
    {
        if (ndTitle_win) ndTitle_win!.SetActive(info.succ);
        if (ndTitle_lose) ndTitle_lose!.SetActive(!info.succ);
        txtTeamTotal_hero?.SetText(Num(info.total_hero));
        txtTeamTotal_enemy?.SetText(Num(info.total_enemy));
        // Only the key is set here, so the label's words come from the localization entry and not
        // from this class.
        if (txtOutcome != null) txtOutcome.key = OutcomeKey(info);
        foreach (var h in txtCountHeads) if (h != null) h.key = ModeCountKey(GameRun.mode);
        PartRoleInfo_TotalVs.Fill(teamHero, info.heroInfos, "hero");
        PartRoleInfo_TotalVs.Fill(teamEnemy, info.enemyInfos, "enemy");
        // The first line of the player's side is marked as the player's own. The length check
        // covers a screen whose rows were not built.
        if (teamHero.Length > 0) teamHero[0]?.SetOwn(true);
        // The larger side decides, so both columns move together and their lines stay level. A
        // missing enemy list counts as zero, while heroInfos must not be null.
        int n = Math.Min(Math.Max(info.heroInfos.Count, info.enemyInfos?.Count ?? 0), RowsPerSide);
        // Each unused line lowers the columns by 0.35 of a pitch, 17.5 units. With three heroes a
        // side Y is 20 - 3 * 17.5 = -32.5; with six it stays 20. It is worked out from ColumnY and
        // not from the current Y, so filling again does not add up.
        foreach (var c in columns)
            if (c != null) c.anchoredPosition = new System.Numerics.Vector2(c.anchoredPosition.X, ColumnY - (RowsPerSide - n) * RowPitch * 0.35f);
        // A time-out banner is neutral: the outcome sounds here.
        Music.Play(info.succ ? Music.INDEX.ef36_victory : Music.INDEX.ef37_defeat);
    }

    /// <summary>
    /// The loss is tested before the totals: 5 to 5 with succ set gives the tie text, but 5 to 5
    /// without it gives the lost text.
    /// </summary>
    public static string OutcomeKey(OverInfo info) =>
        !info.succ ? "total_team_lost" : info.total_hero == info.total_enemy ? "total_team_tie" : "total_team_won";

    public static UI_Total_Team Build(World w)
    {
        var s = KitScreen.Build(w, "UI_Total_Team", sortingOrder: Order_Total, motion: ScreenMotion.Pop, dim: true);
        var ui = s.root.AddComponent<UI_Total_Team>();
        Wire(ui, s);
        var panel = Kit.Panel(s.content.transform, Place.Center(new(1080, 640), pos: new(0, -20)), blocksTouches: true).transform;
        ui.ndTitle_win = Kit.Ribbon(panel, Place.OnTopEdge(new(420, 68)), tone: RibbonTone.Win, key: "total_win", fontSize: KitStyle.Title, name: "TitleWin").gameObject;
        ui.ndTitle_lose = Kit.Ribbon(panel, Place.OnTopEdge(new(420, 68)), tone: RibbonTone.Loss, key: "total_lose", fontSize: KitStyle.Title, name: "TitleLose").gameObject;

        // The score: our side, the two totals, their side.
        Kit.Label(panel, C(-330, 246, 300, 44), key: "total_team_hero", size: KitStyle.Heading, bold: true, color: Color.FromBytes(30, 255, 255), wrap: false);
        Kit.Label(panel, C(330, 246, 300, 44), key: "total_team_enemy", size: KitStyle.Heading, bold: true, color: Color.FromBytes(255, 90, 90), wrap: false);
        // The totals are aligned towards the colon, this one right and the enemy's left, so longer
        // numbers grow away from it.
        ui.txtTeamTotal_hero = Kit.Label(panel, C(-70, 246, 110, 60), text: "0", size: KitStyle.Title, bold: true, align: TextAnchor.MiddleRight, outline: true, wrap: false, name: "TotalHero");
        Kit.Label(panel, C(0, 246, 30, 60), text: ":", size: KitStyle.Title, bold: true, wrap: false);
        ui.txtTeamTotal_enemy = Kit.Label(panel, C(70, 246, 110, 60), text: "0", size: KitStyle.Title, bold: true, align: TextAnchor.MiddleLeft, outline: true, wrap: false, name: "TotalEnemy");
        Kit.Label(panel, C(-250, 206, 300, 28), key: "mode_vs_kill", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false, name: "Mode")
            .gameObject.AddComponent<PartModeName>();
        ui.txtOutcome = Kit.Label(panel, C(150, 206, 460, 28), key: "total_team_won", size: KitStyle.Body, bold: true, color: Color.FromBytes(255, 205, 60), wrap: false, name: "Outcome");

        var heads = new List<KitLabel?>();
        var cols = new List<RectTransform?>();
        // Columns 500 wide centred at -265 and 265 cover -515 to -15 and 15 to 515, which leaves
        // 30 between them and fits the panel's 1080.
        ui.teamHero = Side(panel, -265, heads, cols, "Hero");
        ui.teamEnemy = Side(panel, 265, heads, cols, "Enemy");
        ui.txtCountHeads = heads.ToArray();
        ui.columns = cols.ToArray();
        BuildRewardAndButtons(ui, panel, rewardY: 104);
        s.root.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Builds one side's column, heading and lines. It returns the lines and adds the heading and
    /// the column to the caller's lists, so both sides end up in the same arrays.
    /// </summary>
    static PartRoleInfo_TotalVs?[] Side(Transform panel, float x, List<KitLabel?> heads, List<RectTransform?> cols, string name)
    {
        var rt = RectTransform.Create(panel.gameObject.world, name, panel).Set(Anchor.Center, Anchor.Center, Anchor.Center, new(x, ColumnY), new(500, 340));
        cols.Add(rt);
        var col = rt.transform;
        heads.Add(PartRoleInfo_TotalVs.Header(col, twoValues: true));
        var rows = new PartRoleInfo_TotalVs?[RowsPerSide];
        // Offsets run 30, 80 and so on to 280, below the heading; the last line ends at 326,
        // inside the column's 340.
        for (int i = 0; i < RowsPerSide; i++)
            rows[i] = PartRoleInfo_TotalVs.Build(col, TL(0, 30 + i * RowPitch, 500, 46), twoValues: true, name: "Row" + i);
        return rows;
    }
}

/// <summary>
/// Results of a boss match: won or lost, the six heroes' damage with the best player marked, the reward and the
/// two ways to take it.
/// </summary>
public sealed class UI_Total_Boss : UITotalBase
{
    public const int Rows = 6;

    public GameObject? ndTitle_win;
    public GameObject? ndTitle_lose;
    public KitLabel? txtBossName;
    public PartRoleInfo_TotalVs?[] teamHero = Array.Empty<PartRoleInfo_TotalVs?>();

    public override EUI GetKey() => EUI.Total_Boss;

    protected override void FillResults(OverInfo info)
    {
        if (ndTitle_win) ndTitle_win!.SetActive(info.succ);
        if (ndTitle_lose) ndTitle_lose!.SetActive(!info.succ);
        var key = "boss_name_" + Num(GameRun.lv);
        // The key is looked up first so that a boss without a name gives a warning and an empty
        // label, not a wrong or left-over text.
        if (GameData.localization.ContainsKey(key)) txtBossName?.SetText(GameData.GetLocalization(key));
        else
        {
            Log.WarningFormat("[UI_Total_Boss] boss {0} has no name, skipped", GameRun.lv);
            txtBossName?.SetText("");
        }
        PartRoleInfo_TotalVs.Fill(teamHero, info.heroInfos, "hero");
        if (teamHero.Length > 0) teamHero[0]?.SetOwn(true);
        // The game-over banner already sounded the outcome.
        Music.Play(Music.INDEX.ef03_popup);
    }

    public static UI_Total_Boss Build(World w)
    {
        var s = KitScreen.Build(w, "UI_Total_Boss", sortingOrder: Order_Total, motion: ScreenMotion.Pop, dim: true);
        var ui = s.root.AddComponent<UI_Total_Boss>();
        Wire(ui, s);
        var panel = Kit.Panel(s.content.transform, Place.Center(new(760, 640), pos: new(0, -20)), blocksTouches: true).transform;
        ui.ndTitle_win = Kit.Ribbon(panel, Place.OnTopEdge(new(420, 68)), tone: RibbonTone.Win, key: "total_win", fontSize: KitStyle.Title, name: "TitleWin").gameObject;
        ui.ndTitle_lose = Kit.Ribbon(panel, Place.OnTopEdge(new(420, 68)), tone: RibbonTone.Loss, key: "total_lose", fontSize: KitStyle.Title, name: "TitleLose").gameObject;
        ui.txtBossName = Kit.Label(panel, C(0, 240, 600, 44), text: "", size: KitStyle.Heading, bold: true, wrap: false, name: "BossName");

        // This column keeps its place whatever the number of heroes; FillResults does not move it
        // as the team screen does.
        var col = RectTransform.Create(w, "Heroes", panel).Set(Anchor.Center, Anchor.Center, Anchor.Center, new(0, 20), new(560, 340)).transform;
        var head = PartRoleInfo_TotalVs.Header(col, twoValues: false);
        // A boss match has a single value per line, damage, so the heading is fixed here once and
        // needs no change in FillResults.
        if (head != null) head.key = "total_damage";
        ui.teamHero = new PartRoleInfo_TotalVs?[Rows];
        for (int i = 0; i < Rows; i++)
            ui.teamHero[i] = PartRoleInfo_TotalVs.Build(col, TL(0, 30 + i * 50, 560, 46), twoValues: false, name: "Row" + i);
        BuildRewardAndButtons(ui, panel, rewardY: 104);
        s.root.SetActive(false);
        return ui;
    }
}
