using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The match scenes: each holds its controller, an arena, the camera, the roots, its music, the match screens
/// and, until the combat rules and the designers' levels come, stand-in rounds, spawn points and bosses.
/// </summary>
public static class MatchScenes
{
    public const string Lv1 = "Scenes/Game_lv1";
    public const string Buff = "Scenes/Game_buff";
    public const string Boss1 = "Scenes/Game_boss1";
    public const string Teach = "Scenes/Game_teach";
    public const string Vs1 = "Scenes/Game_vs1";

    public static readonly SceneDef LvScene = new(Lv1, (w, s) => Build(w, EGameMode.Lv));
    public static readonly SceneDef BuffScene = new(Buff, (w, s) => Build(w, EGameMode.Buff));
    public static readonly SceneDef BossScene = new(Boss1, (w, s) => Build(w, EGameMode.Boss));
    public static readonly SceneDef TeachScene = new(Teach, (w, s) => Build(w, EGameMode.Teach));
    public static readonly SceneDef VsScene = new(Vs1, (w, s) => Build(w, EGameMode.Vs_Kill));

    // As many levels, buff stages and bosses as a match can be entered with (MatchEntry).
    static int LevelCount => MatchEntry.LevelCount(EGameMode.Lv);
    static int BuffStageCount => MatchEntry.LevelCount(EGameMode.Buff);

    /// <summary>
    /// The screens of every match scene, in the manager's order: the match's own, the scene-change cover the way out
    /// goes behind, and the menus' screens the HUD opens (the gift with its announcement, the strengthening).
    /// </summary>
    public static UIBase[] Screens(World w)
    {
        var list = new List<UIBase>
        {
            UI_Game.Build(w), UI_Pause.Build(w), UI_Revive.Build(w), UI_ShowAutoRevive.Build(w), UI_ShowGameOver.Build(w),
            UI_ShowNextRound.Build(w), UI_Teach.Build(w), UI_Buff.Build(w), UI_Total.Build(w), UI_Total_Team.Build(w),
            UI_Total_Boss.Build(w), FlowScenes.BuildConvertScene(w),
        };
        list.AddRange(MenuScenes.ForMatch(w));
        return list.ToArray();
    }

    /// <summary>Scene kinds by their scene: the vs scene serves all three team-versus modes.</summary>
    static void Build(World w, EGameMode kind)
    {
        StandIns.Register(w);
        var look = StandInArena.Look(kind);
        var cam = StandInArena.CameraAndLight(w, look);
        // The round modes' levels and the team-versus arenas bring their own floor and walls.
        bool own = kind is EGameMode.Lv or EGameMode.Buff or EGameMode.Teach or EGameMode.Vs_Kill;
        if (!own) StandInArena.Floor(w, look);

        var heroes = w.CreateObject("Heroes").transform;
        var bullets = w.CreateObject("Bullets").transform;
        var effects = w.CreateObject("Effects").transform;
        var music = SoundBank.CreateMusicObject(w, kind == EGameMode.Boss ? EBgm.Boss : EBgm.Match);

        var ctrlGo = w.CreateObject("GameCtrl");
        GameCtrl ctrl = kind switch
        {
            EGameMode.Vs_Kill => VsScenes.Build(w, ctrlGo, cam),
            EGameMode.Boss => BuildBoss(w, ctrlGo),
            _ => BuildRounds(w, ctrlGo, kind, cam),
        };
        ctrl.camMain = cam;
        ctrl.rootHero = heroes;
        ctrl.rootBullets = bullets;
        ctrl.rootEffects = effects;
        ctrl.bgms = new GameObject?[] { music };
        if (kind is EGameMode.Boss) ctrlGo.AddComponent<StandInSkirmish>();

        var mgr = w.CreateObject("UIMgr").AddComponent<UIMgr>();
        mgr.scene = EScene.Game;
        mgr.uiViews = Screens(w);
    }

    // ---- level, buff and teaching: rounds of layouts ----

    // The level being played, from its level file (content/levels, content/buffs); the others are not built.
    // A level that is not offered builds nothing, and the controller sends the match back to the menu.
    static GameCtrl_Lv BuildRounds(World w, GameObject ctrlGo, EGameMode kind, Camera cam)
    {
        var ctrl = ctrlGo.AddComponent<GameCtrl_Lv>();
        ctrlGo.AddComponent<StandInRoundClear>();
        ctrl.camMain = cam;
        LevelBuilder.Build(w, ctrl, kind, kind == EGameMode.Teach ? 0 : GameRun.lv);
        return ctrl;
    }

    static GameObject Marker(World w, Transform parent, string name, Vector3 at, float yaw = 0)
    {
        var m = w.CreateObject(name, parent);
        m.transform.SetPositionAndRotation(at, MathX.Euler(0, yaw, 0));
        return m;
    }

    // ---- boss: arenas with six hero points, one set-up per boss ----

