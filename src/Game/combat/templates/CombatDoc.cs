using System.Text.Json;

namespace Teskal;

// The document content/templates/combat.json: how each hero, enemy, bullet and boom looks and attacks.
// Fields are named as the document's keys; a missing key keeps the default below.

public sealed class CombatDoc
{
    public List<BulletDef> bullets = new();
    public List<BoomDef> booms = new();
    public List<TankDef> heroes = new();
    public List<TankDef> enemies = new();

    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The document, or null with the reason (a line and position when the JSON itself is broken).</summary>
    public static CombatDoc? Parse(string text, out string reason)
    {
        reason = "";
        try
        {
            var doc = JsonSerializer.Deserialize<CombatDoc>(text, Options);
            if (doc == null) { reason = "empty document"; return null; }
            doc.bullets ??= new();
            doc.booms ??= new();
            doc.heroes ??= new();
            doc.enemies ??= new();
            return doc;
        }
        catch (JsonException e)
        {
            reason = e.LineNumber is { } l ? $"line {l + 1}, position {e.BytePositionInLine + 1}: {e.Message}" : e.Message;
            return null;
        }
    }
}

public sealed class BulletDef
{
    public int index;
    /// <summary>"bolt" (a glowing streak), "orb" (a ball), "shard" (a short spike).</summary>
    public string look = "bolt";
    public int[] color = { 120, 240, 255 };
    public float size = 0.18f;
    public float length = 0.6f;
    /// <summary>Radius of the trigger that hits.</summary>
    public float radius = 0.2f;
    public float lifeTime = 4f;
    public int boomColl;
    public int boomOver;
}

public sealed class BoomDef
{
    public int index;
    public int[] color = { 255, 200, 120 };
    public float size = 0.25f;
    public int count = 14;
    public float life = 0.35f;
    public float speed = 4f;
    /// <summary>A big blast also flashes a wide glow.</summary>
    public float flash = 0.9f;
}

public sealed class TankDef
{
    /// <summary>Enemies: the template is "enemies/{name}". Heroes: a label in the document only.</summary>
    public string name = "";
    /// <summary>Heroes: the template is "players/player{skin}" and the hero table row is skin - 1.</summary>
    public int skin;
    /// <summary>Role_Hero, Role_Enemy, Role_Enemy_Bomb or Role_Enemy_Split.</summary>
    public string kind = "Role_Enemy";
    public int lv = 1;
    public int[] hue = { 200, 200, 200 };
    public int[]? trim;
    public float scale = 1f;
    public HullDef hull = new();
    public TurretDef turret = new();
    public List<BarrelDef> barrels = new();
    public PropDef? config;
    /// <summary>Turret actions by name ("attack1", "attack1a", "attack2", "attack2a").</summary>
    public Dictionary<string, ActionDef> actions = new();
    /// <summary>Attack groups in order: normal, normal with the exclusive buff, skill, skill with the exclusive buff.</summary>
    public List<List<AttackDef>> groups = new();
    public List<AttackDef>? death;
    public List<AttackDef>? boom;
    public SplitDef? split;
    public List<LootDef>? loots;
    /// <summary>A blinking light on top (the kamikaze).</summary>
    public bool blink;
    /// <summary>Bosses: weights in percent of the actions "attack1" to "attack4" (groups 0 to 3).</summary>
    public float[]? attIdx_rate;
    /// <summary>The flying boss: its phases, speed and how high it flies (group 4 fires during the flight).</summary>
    public FlyDef? fly;
}

public sealed class FlyDef
{
    public float[] time_earth = { 6, 9 };
    public float[] time_fly = { 6, 9 };
    public float body_radiu = 2f;
    public float fly_spd = 8f;
    public float height = 3f;
    public float up = 1.2f, down = 1.2f;
}

public sealed class HullDef
{
    /// <summary>"box", "wedge" (narrowing to the front) or "segments" (three plates in a row).</summary>
    public string shape = "box";
    public float length = 1.8f, width = 1.3f, height = 0.55f;
    public bool tracks = true;
}

public sealed class TurretDef
{
    /// <summary>"round", "box", "dome" or "none".</summary>
    public string shape = "round";
    public float size = 0.5f, height = 0.38f;
    /// <summary>Where the turret sits along the hull.</summary>
    public float offset = -0.1f;
}

public sealed class BarrelDef
{
    public float x, y;
    public float length = 1f, width = 0.18f;
    public float yaw;
}

public sealed class ActionDef
{
    public float length = 0.4f;
    /// <summary>Normalized times of the shots: each fires the action's group once.</summary>
    public List<float> shots = new() { 0.4f };
    /// <summary>A lasting skill: normalized times at which the action switches its group on and off (flame, beam).</summary>
    public float[]? laser;
}

public sealed class AttackDef
{
    /// <summary>The barrel whose muzzle fires; -1 fires from the body centre (rings, blasts).</summary>
    public int barrel;
    public float yaw;
    public string type = "Bullet";
    public int index = 1;
    public string move = "Forward";
    public string mode = "Normal";
    public BounceDef? bounce;
    public float rate = 1f;
    public float dis;
    public float[] spd = { 20, 0 };
    public DebuffDef? debuff;
}

public sealed class BounceDef
{
    public int times;
    public int attDis;
    public float attRate = 1f;
}

public sealed class DebuffDef
{
    public string type = "None";
    public float dur, rate, slowRate, attRate, attIntv;
}

public sealed class PropDef
{
    public string name = "";
    public List<string>? names;
    public float[] hp = { 500, 100 };
    public float[] att = { 30, 5 };
    public float[] att_dis = { 10, 0, 100 };
    public float[] spd = { 1, 0, 2 };
    public float[] crit = { 10, 0 };
    public float[] att_cd = { 3, 5 };
    public List<float[]> skill_cds = new();
    public float find_dis = 10, miss_dis = 20;
}

public sealed class SplitDef
{
    /// <summary>The enemy each part is built as ("enemies/{part}").</summary>
    public string part = "";
    public int count = 2;
    /// <summary>How far to each side of the dying enemy the parts appear.</summary>
    public float spread = 1.2f;
}

public sealed class LootDef
{
    public string obj = "";
    public float rate;
    public int cnt_min, cnt_max, val_min, val_max;
}
