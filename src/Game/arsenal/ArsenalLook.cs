/*
 * Builds the object tree of each skill, shell, bomb and sky strike from its checked definition,
 * and the debuff markers worn by combatants. ArsenalTemplates wraps the five arsenal builders in
 * closures, so one runs when its template is built. A builder makes a root, adds the behaviour
 * component, copies the figures into it, then hangs the visible parts below and hands the
 * component references to those it has to drive. Particles, Spark, GroundMarker and BlastVolume
 * are the shared pieces; the class keeps no state beyond three fixed colours. Figures are used as
 * they come, so limits belong in ArsenalTemplates.Check.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// How the arsenal looks: flames and mist of particles, beams and bolts of glowing lines, shells with a smoke trail
/// and a ring on the ground where they will land, bombs with a pulsing ring, sky strikes with a target on the
/// ground, and the burn, electric and frozen markers on their victims. One colour family per element.
/// </summary>
public static class ArsenalLook
{
    /// <summary>
    /// Serves both as the fallback colour of fire skills and as the tint of the burn marker, so a
    /// change shows in both places.
    /// </summary>
    public static readonly Color FireOrange = Color.FromBytes(255, 140, 40);
    public static readonly Color FrostBlue = Color.FromBytes(170, 225, 255);
    /// <summary>
    /// Tints the ice and crystals of the frozen marker; mist skills take their colour from the
    /// document instead.
    /// </summary>
    public static readonly Color LightningViolet = Color.FromBytes(200, 160, 255);

    /// <summary>
    /// The array can be null, because a document may hold an explicit null for a colour, so each
    /// caller supplies a fallback that suits its element.
    /// </summary>
    static Color C(int[]? rgb, Color fallback) => CombatLook.Rgb(rgb, fallback);

    /// <summary>
    /// Makes a new material at each call. Callers pass white and leave the tint to the gradient of
    /// the line or trail.
    /// </summary>
    static Material LineMat(Color c) => new("line", c, MaterialRenderMode.Additive) { lit = false };

    static ParticleSystem Particles(World w, string name, Transform parent, int max)
    {
        // World-space simulation leaves particles already emitted where they are when the parent
        // moves or turns, so a swept jet bends instead of swinging like a rod. Looping, lifetime,
        // shape and rate are left to the caller.
        var go = new GameObject(w, name, parent) { layer = Layers.Effect };
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.maxParticles = max;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.renderer.blendMode = ParticleBlendMode.Additive;
        return ps;
    }

    /// <summary>
    /// Blends over a particle's life: the middle colour is reached at 0.3, while alpha goes from a0
    /// to 0.8 at half life and to 0 at the end, so particles vanish without a pop. With a0 = 0.8,
    /// as the laser trail uses, alpha holds level for the first half.
    /// </summary>
    static Gradient Fade(Color from, Color mid, Color end, float a0 = 1f) => new(
        new[] { new GradientColorKey(from, 0), new GradientColorKey(mid, 0.3f), new GradientColorKey(end, 1) },
        new[] { new GradientAlphaKey(a0, 0), new GradientAlphaKey(0.8f, 0.5f), new GradientAlphaKey(0, 1) });

    // ---- skills ----

    public static GameObject Fire(World w, SkillDef d)
    {
        // Two cones share one root: a wide flame in the skill's colour and a narrower, smaller
        // core. The component gets both through its particles list.
        var c = C(d.color, FireOrange);
        var core = C(d.core, Color.white);
        var root = new GameObject(w, "skill" + d.index) { layer = Layers.Effect };
        var s = root.AddComponent<Skill_Fire>();
        s.att_space = d.att_space;
        s.maxLength = d.maxLength;
        s.maxLife = d.life;
        // Longest life of a single flame in seconds, not to be confused with d.life, which limits
        // the whole skill through maxLife.
        const float life = 0.55f;
        // Speed follows from reach: a flame with full speed and full life covers just maxLength.
        // With the default 10 that is 10 / 0.55, about 18.2 units a second; the slowest,
        // shortest-lived flame covers 0.8 * 0.7 = 0.56 of it, 5.6 units, which gives the jet a
        // ragged tip. Gravity is not counted in.
        float speed = d.maxLength / life;
        // The factors scale size, spread and rate against the definition, so both jets follow the
        // same document figures. Each jet also enters itself in s.particles; one built elsewhere
        // would have to do the same.
        ParticleSystem Jet(string name, float sizeK, float spreadK, Color mid, int max, float rateK)
        {
            var ps = Particles(w, name, root.transform, max);
            ps.main.loop = true;
            ps.main.duration = 1f;
            ps.main.startLifetime = new MinMaxFloat(life * 0.7f, life);
            ps.main.startSpeed = new MinMaxFloat(speed * 0.8f, speed);
            ps.main.startSize = new MinMaxFloat(d.size * sizeK * 0.6f, d.size * sizeK);
            ps.main.startColor = Color.white;
            ps.main.gravityModifier = d.gravity;
            ps.emission.rateOverTime = d.rate * rateK;
            ps.shape.shapeType = ParticleSystemShapeType.Cone;
            ps.shape.angle = d.spread * spreadK;
            ps.shape.radius = 0.08f;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = Fade(core, mid, CombatLook.Darker(c, 0.5f));
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = AnimationCurve.Linear(0, 0.5f, 1, 1.8f);
            // With collide on, Kill removes a flame where it hits, so the jet does not show
            // through walls; with it off, flames live out their time.
            ps.collision.enabled = d.collide;
            ps.collision.mode = ParticleCollisionMode.Kill;
            s.particles.Add(ps);
            return ps;
        }
        // Cap and rate are halved together for the core, so both jets would meet their caps at the
        // same d.rate: 160 / 0.55, or 80 / (0.5 * 0.55), about 290 a second at full life. The
        // default 90 keeps under 50 flames alive.
        Jet("flame", 1f, 1f, c, 160, 1f);
        Jet("core", 0.55f, 0.5f, core, 80, 0.5f);
        return root;
    }

    public static GameObject Laser(World w, SkillDef d)
    {
        // The beam is three lines laid over each other, a flare at the start, sparks at the end
        // and, if wanted, a trail. The component receives the lines as a list and the effects as
        // objects.
        var c = C(d.color, Color.FromBytes(255, 110, 210));
        var core = C(d.core, Color.white);
        var root = new GameObject(w, "skill" + d.index) { layer = Layers.Effect };
        var s = root.AddComponent<Skill_Laser>();
        s.att_space = d.att_space;
        s.maxLength = d.maxLength;
        s.growWidth = d.growWidth;
        s.growSpeed = d.growSpeed;
        s.shrinkSpeed = d.shrinkSpeed;
        s.disableDelay = d.disableDelay;
        s.trailInterval = d.trailInterval;
        s.trail = d.trail;
        s.maxLife = d.life;
        // Adds each line to s.lineRenderers in the order of the calls: glow, beam, core. Each has
        // two points, start and end, and one colour along its length.
        LineRenderer Line(string name, Color col, float width)
        {
            var go = new GameObject(w, name, root.transform) { layer = Layers.Effect };
            var lr = go.AddComponent<LineRenderer>();
            lr.positionCount = 2;
            lr.widthMultiplier = width;
            lr.colorGradient = Gradient.Between(col, col);
            lr.sharedMaterial = LineMat(Color.white);
            s.lineRenderers.Add(lr);
            return lr;
        }
        // Line widths are fixed shares of d.width: at the default 0.3 the glow is 0.51, the beam
        // 0.3 and the core 0.105.
        var glow = Line("glow", CombatLook.Dim(c, 0.45f), d.width * 1.7f);
        // The outer glow shimmers while the beam lasts.
        var shimmer = glow.gameObject.AddComponent<ColorOverTime>();
        // The first and last keys are equal in colour and alpha, so the cycle can start over
        // without a jump and needs no pingPong.
        shimmer.gradient = new Gradient(
            new[] { new GradientColorKey(Color.white, 0), new GradientColorKey(CombatLook.Lighter(c, 0.4f), 0.5f), new GradientColorKey(Color.white, 1) },
            new[] { new GradientAlphaKey(0.85f, 0), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0.85f, 1) });
        shimmer.period = 0.18f;
        Line("beam", c, d.width);
        Line("core", core, d.width * 0.35f);

        var start = new GameObject(w, "psVFX", root.transform) { layer = Layers.Effect };
        // Spark does not set looping, so each user of it switches that on afterwards.
        var sp = Spark(w, "glow", start.transform, c, 0.5f + d.width, 12);
        s.psVFX = start;
        sp.main.loop = true;
        var end = new GameObject(w, "endVFX", root.transform) { layer = Layers.Effect };
        var ep = Spark(w, "sparks", end.transform, c, 0.25f + d.width * 0.5f, 30);
        ep.main.loop = true;
        // Replaces the slow drift that Spark sets with faster speeds, and its sphere with a half
        // sphere, so the sparks spray to one side of the end point.
        ep.main.startSpeed = new MinMaxFloat(1.5f, 4f);
        ep.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        s.endVFX = end;
        // Without a trail nothing is built and s.trailVFX keeps its initial value.
        if (d.trail)
        {
            // This system emits nothing by itself: rate 0, no loop and no play on awake. Whoever
            // wants a mark has to ask for it, and the mark then stays put for 0.8 seconds, since
            // it has no speed and lives in world space.
            var tr = Particles(w, "trailVFX", root.transform, 40);
            tr.main.loop = false;
            tr.main.playOnAwake = false;
            tr.main.startLifetime = 0.8f;
            tr.main.startSpeed = 0f;
            tr.main.startSize = 0.25f + d.width * 0.5f;
            tr.emission.rateOverTime = 0f;
            tr.colorOverLifetime.enabled = true;
            tr.colorOverLifetime.color = Fade(core, c, CombatLook.Darker(c, 0.6f), 0.8f);
            s.trailVFX = tr.gameObject;
        }
        return root;
    }

    static ParticleSystem Spark(World w, string name, Transform parent, Color c, float size, int rate)
    {
        // Emission is twice the given rate, and so is the cap: rate 12 gives 24 particles a second
        // and at most 24 alive. As none lives longer than 0.3 seconds, only about 7 are alive at
        // once, so the cap leaves ample room.
        var ps = Particles(w, name, parent, rate * 2);
        ps.main.duration = 1f;
        ps.main.startLifetime = new MinMaxFloat(0.15f, 0.3f);
        ps.main.startSpeed = new MinMaxFloat(0.2f, 0.8f);
        ps.main.startSize = new MinMaxFloat(size * 0.6f, size);
        ps.main.startColor = Color.white;
        ps.emission.rateOverTime = rate * 2;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.05f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Fade(Color.white, c, c);
        return ps;
    }

    public static GameObject Light(World w, SkillDef d)
    {
        // The bolt runs between two empty child objects, pointStart and pointEnd, which the
        // component receives along with its lines.
        var c = C(d.color, LightningViolet);
        var core = C(d.core, Color.white);
        var root = new GameObject(w, "skill" + d.index) { layer = Layers.Effect };
        var s = root.AddComponent<Skill_Light>();
        s.att_space = d.att_space;
        s.maxLength = d.maxLength;
        s.lifeTime = d.lifeTime;
        s.pointStart = new GameObject(w, "pointStart", root.transform);
        s.pointEnd = new GameObject(w, "pointEnd", root.transform);
        // Check keeps d.lines between 1 and 4 for a light skill, so there is a main bolt at index
        // 0 and up to three side bolts.
        for (int i = 0; i < d.lines; i++)
        {
            var go = new GameObject(w, "line" + i, root.transform) { layer = Layers.Effect };
            var lr = go.AddComponent<LineRenderer>();
            lr.positionCount = 2;
            // The main bolt has the core colour, double width and full displacement; side bolts
            // are thinner and swing 0.7 as far. With displacement 3 that is 3 against 2.1, and
            // yOffset sets them 0.1, 0.2 and 0.3 apart from the main one.
            bool main = i == 0;
            lr.widthMultiplier = main ? 0.16f : 0.08f;
            var col = main ? core : c;
            lr.colorGradient = Gradient.Between(col, CombatLook.Lighter(c, 0.3f));
            lr.sharedMaterial = LineMat(Color.white);
            s.lines.Add(new LightLine { lineRenderer = lr, detail = d.detail, displacement = d.displacement * (main ? 1f : 0.7f), yOffset = 0.1f * i });
        }
        // A violet-white flare where the bolt strikes.
        var flare = Spark(w, "flare", s.pointEnd.transform, c, 0.7f, 16);
        // The flare is a child of pointEnd, so moving that object carries the flare with it.
        flare.main.loop = true;
        return root;
    }

    // ---- ground markers ----

    /// <summary>A ring and a faint disc flat on the ground, pulsing between <paramref name="c"/> and white.</summary>
    public static GameObject GroundMarker(World w, string name, Transform parent, Color c, float radius, float pulse, bool cross = false)
    {
        var m = new GameObject(w, name, parent) { layer = Layers.Effect };
        // The ring sits 0.04 above the marker's origin to stay clear of the ground, and the disc
        // at half that, so the two never share a plane and flicker.
        var lift = new Vector3(0, 0.04f, 0);
        // The key holds the radius to two decimals, so 1.601 and 1.604 ask for the same mesh. The
        // electric debuff ring uses this key too, with the same proportions; change both recipes
        // together.
        var ring = CombatLook.Part(w, "ring", m.transform, CombatLook.Mesh($"gring {radius:0.##}", () => Primitives.Ring(radius * 0.86f, radius, 40)),
            new Material("marker ring", c, MaterialRenderMode.Additive) { lit = false }, lift);
        // The disc's radius of 0.86 is the ring's inner radius, so it fills the hole without lying
        // under the bright rim.
        CombatLook.Part(w, "decal", m.transform, CombatLook.Mesh($"gdisc {radius:0.##}", () => Primitives.Disc(radius * 0.86f, 40)),
            CombatLook.Clear(new Color(c.r, c.g, c.b, 0.22f)), lift * 0.5f);
        // The bars reach 0.65 of the radius from the centre and so end inside the ring: at radius
        // 2 they stop at 1.3, while the rim begins at 1.72.
        if (cross)
        {
            var mat = new Material("marker cross", c, MaterialRenderMode.Additive) { lit = false };
            CombatLook.Part(w, "crossX", m.transform, CombatLook.Box(new Vector3(radius * 1.3f, 0.01f, 0.08f)), mat, lift);
            CombatLook.Part(w, "crossZ", m.transform, CombatLook.Box(new Vector3(0.08f, 0.01f, radius * 1.3f)), mat, lift);
        }
        // The pulse is the period in seconds, and 0 gives a steady ring. Only the ring's own
        // material is animated; disc and cross keep their colour.
        if (pulse > 0)
        {
            var p = ring.gameObject.AddComponent<ColorOverTime>();
            p.target = ring.material;
            p.gradient = Gradient.Between(c, Color.white);
            p.period = pulse;
            p.pingPong = true;
        }
        return m;
    }

    static GameObject BlastVolume(World w, Transform parent, Color c, float radius, float life, out SphereCollider coll)
    {
        // The collider is a trigger that does nothing alone: the caller must add the matching
        // BlastEvt_Coll to the returned object and set its host, or entering colliders are not
        // reported to the Blast.
        var boom = new GameObject(w, "boom", parent) { layer = Layers.Bullet };
        coll = boom.AddComponent<SphereCollider>();
        coll.radius = radius;
        coll.isTrigger = true;
        // BoomDef takes colours as whole numbers from 0 to 255, so the channels are scaled back
        // up. The burst grows with the radius and lasts at most 0.6 seconds, even if the volume
        // lives longer: at radius 1.6 the speed is 5.6 and the flash 2.56.
        var fx = ProjectileBuilder.Boom(w, new BoomDef { index = 0, color = new[] { (int)(c.r * 255), (int)(c.g * 255), (int)(c.b * 255) },
            count = 30, life = MathF.Min(0.6f, life), speed = radius * 3.5f, size = 0.35f + radius * 0.1f, flash = radius * 1.6f }, timed: false);
        fx.transform.SetParent(boom.transform, false);
        fx.transform.localPosition = new Vector3(0, 0.4f, 0);
        // The blast's reach, shown for its first moment as a bright ring on the ground.
        var ring = GroundMarker(w, "reach", boom.transform, c, radius, 0);
        ring.transform.localPosition = Vector3.Zero;
        return boom;
    }

    public static GameObject Shell(World w, ShellDef d)
    {
        // Three children carry the stages of a shell: the rocket in flight, the blast and the
        // landing mark. The root holds the Shell component that drives them.
        var c = C(d.color, Color.FromBytes(255, 190, 90));
        var root = new GameObject(w, "shell" + d.index) { layer = Layers.Bullet };
        var s = root.AddComponent<Shell>();
        s.lifeTime_boom = d.lifeTime_boom;
        s.lifeTime_boomAtt = d.lifeTime_boomAtt;

        var rocket = new GameObject(w, "rocket", root.transform) { layer = Layers.Bullet };
        CombatLook.Part(w, "glow", rocket.transform, CombatLook.Sphere(d.size * 1.7f, 8), CombatLook.Glow(CombatLook.Dim(c, 0.4f)), Vector3.Zero);
        CombatLook.Part(w, "body", rocket.transform, CombatLook.Sphere(d.size, 10), CombatLook.Bright(c), Vector3.Zero);
        // The hit sphere matches the body, not the glow, which is 1.7 times as large; a shell
        // therefore does not go off on its halo. Continuous is set because a small, fast collider
        // could otherwise pass through thin things between two steps.
        var rc = rocket.AddComponent<SphereCollider>();
        rc.radius = d.size;
        rc.isTrigger = true;
        rc.continuous = true;
        // The rocket's contact is caught on this child, and host leads it back to the Shell on the
        // root.
        rocket.AddComponent<ShellEvt_Coll_Rocket>().host = s;
        var smoke = rocket.AddComponent<TrailRenderer>();
        smoke.time = 0.6f;
        smoke.minVertexDistance = 0.15f;
        // The trail narrows from 1.6 to 0.4 times the shell's size, 0.352 to 0.088 at the default
        // 0.22.
        smoke.widthCurve = AnimationCurve.Linear(0, d.size * 1.6f, 1, d.size * 0.4f);
        var sm = C(d.smoke, Color.gray);
        smoke.colorGradient = new Gradient(new[] { new GradientColorKey(CombatLook.Lighter(c, 0.5f), 0), new GradientColorKey(sm, 0.25f), new GradientColorKey(sm, 1) },
            new[] { new GradientAlphaKey(0.9f, 0), new GradientAlphaKey(0.5f, 0.4f), new GradientAlphaKey(0, 1) });
        // Transparent, not additive: additive blending can only brighten what lies behind, so grey
        // smoke would look like light.
        smoke.sharedMaterial = new Material("smoke", Color.white, MaterialRenderMode.Transparent) { lit = false };
        s.rocket = rocket;

        var boom = BlastVolume(w, root.transform, c, d.radius, d.lifeTime_boom, out _);
        boom.AddComponent<ShellEvt_Coll_Boom>().host = s;
        // Switched off once fully set up, so the volume catches nothing while the rocket is still
        // flying.
        boom.SetActive(false);
        s.boom = boom;
        // The mark uses the blast's own radius, so the ring shows how far the explosion reaches.
        var mark = GroundMarker(w, "targetPoint", root.transform, c, d.radius, 0.35f);
        s.targetPoint = mark;
        return root;
    }

    public static GameObject Bomb(World w, BombDef d)
    {
        // Body, blast and warning ring are separate children, so the Bomb component can show and
        // hide each by itself.
        var c = C(d.color, Color.FromBytes(255, 80, 40));
        var root = new GameObject(w, "bomb" + d.index) { layer = Layers.Bullet };
        var b = root.AddComponent<Bomb>();
        b.boomDelay = d.boomDelay;
        b.lifeTime_boom = d.lifeTime_boom;
        b.lifeTime_boomAtt = d.lifeTime_boomAtt;
        var body = new GameObject(w, "bomb", root.transform);
        CombatLook.Part(w, "shell", body.transform, CombatLook.Sphere(d.size, 12), CombatLook.Lit(Color.FromBytes(50, 48, 56)), Vector3.Zero);
        // The band is 1.04 times the body's radius, just enough to stand out from the dark sphere
        // instead of being hidden in it.
        var band = CombatLook.Part(w, "band", body.transform, CombatLook.Cylinder(d.size * 1.04f, d.size * 0.3f, 14), new Material("bomb band", c, MaterialRenderMode.Additive) { lit = false }, Vector3.Zero);
        var blink = band.gameObject.AddComponent<ColorOverTime>();
        blink.target = band.material;
        blink.gradient = Gradient.Between(CombatLook.Dim(c, 0.3f), Color.white);
        // The blink period is an eighth of the fuse: 3 seconds give 0.375. The floor of 0.1
        // matters because Check lets a delay of 0 through, which would make the period 0.
        blink.period = MathF.Max(0.1f, d.boomDelay / 8f);
        blink.pingPong = true;
        b.bomb = body;
        var boom = BlastVolume(w, root.transform, c, d.radius, d.lifeTime_boom, out _);
        boom.AddComponent<BombEvt_Coll_Boom>().host = b;
        boom.SetActive(false);
        b.boom = boom;
        // The floor also keeps the ring pulsing at a delay of 0, since GroundMarker adds no pulse
        // for a period of 0.
        var mark = GroundMarker(w, "targetPoint", root.transform, c, d.radius, MathF.Max(0.12f, d.boomDelay / 8f));
        mark.transform.localPosition = Vector3.Zero;
        b.targetPoint = mark;
        return root;
    }

    public static GameObject Strike(World w, StrikeDef d)
    {
        // The falling shell, the crossed target mark and the blast all take the same colour, and
        // the last two the same radius, so the warning matches the area struck.
        var c = C(d.color, Color.FromBytes(255, 170, 60));
        var root = new GameObject(w, "coverMe" + d.index) { layer = Layers.Bullet };
        var s = root.AddComponent<CoverMe>();
        s.startHeight = d.startHeight;
        s.fallTime = d.fallTime;
        s.attBase = d.attBase;
        s.attRate = d.attRate;
        s.boomAttTime = d.boomAttTime;
        s.boomLifeTime = d.boomLifeTime;
        var shell = new GameObject(w, "shell", root.transform);
        // A missile nose down, glowing in the strike's colour.
        CombatLook.Part(w, "body", shell.transform, CombatLook.Cone(d.size, d.size * 3.2f, 10), CombatLook.Bright(CombatLook.Lighter(c, 0.2f)), Vector3.Zero, MathX.Euler(180, 0, 0));
        // The glow is set one size above the centre, towards the blunt end, because the cone is
        // turned nose down.
        CombatLook.Part(w, "glow", shell.transform, CombatLook.Sphere(d.size * 1.8f, 8), CombatLook.Glow(CombatLook.Dim(c, 0.45f)), new Vector3(0, d.size, 0));
        var tr = shell.AddComponent<TrailRenderer>();
        tr.time = 0.35f;
        tr.widthCurve = AnimationCurve.Linear(0, d.size * 1.2f, 1, 0);
        // The far end keeps the same colour with alpha 0, so the tail fades out without shifting
        // hue.
        tr.colorGradient = Gradient.Between(c, new Color(c.r, c.g, c.b, 0));
        tr.sharedMaterial = LineMat(Color.white);
        s.shell = shell;
        var mark = GroundMarker(w, "targetPoint", root.transform, c, d.radius, 0.25f, cross: true);
        s.targetPoint = mark;
        var boom = BlastVolume(w, root.transform, c, d.radius, d.boomLifeTime, out _);
        boom.AddComponent<CoverMeEvt_Coll_Boom>().host = s;
        s.boom = boom;
        return root;
    }

    // ---- debuff markers ----

    /// <summary>The three markers of a combatant, by debuff kind (burn, electric, frozen), hidden until a debuff acts.</summary>
    public static List<GameObject?> DebuffMarkers(World w, Transform root, float height, float radius)
    {
        // The order of the list is its meaning: burn at 0, electric at 1, frozen at 2. Inserting a
        // marker before another would shift the later ones onto the wrong debuff.
        var list = new List<GameObject?>();

        var burn = new GameObject(w, "debuff_burn", root);
        burn.transform.localPosition = new Vector3(0, height * 0.5f, 0);
        var fire = Particles(w, "flames", burn.transform, 40);
        fire.main.loop = true;
        fire.main.startLifetime = new MinMaxFloat(0.3f, 0.6f);
        fire.main.startSpeed = new MinMaxFloat(0.8f, 1.6f);
        fire.main.startSize = new MinMaxFloat(0.25f, 0.45f);
        fire.main.startColor = Color.white;
        // A negative gravity factor makes the flames rise.
        fire.main.gravityModifier = -0.2f;
        fire.emission.rateOverTime = 30;
        fire.shape.shapeType = ParticleSystemShapeType.Sphere;
        fire.shape.radius = radius * 0.6f;
        fire.colorOverLifetime.enabled = true;
        fire.colorOverLifetime.color = Fade(Color.FromBytes(255, 240, 160), FireOrange, Color.FromBytes(200, 40, 20));
        // Offsets add up: the burn node already sits at half the height, so for a combatant 2 high
        // it is at 1 and this cone at 1 + 1.8 = 2.8 above the root.
        CombatLook.Part(w, "flame", burn.transform, CombatLook.Cone(0.18f, 0.45f, 6), CombatLook.Glow(FireOrange), new Vector3(0, height * 0.9f, 0));
        burn.SetActive(false);
        list.Add(burn);

        var shock = new GameObject(w, "debuff_electric", root);
        shock.transform.localPosition = new Vector3(0, height * 0.55f, 0);
        // Shares its key with GroundMarker's ring, so the mesh recipe has to stay identical to the
        // one there.
        var ring = CombatLook.Part(w, "ring", shock.transform, CombatLook.Mesh($"gring {radius:0.##}", () => Primitives.Ring(radius * 0.86f, radius, 40)),
            new Material("shock ring", LightningViolet, MaterialRenderMode.Additive) { lit = false }, Vector3.Zero);
        var flick = ring.gameObject.AddComponent<ColorOverTime>();
        flick.target = ring.material;
        flick.gradient = Gradient.Between(LightningViolet, Color.white);
        flick.period = 0.08f;
        flick.pingPong = true;
        var sparks = Spark(w, "sparks", shock.transform, LightningViolet, 0.22f, 20);
        // These settings replace Spark's defaults and so must come after the call: the sparks
        // start across most of the body's radius and fly off faster.
        sparks.main.loop = true;
        sparks.shape.radius = radius * 0.8f;
        sparks.main.startSpeed = new MinMaxFloat(1f, 3f);
        shock.SetActive(false);
        list.Add(shock);

        var frost = new GameObject(w, "debuff_frozen", root);
        frost.transform.localPosition = new Vector3(0, height * 0.45f, 0);
        var ice = CombatLook.Part(w, "ice", frost.transform, CombatLook.Sphere(radius * 1.05f, 8), CombatLook.Clear(new Color(FrostBlue.r, FrostBlue.g, FrostBlue.b, 0.35f)), Vector3.Zero);
        // Only the ice is flattened, not its parent, so the crystals keep their shape.
        ice.transform.localScale = new Vector3(1f, 0.7f, 1f);
        // Steps of 2.1 radians, about 120 degrees, spread the three crystals evenly around the
        // body. Their tilts are -15, -3 and 9 degrees, so they do not look alike.
        for (int i = 0; i < 3; i++)
            CombatLook.Part(w, "crystal" + i, frost.transform, CombatLook.Cone(0.12f, 0.5f, 5), CombatLook.Bright(FrostBlue),
                new Vector3(MathF.Sin(i * 2.1f) * radius * 0.6f, height * 0.35f, MathF.Cos(i * 2.1f) * radius * 0.6f), MathX.Euler(-15 + i * 12, i * 120, 0));
        frost.SetActive(false);
        list.Add(frost);
        return list;
    }
}
