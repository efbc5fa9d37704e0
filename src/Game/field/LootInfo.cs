using Teskal.Engine;

namespace Teskal;

/// <summary>One row of a loot table: what drops, where, by what chance, how many and worth how much.</summary>
public sealed class LootInfo
{
    /// <summary>The loot template; a row without one is skipped.</summary>
    public Template? obj;
    /// <summary>Where the loot appears; without it, where the dropping object stands.</summary>
    public GameObject? point;
    /// <summary>Percent of one roll this row takes, in table order.</summary>
    public float rate;
    public int cnt_min, cnt_max;
    public int val_min, val_max;

    /// <summary>Whether the row can drop at all: it has a template, a chance and a count range that is not empty.</summary>
    public bool IsValid() => obj != null && rate > 0 && cnt_max >= cnt_min && cnt_max > 0;

    /// <summary>
    /// Rolls a table once: one draw from 0 to 100, the valid rows take their rates from it in order, and the
    /// row that brings it to 0 or below drops. At most one row drops; what the rates leave below 100 drops nothing.
    /// Returns the row that dropped, or null.
    /// </summary>
    public static LootInfo? Roll(LootInfo?[]? table, GameObject host)
    {
        if (table == null || table.Length == 0) return null;
        float r = Rand.Range(0f, 100f);
        for (int i = 0; i < table.Length; i++)
        {
            var row = table[i];
            if (row == null || !row.IsValid()) continue;
            r -= row.rate;
            if (r <= 0)
            {
                Loot.Create(row, host);
                return row;
            }
        }
        return null;
    }

    /// <summary>Rows as the documents write them ("loots/gold" and figures); unknown templates give rows that never drop.</summary>
    public static LootInfo?[]? FromDefs(IReadOnlyList<LootDef?>? rows)
    {
        if (rows == null || rows.Count == 0) return null;
        var r = new LootInfo?[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            var l = rows[i];
            if (l == null) continue;
            r[i] = new LootInfo { obj = GameRes.GetTemplate(l.obj), rate = l.rate, cnt_min = l.cnt_min, cnt_max = l.cnt_max, val_min = l.val_min, val_max = l.val_max };
        }
        return r;
    }
}
