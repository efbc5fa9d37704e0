using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The team-versus match scene: the arenas of the match's mode from the arena files (content/arenas), each built
/// hidden with its floor, outer walls, cover, grass, set dressing, crates, crystal towers and six spawn points on
/// their sides' layers; the controller draws one at the start. A mode with no arena offered builds none, and the
/// controller sends the match back to the menu.
/// </summary>
public static class VsScenes
{
    public static GameCtrl_Vs Build(World w, GameObject ctrlGo, Camera cam)
    {
        var ctrl = ctrlGo.AddComponent<GameCtrl_Vs>();
        ctrl.camMain = cam;
        ArenaCatalog.Ensure(w);
        var mode = GameRun.mode is EGameMode.Vs_Badge or EGameMode.Vs_Resource ? GameRun.mode : EGameMode.Vs_Kill;
        var root = new GameObject(w, "Arenas").transform;
        var docs = ArenaCatalog.Of(mode);
        var built = new GameObject?[docs.Count];
        for (int i = 0; i < docs.Count; i++) built[i] = Arena(w, root, docs[i]);
        switch (mode)
        {
            case EGameMode.Vs_Resource: ctrl.ndMaps_Resource = built; break;
            case EGameMode.Vs_Badge: ctrl.ndMaps_Badge = built; break;
            default: ctrl.ndMaps_kill = built; break;
        }
        // Each resource arena carries its own towers; the controller's tower holder is switched with them.
        ctrl.ndResourceTower = new GameObject(w, "Towers", root);
        if (docs.Count == 0) Log.ErrorFormat("[Arenas] no arena is offered for {0}", mode);
        return ctrl;
    }

    static readonly Color SpawnHero = Color.FromBytes(30, 255, 255, 150), SpawnEnemy = Color.FromBytes(255, 60, 60, 150);

    /// <summary>One arena, hidden, with its <see cref="VsArena"/>.</summary>
    public static GameObject Arena(World w, Transform parent, ArenaDoc doc)
    {
        var go = new GameObject(w, "Arena " + (doc.name.Length > 0 ? doc.name : doc.file), parent);
        go.SetActive(false);
        var t = go.transform;
        var tone = LevelLook.ToneOf(doc.arena.floor);
        LevelLook.Arena(w, t, doc.arena);
        var a = go.AddComponent<VsArena>();
        a.width = doc.arena.width;
        a.depth = doc.arena.depth;
        a.def = doc.arena;
        a.file = doc.file;
        foreach (var wd in doc.walls) LevelLook.Wall(w, t, wd, tone);
        foreach (var dd in doc.decos) LevelLook.Deco(w, t, dd, tone);
        foreach (var b in doc.breakables)
            FieldTemplates.Place(w, b.template, new Vector3(b.x, 0, b.z), b.yaw, b.hp > 0 ? b.hp : null, b.loots, t);
        foreach (var g in doc.grass) a.grass.Add(Grass.Build(w, t, new Vector3(g.x, 0, g.z), g.w, g.d, g.yaw));
        foreach (var td in doc.towers) a.towers.Add(CrystalLook.Tower(w, t, td));

        a.spawns = new Transform?[doc.spawns.Count];
        for (int i = 0; i < doc.spawns.Count; i++)
        {
            var s = doc.spawns[i];
            var p = new GameObject(w, "Spawn" + i, t) { layer = Layers.NameToLayer(s.layer) };
            p.transform.localPosition = new Vector3(s.x, 0, s.z);
            p.transform.localRotation = MathX.Euler(0, s.yaw, 0);
            // A ring in the side's colour marks where its heroes come back.
            CombatLook.Part(w, "pad", p.transform, CombatLook.Ring(1.1f, 1.45f), CombatLook.Clear(s.layer == ArenaCheck.SideHero ? SpawnHero : SpawnEnemy), new Vector3(0, 0.04f, 0));
            a.spawns[i] = p.transform;
        }
        return go;
    }
}
