/*
 * Walks a parsed level document from the arena down to single loot rows and collects findings as
 * text, changing nothing in the document. Check tests the level-wide values and shared map and
 * decoration groups, then hands each layout to CheckLayout, which passes the layout's parts to the
 * smaller checks. Those checks share no state beyond the two lists they add to, and a finding ends
 * at most the entry it concerns, so one run reports problems across the whole file. LevelCatalog
 * keeps the document only if the error list stays empty, and LevelBuilder relies on that when it
 * indexes names and waves without testing them.
 */
using System.Numerics;

namespace Teskal;

/// <summary>
/// Checks a level document before it is offered: every round has a layout, every layout a start and an exit
/// inside the arena and clear of its obstacles, every template exists, every name a layout uses is defined.
/// Each finding names the entry as a path into the document ("rounds[1].layouts[0].exit").
/// </summary>
public static class LevelCheck
{
    /// <summary>Half the width of a hull: a start or exit nearer an obstacle than this cannot be stood on.</summary>
    public const float Clearance = 0.8f;

    /// <summary>
    /// Both ends are allowed: a side of exactly 8 or 200 passes.
    /// </summary>
    public const float ArenaMin = 8f, ArenaMax = 200f;

    /// <summary>
    /// Adds what makes the level unplayable to <paramref name="errors"/> and what is only suspicious (loot rows
    /// the roll skips) to <paramref name="warnings"/>. The level is offered exactly when no error was added.
    /// </summary>
    public static void Check(LevelDoc doc, Func<string, bool> hasTemplate, List<string> errors, List<string> warnings)
    {
        var a = doc.arena;
        // Written as a negated range because every comparison with NaN is false; testing for
        // "below or above" instead would let NaN through.
        if (!(a.width >= ArenaMin && a.width <= ArenaMax) || !(a.depth >= ArenaMin && a.depth <= ArenaMax))
            errors.Add($"arena: width and depth must be between {ArenaMin} and {ArenaMax} (they are {a.width} and {a.depth})");
        if (Array.IndexOf(ArenaDef.Floors, a.floor) < 0)
            errors.Add($"arena.floor: unknown floor '{a.floor}' (floors: {string.Join(", ", ArenaDef.Floors)})");
        if (doc.enemy_lv < 1) errors.Add($"enemy_lv: must be 1 or more (it is {doc.enemy_lv})");

        // Shared pieces are checked here once, even those no layout uses, so a bad wall is
        // reported under its own name and not again for each layout that shows it.
        foreach (var (name, walls) in doc.maps)
            for (int i = 0; i < walls.Count; i++) CheckWall(walls[i], $"maps.{name}[{i}]", a, errors);
        foreach (var (name, decos) in doc.decos)
            for (int i = 0; i < decos.Count; i++) CheckDeco(decos[i], $"decos.{name}[{i}]", a, errors);

        if (doc.rounds.Count == 0) errors.Add("rounds: the level has no round");
        for (int r = 0; r < doc.rounds.Count; r++)
        {
            var round = doc.rounds[r];
            string rp = $"rounds[{r}]";
            // Null is tested before the layouts are counted, and the loop goes on so that later
            // rounds are still checked.
            if (round == null || round.layouts.Count == 0) { errors.Add(rp + ": the round has no layout"); continue; }
            for (int l = 0; l < round.layouts.Count; l++)
                CheckLayout(doc, round.layouts[l], $"{rp}.layouts[{l}]", hasTemplate, errors, warnings);
        }
    }

