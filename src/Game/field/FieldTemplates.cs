using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Registers the field objects: the loot ("loots/gold", "loots/bloodBox"), their pick-up sparkles, the
/// recovery buff's healing effect, and the breakable props of content/templates/field.json ("breaks/NAME").
/// The loot and effects are drawn in code and always register; a broken document or entry is logged and its
/// props left out. See README.md beside this file for placing props in a level.
/// </summary>
public static class FieldTemplates
{
    public const string DocPath = "templates/field";
    public const string Gold = "loots/gold";
    public const string BloodBox = "loots/bloodBox";
    public const string SparkleGold = "fx/loot_sparkle_gold";
    public const string SparkleHeal = "fx/loot_sparkle_heal";
    public const string BreakFolder = "breaks/";

    /// <summary>Breakable props registered from the last document, in order.</summary>
    public static readonly List<string> Breakables = new();

    public static bool Register(World world)
    {
        var reg = world.Templates;
        FieldPhysics.Ensure(world);
        RegisterLoot(reg);
        Breakables.Clear();
        var text = world.Content.LoadText(DocPath);
        if (text == null)
        {
            Log.Error("field templates not found: " + DocPath);
            return false;
        }
        var doc = FieldDoc.Parse(text, out var reason);
        if (doc == null)
        {
            Log.Error("field templates unreadable -- " + DocPath + " -- " + reason);
            return false;
        }
        Register(reg, doc);
        return true;
    }

    /// <summary>The loot, sparkles and healing effect, drawn in code.</summary>
    public static void RegisterLoot(TemplateRegistry reg)
    {
        reg.Register(SparkleGold, w => FieldLook.Sparkle(w, SparkleGold, FieldLook.GoldBright));
        reg.Register(SparkleHeal, w => FieldLook.Sparkle(w, SparkleHeal, FieldLook.HealGreen));
        reg.Register(Buff_Recover.EffectPath, FieldLook.HealEffect);
        var sparkleGold = reg.Find(SparkleGold);
        var sparkleHeal = reg.Find(SparkleHeal);
        reg.Register(Gold, w => FieldLook.Coin(w, sparkleGold));
        reg.Register(BloodBox, w => FieldLook.BloodBox(w, sparkleHeal));
        reg.Register(ResCrystal.TemplatePath, CrystalLook.Crystal);
    }

    public static void Register(TemplateRegistry reg, FieldDoc doc)
    {
        Breakables.Clear();
        foreach (var d in doc.breakables)
        {
            var why = Check(d);
            if (why != null)
            {
                Log.Error("field template entry skipped -- " + (string.IsNullOrWhiteSpace(d?.name) ? "?" : d!.name) + " -- " + why);
                continue;
            }
            var def = d!;
            var path = BreakFolder + def.name;
            var look = FieldLook.Prop(def);
            reg.Register(path, w => look.Build(w, path));
            Breakables.Add(path);
        }
    }

    /// <summary>Why an entry cannot make a prop, or null when it can.</summary>
    public static string? Check(BreakDef? d)
    {
        if (d == null) return "empty entry";
        if (string.IsNullOrWhiteSpace(d.name) || d.name.Contains('/')) return "no name, or a name with '/'";
        if (d.layer != "Wooden" && d.layer != "Building") return "layer must be \"Wooden\" or \"Building\", not \"" + d.layer + "\"";
        if (Array.IndexOf(BreakDef.Looks, d.look) < 0) return "unknown look \"" + d.look + "\" (" + string.Join(", ", BreakDef.Looks) + ")";
        if (d.size is not { Length: 3 } || d.size.Any(v => !(v > 0.1f && v < 20f))) return "size must be three lengths between 0.1 and 20";
        // At 0 it would break in its first frame, before anyone shot it.
        if (d.hp <= 0) return "hp must be above 0";
        if (!(d.destroyAfterBreak >= 0 && d.destroyAfterBreak < 600)) return "destroyAfterBreak must be 0 to 600 seconds";
        return null;
    }

    /// <summary>
    /// Places a prop: "breaks/NAME" at a position and heading, with its own hit points and loot table when
    /// given (null keeps the template's). Null, logged, when the template is unknown.
    /// </summary>
    public static GameObject? Place(World w, string path, Vector3 position, float yaw = 0f, int? hp = null,
        IReadOnlyList<LootDef?>? loots = null, Transform? parent = null)
    {
        var go = w.Instantiate(w.Templates.Find(path));
        if (go == null)
        {
            Log.Error("breakable template unknown -- " + path);
            return null;
        }
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.rotation = MathX.Euler(0, yaw, 0);
        var b = go.GetComponent<Break>();
        if (b != null)
        {
            if (hp is > 0) b.hp = hp.Value;
            // At 0 it would break in its first frame, before anyone shot it.
            else if (hp != null) Log.Warning("breakable hp must be above 0, template's kept -- " + path + " -- " + hp);
            if (loots != null) b.loots = LootInfo.FromDefs(loots);
        }
        return go;
    }
}

/// <summary>Which layers loot meets: the ground, obstacles and heroes; not other loot, enemies, shots or effects.</summary>
public static class FieldPhysics
{
    static readonly int[] LootMeets = { Layers.Default, Layers.Ground, Layers.Building, Layers.Wooden, Layers.Hero };

    public static void Ensure(World world)
    {
        var p = world.Physics;
        // Loot never meets loot once this has run.
        if (p.GetIgnoreLayerCollision(Layers.Loot, Layers.Loot)) return;
        for (int l = 0; l < Layers.Count; l++) p.IgnoreLayerCollision(Layers.Loot, l, Array.IndexOf(LootMeets, l) < 0);
    }
}