    static GameCtrl_Boss BuildBoss(World w, GameObject ctrlGo)
    {
        var ctrl = ctrlGo.AddComponent<GameCtrl_Boss>();
        BossStage.Build(w, ctrl);
        return ctrl;
    }
}

/// <summary>The stand-in arena: floor, walls, light and camera, and a few props, in the look of the showcase.</summary>
static class StandInArena
{
    public readonly record struct Tone(Color a, Color b, Color wall, Color sky);

    public static Tone Look(EGameMode kind) => kind switch
    {
        EGameMode.Boss => new(Color.FromBytes(112, 100, 96), Color.FromBytes(98, 88, 84), Color.FromBytes(130, 118, 120), Color.FromBytes(40, 30, 38)),
        EGameMode.Vs_Kill => new(Color.FromBytes(104, 122, 136), Color.FromBytes(92, 110, 124), Color.FromBytes(128, 134, 150), Color.FromBytes(28, 36, 50)),
        EGameMode.Buff => new(Color.FromBytes(116, 108, 138), Color.FromBytes(102, 94, 124), Color.FromBytes(140, 130, 160), Color.FromBytes(32, 28, 48)),
        _ => new(Color.FromBytes(118, 132, 112), Color.FromBytes(104, 118, 100), Color.FromBytes(128, 134, 150), Color.FromBytes(30, 38, 50)),
    };

    /// <summary>The camera about 50 degrees down, placed from the origin where the hero stands; a warm sun from the upper left.</summary>
    public static Camera CameraAndLight(World w, Tone look)
    {
        var camGo = w.CreateObject("Main Camera");
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.backgroundColor = look.sky;
        camGo.transform.position = new Vector3(0, 16.5f, -11.5f);
        // Ahead of the hero: it stands below the middle, and what it faces (at its attack distance) shows clear of the
        // top panels.
        camGo.transform.LookAt(new Vector3(0, 0, 3.5f));

        var sunGo = w.CreateObject("Sun");
        sunGo.transform.rotation = MathX.LookRotation(new Vector3(0.6f, -1.0f, 0.35f));
        var sun = sunGo.AddComponent<Light>();
        sun.color = Color.FromBytes(255, 238, 210);
        sun.ambientColor = Color.FromBytes(96, 108, 132);
        sun.fog = true;
        sun.fogColor = look.sky;
        sun.fogStart = 22f;
        sun.fogDensity = 0.05f;
        return cam;
    }

    const int Cells = 16;
    const float Cell = 2f;

