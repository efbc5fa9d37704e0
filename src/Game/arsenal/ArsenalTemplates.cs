/*
 * Turns the arsenal document into templates that the world can build by path. Register(world)
 * loads and parses the text, then hands the document to the second overload, which drops entries
 * without a positive index, runs Check on the others and registers a closure for each. Nothing is
 * built at that point: the closure keeps the checked definition and calls ArsenalLook when the
 * template is built. Registered and Mended are static and describe the last document registered,
 * whichever world it was for.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Registers the arsenal of content/templates/arsenal.json: skills ("skills/skillN"), shells ("shells/shellN"),
/// bombs ("bombs/bombN") and sky strikes ("coverMes/coverMeN"). Bad numbers are mended and logged here, once, when
/// the template is made: a skill or shell never hangs or crashes a match on them.
/// </summary>
public static class ArsenalTemplates
{
    public const string DocPath = "templates/arsenal";

    /// <summary>
    /// Paths in the order of registration: skills, shells, bombs, strikes. An index used twice
    /// within one group is listed twice.
    /// </summary>
    public static readonly List<string> Registered = new();
    /// <summary>What was mended in the last document, one line each (tests and the debug log).</summary>
    public static readonly List<string> Mended = new();

    public static bool Register(World world)
    {
        // If loading or parsing fails, the method returns before the lists are cleared, so they
        // still describe the previous document.
        var text = world.Content.LoadText(DocPath);
        if (text == null) { Log.Error("arsenal templates not found: " + DocPath); return false; }
        var doc = ArsenalDoc.Parse(text, out var reason);
        if (doc == null) { Log.Error("arsenal templates unreadable -- " + DocPath + " -- " + reason); return false; }
        Register(world, doc);
        return true;
    }

    public static void Register(World world, ArsenalDoc doc)
    {
        var reg = world.Templates;
        // Cleared first, so that a second registration does not add to the lists of the one
        // before.
        Registered.Clear();
        Mended.Clear();
        foreach (var d in doc.skills)
        {
            // An entry that lacks the index key keeps 0 and is dropped here, as is a null entry;
            // the rest of the document still loads.
            if (d == null || d.index <= 0) { Mend("skill entry without an index is left out"); continue; }
            var def = Check(d);
            // The kind is chosen now, not when the template is built. Check has already turned
            // unknown kinds into "fire", so the last arm stands for fire alone.
            Add(reg, "skills/skill" + d.index, def.kind switch
            {
                "laser" => w => ArsenalLook.Laser(w, def),
                "light" => w => ArsenalLook.Light(w, def),
                _ => w => ArsenalLook.Fire(w, def),
            });
        }
        foreach (var d in doc.shells)
        {
            if (d == null || d.index <= 0) { Mend("shell entry without an index is left out"); continue; }
            var def = Check(d);
            Add(reg, "shells/shell" + d.index, w => ArsenalLook.Shell(w, def));
        }
        foreach (var d in doc.bombs)
        {
            if (d == null || d.index <= 0) { Mend("bomb entry without an index is left out"); continue; }
            var def = Check(d);
            Add(reg, "bombs/bomb" + d.index, w => ArsenalLook.Bomb(w, def));
        }
        foreach (var d in doc.coverMes)
        {
            if (d == null || d.index <= 0) { Mend("strike entry without an index is left out"); continue; }
            var def = Check(d);
            Add(reg, "coverMes/coverMe" + d.index, w => ArsenalLook.Strike(w, def));
        }
    }

    static void Add(TemplateRegistry reg, string path, TemplateBuilder build)
    {
        // The path is noted only after the registry has accepted it, so a Register that throws
        // leaves no entry behind.
        reg.Register(path, build);
        Registered.Add(path);
    }

    static void Mend(string what)
    {
        Mended.Add(what);
        Log.Error("[arsenal] " + what);
    }

    /// <summary>A figure that must be above zero: bad ones become the default, logged.</summary>
    static float Positive(float v, float fallback, string what)
    {
        // NaN fails the comparison and infinity fails IsFinite, so both end in the fallback, as do
        // 0 and negative numbers.
        if (v > 0 && float.IsFinite(v)) return v;
        Mend($"{what} = {v}, must be above 0; {fallback} is used");
        return fallback;
    }

    static float NotNegative(float v, float fallback, string what)
    {
        // Differs from Positive only in letting 0 through, for figures where zero has a meaning,
        // such as no delay or no time limit.
        if (v >= 0 && float.IsFinite(v)) return v;
        Mend($"{what} = {v}, must not be below 0; {fallback} is used");
        return fallback;
    }

    public static SkillDef Check(SkillDef d)
    {
        // Changes the definition in place and returns the same object. The kind has to be mended
        // first, because it decides which of the blocks below apply.
        string id = "skill" + d.index;
        if (d.kind is not ("fire" or "laser" or "light")) { Mend($"{id} kind '{d.kind}' unknown; a flame is made"); d.kind = "fire"; }
        d.att_space = NotNegative(d.att_space, 0.5f, id + " att_space");
        // For fire the speed of the flames is worked out from this length, so at 0 the jet would
        // stand still.
        d.maxLength = Positive(d.maxLength, 10f, id + " maxLength");
        d.life = NotNegative(d.life, 0f, id + " life");
        if (d.kind == "laser")
        {
            // A beam that never grows would never flash, and one that never shrinks would never fade.
            d.growSpeed = Positive(d.growSpeed, 0.06f, id + " growSpeed");
            d.shrinkSpeed = Positive(d.shrinkSpeed, 0.05f, id + " shrinkSpeed");
            // A bad value becomes 0, so the beam does not widen; a missing key keeps the field's
            // default of 0.2.
            d.growWidth = NotNegative(d.growWidth, 0f, id + " growWidth");
            d.disableDelay = NotNegative(d.disableDelay, 0.3f, id + " disableDelay");
            d.width = Positive(d.width, 0.3f, id + " width");
        }
        if (d.kind == "light")
        {
            // A detail of nothing subdivides the bolt for ever.
            d.detail = Positive(d.detail, 1f, id + " detail");
            d.displacement = NotNegative(d.displacement, 3f, id + " displacement");
            // Bounds how finely a bolt can be divided, and relies on detail being above 0 by now.
            // With displacement 3 and detail 0.01 the ratio is 300, so detail is raised to 3 / 64,
            // about 0.047. A displacement of 0 gives ratio 0 and passes.
            if (d.displacement / d.detail > 64f) { Mend($"{id} displacement / detail above 64; detail {d.displacement / 64f} is used"); d.detail = d.displacement / 64f; }
            d.lifeTime = Positive(d.lifeTime, 1f, id + " lifeTime");
            // Clamped without a log entry: 0 becomes 1, so there is always a main bolt, and 9
            // becomes 4.
            d.lines = Math.Clamp(d.lines, 1, 4);
        }
        return d;
    }

    public static ShellDef Check(ShellDef d)
    {
        string id = "shell" + d.index;
        // Collider, burst and ground rings are all scaled from the radius, so a 0 would leave a
        // blast that neither shows nor reaches anything.
        d.radius = Positive(d.radius, 1.6f, id + " radius");
        d.lifeTime_boom = Positive(d.lifeTime_boom, 1.5f, id + " lifeTime_boom");
        d.lifeTime_boomAtt = NotNegative(d.lifeTime_boomAtt, 0.5f, id + " lifeTime_boomAtt");
        return d;
    }

    public static BombDef Check(BombDef d)
    {
        string id = "bomb" + d.index;
        d.radius = Positive(d.radius, 2.2f, id + " radius");
        // A delay of 0 is allowed; ArsenalLook.Bomb puts its own floor under the blink periods
        // derived from it.
        d.boomDelay = NotNegative(d.boomDelay, 3f, id + " boomDelay");
        d.lifeTime_boom = Positive(d.lifeTime_boom, 1.5f, id + " lifeTime_boom");
        d.lifeTime_boomAtt = NotNegative(d.lifeTime_boomAtt, 0.5f, id + " lifeTime_boomAtt");
        return d;
    }

    public static StrikeDef Check(StrikeDef d)
    {
        string id = "coverMe" + d.index;
        d.radius = Positive(d.radius, 2f, id + " radius");
        d.startHeight = Positive(d.startHeight, 10f, id + " startHeight");
        // Height and fall time must both be above 0, so that the strike has a distance to fall and
        // a time to do it in.
        d.fallTime = Positive(d.fallTime, 2f, id + " fallTime");
        d.boomAttTime = NotNegative(d.boomAttTime, 0.5f, id + " boomAttTime");
        d.boomLifeTime = Positive(d.boomLifeTime, 2f, id + " boomLifeTime");
        return d;
    }
}
