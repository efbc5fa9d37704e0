/*
 * Builds field objects in code as trees of GameObjects made of CombatLook parts, colliders and
 * particle systems. Coin, BloodBox, Sparkle and HealEffect each make a whole object per call and
 * hand back its root. Breakable props take two steps: Prop makes a PropLook that works out what a
 * kind shares, then Build makes one instance from it. Burst, Fade and Cross are helpers used by
 * both halves, so a change to one shows in loot, effects and props alike. Nothing here plays out
 * game rules; the methods fill in the fields of components such as Loot_Gold and Break_Box.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// How the field objects look, drawn in code in the arena's flat-shaded style: crates that show what they
/// hold (a gold coin, gold bands, a red cross), hard blocks with hazard stripes, a spinning coin, a white
/// blood box with red crosses, and short bursts for breaking and picking up.
/// </summary>
public static class FieldLook
{
    /// <summary>
    /// Used for the coin's face, the rich crate's trim, the plain coin emblem and the gold glints
    /// of a blast, so a change here recolours loot and crates together.
    /// </summary>
    public static readonly Color Gold = Color.FromBytes(255, 196, 40);
    public static readonly Color GoldBright = Color.FromBytes(255, 226, 110);
    public static readonly Color HealGreen = Color.FromBytes(100, 255, 100);
    public static readonly Color CrossRed = Color.FromBytes(228, 36, 40);
    static readonly Color BoxWhite = Color.FromBytes(238, 240, 244);

    // ---- loot ----

    /// <summary>"loots/gold": a coin on its edge that spins, with a soft gold halo.</summary>
    public static GameObject Coin(World w, Template? sparkle)
    {
        var root = new GameObject(w, FieldTemplates.Gold) { layer = Layers.Loot };
        // One radius drives the collider, the rest height and the drawn coin, so the three stay
        // matched when it is changed.
        const float r = 0.3f;
        var body = LootBody(root, mass: 1f);
        var col = root.AddComponent<SphereCollider>();
        col.radius = r;
        var loot = root.AddComponent<Loot_Gold>();
        root.AddComponent<LootEvt_Coll>().host = loot;
        loot.rigid = body;
        loot.restHeight = r;
        loot.sparkle = sparkle;
        loot.audio_collected = SoundBank.AddSoundObject(root, Music.INDEX.ef04_coin);

        // The drawn coin hangs on its own child because LootSpin overwrites that object's rotation
        // and position every frame; on the root it would fight the rigidbody.
        var look = new GameObject(w, "look", root.transform) { layer = Layers.Loot };
        var spin = look.AddComponent<LootSpin>();
        // A cylinder's axis is y, so a quarter turn about x lays the axis level and stands the
        // coin on its edge. LootSpin applies this tilt first and the spin about the vertical after
        // it.
        spin.tilt = MathX.Euler(90, 0, 0);
        CombatLook.Part(w, "face", look.transform, CombatLook.Cylinder(r, 0.08f, 14), CombatLook.Lit(Gold), Vector3.Zero);
        // Thicker than the face (0.11 against 0.08), so it stands 0.015 proud on both sides
        // instead of being hidden inside it.
        CombatLook.Part(w, "boss", look.transform, CombatLook.Cylinder(r * 0.66f, 0.11f, 14), CombatLook.Lit(GoldBright), Vector3.Zero);
        // Parented to the root, not the look, so the halo neither spins nor bobs. The pulse swings
        // its scale between 0.85 and 1.15, which takes the radius of 0.39 from about 0.33 to 0.45.
        var halo = CombatLook.Part(w, "halo", root.transform, CombatLook.Sphere(r * 1.3f, 10), CombatLook.Glow(Color.FromBytes(44, 32, 4)), Vector3.Zero);
        halo.gameObject.AddComponent<FxPulse>().amount = 0.15f;
        root.AddComponent<BlobShadow>().radius = 0.38f;
        return root;
    }

    /// <summary>"loots/bloodBox": a white box with red crosses on its lid and sides, a red glow ring beneath.</summary>
    public static GameObject BloodBox(World w, Template? sparkle)
    {
        var root = new GameObject(w, FieldTemplates.BloodBox) { layer = Layers.Loot };
        // Given in the look's frame, where y is the height; the collider below needs y and z
        // swapped because it lives in the root's frame.
        var size = new Vector3(0.72f, 0.46f, 0.72f);
        var body = LootBody(root, mass: 1.5f);
        // The box lies turned -90 about x: its local z is the world's up.
        var col = root.AddComponent<BoxCollider>();
        col.size = new Vector3(size.X, size.Z, size.Y);
        var loot = root.AddComponent<Loot_BloodBox>();
        root.AddComponent<LootEvt_Coll>().host = loot;
        loot.rigid = body;
        // Half the height, 0.23, which is how far the box's centre lies above its underside.
        loot.restHeight = size.Y * 0.5f;
        loot.sparkle = sparkle;
        loot.audio_collected = SoundBank.AddSoundObject(root, Music.INDEX.ef05_bloodbox);

        var look = new GameObject(w, "look", root.transform) { layer = Layers.Loot };
        // Turns the look back by the 90 degrees the root is turned, so inside it y is up again and
        // the parts can be placed as if the box stood level.
        look.transform.localRotation = MathX.Euler(90, 0, 0);
        var white = CombatLook.Lit(BoxWhite);
        var red = CombatLook.Lit(CrossRed);
        CombatLook.Part(w, "box", look.transform, CombatLook.Box(size), white, Vector3.Zero);
        // The lid spans 0.145 to 0.215 above the centre, a little under the box's top at 0.23, and
        // is 4% wider, so it shows as a rim round the sides.
        CombatLook.Part(w, "lid", look.transform, CombatLook.Box(new Vector3(size.X * 1.04f, 0.07f, size.Z * 1.04f)), CombatLook.Lit(Color.FromBytes(200, 204, 212)),
            new Vector3(0, size.Y * 0.5f - 0.05f, 0));
        // The bars are 0.02 thick and centred 0.005 above the top, so they sink in slightly and
        // stand 0.015 proud with no gap beneath.
        Cross(w, look.transform, red, new Vector3(0, size.Y * 0.5f + 0.005f, 0), Quaternion.Identity, 0.5f);
        for (int i = 0; i < 4; i++)
        {
            var q = MathX.Euler(0, 90 * i, 0);
            // The offset is turned by q to reach each side in turn; size.Z serves all four because
            // the box is as wide as it is deep. The cross is first stood upright by the 90 about
            // x, then turned to face outward. Its upper end reaches 0.13, just short of the lid at
            // 0.145.
            Cross(w, look.transform, red, Vector3.Transform(new Vector3(0, -0.02f, size.Z * 0.5f + 0.005f), q), q * MathX.Euler(90, 0, 0), 0.3f);
        }
        // Lies 0.02 above the underside, so it does not share a plane with the ground when the box
        // rests there.
        var ring = CombatLook.Part(w, "glow", look.transform, CombatLook.Ring(0.5f, 0.66f), CombatLook.Clear(Color.FromBytes(255, 70, 70, 120)),
            new Vector3(0, -size.Y * 0.5f + 0.02f, 0));
        ring.gameObject.AddComponent<FxPulse>().amount = 0.1f;
        root.AddComponent<BlobShadow>().radius = 0.5f;
        return root;
    }

    /// <summary>
    /// Shared by both kinds of loot, which then pass the body on as loot.rigid. Rotation is frozen
    /// so that collisions cannot tip the root; the blood box's look has a fixed local turn and
    /// would tip with it.
    /// </summary>
    static Rigidbody LootBody(GameObject root, float mass)
    {
        var body = root.AddComponent<Rigidbody>();
        body.mass = mass;
        body.useGravity = true;
        body.drag = 0.5f;
        body.freezeRotation = true;
        return body;
    }

    /// <summary>A red cross lying in the plane of <paramref name="rot"/>'s x and z, <paramref name="span"/> across.</summary>
    static void Cross(World w, Transform parent, Material m, Vector3 at, Quaternion rot, float span)
    {
        // The arm's width is 0.32 of the span: a span of 0.5 gives bars 0.5 by 0.16. Both bars use
        // one material and height, so their overlap in the middle does not show.
        float t = span * 0.32f;
        CombatLook.Part(w, "cross", parent, CombatLook.Box(new Vector3(span, 0.02f, t)), m, at, rot);
        CombatLook.Part(w, "cross", parent, CombatLook.Box(new Vector3(t, 0.02f, span)), m, at, rot);
    }

    // ---- effects ----

    /// <summary>A pick-up sparkle: a flash and a spray of glints that rise and fade.</summary>
    public static GameObject Sparkle(World w, string name, Color c)
    {
        var root = new GameObject(w, name) { layer = Layers.Effect };
        // Removes the whole effect after a second. The longest burst below lives 0.45 seconds, so
        // both have faded by then; a burst given more than a second would be cut off.
        root.AddComponent<FxLife>().lifeTime = 1f;
        var glints = Burst(w, "glints", root.transform, c, 18, 0.45f, 3.2f, 0.2f, additive: true);
        glints.shape.shapeType = ParticleSystemShapeType.Sphere;
        glints.shape.radius = 0.2f;
        // Negative gravity makes the glints drift upward instead of falling.
        glints.main.gravityModifier = -0.25f;
        var flash = Burst(w, "flash", root.transform, c, 1, 0.22f, 0f, 1.1f, additive: true);
        // With no shape and a speed of 0, the flash's single particle stays at the effect's centre
        // and only grows, from half its size to one and a half times.
        flash.shape.enabled = false;
        flash.sizeOverLifetime.enabled = true;
        flash.sizeOverLifetime.size = AnimationCurve.Linear(0, 0.5f, 1, 1.5f);
        return root;
    }

    /// <summary>"fx/heal_recover": a green ring at the feet and green glints rising, shown while a recovery buff heals.</summary>
    public static GameObject HealEffect(World w)
    {
        // Has no FxLife, and its ring and particles loop, so it runs until whoever spawned it
        // removes it.
        var root = new GameObject(w, Buff_Recover.EffectPath) { layer = Layers.Effect };
        var ring = CombatLook.Part(w, "ring", root.transform, CombatLook.Ring(0.7f, 0.92f), CombatLook.Glow(Color.FromBytes(60, 200, 60)), new Vector3(0, 0.06f, 0));
        var pulse = ring.gameObject.AddComponent<FxPulse>();
        pulse.amount = 0.08f;
        pulse.rate = 2f;
        var go = new GameObject(w, "rise", root.transform) { layer = Layers.Effect };
        go.transform.localPosition = new Vector3(0, 0.1f, 0);
        // Aims the cone straight up, so the glints climb from the ring instead of along the
        // ground.
        go.transform.localRotation = MathX.Euler(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = true;
        ps.main.duration = 1f;
        ps.main.startLifetime = new MinMaxFloat(0.6f, 0.9f);
        ps.main.startSpeed = new MinMaxFloat(1.2f, 1.9f);
        ps.main.startSize = new MinMaxFloat(0.2f, 0.34f);
        ps.main.startColor = Color.white;
        // Glints already in the air stay where they are when the effect moves, so a moving hero
        // leaves them behind.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Leaves headroom: 24 a second living at most 0.9 seconds gives about 22 alive at once, so
        // the cap does not thin the stream.
        ps.main.maxParticles = 30;
        ps.emission.rateOverTime = 24f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 4f;
        ps.shape.radius = 0.8f;
        ps.colorOverLifetime.enabled = true;
        // The start colour is white, so the colours seen are the gradient's own.
        ps.colorOverLifetime.color = Fade(Color.FromBytes(200, 255, 200), HealGreen);
        ps.renderer.blendMode = ParticleBlendMode.Additive;
        return root;
    }

    /// <summary>
    /// The colour changes over the first 30% of a particle's life and then holds; opacity falls
    /// slowly to 0.85 at half-life and then quickly to nothing.
    /// </summary>
    static Gradient Fade(Color from, Color to) => new(
        new[] { new GradientColorKey(from, 0), new GradientColorKey(to, 0.3f), new GradientColorKey(to, 1) },
        new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0.85f, 0.5f), new GradientAlphaKey(0, 1) });

    /// <summary>A one-shot burst of particles, white first, then its colour, fading out.</summary>
    internal static ParticleSystem Burst(World w, string name, Transform parent, Color c, int count, float life, float speed, float size, bool additive)
    {
        // Sets only what the bursts have in common. Callers adjust shape, gravity, position and
        // size over life on the returned system, and may replace the gradient, as the dust in
        // Blast does.
        var go = new GameObject(w, name, parent) { layer = Layers.Effect };
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = life;
        // Lifetimes, sizes and speeds are drawn from a range below the given value, so the
        // arguments are maxima: a life of 0.45 gives 0.27 to 0.45 seconds.
        ps.main.startLifetime = new MinMaxFloat(life * 0.6f, life);
        ps.main.startSpeed = speed > 0 ? new MinMaxFloat(speed * 0.5f, speed) : 0f;
        ps.main.startSize = new MinMaxFloat(size * 0.6f, size);
        // Start colour and gradient multiply, so the colour goes into just one of them. An
        // additive burst starts white and lets the gradient bring in the colour; a plain one
        // starts in its colour and a white gradient only fades it.
        ps.main.startColor = additive ? Color.white : c;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.maxParticles = Math.Max(1, count);
        ps.emission.rateOverTime = 0f;
        // Everything is emitted at time 0. The count is raised to at least 1 here and in
        // maxParticles, so the two agree even for a count of 0 or less.
        ps.emission.SetBursts(new ParticleBurst(0f, Math.Max(1, count)));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = additive ? Fade(Color.white, c) : Fade(Color.white, Color.white);
        ps.renderer.blendMode = additive ? ParticleBlendMode.Additive : ParticleBlendMode.Alpha;
        return ps;
    }

    // ---- breakable props ----

    public static PropLook Prop(BreakDef d) => new(d);

    /// <summary>
    /// Builds one kind of prop. The root carries the rule; "normal" the colliders, the shadow and "model"
    /// (which shakes when hurt); "broken" (off until it breaks) the wreck and its blast.
    /// </summary>
    public sealed class PropLook
    {
        /// <summary>
        /// Build reads hit points, loot table and look from this on every call, while size, layer,
        /// stone flag and hurt controller are worked out once in the constructor.
        /// </summary>
        readonly BreakDef _d;
        readonly Vector3 _size;
        readonly int _layer;
        /// <summary>
        /// One controller serves every instance of the kind, so it must not be altered for a single
        /// prop.
        /// </summary>
        readonly AnimatorController _hurt;
        readonly bool _stone;

        public PropLook(BreakDef d)
        {
            _d = d;
            // Needs three lengths and would throw on a shorter array; FieldTemplates.Check turns
            // such entries away before a PropLook is made.
            _size = new Vector3(d.size[0], d.size[1], d.size[2]);
            // Anything but "Building" lands on the Wooden layer.
            _layer = d.layer == "Building" ? Layers.Building : Layers.Wooden;
            _stone = d.look == "stone";
            _hurt = HurtController(d.name, _stone);
        }

        static AnimatorController HurtController(string name, bool stone)
        {
            var c = new AnimatorController("breaks/" + name);
            c.AddState("idle", new AnimationClip("idle", 1f, loop: true));
            // A crate jumps and wobbles on its base; a block only shudders.
            float k = stone ? 0.4f : 1f;
            // The empty path animates the Animator's own object, "model", whose origin is at the
            // base, so the squash presses toward the ground. With k = 1 the height dips to 0.9,
            // rebounds to 1.06 and the lean reaches 3.5 degrees; stone, at 0.4, gets 0.96, 1.024
            // and 1.4. The last keys are back at rest, so returning to idle shows no jump.
            var hurt = new AnimationClip(Break_Box.HurtState, 0.24f)
                .SetKeys("", AnimProperty.ScaleY, (0, 1), (0.05f, 1 - 0.1f * k), (0.12f, 1 + 0.06f * k), (0.24f, 1))
                .SetKeys("", AnimProperty.ScaleX, (0, 1), (0.05f, 1 + 0.06f * k), (0.12f, 1 - 0.03f * k), (0.24f, 1))
                .SetKeys("", AnimProperty.ScaleZ, (0, 1), (0.05f, 1 + 0.06f * k), (0.12f, 1 - 0.03f * k), (0.24f, 1))
                .SetKeys("", AnimProperty.RotationZ, (0, 0), (0.06f, 3.5f * k), (0.14f, -2.5f * k), (0.24f, 0));
            c.AddState(Break_Box.HurtState, hurt).ExitTo("idle");
            return c;
        }

        /// <summary>
        /// Runs once per instance, from the factory that FieldTemplates registers. The rule
        /// component comes first because the collider's helper needs it as host; its links to
        /// "normal" and "broken" wait until both exist.
        /// </summary>
        public GameObject Build(World w, string path)
        {
            var root = new GameObject(w, path) { layer = _layer };
            var box = root.AddComponent<Break_Box>();
            box.hp = _d.hp;
            box.destroyAfterBreak = _d.destroyAfterBreak;
            box.loots = LootInfo.FromDefs(_d.loots);

            // Collider, shadow and model all hang here, so switching this one object off takes
            // them away together.
            var normal = new GameObject(w, "normal", root.transform) { layer = _layer };
            var col = normal.AddComponent<BoxCollider>();
            col.size = _size;
            // The prop's origin is on the ground at its middle, so the collider is raised by half
            // its height.
            col.center = new Vector3(0, _size.Y * 0.5f, 0);
            normal.AddComponent<BreakEvt_Coll>().host = box;
            normal.AddComponent<BlobShadow>().radius = MathF.Max(_size.X, _size.Z) * 0.8f;
            // A child of the collider's object, so the hurt animation moves only what is seen and
            // leaves the collider still.
            var model = new GameObject(w, "model", normal.transform);
            var ani = model.AddComponent<Animator>();
            ani.controller = _hurt;
            // The default draws the plain wooden crate, so a look not named here still gives a
            // complete prop.
            switch (_d.look)
            {
                case "crate_gold": Crate(w, model.transform, Color.FromBytes(150, 88, 48), CombatLook.Lit(Gold), Emblem.Coin, rich: true); break;
                case "crate_med": Crate(w, model.transform, Color.FromBytes(226, 230, 236), CombatLook.Lit(Color.FromBytes(92, 108, 132)), Emblem.Cross, rich: false); break;
                case "stone": Stone(w, model.transform); break;
                default: Crate(w, model.transform, Color.FromBytes(190, 128, 68), CombatLook.Lit(Color.FromBytes(118, 78, 44)), Emblem.Coin, rich: false); break;
            }

            // A sibling of "normal", not its child, so hiding the intact prop does not hide the
            // wreck.
            var broken = new GameObject(w, "broken", root.transform);
            if (_stone) Rubble(w, broken.transform); else Planks(w, broken.transform);
            Blast(w, broken.transform);
            broken.SetActive(false);

            box.ndBox_normal = normal;
            box.ndBox_break = broken;
            box.aniHurtShow = ani;
            box.audio_break = SoundBank.AddSoundObject(root, _stone ? Music.INDEX.ef09_explode_small : Music.INDEX.ef23_crate_break);
            return root;
        }

        enum Emblem { Coin, Cross }

        void Crate(World w, Transform t, Color wood, Material trim, Emblem emblem, bool rich)
        {
            var s = _size;
            // The shorter side sets the post width and emblem sizes, so they fit on every face of
            // an oblong crate. A crate 1.2 by 0.9 has m = 0.9 and posts about 0.1 thick.
            float m = MathF.Min(s.X, s.Z);
            float post = 0.11f * m;
            var woodMat = CombatLook.Lit(wood);
            // Drawn at 94% so that the trim stands proud; its sides lie at 0.47 of the full width,
            // the figure the emblems below count from.
            CombatLook.Part(w, "body", t, CombatLook.Box(s * 0.94f), woodMat, new Vector3(0, s.Y * 0.5f, 0));
            // Corner posts and two bands round the sides.
            for (int i = 0; i < 4; i++)
            {
                // The two low bits of i pick the corner: 0 is (-1, -1), 1 is (1, -1), 2 is (-1, 1)
                // and 3 is (1, 1). Posts are set in by half their width, so their outer faces
                // match the collider.
                float x = (i & 1) == 0 ? -1 : 1, z = (i & 2) == 0 ? -1 : 1;
                CombatLook.Part(w, "post", t, CombatLook.Box(new Vector3(post, s.Y, post)), trim, new Vector3(x * (s.X - post) * 0.5f, s.Y * 0.5f, z * (s.Z - post) * 0.5f));
            }
            // At 0.99 of the width the bands lie between the body (0.94) and the posts (1.0), so
            // no two faces share a plane and flicker.
            foreach (float y in new[] { 0.22f, 0.78f })
                CombatLook.Part(w, "band", t, CombatLook.Box(new Vector3(s.X * 0.99f, 0.09f * s.Y, s.Z * 0.99f)), trim, new Vector3(0, s.Y * y, 0));
            // The lid: a frame round the top and a brace across it.
            float top = s.Y + 0.015f;
            CombatLook.Part(w, "lid", t, CombatLook.Box(new Vector3(s.X, 0.04f, post)), trim, new Vector3(0, top, (s.Z - post) * 0.5f));
            CombatLook.Part(w, "lid", t, CombatLook.Box(new Vector3(s.X, 0.04f, post)), trim, new Vector3(0, top, -(s.Z - post) * 0.5f));
            CombatLook.Part(w, "lid", t, CombatLook.Box(new Vector3(post, 0.04f, s.Z)), trim, new Vector3((s.X - post) * 0.5f, top, 0));
            CombatLook.Part(w, "lid", t, CombatLook.Box(new Vector3(post, 0.04f, s.Z)), trim, new Vector3(-(s.X - post) * 0.5f, top, 0));
            // The brace covers 90% of the diagonal. Its length runs along z, so it is turned by
            // the angle whose tangent is X over Z: 45 degrees on a square lid, about 27 on one 1
            // wide and 2 deep.
            float diag = MathF.Sqrt(s.X * s.X + s.Z * s.Z) * 0.9f;
            CombatLook.Part(w, "brace", t, CombatLook.Box(new Vector3(post, 0.04f, diag)), trim, new Vector3(0, top, 0), MathX.Euler(0, MathF.Atan2(s.X, s.Z) * MathX.Rad2Deg, 0));

            // What it holds, shown on the lid and the sides.
            float er = 0.2f * m;
            if (emblem == Emblem.Coin)
            {
                var gold = CombatLook.Bright(rich ? GoldBright : Gold);
                // Its upper face is at top + 0.055, clear of the brace at top + 0.02, so the coin
                // shows whole where they cross.
                CombatLook.Part(w, "coin", t, CombatLook.Cylinder(er, 0.05f, 14), gold, new Vector3(0, top + 0.03f, 0));
                for (int i = 0; i < 4; i++)
                {
                    var q = MathX.Euler(0, 90 * i, 0);
                    // Even turns face along z and odd ones along x, so the distance follows the
                    // matching side. With X = 1.2 and Z = 0.8 that is about 0.40 and 0.58. The
                    // extra 0.02 is half the coin's thickness, which puts its back against the
                    // body.
                    float face = (i % 2 == 0 ? s.Z : s.X) * 0.47f + 0.02f;
                    CombatLook.Part(w, "coin", t, CombatLook.Cylinder(er * 0.8f, 0.04f, 12), gold, Vector3.Transform(new Vector3(0, s.Y * 0.5f, face), q), q * MathX.Euler(90, 0, 0));
                }
                if (rich)
                {
                    var halo = CombatLook.Part(w, "halo", t, CombatLook.Sphere(er * 2.2f, 10), CombatLook.Glow(Color.FromBytes(80, 60, 10)), new Vector3(0, top + 0.05f, 0));
                    // Flattened to about a third of its height, so the glow hugs the lid instead
                    // of standing up as a ball.
                    halo.transform.localScale = new Vector3(1, 0.35f, 1);
                    Glints(w, t, new Vector3(0, top + 0.1f, 0), m);
                }
            }
            else
            {
                var red = CombatLook.Lit(CrossRed);
                // Rests exactly on the brace: the bars are 0.02 thick, so their underside is at
                // top + 0.02.
                Cross(w, t, red, new Vector3(0, top + 0.03f, 0), Quaternion.Identity, 0.62f * m);
                for (int i = 0; i < 4; i++)
                {
                    var q = MathX.Euler(0, 90 * i, 0);
                    float face = (i % 2 == 0 ? s.Z : s.X) * 0.47f + 0.02f;
                    Cross(w, t, red, Vector3.Transform(new Vector3(0, s.Y * 0.5f, face), q), q * MathX.Euler(90, 0, 0), 0.42f * m);
                }
            }
        }

        /// <summary>A few gold glints twinkling above a rich crate.</summary>
        static void Glints(World w, Transform t, Vector3 at, float m)
        {
            var go = new GameObject(w, "glints", t) { layer = Layers.Effect };
            go.transform.localPosition = at;
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.loop = true;
            ps.main.duration = 1f;
            ps.main.startLifetime = new MinMaxFloat(0.5f, 0.9f);
            ps.main.startSpeed = new MinMaxFloat(0.1f, 0.4f);
            ps.main.startSize = new MinMaxFloat(0.08f, 0.16f);
            ps.main.startColor = Color.white;
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            // At 5 a second and at most 0.9 seconds each, fewer than 5 are alive on average, so
            // the cap of 8 leaves room.
            ps.main.maxParticles = 8;
            ps.emission.rateOverTime = 5f;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.shape.radius = 0.35f * m;
            ps.colorOverLifetime.enabled = true;
            // Unlike Fade, opacity starts at 0 and peaks at 30% of the life, so a glint swells up
            // and dies away instead of popping in.
            ps.colorOverLifetime.color = new Gradient(
                new[] { new GradientColorKey(Color.white, 0), new GradientColorKey(GoldBright, 1) },
                new[] { new GradientAlphaKey(0, 0), new GradientAlphaKey(1, 0.3f), new GradientAlphaKey(0, 1) });
            ps.renderer.blendMode = ParticleBlendMode.Additive;
        }

        void Stone(World w, Transform t)
        {
            var s = _size;
            var concrete = CombatLook.Lit(Color.FromBytes(116, 121, 134));
            var cap = CombatLook.Lit(Color.FromBytes(142, 147, 160));
            float capH = 0.14f * s.Y;
            // Block and cap share out the height, so the stack ends level with the collider: for a
            // height of 1 the block fills 0 to 0.86 and the cap the rest.
            CombatLook.Part(w, "block", t, CombatLook.Box(new Vector3(s.X, s.Y - capH, s.Z)), concrete, new Vector3(0, (s.Y - capH) * 0.5f, 0));
            CombatLook.Part(w, "cap", t, CombatLook.Box(new Vector3(s.X * 0.94f, capH, s.Z * 0.9f)), cap, new Vector3(0, s.Y - capH * 0.5f, 0));
            // Hazard stripes along both long faces, under the cap.
            var yellow = CombatLook.Lit(Color.FromBytes(250, 196, 40));
            var dark = CombatLook.Lit(Color.FromBytes(42, 42, 48));
            // Aims at stripes about 0.3 wide but never fewer than four, then divides the length
            // evenly so they end flush. A length of 2 gives 7 stripes of about 0.29; a length of
            // 0.6 gives 4 of 0.15.
            int n = Math.Max(4, (int)MathF.Round(s.X / 0.3f));
            float step = s.X / n, h = 0.2f * s.Y, y = s.Y - capH - h * 0.5f - 0.03f;
            var stripe = CombatLook.Box(new Vector3(step, h, 0.03f));
            // The striped faces are the two across z. Stripes sink 0.005 into the block and stand
            // 0.025 out, so they neither float nor flicker.
            foreach (float side in new[] { -1f, 1f })
                for (int i = 0; i < n; i++)
                    CombatLook.Part(w, "stripe", t, stripe, (i & 1) == 0 ? yellow : dark, new Vector3(-s.X * 0.5f + step * (i + 0.5f), y, side * (s.Z * 0.5f + 0.01f)));
            // A dark seam low on each end shows the blocks are cast, not carved.
            CombatLook.Part(w, "seam", t, CombatLook.Box(new Vector3(s.X * 1.005f, 0.04f, s.Z * 1.005f)), CombatLook.Lit(Color.FromBytes(92, 96, 108)), new Vector3(0, s.Y * 0.3f, 0));
        }

        // Pieces lying where the prop stood: (x, z as shares of the size, yaw, tilt, length share).
        static readonly (float x, float z, float yaw, float tilt, float len)[] Pieces =
        {
            (-0.30f, -0.20f, 12, 0, 0.9f), (0.25f, -0.32f, 78, 0, 0.8f), (0.05f, 0.28f, -35, 8, 0.95f), (-0.38f, 0.30f, 120, 0, 0.6f),
            (0.42f, 0.15f, 40, -10, 0.7f), (0.0f, -0.05f, 160, 14, 0.85f), (-0.12f, 0.45f, 95, 0, 0.5f), (0.36f, -0.05f, -70, 0, 0.55f),
        };

        void Planks(World w, Transform t)
        {
            var s = _size;
            var charred = CombatLook.Lit(Color.FromBytes(96, 64, 38));
            var wood = CombatLook.Lit(_d.look == "crate_med" ? Color.FromBytes(206, 210, 216) : Color.FromBytes(170, 112, 60));
            for (int i = 0; i < Pieces.Length; i++)
            {
                var p = Pieces[i];
                // Plank length follows the longer side, while the positions below scale with each
                // side and spread by 1.4, so some pieces land outside the old footprint: a share
                // of 0.45 on a side of 1 lands at 0.63.
                float len = MathF.Max(s.X, s.Z) * p.len;
                var mesh = CombatLook.Box(new Vector3(0.2f, 0.07f, len));
                // Tilted planks lie 0.08 higher, so their low ends sink less into the ground.
                CombatLook.Part(w, "plank", t, mesh, (i % 3 == 0) ? charred : wood, new Vector3(p.x * s.X * 1.4f, 0.05f + (p.tilt != 0 ? 0.08f : 0), p.z * s.Z * 1.4f),
                    MathX.Euler(p.tilt, p.yaw, 0));
            }
            // The inner radius is nearly 0, so the ring reads as a full dark disc; it is raised
            // 0.02 to keep it off the ground's plane.
            CombatLook.Part(w, "scorch", t, CombatLook.Ring(0.01f, MathF.Max(s.X, s.Z) * 0.75f), CombatLook.Clear(Color.FromBytes(20, 16, 12, 110)), new Vector3(0, 0.02f, 0));
        }

        void Rubble(World w, Transform t)
        {
            var s = _size;
            var a = CombatLook.Lit(Color.FromBytes(140, 144, 154));
            var b = CombatLook.Lit(Color.FromBytes(112, 116, 126));
            for (int i = 0; i < Pieces.Length; i++)
            {
                var p = Pieces[i];
                // The height counts only up to 0.9, so a tall block does not leave huge chunks. A
                // height of 1.2 with a share of 0.9 gives 0.9 * 0.525, about 0.47.
                float c = MathF.Min(s.Y, 0.9f) * (0.3f + 0.25f * p.len);
                // Centred at 0.3 of c with a half-height of 0.35 of c, so the chunks sit slightly
                // sunk in the ground.
                CombatLook.Part(w, "chunk", t, CombatLook.Box(new Vector3(c * 1.3f, c * 0.7f, c)), i % 2 == 0 ? a : b,
                    new Vector3(p.x * s.X, c * 0.3f, p.z * s.Z * 1.3f), MathX.Euler(p.tilt * 1.5f, p.yaw, p.tilt));
            }
            CombatLook.Part(w, "scorch", t, CombatLook.Ring(0.01f, MathF.Max(s.X, s.Z) * 0.6f), CombatLook.Clear(Color.FromBytes(24, 24, 28, 100)), new Vector3(0, 0.02f, 0));
        }

        /// <summary>The blast when it breaks: a flash, a spray of splinters or chips, a puff of dust; gold glints from a rich crate.</summary>
        void Blast(World w, Transform t)
        {
            var s = _size;
            // The longer side here, unlike m in Crate, so the spray covers an oblong prop. The
            // flash's size, 2.6 times m, stops growing at m = 1.5, which gives 3.9.
            float m = MathF.Max(s.X, s.Z);
            var at = new Vector3(0, s.Y * 0.5f, 0);
            var flashColor = _stone ? Color.FromBytes(255, 170, 90) : Color.FromBytes(255, 200, 120);
            // A long block flashes no wider than a big crate.
            var flash = Burst(w, "flash", t, flashColor, 1, 0.32f, 0f, 2.6f * MathF.Min(m, 1.5f), additive: true);
            flash.transform.localPosition = at;
            flash.shape.enabled = false;
            flash.sizeOverLifetime.enabled = true;
            flash.sizeOverLifetime.size = AnimationCurve.Linear(0, 0.5f, 1, 1.3f);

            var chips = Burst(w, "chips", t, _stone ? Color.FromBytes(120, 124, 134) : Color.FromBytes(150, 98, 52), 30, 0.8f, 8f, 0.28f, additive: false);
            chips.transform.localPosition = at;
            chips.shape.shapeType = ParticleSystemShapeType.Sphere;
            chips.shape.radius = 0.3f * m;
            // Heavier than normal gravity, so the chips arc down quickly instead of hanging in the
            // air.
            chips.main.gravityModifier = 1.6f;

            var dust = Burst(w, "dust", t, _stone ? Color.FromBytes(170, 170, 176) : Color.FromBytes(176, 156, 128), 14, 1.0f, 1.6f, 1.2f * m, additive: false);
            dust.transform.localPosition = new Vector3(0, s.Y * 0.3f, 0);
            dust.shape.shapeType = ParticleSystemShapeType.Sphere;
            dust.shape.radius = 0.35f * m;
            dust.sizeOverLifetime.enabled = true;
            dust.sizeOverLifetime.size = AnimationCurve.Linear(0, 0.6f, 1, 1.6f);
            // Replaces the gradient Burst set: dust starts at 0.8 opacity and thins evenly, so it
            // never hides the wreck completely. The white keys leave the start colour as it is.
            dust.colorOverLifetime.color = new Gradient(
                new[] { new GradientColorKey(Color.white, 0), new GradientColorKey(Color.white, 1) },
                new[] { new GradientAlphaKey(0.8f, 0), new GradientAlphaKey(0, 1) });

            // Tests the look itself because the plain crate also carries a coin emblem but gets no
            // gold spray.
            if (_d.look == "crate_gold")
            {
                var gold = Burst(w, "gold", t, Gold, 20, 0.6f, 5f, 0.2f, additive: true);
                gold.transform.localPosition = at;
                gold.shape.shapeType = ParticleSystemShapeType.Sphere;
                gold.shape.radius = 0.3f * m;
                gold.main.gravityModifier = 0.8f;
            }
        }
    }
}