    static void CheckLayout(LevelDoc doc, LayoutDef? lay, string p, Func<string, bool> hasTemplate, List<string> errors, List<string> warnings)
    {
        if (lay == null) { errors.Add(p + ": the layout is empty (null)"); return; }
        var a = doc.arena;
        // The null test comes first because ContainsKey throws on a null key. An undefined name
        // has to be an error: LevelBuilder looks each one up with maps[m], which throws when the
        // key is absent.
        for (int i = 0; i < lay.maps.Count; i++)
            if (lay.maps[i] == null || !doc.maps.ContainsKey(lay.maps[i]))
                errors.Add($"{p}.maps[{i}]: no map piece named '{lay.maps[i]}' in this level");
        for (int i = 0; i < lay.decos.Count; i++)
            if (lay.decos[i] == null || !doc.decos.ContainsKey(lay.decos[i]))
                errors.Add($"{p}.decos[{i}]: no decoration group named '{lay.decos[i]}' in this level");
        for (int i = 0; i < lay.walls.Count; i++) CheckWall(lay.walls[i], $"{p}.walls[{i}]", a, errors);

        CheckStand(doc, lay, lay.start, p + ".start", "start point", errors);
        CheckStand(doc, lay, lay.exit, p + ".exit", "exit", errors);

        for (int i = 0; i < lay.enemies.Count; i++)
        {
            var e = lay.enemies[i];
            string ep = $"{p}.enemies[{i}]";
            if (e == null) { errors.Add(ep + ": the entry is empty (null)"); continue; }
            CheckTemplate(e.template, ep + ".template", "enemy", hasTemplate, errors);
            // With a margin of 0 only the centre counts, so an enemy may stand right on the
            // arena's edge.
            if (!Inside(a, e.x, e.z, 0f)) errors.Add($"{ep}: ({e.x}, {e.z}) is outside the arena");
            if (e.lv < 0) errors.Add($"{ep}.lv: must be 0 (the level's) or more (it is {e.lv})");
            // LevelBuilder uses the wave as an index: 0 puts the enemy directly under the layout,
            // 2 under the second holder. A negative wave would index outside its arrays.
            if (e.wave < 0) errors.Add($"{ep}.wave: must be 0 or more (it is {e.wave})");
            CheckLoots(e.loots, ep + ".loots", hasTemplate, errors, warnings);
        }
        for (int i = 0; i < lay.breakables.Count; i++)
        {
            var b = lay.breakables[i];
            string bp = $"{p}.breakables[{i}]";
            if (b == null) { errors.Add(bp + ": the entry is empty (null)"); continue; }
            CheckTemplate(b.template, bp + ".template", "breakable", hasTemplate, errors);
            if (!Inside(a, b.x, b.z, 0f)) errors.Add($"{bp}: ({b.x}, {b.z}) is outside the arena");
            if (b.hp < 0) errors.Add($"{bp}.hp: must be 0 (the template's) or more (it is {b.hp})");
            CheckLoots(b.loots, bp + ".loots", hasTemplate, errors, warnings);
        }
    }

    /// <summary>
    /// Reports a missing point or one outside the arena and stops there; otherwise adds an error
    /// for each obstacle that blocks the point, from the map pieces used and then the layout's own
    /// walls. Decorations are not considered.
    /// </summary>
    static void CheckStand(LevelDoc doc, LayoutDef lay, PointDef? pt, string p, string what, List<string> errors)
    {
        if (pt == null) { errors.Add($"{p}: the layout has no {what}"); return; }
        // In an arena 20 wide, x may run from -9.2 to 9.2: half the width less the clearance of
        // 0.8.
        if (!Inside(doc.arena, pt.x, pt.z, Clearance)) { errors.Add($"{p}: the {what} ({pt.x}, {pt.z}) is outside the arena"); return; }
        var at = new Vector2(pt.x, pt.z);
        foreach (var name in lay.maps)
        {
            // CheckLayout has already reported null and undefined names, so they are passed over
            // here without a second error.
            if (name == null || !doc.maps.TryGetValue(name, out var walls)) continue;
            for (int i = 0; i < walls.Count; i++)
                if (walls[i] != null && Blocks(walls[i], at)) errors.Add($"{p}: the {what} ({pt.x}, {pt.z}) is inside obstacle maps.{name}[{i}]");
        }
        // Cutting the path at its last dot turns "rounds[1].layouts[0].exit" into
        // "rounds[1].layouts[0]", to which the wall's own entry is added.
        for (int i = 0; i < lay.walls.Count; i++)
            if (lay.walls[i] != null && Blocks(lay.walls[i], at)) errors.Add($"{p}: the {what} ({pt.x}, {pt.z}) is inside obstacle {p[..p.LastIndexOf('.')]}.walls[{i}]");
    }

