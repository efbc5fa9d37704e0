/*
 * Turns the boss document into inactive world objects and hands them to the controller as arrays
 * whose indexes match the document's. Build loads and parses the text, has Arena make each arena
 * and Setup each set-up, and Setup calls Place for the boss and every minion. One bad entry is
 * skipped and reported without stopping the rest.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Builds the boss match's arenas and boss set-ups from content/bosses/bosses.json: each arena with its pillars,
/// low walls, crates and six hero points (on the player's layer), each set-up with its boss, its minions (all on the
/// boss side) and the flying boss's waypoints. All hidden; the controller shows the arena and set-up in play.
/// </summary>
public static class BossStage
{
    /// <summary>
    /// Holds the messages of the latest Build, which clears it first: what Parse reports, then the
    /// crate templates Arena cannot find. Roles that fail in Place go to the log instead.
    /// </summary>
    public static readonly List<string> Problems = new();

    public static void Build(World w, GameCtrl_Boss ctrl)
    {
        Problems.Clear();
        var text = w.Content.LoadText(BossDoc.Path);
        BossDoc? doc = null;
        // Stays only when there is no text, since Parse overwrites it through its out parameter.
        string reason = "not found";
        if (text != null) doc = BossDoc.Parse(text, out reason, Problems);
        foreach (var p in Problems) Log.Error("[BossStage] " + p);
        if (doc == null)
        {
            Log.Error("[BossStage] " + BossDoc.Path + " -- " + reason + "; the boss match has an empty arena");
            // The initializer adds to the list the document already has; setups stays empty, so
            // bossCtrls gets length 0 while mapCtrls still has one arena.
            doc = new BossDoc { arenas = { new BossArenaDef { name = "empty" } } };
        }

        var maps = w.CreateObject("Arenas").transform;
        ctrl.mapCtrls = new BossCtrl_Map?[doc.arenas.Count];
        for (int i = 0; i < doc.arenas.Count; i++) ctrl.mapCtrls[i] = Arena(w, maps, doc.arenas[i], i);

        var bosses = w.CreateObject("Bosses");
        ctrl.rootBosses = bosses;
        ctrl.bossCtrls = new BossCtrl_Boss?[doc.setups.Count];
        for (int i = 0; i < doc.setups.Count; i++) ctrl.bossCtrls[i] = Setup(w, bosses.transform, doc.setups[i], i);
        // A second switch above the one Setup turns off on each set-up; rootBosses gives the
        // controller access to it.
        bosses.SetActive(false);
    }

    static readonly Material WallMat = new("boss wall", Color.FromBytes(146, 132, 128));
    static readonly Material PillarMat = new("boss pillar", Color.FromBytes(120, 110, 112));

    static BossCtrl_Map Arena(World w, Transform parent, BossArenaDef d, int index)
    {
        var root = w.CreateObject("BossArena" + index + " " + d.name, parent);
        var map = root.AddComponent<BossCtrl_Map>();
        foreach (var p in d.pillars)
        {
            if (p is not { Length: >= 2 }) continue;
            // Raised by 1.3, half the 2.6 height, so the pillar's foot is at y 0.
            var g = StandInArena.Block(w, root.transform, "Pillar", BossDoc.Pos(p) + new Vector3(0, 1.3f, 0), new Vector3(1.4f, 2.6f, 1.4f), PillarMat);
            g.AddComponent<BlobShadow>().radius = 1.1f;
        }
        foreach (var wd in d.walls)
        {
            if (wd?.at is not { Length: >= 2 }) continue;
            // A missing or short size falls back to 3 by 0.9 but keeps the wall's own height; with
            // height 1.2 the centre below lies at y 0.6.
            var size = wd.size is { Length: >= 2 } ? new Vector3(wd.size[0], wd.height, wd.size[1]) : new Vector3(3, wd.height, 0.9f);
            StandInArena.Block(w, root.transform, "LowWall", BossDoc.Pos(wd.at) + new Vector3(0, wd.height / 2, 0), size, WallMat);
        }
        foreach (var c in d.crates)
        {
            if (c?.at is not { Length: >= 2 }) continue;
            // The template is looked up first, so an unknown kind costs one crate and a message,
            // not the arena.
            if (w.Templates.Contains(c.kind)) FieldTemplates.Place(w, c.kind, BossDoc.Pos(c.at), 0, parent: root.transform);
            else Problems.Add($"arena {index}: no template {c.kind}");
        }
        var points = new List<GameObject?>();
        foreach (var hp in d.heroPoints)
        {
            // Points are numbered in document order from Hero0; Parse has already dropped those
            // with fewer than two numbers.
            var g = w.CreateObject("Hero" + points.Count, root.transform);
            g.layer = Layers.Hero;
            g.transform.SetPositionAndRotation(BossDoc.Pos(hp), MathX.Euler(0, BossDoc.Yaw(hp), 0));
            points.Add(g);
        }
        // Guarantees at least one hero point, also for the empty arena Build makes when the
        // document cannot be used.
        if (points.Count == 0)
        {
            var g = w.CreateObject("Hero0", root.transform);
            g.layer = Layers.Hero;
            g.transform.position = new Vector3(0, 0, -11);
            points.Add(g);
        }
        map.heroPoints = points.ToArray();
        var bp = w.CreateObject("Boss", root.transform);
        // Without a boss point the boss spot is the origin with yaw 180. A point given as [0, 8]
        // has yaw 0, so the half turn must be written out as [0, 8, 180].
        bp.transform.SetPositionAndRotation(BossDoc.Pos(d.bossPoint), MathX.Euler(0, d.bossPoint is { } b ? BossDoc.Yaw(b) : 180, 0));
        map.bossPoint = bp;
        root.SetActive(false);
        return map;
    }

    /// <summary>
    /// Returns a controller even when the boss could not be placed, so bossCtrls keeps the
    /// document's indexes; boss is then left unassigned.
    /// </summary>
    static BossCtrl_Boss Setup(World w, Transform parent, BossSetupDef d, int index)
    {
        var setup = w.CreateObject("Boss" + index, parent);
        var bc = setup.AddComponent<BossCtrl_Boss>();
        var boss = Place(w, setup.transform, d.boss, index);
        if (boss != null)
        {
            // The text key follows the set-up's position in the document, so reordering set-ups
            // also changes which name each boss gets.
            boss.name = GameData.GetLocalization("boss_name_" + index);
            bc.boss = boss;
            // Waypoints are used for this kind of boss only; with none in the document it gets an
            // empty array, not null.
            if (boss is Role_Boss_Plane plane)
            {
                var pts = new List<GameObject?>();
                foreach (var p in d.waypoints ?? new List<float[]>())
                {
                    var g = w.CreateObject("Waypoint" + pts.Count, setup.transform);
                    g.transform.position = BossDoc.Pos(p);
                    pts.Add(g);
                }
                plane.flyPathPoints = pts.ToArray();
            }
        }
        // The result is dropped: minions are attached to the set-up object only, and one that
        // fails is logged while the others are still placed.
        foreach (var m in d.minions) Place(w, setup.transform, m, index);
        setup.SetActive(false);
        return bc;
    }

    /// <summary>
    /// Creates one combatant under the set-up, or returns null; the index serves only the log
    /// messages. A null definition returns without a log line, as Parse has already reported a
    /// missing boss.
    /// </summary>
    static Role? Place(World w, Transform parent, BossRoleDef? d, int index)
    {
        if (d == null) return null;
        var t = w.Templates.Find(d.template);
        if (t == null) { Log.Error($"[BossStage] set-up {index}: no template {d.template}"); return null; }
        var go = w.Instantiate(t, BossDoc.Pos(d.at), MathX.Euler(0, BossDoc.Yaw(d.at), 0), parent);
        var r = go?.GetComponent<Role>();
        // The copy already exists in the world at this point, so it is destroyed before giving up;
        // otherwise an object without a Role would stay in the set-up.
        if (r == null) { if (go != null) w.Destroy(go); Log.Error($"[BossStage] set-up {index}: {d.template} is no combatant"); return null; }
        r.team = ERoleTeam.Monster;
        return r;
    }
}
