/*
 * Builds and fills the result lines of one side of a match, one row per hero. Build creates a row
 * and Header the headings above it, both placing their columns from the right edge with the same
 * offsets so that figures and headings line up. Fill then spreads a list of player records over a
 * fixed set of rows, calling SetShow and SetOwn on each row it uses. Rows are hidden rather than
 * destroyed, so they can be filled again.
 */
using Teskal.Engine;
using Teskal.Engine.UI;
using static Teskal.MatchUi;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>One hero's line on the team and boss results: portrait, name, the mode's count, damage, the best-player mark.</summary>
public sealed class PartRoleInfo_TotalVs : Component
{
    public PartRoleHeadShow? headShow;
    public GameObject? ndMvp;
    public KitLabel? txtRoleName;
    public KitLabel? txtTotalVal1;
    public KitLabel? txtTotalVal2;
    public Image? bg;

    public void SetShow(PlayerRunInfo info)
    {
        headShow?.SetShow(info.skin);
        txtRoleName?.SetText(MatchUi.HeroName(info.skin));
        // Picks the figure the mode is decided on show here; in the boss mode that is the damage,
        // the same number as the second value. Other modes give null, which leaves the first
        // label's text as it was.
        int? main = GameRun.mode switch
        {
            EGameMode.Vs_Kill => info.kills,
            EGameMode.Vs_Badge => info.badges,
            EGameMode.Vs_Resource => info.resouces,
            EGameMode.Boss => info.dmg,
            _ => null,
        };
        if (main is { } v) txtTotalVal1?.SetText(MatchUi.Num(v));
        // A row built with twoValues false has no second label, so the damage is skipped there.
        txtTotalVal2?.SetText(MatchUi.Num(info.dmg));
        if (ndMvp) ndMvp!.SetActive(info.mvp);
    }

    /// <summary>The player's own line is picked out.</summary>
    public void SetOwn(bool own)
    {
        if (bg != null) bg.color = own ? new Color(0.12f, 0.9f, 0.9f, 0.16f) : new Color(1, 1, 1, 0.05f);
    }

    /// <summary>Shows one row per line of the side and hides the rest; a side with more heroes than rows is cut, logged.</summary>
    public static void Fill(PartRoleInfo_TotalVs?[] rows, List<PlayerRunInfo>? lines, string side)
    {
        // A null list counts as empty and hides every row. With 5 rows, 3 lines show rows 0 to 2
        // and hide 3 and 4, while 7 lines log a warning and show the first 5.
        int n = lines?.Count ?? 0;
        if (n > rows.Length) Log.WarningFormat("[UI] results: the {0} side has {1} heroes, {2} rows shown", side, n, rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            if (r == null) continue;
            r.gameObject.SetActive(i < n);
            // Clears the highlight left from an earlier filling, so the caller has to mark the
            // player's own row after Fill, not before.
            if (i < n) { r.SetShow(lines![i]); r.SetOwn(false); }
        }
    }

    /// <summary>The heading over a column of lines; returns the count heading (its key is the mode's).</summary>
    public static KitLabel? Header(Transform col, bool twoValues)
    {
        var w = col.gameObject.world;
        // Read once, so the column needs a RectTransform that already has its final width; the
        // headings are not placed again if it changes.
        float width = col.GetComponent<RectTransform>()!.size.X;
        var row = RectTransform.Create(w, "Header", col).Set(Anchor.TopLeft, Anchor.TopLeft, Anchor.TopLeft, System.Numerics.Vector2.Zero, new(width, 28)).transform;
        // In a column 600 wide with two values, the count starts at 380 and the damage at 490,
        // each 110 wide. With one value the count starts at 480 and ends 10 short of the edge.
        var count = Kit.Label(row, TL(width - (twoValues ? 220 : 120), 0, 110, 28), key: "total_kills", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false, name: "Count");
        if (twoValues) Kit.Label(row, TL(width - 110, 0, 110, 28), key: "total_damage", size: KitStyle.Small, color: KitStyle.TextDim, wrap: false, name: "Damage");
        return count;
    }

    public static PartRoleInfo_TotalVs Build(Transform parent, Place place, bool twoValues, string name = "Row")
    {
        var bg = Kit.Panel(parent, place, name: name);
        // The same tint as SetOwn(false), so a new row looks like any row that is not the
        // player's.
        bg.color = new Color(1, 1, 1, 0.05f);
        bg.borderWidth = 0;
        bg.cornerRadius = 8;
        float width = bg.rectTransform.size.X;
        var r = bg.gameObject.AddComponent<PartRoleInfo_TotalVs>();
        r.bg = bg;
        r.headShow = PartRoleHeadShow.Build(bg.transform, TL(6, 3, 40, 40));
        r.txtRoleName = Kit.Label(bg.transform, TL(56, 0, 170, 46), text: "", size: KitStyle.Body, bold: true, align: TextAnchor.MiddleLeft, wrap: false, name: "Name");
        var mvp = Kit.Panel(bg.transform, TL(230, 9, 58, 28), name: "Mvp");
        mvp.color = KitStyle.RibbonWin;
        mvp.cornerRadius = 14;
        mvp.borderWidth = 0;
        Kit.Label(mvp.transform, Place.Fill(), key: "total_mvp", size: KitStyle.Small, bold: true, outline: true, wrap: false);
        r.ndMvp = mvp.gameObject;
        // These offsets must stay equal to those in Header, and both must get the same twoValues,
        // or the figures drift from their headings.
        r.txtTotalVal1 = Kit.Label(bg.transform, TL(width - (twoValues ? 220 : 120), 0, 110, 46), text: "0", size: KitStyle.Heading, bold: true, wrap: false, name: "Val1");
        if (twoValues) r.txtTotalVal2 = Kit.Label(bg.transform, TL(width - 110, 0, 110, 46), text: "0", size: KitStyle.Body, color: KitStyle.TextDim, wrap: false, name: "Val2");
        return r;
    }
}