    public static void Floor(World w, Tone look)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < Cells; i++)
            for (int j = 0; j < Cells; j++)
            {
                float x0 = (i - Cells / 2) * Cell, z0 = (j - Cells / 2) * Cell;
                b.WithColor(((i + j) & 1) == 0 ? look.a : look.b);
                b.Quad(new(x0, 0, z0), new(x0 + Cell, 0, z0), new(x0 + Cell, 0, z0 + Cell), new(x0, 0, z0 + Cell), Vector3.UnitY);
            }
        var floor = w.CreateObject("Floor");
        var r = floor.AddComponent<MeshRenderer>();
        r.mesh = b.Build("Floor");
        r.sharedMaterial = new Material("floor", Color.white);

        var wallMat = new Material("wall", look.wall);
        float half = Cells * Cell / 2;
        void Wall(Vector3 pos, Vector3 size) => Block(w, null, "Wall", pos, size, wallMat);
        Wall(new(0, 0.6f, half), new(Cells * Cell, 1.2f, 1f));
        Wall(new(0, 0.6f, -half), new(Cells * Cell, 1.2f, 1f));
        Wall(new(-half, 0.6f, 0), new(1f, 1.2f, Cells * Cell));
        Wall(new(half, 0.6f, 0), new(1f, 1.2f, Cells * Cell));
    }

    /// <summary>
    /// A wall piece that stops bodies and shots: a box on the "Building" layer with its collider (walls never break:
    /// no <see cref="BreakEvt_Coll"/>).
    /// </summary>
    public static GameObject Block(World w, Transform? parent, string name, Vector3 centre, Vector3 size, Material mat, float yaw = 0)
    {
        var g = w.CreateObject(name, parent);
        g.layer = Layers.Building;
        g.transform.SetPositionAndRotation(centre, MathX.Euler(0, yaw, 0));
        var mr = g.AddComponent<MeshRenderer>();
        mr.mesh = Primitives.Box(size);
        mr.sharedMaterial = mat;
        g.AddComponent<BoxCollider>().size = size;
        return g;
    }

    /// <summary>The map pieces the round layouts switch (crates, pillars); all hidden by the controller at start.</summary>
    public static GameObject?[] Props(World w, Transform parent, out GameObject decos)
    {
        decos = w.CreateObject("Decos", parent);
        var pieces = new GameObject?[] { Obstacles(w, parent, "Map0", 1), Obstacles(w, parent, "Map1", 2) };
        return pieces;
    }

    /// <summary>Where the level arena's pieces stand (foot on the ground), so a round's enemies are placed clear of them.</summary>
    public static readonly (string kind, Vector3 at, float yaw)[] LevelLayout =
    {
        // Two low walls either side of the middle, cover for both the hero and the shooters.
        ("wall", new(-4.5f, 0, 2.5f), 0), ("wall", new(4.5f, 0, 2.5f), 0),
        ("pillar", new(-11f, 0, 7f), 0), ("pillar", new(11f, 0, 7f), 0),
        // Crates to break for gold and blood boxes; a gold crate at the back, blocks by the start corners.
        ("breaks/crate", new(-2.2f, 0, 6f), 15), ("breaks/crate", new(2.2f, 0, 6.5f), -10), ("breaks/crate", new(-12f, 0, -1f), 30),
        ("breaks/crate_med", new(12f, 0, -1.5f), 0), ("breaks/crate_gold", new(0f, 0, 12f), 0),
        ("breaks/block", new(-3f, 0, -5f), 0), ("breaks/barrier", new(4f, 0, -4.5f), 20),
    };

    /// <summary>True when <paramref name="p"/> keeps <paramref name="clear"/> units from every piece of <see cref="LevelLayout"/>.</summary>
    public static bool ClearOfLevelLayout(Vector3 p, float clear)
    {
        foreach (var (kind, at, _) in LevelLayout)
        {
            float r = kind == "wall" ? 2.6f : 1f;
            if (Vector3.DistanceSquared(new Vector3(p.X, 0, p.Z), at) < (r + clear) * (r + clear)) return false;
        }
        return true;
    }

    /// <summary>
    /// The level arena: walls and pillars that stop bodies and shots, and breakable crates and blocks with their loot
    /// (the field's props; plain wooden boxes where the game has none). Shown by every round's layout.
    /// </summary>
    public static GameObject LevelArena(World w, Transform parent)
    {
        var root = w.CreateObject("Arena", parent);
        var wall = new Material("low wall", Color.FromBytes(150, 156, 172));
        var pillar = new Material("pillar", Color.FromBytes(138, 146, 166));
        var box = new Material("crate", Color.FromBytes(186, 128, 70));
        foreach (var (kind, at, yaw) in LevelLayout)
        {
            GameObject? g;
            switch (kind)
            {
                case "wall": g = Block(w, root.transform, "LowWall", at + new Vector3(0, 0.6f, 0), new Vector3(5f, 1.2f, 0.9f), wall, yaw); break;
                case "pillar": g = Block(w, root.transform, "Pillar", at + new Vector3(0, 1.2f, 0), new Vector3(1.3f, 2.4f, 1.3f), pillar, yaw); break;
                default:
                    g = w.Templates.Contains(kind) ? FieldTemplates.Place(w, kind, at, yaw, parent: root.transform) : null;
                    if (g == null)
                    {
                        g = Block(w, root.transform, "Crate", at + new Vector3(0, 0.6f, 0), new Vector3(1.2f), box, yaw);
                        g.layer = Layers.Wooden;
                    }
                    break;
            }
            if (g != null && g.GetComponent<BlobShadow>() == null) g.AddComponent<BlobShadow>().radius = 1.0f;
        }
        return root;
    }

    /// <summary>A handful of crates and pillars placed from a seed: one arrangement of an arena.</summary>
    public static GameObject Obstacles(World w, Transform parent, string name, int seed)
    {
        var root = w.CreateObject(name, parent);
        var rng = new Random(seed);
        var crate = new Material("crate", Color.FromBytes(186, 128, 70));
        var pillar = new Material("pillar", Color.FromBytes(150, 156, 172));
        var crateMesh = Primitives.Box(1.2f);
        var pillarMesh = Primitives.Cylinder(0.7f, 2.4f, 8);
        for (int i = 0; i < 6; i++)
        {
            // Between the sides' spawn points (x = +-11), clear of the centre where the camera looks first.
            var p = new Vector3((float)(rng.NextDouble() * 14 - 7), 0, (float)(rng.NextDouble() * 16 - 5));
            if (p.LengthSquared() < 16) p *= 1.8f;
            bool isPillar = i % 3 == 2;
            var g = w.CreateObject(isPillar ? "Pillar" : "Crate", root.transform);
            g.layer = isPillar ? Layers.Building : Layers.Wooden;
            g.transform.SetPositionAndRotation(p + new Vector3(0, isPillar ? 1.2f : 0.6f, 0), MathX.Euler(0, (float)rng.NextDouble() * 90, 0));
            var r = g.AddComponent<MeshRenderer>();
            r.mesh = isPillar ? pillarMesh : crateMesh;
            r.sharedMaterial = isPillar ? pillar : crate;
            // Bodies and shots stop at them.
            if (isPillar) { var c = g.AddComponent<CapsuleCollider>(); c.radius = 0.7f; c.height = 2.4f; }
            else g.AddComponent<BoxCollider>().size = new Vector3(1.2f);
            g.AddComponent<BlobShadow>().radius = 1.0f;
        }
        return root;
    }
}
