using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Combat;

namespace Teskal.Tests.Field;

// The match scenes' own Arena in Teskal would win the name otherwise.
using Arena = Teskal.Tests.Combat.Arena;

/// <summary>
/// A match arena (see <see cref="Arena"/>) with the field's loot and effects registered, and builders of the
/// few objects the field rules need: the player's hero with its recovery buff and magnet, AI heroes, loot
/// rows, coins and blood boxes, crates.
/// </summary>
sealed class Field : IDisposable
{
    public readonly Combat.Arena a;
    public World w => a.w;
    public readonly List<string> picked = new();
    public readonly List<string> saveFailed = new();

    public Field(int seed = 7, float fps = 60f, string? content = null)
    {
        a = new Combat.Arena(seed: seed, fps: fps, content: content);
        FieldTemplates.RegisterLoot(a.w.Templates);
        Loot.Collected += OnCollected;
        Loot.SaveFailed += OnSaveFailed;
    }

    void OnCollected(Loot l, Role by) => picked.Add($"{by.name} took {l.name} {l.value}");
    void OnSaveFailed(string file) => saveFailed.Add(file);

    public void Dispose()
    {
        Loot.Collected -= OnCollected;
        Loot.SaveFailed -= OnSaveFailed;
        a.Dispose();
    }

    public void Step(int frames = 1) => a.Step(frames);
    public void Run(float seconds) => a.Run(seconds);

    /// <summary>A hero with a recovery buff and a magnet; the player's (AI off) unless <paramref name="ai"/>.</summary>
    public Role_Hero Hero(string name, Vector3 at, int hp = 1000, bool ai = false, bool magnet = true)
    {
        var h = a.Add<Role_Hero>(name, at, ERoleTeam.Hero, Combat.Arena.Config(hp: hp), setup: r =>
        {
            r.buffRecover = r.gameObject.AddComponent<Buff_Recover>();
            if (magnet) r.gameObject.AddComponent<Magnetic>();
        });
        h.SetAI_On(ai);
        return h;
    }

    public LootInfo Row(string template, float rate = 100, int min = 1, int max = 1, int valMin = 0, int valMax = 0, GameObject? point = null) =>
        new() { obj = w.Templates.Find(template), rate = rate, cnt_min = min, cnt_max = max, val_min = valMin, val_max = valMax, point = point };

    /// <summary>Drops a row's loot at <paramref name="at"/>, made from a marker object standing there.</summary>
    public List<T> Drop<T>(LootInfo row, Vector3 at) where T : Loot
    {
        var host = new GameObject(w, "dropper");
        host.transform.position = at;
        var before = new HashSet<Loot>(Live<Loot>());
        w.Build(() => Loot.Create(row, host));
        return Live<T>().Where(l => !before.Contains(l)).ToList();
    }

    public Loot_Gold Coin(Vector3 at, int value = 5) => Drop<Loot_Gold>(Row(FieldTemplates.Gold, valMin: value, valMax: value), at).Single();
    public Loot_BloodBox Box(Vector3 at) => Drop<Loot_BloodBox>(Row(FieldTemplates.BloodBox), at).Single();

    public IEnumerable<T> Live<T>() where T : Loot
    {
        foreach (var g in w.Roots)
        {
            var l = g.GetComponent<T>();
            if (l != null && !l.IsDestroyed && g.activeSelf) yield return l;
        }
    }

    /// <summary>Registers the shipped kinds of prop from a small document and places one.</summary>
    public Break_Box Crate(Vector3 at, int hp = 100, string look = "crate", string layer = "Wooden", params LootDef[] loots)
    {
        var doc = new FieldDoc();
        string name = "test_" + look + "_" + layer + "_" + hp + "_" + loots.Length;
        doc.breakables.Add(new BreakDef { name = name, look = look, layer = layer, hp = hp, loots = loots.ToList<LootDef?>() });
        if (!w.Templates.Contains(FieldTemplates.BreakFolder + name)) FieldTemplates.Register(w.Templates, doc);
        GameObject? go = null;
        w.Build(() => go = FieldTemplates.Place(w, FieldTemplates.BreakFolder + name, at));
        return go!.GetComponent<Break_Box>()!;
    }
}