    static void CheckTemplate(string? path, string p, string what, Func<string, bool> hasTemplate, List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(path)) errors.Add($"{p}: the {what} names no template");
        else if (!hasTemplate(path)) errors.Add($"{p}: unknown template '{path}'");
    }

    static void CheckLoots(List<LootDef>? loots, string p, Func<string, bool> hasTemplate, List<string> errors, List<string> warnings)
    {
        // No table is valid: LevelBuilder then leaves an enemy's loots as they are, whereas an
        // empty list replaces them with an empty array.
        if (loots == null) return;
        for (int i = 0; i < loots.Count; i++)
        {
            var row = loots[i];
            string lp = $"{p}[{i}]";
            if (row == null) { errors.Add(lp + ": the row is empty (null)"); continue; }
            CheckTemplate(row.obj, lp + ".obj", "loot row", hasTemplate, errors);
            if (row.rate <= 0) warnings.Add($"{lp}.rate: {row.rate} never drops (the row is skipped)");
            // Counts of 3 to 2 or 0 to 0 end up here; as a warning, this leaves the level on
            // offer.
            if (row.cnt_max < row.cnt_min || row.cnt_max <= 0)
                warnings.Add($"{lp}: cnt_min {row.cnt_min} and cnt_max {row.cnt_max} drop nothing (the row is skipped)");
        }
    }

    static void CheckWall(WallDef? wd, string p, ArenaDef a, List<string> errors)
    {
        if (wd == null) { errors.Add(p + ": the obstacle is empty (null)"); return; }
        if (!(wd.w > 0 && wd.d > 0 && wd.h > 0)) errors.Add($"{p}: w, d and h must be above 0 (they are {wd.w}, {wd.d}, {wd.h})");
        if (Array.IndexOf(WallDef.Looks, wd.look) < 0) errors.Add($"{p}.look: unknown look '{wd.look}' (looks: {string.Join(", ", WallDef.Looks)})");
        // Tests the centre alone, so a long obstacle may reach past the arena's edge.
        if (!Inside(a, wd.x, wd.z, 0f)) errors.Add($"{p}: ({wd.x}, {wd.z}) is outside the arena");
    }

    /// <summary>
    /// Position is not checked, so a decoration may lie outside the arena.
    /// </summary>
    static void CheckDeco(DecoDef? dd, string p, ArenaDef a, List<string> errors)
    {
        if (dd == null) { errors.Add(p + ": the decoration is empty (null)"); return; }
        if (Array.IndexOf(DecoDef.Looks, dd.look) < 0) errors.Add($"{p}.look: unknown look '{dd.look}' (looks: {string.Join(", ", DecoDef.Looks)})");
        if (!(dd.scale > 0)) errors.Add($"{p}.scale: must be above 0 (it is {dd.scale})");
    }

    /// <summary>Within the arena's outer walls, keeping <paramref name="margin"/> from them.</summary>
    public static bool Inside(ArenaDef a, float x, float z, float margin) =>
        MathF.Abs(x) <= a.width * 0.5f - margin && MathF.Abs(z) <= a.depth * 0.5f - margin;

    /// <summary>Whether a hull standing at <paramref name="at"/> would overlap the obstacle.</summary>
    public static bool Blocks(WallDef wd, Vector2 at)
    {
        // Into the obstacle's own axes: yaw turns +z toward +x.
        float rad = wd.yaw * (MathF.PI / 180f);
        // The point is a Vector2 on the ground plane, so its Y holds the world z.
        float dx = at.X - wd.x, dz = at.Y - wd.z;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        // At yaw 90, c is 0 and s is 1, so an offset of (2, 0) becomes lx 0, lz 2. An obstacle
        // with w 4 and d 1 then leaves that point clear, as 2 is not below 0.5 + 0.8; unturned it
        // would block it, as 2 is below 2 + 0.8.
        float lx = dx * c - dz * s, lz = dx * s + dz * c;
        if (wd.look == "pillar")
        {
            // A pillar counts as a circle over its larger side: w 2 and d 3 give a radius of 1.5 +
            // 0.8 = 2.3, whatever the yaw.
            float r = MathF.Max(wd.w, wd.d) * 0.5f + Clearance;
            return lx * lx + lz * lz < r * r;
        }
        // The box grows by the clearance on each side and keeps square corners, so near a corner
        // it is stricter than a true distance: (1.7, 1.7) is blocked by a 2 by 2 box though its
        // corner is about 0.99 away. A point exactly on the grown edge is clear.
        return MathF.Abs(lx) < wd.w * 0.5f + Clearance && MathF.Abs(lz) < wd.d * 0.5f + Clearance;
    }
}
