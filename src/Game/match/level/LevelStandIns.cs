/*
 * Supplies simple breakable props under fixed template paths. Register adds a builder for each
 * path that is still free, and Build puts together the hit points, the collider, a whole model, a
 * hidden broken model and the LvPropStandIn that watches them. Once Break reports the prop broken,
 * that component swaps the models, switches the collider off, rolls the loot and schedules the
 * removal. Register has to run after the real props and the loot templates are registered, since
 * it checks and looks them up only then.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Crates for the levels to place until the field objects bring theirs: a prop that attacks wear down, that
/// breaks once at zero hit points into its loot roll and goes a few seconds later. Registered only where no
/// template of that path exists, so the real props win.
/// </summary>
public static class LevelStandIns
{
    public const string Crate = "props/crate", CrateBig = "props/crate_big", Barrel = "props/barrel";

    public static void Register(TemplateRegistry reg)
    {
        var gold = reg.Find("loots/gold");
        var blood = reg.Find("loots/bloodBox");
        // Rates are percentage points of a single roll: 60 and 20 leave a 20% chance of nothing.
        // The rows are created inside the builder, so each crate gets its own, and only the two
        // loot templates are shared.
        if (!reg.Contains(Crate))
            reg.Register(Crate, w => Build(w, Crate, new Vector3(1.1f), Color.FromBytes(186, 128, 70), 120,
                new LootInfo { obj = gold, rate = 60, cnt_min = 2, cnt_max = 3, val_min = 4, val_max = 8 },
                new LootInfo { obj = blood, rate = 20, cnt_min = 1, cnt_max = 1 }));
        // 85 and 15 add up to 100, so with both loot templates present this crate drops something
        // each time.
        if (!reg.Contains(CrateBig))
            reg.Register(CrateBig, w => Build(w, CrateBig, new Vector3(1.6f, 1.3f, 1.6f), Color.FromBytes(150, 100, 56), 320,
                new LootInfo { obj = gold, rate = 85, cnt_min = 4, cnt_max = 6, val_min = 5, val_max = 10 },
                new LootInfo { obj = blood, rate = 15, cnt_min = 1, cnt_max = 1 }));
        if (!reg.Contains(Barrel))
            reg.Register(Barrel, w => Build(w, Barrel, new Vector3(0.8f, 1.1f, 0.8f), Color.FromBytes(160, 60, 46), 60,
                new LootInfo { obj = blood, rate = 35, cnt_min = 1, cnt_max = 1 },
                new LootInfo { obj = gold, rate = 30, cnt_min = 1, cnt_max = 2, val_min = 3, val_max = 6 }));
    }

    static GameObject Build(World w, string path, Vector3 size, Color wood, int hp, params LootInfo[] loots)
    {
        var root = new GameObject(w, path) { layer = Layers.Wooden };
        // Added before LvPropStandIn, which looks for it once, in Awake.
        var brk = root.AddComponent<Break>();
        brk.hp = hp;
        // As tall as the level's obstacles, so a hull meets only its sides.
        var box = root.AddComponent<BoxCollider>();
        // Spans y from -1 to 3.5 whatever size.Y is; the height shapes only the model. The barrel
        // gets a box as well.
        box.size = new Vector3(size.X, LevelLook.SolidTop - LevelLook.SolidBottom, size.Z);
        box.center = new Vector3(0, (LevelLook.SolidTop + LevelLook.SolidBottom) * 0.5f, 0);
        root.AddComponent<BreakEvt_Coll>().host = brk;
        var model = new GameObject(w, "normal", root.transform);
        bool round = path == Barrel;
        CombatLook.Part(w, "body", model.transform, round ? CombatLook.Cylinder(size.X * 0.5f, size.Y, 8) : CombatLook.Box(size), CombatLook.Lit(wood), new Vector3(0, size.Y * 0.5f, 0));
        var band = CombatLook.Lit(CombatLook.Darker(wood, 0.3f));
        if (round)
            foreach (float y in new[] { 0.25f, 0.75f })
                CombatLook.Part(w, "band", model.transform, CombatLook.Cylinder(size.X * 0.52f, 0.07f, 8), band, new Vector3(0, size.Y * y, 0));
        else
        {
            // The bands are 2% larger than the body, or their faces would coincide with its own
            // and flicker.
            CombatLook.Part(w, "band", model.transform, CombatLook.Box(new Vector3(size.X * 1.02f, size.Y * 0.14f, size.Z * 1.02f)), band, new Vector3(0, size.Y * 0.5f, 0));
            CombatLook.Part(w, "band", model.transform, CombatLook.Box(new Vector3(size.X * 0.14f, size.Y * 1.02f, size.Z * 1.02f)), band, new Vector3(0, size.Y * 0.5f, 0));
        }
        var broken = new GameObject(w, "break", root.transform);
        // i % 2 picks the side in x and the whole-number i / 2 the side in z, so the four planks
        // land one in each quarter of the footprint. Each lies 0.03 higher and is turned 47
        // degrees further than the last.
        for (int i = 0; i < 4; i++)
            CombatLook.Part(w, "plank", broken.transform, CombatLook.Box(new Vector3(size.X * 0.5f, 0.08f, size.Z * 0.18f)), band,
                new Vector3((i % 2 - 0.5f) * size.X * 0.5f, 0.05f + i * 0.03f, (i / 2 - 0.5f) * size.Z * 0.5f), MathX.Euler(0, i * 47, 0));
        broken.SetActive(false);
        var s = root.AddComponent<LvPropStandIn>();
        s.normal = model;
        s.broken = broken;
        s.loots = loots;
        root.AddComponent<BlobShadow>().radius = size.X * 0.9f;
        return root;
    }
}

/// <summary>The stand-in prop's break: once, on the first unpaused frame at zero hit points; the loot is rolled as enemies roll theirs.</summary>
public sealed class LvPropStandIn : Component
{
    /// <summary>
    /// The active state of normal doubles as the "not broken yet" mark, so other code that switches
    /// it off would keep the prop from breaking.
    /// </summary>
    public GameObject? normal, broken;
    public LootInfo?[]? loots;
    public float destroyAfterBreak = 5f;
    Break? _break;

    protected override void Awake() => _break = GetComponent<Break>();

    protected override void Update()
    {
        if (GameRun.PauseGame || _break == null || !_break.IsBreaked() || normal == null || !normal.activeSelf) return;
        normal.SetActive(false);
        if (broken) broken!.SetActive(true);
        var col = GetComponent<Collider>();
        // Off at once, so the planks do not block the way while they wait to be removed.
        if (col != null) col.enabled = false;
        if (loots is { Length: > 0 })
        {
            // One roll serves all rows, so at most one drops. For the crate, 50 gives gold (50 -
            // 60), 70 gives blood (10 - 20), and 90 ends at 10 with nothing.
            float r = Rand.Range(0f, 100f);
            foreach (var e in loots)
            {
                // A skipped row takes nothing off the roll, so its share becomes "no drop" and the
                // other rows keep their chances.
                if (e == null || e.obj == null || e.rate <= 0 || e.cnt_max < e.cnt_min || e.cnt_max <= 0) continue;
                r -= e.rate;
                if (r <= 0) { Loot.Create(e, gameObject); break; }
            }
        }
        world.Destroy(gameObject, destroyAfterBreak);
    }
}
