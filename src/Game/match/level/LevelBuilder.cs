using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Puts a level document into the match scene the way the level controller expects to find it: the arena;
/// the map pieces (<see cref="GameCtrl_Lv.maps"/>) and decoration groups (under <see cref="GameCtrl_Lv.decosParent"/>);
/// one <see cref="LvCtrl_Lv"/> whose groups hold the round layouts (<see cref="LvCtrl_Round"/>) with their start
/// point, exit, enemies, breakables, own obstacles and waves. Everything is built hidden; the controller
/// shows what a round needs. Only the level being played is built.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// Builds the level of <paramref name="mode"/> and <paramref name="index"/> from the catalogue and wires the
    /// controller. False (logged) when that level is not offered: the controller then finds no level and goes back.
    /// </summary>
    public static bool Build(World w, GameCtrl_Lv ctrl, EGameMode mode, int index)
    {
        LevelCatalog.Ensure(w);
        ctrl.lvs = new LvCtrl_Lv?[LevelCatalog.GetLevelCnt()];
        ctrl.buffs = new LvCtrl_Lv?[LevelCatalog.GetStageCnt()];
        ctrl.teach = null;
        var entry = LevelCatalog.GetEntry(mode, index);
        var doc = entry?.doc;
        var file = entry?.file ?? "";
        // One of the player's own levels, or the one being edited, plays in the level's place.
        if (mode == EGameMode.Lv && PlayerMatch.Active)
        {
            doc = PlayerMatch.doc;
            file = PlayerLevels.FolderName + "/" + (PlayerMatch.file.Length > 0 ? PlayerMatch.file : "editing.json");
            if (ctrl.lvs.Length <= index) ctrl.lvs = new LvCtrl_Lv?[index + 1];
        }
        if (doc == null)
        {
            Log.ErrorFormat("[Levels] {0} {1} is not offered{2}", mode, index, entry != null ? " -- " + entry.file : "");
            return false;
        }
        var root = new GameObject(w, "Level " + file).transform;
        var lv = Build(w, ctrl, doc, root, Path.GetFileNameWithoutExtension(file));
        switch (mode)
        {
            case EGameMode.Lv: ctrl.lvs[index] = lv; break;
            case EGameMode.Buff: ctrl.buffs[index] = lv; break;
            default: ctrl.teach = lv; break;
        }
        LevelLook.Atmosphere(w, ctrl.camMain, doc.arena);
        return true;
    }

    /// <summary>Builds one document under <paramref name="root"/>; sets the controller's map pieces and decorations.</summary>
    public static LvCtrl_Lv Build(World w, GameCtrl_Lv ctrl, LevelDoc doc, Transform root, string name)
    {
        var tone = LevelLook.ToneOf(doc.arena.floor);
        LevelLook.Arena(w, root, doc.arena);

        // Map pieces, hidden until a layout asks for them.
        var mapsRoot = new GameObject(w, "Maps", root).transform;
        var maps = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var mapList = new List<GameObject?>();
        foreach (var (pieceName, walls) in doc.maps)
        {
            var piece = Hidden(w, "Map " + pieceName, mapsRoot);
            foreach (var wd in walls) LevelLook.Wall(w, piece.transform, wd, tone);
            maps[pieceName] = piece;
            mapList.Add(piece);
        }
        ctrl.maps = mapList.ToArray();

        var decosRoot = new GameObject(w, "Decos", root);
        var decos = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var (groupName, list) in doc.decos)
        {
            var g = Hidden(w, "Decos " + groupName, decosRoot.transform);
            foreach (var dd in list) LevelLook.Deco(w, g.transform, dd, tone);
            decos[groupName] = g;
        }
        ctrl.decosParent = decosRoot;

        var lvGo = Hidden(w, name, root);
        var lv = lvGo.AddComponent<LvCtrl_Lv>();
        var size = lvGo.AddComponent<LvArena>();
        size.width = doc.arena.width;
        size.depth = doc.arena.depth;
        lv.groups = new GameObject?[doc.rounds.Count];
        for (int r = 0; r < doc.rounds.Count; r++)
        {
            var group = Hidden(w, "Round " + r, lvGo.transform);
            lv.groups[r] = group;
            var layouts = doc.rounds[r].layouts;
            for (int a = 0; a < layouts.Count; a++) Layout(w, group.transform, doc, layouts[a], a, maps, decos, tone);
        }
        return lv;
    }

    static void Layout(World w, Transform group, LevelDoc doc, LayoutDef def, int index, Dictionary<string, GameObject> maps,
        Dictionary<string, GameObject> decos, LevelLook.Tone tone)
    {
        // Its enemies wake, and register, only when the round shows it.
        var go = Hidden(w, def.name.Length > 0 ? def.name : "Layout " + index, group);
        var rnd = go.AddComponent<LvCtrl_Round>();
        rnd.maps_used = def.maps.Select(m => (GameObject?)maps[m]).ToArray();
        rnd.decos_used = def.decos.Select(d => (GameObject?)decos[d]).ToArray();

        var start = new GameObject(w, "Start", go.transform);
        start.transform.localPosition = new Vector3(def.start!.x, 0, def.start.z);
        start.transform.localRotation = MathX.Euler(0, def.start.yaw, 0);
        rnd.pointStart = start;
        rnd.pointEnd = LevelLook.ExitPad(w, go.transform, new Vector3(def.exit!.x, 0, def.exit.z));
        rnd.pointEnd.SetActive(false);

        foreach (var wd in def.walls) LevelLook.Wall(w, go.transform, wd, tone);
        foreach (var b in def.breakables) Breakable(w, go.transform, b);

        int waves = 0;
        foreach (var e in def.enemies) waves = Math.Max(waves, e.wave);
        var holders = new GameObject?[waves];
        var members = new List<Role?>[waves + 1];
        for (int k = 0; k <= waves; k++) members[k] = new List<Role?>();
        for (int k = 0; k < waves; k++)
        {
            holders[k] = Hidden(w, "Wave " + (k + 1), go.transform);
        }
        foreach (var e in def.enemies)
        {
            var parent = e.wave == 0 ? go.transform : holders[e.wave - 1]!.transform;
            members[e.wave].Add(Enemy(w, parent, doc, e));
        }
        if (waves > 0)
        {
            var lw = go.AddComponent<LvWaves>();
            lw.holders = holders;
            lw.members = members.Select(m => m.ToArray()).ToArray();
        }
    }

    // Hidden before anything goes in, so nothing beneath wakes while it is built.
    static GameObject Hidden(World w, string name, Transform parent)
    {
        var g = new GameObject(w, name, parent);
        g.SetActive(false);
        return g;
    }

    static Role? Enemy(World w, Transform parent, LevelDoc doc, EnemyDef e)
    {
        var go = w.Instantiate(w.Templates.Find(e.template), new Vector3(e.x, 0, e.z), MathX.Euler(0, e.yaw, 0), parent);
        var role = go?.GetComponent<Role>();
        if (role == null)
        {
            Log.Error("[Levels] enemy template without a combatant -- " + e.template);
            return null;
        }
        role.lv = e.lv > 0 ? e.lv : doc.enemy_lv;
        if (e.loots != null && role is Role_Enemy enemy) enemy.loots = Loots(w, e.loots);
        return role;
    }

    static void Breakable(World w, Transform parent, BreakableDef b) =>
        FieldTemplates.Place(w, b.template, parent.TransformPoint(new Vector3(b.x, 0, b.z)), b.yaw, b.hp > 0 ? b.hp : null, b.loots, parent);

    /// <summary>A loot table of the document as the game's rows (every template was checked when the file was read).</summary>
    public static LootInfo?[] Loots(World w, List<LootDef> rows)
    {
        var list = new LootInfo?[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            list[i] = new LootInfo { obj = w.Templates.Find(r.obj), rate = r.rate, cnt_min = r.cnt_min, cnt_max = r.cnt_max, val_min = r.val_min, val_max = r.val_max };
        }
        return list;
    }
}
