/*
 * Turns one tank description into a reusable builder, then into a combatant on each call of Build.
 * The constructor works out the layout and bakes it into two animator controllers; Build adds the
 * role, its data and colliders, then the visible body, then the attack groups, and last the extras
 * of enemies, bosses and heroes. The steps find each other's objects by name ("hull",
 * "mountN/barrelN", "muzzleN", "center"), so a renamed object breaks a clip or a firing point.
 * Clip events carry a group's index, which must match its place in the role's att_groups. SideTrim
 * works on after the spawn and recolours the trim when the team changes.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Builds a combatant from its description: tracks either side of a hull (box, wedge or segments), a turret
/// with its barrels, animators for the hull ("idle", "run") and the turret ("wait" and the attack actions,
/// whose events fire the attack groups), the attack groups on fire points, body collider, name panel, and
/// for heroes the shield bubble, recovery, loot magnet, guide arrow, aiming line and the player's ring.
/// One builder per template: the shared parts (controllers, meshes) are made once and reused by every spawn.
/// </summary>
public sealed class TankBuilder
{
    /// <summary>
    /// The position in this list is the group number that GroupFor tries first: attack1 is 0,
    /// attack1a 1, attack2 2, attack2a 3. Reordering the names would make actions fire other
    /// groups.
    /// </summary>
    static readonly string[] ActionNames = { "attack1", "attack1a", "attack2", "attack2a" };
    // A boss's four attack actions fire groups 0 to 3; the flying boss's flight fires group 4.
    static readonly string[] BossActionNames = { "attack1", "attack2", "attack3", "attack4" };
    /// <summary>
    /// Index into the description's groups, so it means the fifth one. A flying boss with only four
    /// groups still gets its flight clip, without fire events.
    /// </summary>
    public const int FlyGroup = 4;

    /// <summary>
    /// Kept by reference and read again by every Build, while the layout, colours and clips are
    /// fixed in the constructor. Changing the description in between would give spawns whose parts
    /// disagree with their animation.
    /// </summary>
    readonly TankDef _d;
    readonly string _path;
    readonly Template? _wreck;
    /// <summary>
    /// Builds one part of a splitter; null for combatants that do not split.
    /// </summary>
    readonly Func<World, GameObject>? _partBuilder;
    /// <summary>
    /// Shared by all spawns of this builder, so they must not be altered for a single combatant.
    /// </summary>
    readonly AnimatorController _hullCtl, _turretCtl;
    readonly Color _hue, _trim;
    readonly bool _hero, _boss;

    // Layout, in world units.
    readonly float S, L, W, H, trackH, hullY, hullTop, turretY, turretZ, turretTop;

    /// <summary>
    /// The kind must be set before this runs, because _hero and _boss are derived here once;
    /// CombatTemplates sets it for heroes just before. The controllers come last since their clips
    /// hold hullY, S and the barrel positions.
    /// </summary>
    public TankBuilder(TankDef d, string path, Template? wreck, Func<World, GameObject>? partBuilder)
    {
        _d = d;
        _path = path;
        _wreck = wreck;
        _partBuilder = partBuilder;
        _hero = d.kind == nameof(Role_Hero);
        _boss = d.kind is nameof(Role_Boss1) or nameof(Role_Boss_Plane);
        _hue = CombatLook.Rgb(d.hue, Color.gray);
        _trim = CombatLook.Rgb(d.trim, _hero ? CombatLook.SideHeroTrim : CombatLook.Lighter(_hue, 0.35f));
        // A missing or negative scale counts as 1. Lengths below are already multiplied by S and
        // must not be scaled again.
        S = d.scale > 0 ? d.scale : 1f;
        L = d.hull.length * S; W = d.hull.width * S; H = d.hull.height * S;
        trackH = d.hull.tracks ? 0.45f * S : 0.15f * S;
        // Stacks the tank from the ground up. With S 1, tracks, hull height 0.5 and turret height
        // 0.4: trackH 0.45, hullY 0.4975, hullTop 0.7475, turretY 0.9475, turretTop 1.1475.
        hullY = trackH * 0.55f + H * 0.5f;
        hullTop = hullY + H * 0.5f;
        turretY = hullTop + d.turret.height * S * 0.5f;
        turretZ = d.turret.offset * S;
        turretTop = hullTop + (d.turret.shape == "none" ? 0 : d.turret.height * S);
        _hullCtl = HullController();
        _turretCtl = TurretController();
    }

    /// <summary>Height every body is struck up to: above the highest muzzle of the roster.</summary>
    public const float BodyHeight = 1.8f;

    /// <summary>
    /// The longer horizontal side, which sizes the shadow, debuff markers, shield and ring. Tracks
    /// add 0.28 * S on each side, twice the 0.14 * S at which BuildBody sets their centres from the
    /// hull's flank.
    /// </summary>
    public float Footprint => MathF.Max(L, W + (_d.hull.tracks ? 0.56f * S : 0));

    /// <summary>
    /// The keys are absolute heights, not offsets, so each must include hullY or the hull would
    /// sink to the ground. First and last key are equal, which keeps the loop free of a jump.
    /// </summary>
    AnimatorController HullController()
    {
        var c = new AnimatorController(_path + " hull");
        var idle = new AnimationClip("idle", 1.2f, loop: true)
            .SetKeys("hull", AnimProperty.PositionY, (0, hullY), (0.6f, hullY + 0.015f * S), (1.2f, hullY));
        var run = new AnimationClip("run", 0.3f, loop: true)
            .SetKeys("hull", AnimProperty.PositionY, (0, hullY), (0.15f, hullY + 0.035f * S), (0.3f, hullY));
        c.AddState(RoleBody.Idle, idle);
        c.AddState(RoleBody.Run, run);
        return c;
    }

    /// <summary>
    /// Every action name gets a state, even one the description leaves out, so a role can play it
    /// without a check. An action without a group still plays and returns to waiting, but fires
    /// nothing.
    /// </summary>
    AnimatorController TurretController()
    {
        var c = new AnimatorController(_path + " turret");
        c.AddState(RoleBody.Wait, new AnimationClip(RoleBody.Wait, 1f, loop: true));
        var names = _boss ? BossActionNames : ActionNames;
        for (int gi = 0; gi < names.Length; gi++)
        {
            var name = names[gi];
            var a = ActionOf(name);
            var clip = new AnimationClip(name, MathF.Max(0.05f, a.length));
            // Bosses map action to group one to one, without the fallback of GroupFor; -1 means no
            // fire events.
            int group = _boss ? (HasGroup(gi) ? gi : -1) : GroupFor(gi);
            // A pair of laser times replaces the shots as fire events: the beam starts at the
            // first and stops at the second. Event times are fractions of the clip, clamped to
            // 0..1 so that a value out of range lands on an end.
            if (group >= 0 && a.laser is { Length: >= 2 })
            {
                clip.AddEvent(Math.Clamp(a.laser[0], 0f, 1f), "StartLaser", group);
                clip.AddEvent(Math.Clamp(a.laser[1], 0f, 1f), "StopLaser", group);
            }
            else if (group >= 0)
                foreach (var t in a.shots) clip.AddEvent(Math.Clamp(t, 0f, 1f), "Attack", group);
            // Uses the shot times even for a laser action, so shots listed beside a laser still
            // kick the barrels.
            Recoil(clip, a);
            c.AddState(name, clip).ExitTo(RoleBody.Wait, 0.05f);
        }
        if (_d.fly is { } fly)
        {
            // Take-off and landing hold their last frame until the boss moves on; the flight's attack loops.
            c.AddState("up", new AnimationClip("up", MathF.Max(0.1f, fly.up)));
            c.AddState("down", new AnimationClip("down", MathF.Max(0.1f, fly.down)));
            var fa = ActionOf("fly_attack");
            // Because the clip loops, its shots fire again on every pass. No recoil is added here,
            // so the barrels stay still in flight.
            var clip = new AnimationClip("fly_attack", MathF.Max(0.1f, fa.length), loop: true);
            if (HasGroup(FlyGroup)) foreach (var t in fa.shots) clip.AddEvent(Math.Clamp(t, 0f, 1f), "Attack", FlyGroup);
            c.AddState("fly_attack", clip);
        }
        return c;
    }

    /// <summary>
    /// Looks for the action itself, then for the plain variant of an "a" name, then returns a blank
    /// one, so callers never see null. An entry that is present but null counts as missing.
    /// </summary>
    ActionDef ActionOf(string name)
    {
        if (_d.actions.TryGetValue(name, out var a) && a != null) return a;
        if (name == "attack1a" && _d.actions.TryGetValue("attack1", out var n) && n != null) return n;
        if (name == "attack2a" && _d.actions.TryGetValue("attack2", out var s) && s != null) return s;
        return new ActionDef();
    }

    /// <summary>
    /// A null or empty group counts as absent, and so does a negative index; GroupFor relies on
    /// that when it passes -1.
    /// </summary>
    bool HasGroup(int i) => i >= 0 && i < _d.groups.Count && _d.groups[i] is { Count: > 0 };

    /// <summary>The group an action fires: its own, else the plain variant's (1 falls back to 0, 3 to 2).</summary>
    int GroupFor(int action)
    {
        // Example: with only groups 0 and 2 filled, action 3 fires group 2. Actions 0 and 2 have
        // nothing to fall back on and give -1 when their group is absent.
        if (HasGroup(action)) return action;
        int plain = action == 1 ? 0 : action == 3 ? 2 : -1;
        return HasGroup(plain) ? plain : -1;
    }

    /// <summary>
    /// Writes one position curve per barrel: rest, a jump back at each shot, then a glide home.
    /// With S 1, a clip of 1 second and a shot at 0.5, the barrel rests until 0.495, is 0.12 back
    /// at 0.5 and home at 0.62. Each barrel kicks on each shot, whichever one fires.
    /// </summary>
    void Recoil(AnimationClip clip, ActionDef a)
    {
        float len = clip.length;
        // Fractions become seconds here, and sorting lets the loop look ahead to the next shot
        // whatever order the document uses.
        var shots = a.shots.Select(s => Math.Clamp(s, 0f, 1f) * len).OrderBy(t => t).ToList();
        for (int i = 0; i < _d.barrels.Count; i++)
        {
            float z0 = BarrelZ(_d.barrels[i]);
            float kick = 0.12f * S;
            var curve = new AnimationCurve();
            curve.AddKey(0, z0);
            float last = 0;
            for (int k = 0; k < shots.Count; k++)
            {
                float t = shots[k];
                float next = k + 1 < shots.Count ? shots[k + 1] : len;
                // The return takes at most 80% of the gap, so a barrel is home before the next
                // shot: shots 0.1 seconds apart leave 0.08 for it.
                float back = MathF.Min(0.12f, (next - t) * 0.8f);
                // Holds the rest position until just before the shot; without this key the barrel
                // would creep back during the whole pause.
                if (t - 0.005f > last) curve.AddKey(t - 0.005f, z0);
                // Keeps the key times rising. A shot at 0 is moved to 0.001, since 0 already holds
                // the rest key. Two shots at 0.5 give one kick: the second adds no kick key, only
                // the return.
                if (t > last || k == 0) curve.AddKey(MathF.Max(t, last + 0.001f), z0 - kick);
                last = MathF.Max(t, last + 0.001f);
                if (back > 0.002f) { curve.AddKey(last + back, z0); last += back; }
            }
            if (len > last) curve.AddKey(len, z0);
            // The path runs from the turret, where the animator sits, and must match the names
            // BuildBody gives the mount and the barrel.
            clip.SetCurve($"mount{i}/barrel{i}", AnimProperty.PositionZ, curve);
        }
    }

    /// <summary>
    /// Without a turret a small stand-off remains, so barrels still start ahead of the pivot.
    /// </summary>
    float TurretSize => _d.turret.shape == "none" ? 0.2f * S : _d.turret.size * S;
    /// <summary>
    /// Centre of a barrel at rest, shared by BuildBody and Recoil so that the pose and the clips
    /// agree. With S 1, turret size 0.4 and barrel length 0.8 it is 0.64, so the barrel spans 0.24
    /// to 1.04 and its rear is hidden in the turret.
    /// </summary>
    float BarrelZ(BarrelDef b) => TurretSize * 0.6f + b.length * S * 0.5f;

    /// <summary>
    /// The order matters: the body and the "center" object must exist before the groups, which hang
    /// their firing points on them, and the hero's aiming line needs the turret.
    /// </summary>
    public GameObject Build(World w)
    {
        var root = new GameObject(w, _path);
        root.layer = _hero ? Layers.Hero : Layers.Enemy;
        var role = AddRole(root);
        role.lv = _d.lv;
        RoleData_Prop prop;
        if (_hero)
        {
            var hp = root.AddComponent<RoleData_Prop_Hero>();
            // Skins count from 1, rows of hero data from 0. CombatTemplates skips heroes with a
            // skin of 0 or less, so the index is not negative.
            hp.propIdx = _d.skin - 1;
            prop = hp;
        }
        else
        {
            prop = root.AddComponent<RoleData_Prop>();
            prop.config = Config(_d.config);
        }
        role.prop = prop;
        role.total = root.AddComponent<RoleData_Total>();

        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var box = root.AddComponent<BoxCollider>();
        float bodyW = W + (_d.hull.tracks ? 0.56f * S : 0);
        // Shots fly level at their muzzle's height: the body is struck up to the tallest turret's, or a low
        // hull would pass under every shot of a tall tank.
        float bodyH = MathF.Max(turretTop + 0.1f * S, BodyHeight);
        // With turretTop 1.1475 and S 1 the box would be 1.2475 high, so BodyHeight makes it 1.8;
        // centring at half the height keeps its bottom on the ground.
        box.size = new Vector3(bodyW, bodyH, L);
        box.center = new Vector3(0, bodyH * 0.5f, 0);
        RoleEvt_Coll link = role is Role_Enemy_Bomb ? root.AddComponent<RoleEvt_Coll_Enemy_Bomb>() : root.AddComponent<RoleEvt_Coll>();
        link.host = role;
        var mover = root.AddComponent<CharacterMover>();
        mover.radius = MathF.Max(bodyW, L) * 0.45f;
        // At least the diameter, because a capsule lower than twice its radius is not a capsule.
        mover.height = MathF.Max(turretTop, mover.radius * 2);
        mover.center = new Vector3(0, mover.height * 0.5f, 0);
        root.AddComponent<BlobShadow>().radius = Footprint * 0.75f;

        var body = BuildBody(w, root, role, out var flashParts, out var trims);
        role.body = body;
        // Found by name in Group and Muzzle, as the origin of attacks that do not leave from a
        // barrel.
        var center = new GameObject(w, "center", root.transform);
        center.transform.localPosition = new Vector3(0, hullY, 0);
        role.bodyCenter = center;
        role.namePanel = PanelBuilder.NamePanel(w, root.transform, turretTop + 1.4f * S);
        role.debuffShow = ArsenalLook.DebuffMarkers(w, root.transform, turretTop, Footprint * 0.55f);
        role.deadEffectTemplate = _wreck;
        var flash = root.AddComponent<HitFlash>();
        // Holds the hull and turret shapes only; tracks, barrels and trim do not flash.
        flash.renderers = flashParts.ToArray();
        var side = root.AddComponent<SideTrim>();
        side.host = role;
        side.trims = trims.ToArray();
        side.own = _trim;

        role.att_groups = BuildGroups(w, root, body);
        if (role is Role_Enemy e)
        {
            e.deathAttack = Group(w, root, body, _d.death, "death");
            e.loots = Loots(_d.loots);
            if (e is Role_Enemy_Bomb k) k.boomAttack = Group(w, root, body, _d.boom, "blast");
            // Needs both the description and the builder; with either missing, deathSplits is left
            // as it is.
            if (_d.split is { } sp && _partBuilder != null) e.deathSplits = Parts(w, root, sp);
        }
        if (_d.blink) Lamp(w, root, role);
        if (role is Role_Boss1 boss) BossParts(root, boss, body);
        if (role is Role_Hero h) HeroParts(w, root, h, body);
        return root;
    }

    /// <summary>
    /// An unknown kind becomes a plain Role_Enemy, without a log entry.
    /// </summary>
    Role AddRole(GameObject root) => _d.kind switch
    {
        nameof(Role_Hero) => root.AddComponent<Role_Hero>(),
        nameof(Role_Enemy_Bomb) => root.AddComponent<Role_Enemy_Bomb>(),
        nameof(Role_Enemy_Split) => root.AddComponent<Role_Enemy_Split>(),
        nameof(Role_Boss1) => root.AddComponent<Role_Boss1>(),
        nameof(Role_Boss_Plane) => root.AddComponent<Role_Boss_Plane>(),
        _ => root.AddComponent<Role_Enemy>(),
    };

    /// <summary>
    /// Fields left out of the document keep the defaults of RoleData_PropConfig, but find_dis and
    /// miss_dis are copied as they are. A null description gives the defaults throughout.
    /// </summary>
    static RoleData_PropConfig Config(PropDef? p)
    {
        var c = new RoleData_PropConfig();
        if (p == null) return c;
        // Two numbers fill both parts, a single one leaves the second at 0: [5] gives (5, 0), not
        // the default's second value.
        static Vector2 V2(float[]? a, Vector2 f) => a is { Length: >= 2 } ? new(a[0], a[1]) : a is { Length: 1 } ? new(a[0], 0) : f;
        // Two numbers keep the default's third part; a single number is ignored and the whole
        // default stays.
        static Vector3 V3(float[]? a, Vector3 f) => a is { Length: >= 3 } ? new(a[0], a[1], a[2]) : a is { Length: 2 } ? new(a[0], a[1], f.Z) : f;
        if (!string.IsNullOrEmpty(p.name)) c.name = p.name;
        c.names = p.names == null ? null : new List<string>(p.names);
        c.hp = V2(p.hp, c.hp);
        c.att = V2(p.att, c.att);
        c.att_dis = V3(p.att_dis, c.att_dis);
        c.spd = V3(p.spd, c.spd);
        c.crit = V2(p.crit, c.crit);
        c.att_cd = V2(p.att_cd, c.att_cd);
        // A missing entry adds a zero pair instead of being skipped, so later cooldowns keep their
        // index.
        foreach (var s in p.skill_cds) c.skill_cds.Add(V2(s, Vector2.Zero));
        c.find_dis = p.find_dis;
        c.miss_dis = p.miss_dis;
        return c;
    }

    /// <summary>
    /// Creates the objects the clips and firing points look up by name. The two lists go back to
    /// Build, which gives one to HitFlash and the other to SideTrim.
    /// </summary>
    RoleBody BuildBody(World w, GameObject root, Role role, out List<Renderer> flashParts, out List<Renderer> trims)
    {
        flashParts = new List<Renderer>();
        trims = new List<Renderer>();
        var body = root.AddComponent<RoleBody>();
        var hueMat = CombatLook.Lit(_hue);
        var dark = CombatLook.Lit(CombatLook.Darker(_hue, 0.3f));
        var trimMat = CombatLook.Lit(_trim);

        var bas = new GameObject(w, "base", root.transform);
        var hull = new GameObject(w, "hull", bas.transform);
        hull.transform.localPosition = new Vector3(0, hullY, 0);
        switch (_d.hull.shape)
        {
            case "wedge":
                flashParts.Add(CombatLook.Part(w, "shell", hull.transform, CombatLook.Wedge(new Vector3(W, H, L)), hueMat, Vector3.Zero));
                break;
            case "segments":
            {
                // Three plates in a row: the splitter's body reads as parts that can come apart.
                float seg = L / 3f;
                // With L 3 the plates are centred at -1, 0 and 1, each 0.86 long with gaps of
                // 0.14; the middle one is darker and slightly narrower.
                for (int i = 0; i < 3; i++)
                {
                    float z = -L / 2 + seg * (i + 0.5f);
                    var m = i == 1 ? dark : hueMat;
                    flashParts.Add(CombatLook.Part(w, "plate" + i, hull.transform, CombatLook.Box(new Vector3(W * (i == 1 ? 0.92f : 1f), H, seg * 0.86f)), m, new Vector3(0, 0, z)));
                }
                break;
            }
            default:
                flashParts.Add(CombatLook.Part(w, "shell", hull.transform, CombatLook.Box(new Vector3(W, H, L)), hueMat, Vector3.Zero));
                break;
        }
        // A stripe in the side's colour across the front of the hull.
        trims.Add(CombatLook.Part(w, "trim", hull.transform, CombatLook.Box(new Vector3(W * 0.86f, 0.07f * S, L * 0.22f)), trimMat,
            new Vector3(0, H * 0.5f + 0.02f * S, L * 0.28f)));

        // Sits on the base, so the clips' path "hull" means its child. Only the hull bobs; the
        // tracks are siblings of it and stay on the ground.
        var animBase = bas.AddComponent<Animator>();
        animBase.controller = _hullCtl;
        body.ndBase = bas;
        body.aniBase = animBase;

        if (_d.hull.tracks)
        {
            var tracks = new List<GameObject?>();
            var belt = new Material("track", CombatLook.TrackBelt, texturePath: CombatLook.TrackTexture);
            var frame = CombatLook.Lit(CombatLook.TrackFrame);
            // One mesh serves both sides. Its length and height are scaled already, so the
            // transform below scales only the width by S.
            var mesh = CombatLook.Track(L * 1.04f, trackH);
            foreach (float sx in new[] { -1f, 1f })
            {
                var t = new GameObject(w, "track", bas.transform);
                t.transform.localPosition = new Vector3(sx * (W * 0.5f + 0.14f * S), trackH * 0.5f, 0);
                t.transform.localScale = new Vector3(S, 1, 1);
                var r = t.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.sharedMaterials = new Material?[] { frame, belt };
                tracks.Add(t);
            }
            body.ndTracks = tracks.ToArray();
        }

        // A child of the root and not of the hull, so it can turn on its own and does not bob with
        // it.
        var turret = new GameObject(w, "turret", root.transform);
        turret.transform.localPosition = new Vector3(0, turretY, turretZ);
        var turretMat = CombatLook.Lit(CombatLook.Lighter(_hue, 0.18f));
        float ts = TurretSize, th = _d.turret.height * S;
        switch (_d.turret.shape)
        {
            case "box":
                flashParts.Add(CombatLook.Part(w, "cap", turret.transform, CombatLook.Box(new Vector3(ts * 2f, th, ts * 2.1f)), turretMat, Vector3.Zero));
                break;
            case "dome":
            {
                var dome = CombatLook.Part(w, "cap", turret.transform, CombatLook.Sphere(ts, 12), turretMat, new Vector3(0, -th * 0.2f, 0));
                dome.transform.localScale = new Vector3(1, 0.75f, 1);
                flashParts.Add(dome);
                break;
            }
            // Only the cap is left out. The turret object stays, because barrels, animator and
            // attack groups hang on it.
            case "none":
                break;
            default:
                flashParts.Add(CombatLook.Part(w, "cap", turret.transform, CombatLook.Cylinder(ts, th, 12), turretMat, Vector3.Zero));
                break;
        }
        var steel = CombatLook.Lit(CombatLook.Steel);
        for (int i = 0; i < _d.barrels.Count; i++)
        {
            var bd = _d.barrels[i];
            float bl = bd.length * S, bw = bd.width * S;
            // The mount carries offset and yaw, leaving the barrel to move along its own z; so
            // recoil follows the barrel even when it points sideways.
            var pivot = new GameObject(w, "mount" + i, turret.transform);
            pivot.transform.localPosition = new Vector3(bd.x * S, bd.y * S, 0);
            pivot.transform.localRotation = MathX.Euler(0, bd.yaw, 0);
            var barrel = CombatLook.Part(w, "barrel" + i, pivot.transform, CombatLook.Box(new Vector3(bw, bw, bl)), steel, new Vector3(0, 0, BarrelZ(bd)));
            // Child of the barrel, 0.05 beyond its tip, so firing points under it follow both the
            // turret's turn and the recoil.
            var muzzle = new GameObject(w, "muzzle" + i, barrel.transform);
            muzzle.transform.localPosition = new Vector3(0, 0, bl * 0.5f + 0.05f);
            // A ring of the hue at the tip, so each barrel reads from above.
            CombatLook.Part(w, "tip", barrel.transform, CombatLook.Box(new Vector3(bw * 1.35f, bw * 1.35f, 0.08f * S)), CombatLook.Lit(_trim), new Vector3(0, 0, bl * 0.5f - 0.04f * S));
        }
        var ani = turret.AddComponent<Animator>();
        ani.controller = _turretCtl;
        // Placed beside the turret's animator to receive the clip events and pass them to the
        // role.
        turret.AddComponent<RoleEvt_Anim>().host = role;
        body.ndTurret = turret;
        body.aniTurret = ani;
        return body;
    }

    /// <summary>
    /// A barrel number the description does not have falls back to the turret itself, so the attack
    /// still has a place to leave from.
    /// </summary>
    Transform Muzzle(GameObject root, RoleBody body, int barrel)
    {
        if (barrel >= 0 && body.ndTurret)
        {
            var m = body.ndTurret!.transform.FindDeep("muzzle" + barrel);
            if (m != null) return m;
            return body.ndTurret.transform;
        }
        return root.transform.Find("center") ?? root.transform;
    }

    /// <summary>
    /// An empty group leaves null in its slot instead of closing the gap, since clip events address
    /// groups by index.
    /// </summary>
    RoleAttack_Group?[] BuildGroups(World w, GameObject root, RoleBody body)
    {
        var groups = new RoleAttack_Group?[_d.groups.Count];
        for (int g = 0; g < groups.Length; g++) groups[g] = Group(w, root, body, _d.groups[g], "g" + g);
        return groups;
    }

    /// <summary>
    /// Puts the group on the turret and gives each attack a firing point of its own. Returns null
    /// for a missing or empty list, which callers store as "no attack".
    /// </summary>
    RoleAttack_Group? Group(World w, GameObject root, RoleBody body, List<AttackDef>? defs, string tag)
    {
        if (defs == null || defs.Count == 0) return null;
        var holder = body.ndTurret ? body.ndTurret! : root;
        var group = holder.AddComponent<RoleAttack_Group>();
        var datas = new RoleAttack_Data?[defs.Count];
        for (int k = 0; k < defs.Count; k++)
        {
            var def = defs[k];
            // Blasts and death attacks leave from the body, not the turret.
            int barrel = tag is "death" or "blast" ? -1 : def.barrel;
            var fp = new GameObject(w, $"fp {tag}.{k}", barrel >= 0 ? Muzzle(root, body, barrel) : (root.transform.Find("center") ?? root.transform));
            if (barrel < 0 && root.transform.Find("center") == null) fp.transform.localPosition = new Vector3(0, hullY, 0);
            // Yaw is relative to the parent: several attacks on one barrel with yaws of -10, 0 and
            // 10 make a fan that turns with the turret.
            fp.transform.localRotation = MathX.Euler(0, def.yaw, 0);
            datas[k] = Data(fp, def);
        }
        group.datas = datas;
        return group;
    }

    /// <summary>
    /// Unknown names fall back: type to Bullet, mode to Normal, move to Forward. Parsing is
    /// case-sensitive, so "shell" would become a bullet.
    /// </summary>
    static RoleAttack_Data Data(GameObject fp, AttackDef def)
    {
        var d = fp.AddComponent<RoleAttack_Data>();
        d.type = Enum.TryParse<RoleAttack_Data.EType>(def.type, out var t) ? t : RoleAttack_Data.EType.Bullet;
        d.index = def.index;
        d.moveMode = def.move == "Target_Center" ? RoleAttack_Data.EMoveMode.Target_Center : RoleAttack_Data.EMoveMode.Forward;
        d.attMode = Enum.TryParse<RoleAttack_Data.EAttackMode>(def.mode, out var m) ? m : RoleAttack_Data.EAttackMode.Normal;
        if (def.bounce != null) d.bounceData = new RoleAttack_Data.BounceData { times = def.bounce.times, attDis = def.bounce.attDis, attRate = def.bounce.attRate };
        d.attRate = def.rate;
        d.attDis = def.dis;
        // One number sets the forward speed and leaves the second part 0; none keeps the
        // component's default.
        d.spd = def.spd is { Length: >= 2 } ? new Vector2(def.spd[0], def.spd[1]) : def.spd is { Length: 1 } ? new Vector2(def.spd[0], 0) : d.spd;
        // Written as a negated comparison so that NaN is caught as well as zero and negative
        // speeds. It must follow the assignment of spd.
        if (d.type == RoleAttack_Data.EType.Shell && !(d.spd.X > 0))
        {
            // A shell without forward speed would fly a curve of NaN.
            Log.Error("shell attack without forward speed -- " + fp.name + " -- " + d.spd.X + "; " + Shell.FallbackSpeed + " is used");
            d.spd = new Vector2(Shell.FallbackSpeed, d.spd.Y);
        }
        // A debuff whose type cannot be parsed is left out, and the attack works without it.
        if (def.debuff != null && Enum.TryParse<EDebuff>(def.debuff.type, out var kind))
            d.debuff = new DebuffData { type = kind, dur = def.debuff.dur, rate = def.debuff.rate, slowRate = def.debuff.slowRate, attRate = def.debuff.attRate, attIntv = def.debuff.attIntv };
        return d;
    }

    /// <summary>
    /// Templates are looked up at each spawn, so the loot templates must be registered by then.
    /// </summary>
    static LootInfo?[]? Loots(List<LootDef>? rows)
    {
        if (rows == null || rows.Count == 0) return null;
        var r = new LootInfo?[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            var l = rows[i];
            r[i] = new LootInfo { obj = GameRes.GetTemplate(l.obj), rate = l.rate, cnt_min = l.cnt_min, cnt_max = l.cnt_max, val_min = l.val_min, val_max = l.val_max };
        }
        return r;
    }

    /// <summary>
    /// Makes the parts together with the splitter, inactive until they are needed, so a splitter
    /// costs up to eight more combatants at spawn. The count is clamped to 0..8.
    /// </summary>
    EnemySplitInfo[] Parts(World w, GameObject root, SplitDef sp)
    {
        int n = Math.Clamp(sp.count, 0, 8);
        var list = new EnemySplitInfo[n];
        for (int i = 0; i < n; i++)
        {
            // Built beside the splitter, not beneath it: the splitter's own object goes dark when it dies.
            var part = _partBuilder!(w);
            part.SetActive(false);
            // Spreads the points evenly: count 3 and spread 1 give -1, 0 and 1. A single part sits
            // in the middle, which also avoids dividing by zero.
            float x = n == 1 ? 0 : -sp.spread + 2 * sp.spread * i / (n - 1);
            var point = new GameObject(w, "split" + i, root.transform);
            point.transform.localPosition = new Vector3(x, 0, 0);
            list[i] = new EnemySplitInfo { enemy = part.GetComponent<Role_Enemy>(), posPoint = point };
        }
        return list;
    }

    void BossParts(GameObject root, Role_Boss1 boss, RoleBody body)
    {
        // Cloned so that bosses do not share, and cannot change, the description's array.
        boss.attIdx_rate = _d.attIdx_rate is { } r ? (float[])r.Clone() : Array.Empty<float>();
        if (boss is not Role_Boss_Plane plane || _d.fly is not { } fly) return;
        static Vector2 Range(float[]? a, Vector2 f) => a is { Length: >= 2 } ? new(a[0], a[1]) : f;
        // Fewer than two numbers give the default of 6 to 9.
        plane.time_earth = Range(fly.time_earth, new Vector2(6, 9));
        plane.time_fly = Range(fly.time_fly, new Vector2(6, 9));
        plane.body_radiu = fly.body_radiu;
        plane.fly_spd = fly.fly_spd;
        var lift = root.AddComponent<BossLift>();
        // Takes base and turret separately, because the turret is not beneath the base and would
        // otherwise stay behind.
        lift.boss = plane;
        lift.hull = body.ndBase ? body.ndBase!.transform : null;
        lift.turret = body.ndTurret ? body.ndTurret!.transform : null;
        lift.height = fly.height;
        // The shadow stays on the ground while the body rises; it shrinks and fades only a little.
        if (root.GetComponent<BlobShadow>() is { } sh) sh.fadeHeight = fly.height * S * 4f;
    }

    /// <summary>
    /// A child of the root at a fixed height, so it does not bob with the hull. Blinker toggles the
    /// renderer and reads the role's target.
    /// </summary>
    void Lamp(World w, GameObject root, Role role)
    {
        var lamp = CombatLook.Part(w, "lamp", root.transform, CombatLook.Sphere(0.16f * S, 8), CombatLook.Glow(Color.FromBytes(255, 60, 40)),
            new Vector3(0, hullTop + 0.12f * S, 0));
        var b = root.AddComponent<Blinker>();
        b.host = role;
        b.lamp = lamp;
    }

    void HeroParts(World w, GameObject root, Role_Hero h, RoleBody body)
    {
        h.skin = _d.skin - 1;
        h.buffRecover = root.AddComponent<Buff_Recover>();
        var magnet = root.AddComponent<Magnetic>();
        magnet.enabled = false;

        // The bubble: a see-through sphere in the side's colour, on the side's shield layer.
        var shield = new GameObject(w, "shield", root.transform) { layer = Layers.ShieldHero };
        var bubble = new GameObject(w, "bubble", shield.transform) { layer = Layers.ShieldHero };
        bubble.transform.localPosition = new Vector3(0, hullY, 0);
        // One radius serves the drawn sphere and its collider, so they match. With a footprint of
        // 2 and S 1 it is 1.44, enough to enclose the corners of a body 2 long and 1.56 wide.
        float r = Footprint * 0.62f + 0.2f * S;
        var br = bubble.AddComponent<MeshRenderer>();
        br.mesh = CombatLook.Sphere(r, 16);
        br.sharedMaterial = CombatLook.Clear(Buff_Shield.HeroBubble);
        var bc = bubble.AddComponent<SphereCollider>();
        bc.radius = r;
        bc.isTrigger = true;
        // The buff sits on the parent and the bubble is its root, so hiding the bubble leaves the
        // buff's own object active.
        var buff = shield.AddComponent<Buff_Shield>();
        buff.root = bubble;
        h.buffSheild = buff;

        var ringGo = new GameObject(w, "ring", root.transform);
        // Slightly above the ground to avoid flicker against it; the arrow lies at 0.06, clear of
        // the ring.
        ringGo.transform.localPosition = new Vector3(0, 0.03f, 0);
        float ro = Footprint * 0.72f;
        var rr = ringGo.AddComponent<MeshRenderer>();
        rr.mesh = CombatLook.Ring(ro - 0.12f * S, ro);
        rr.sharedMaterial = CombatLook.Clear(Color.FromBytes(30, 255, 255, 170));
        // On the root and not on the ring: a component on the ring would stop updating once it hid
        // itself, and could not show it again.
        var ring = root.AddComponent<HeroRing>();
        ring.hero = h;
        ring.ring = ringGo;

        var arrow = new GameObject(w, "arrow", root.transform);
        arrow.transform.localPosition = new Vector3(0, 0.06f, 0);
        // Well clear of the hull and big enough to read beside the name panel, which hides what lies just behind the tank.
        CombatLook.Part(w, "tip", arrow.transform, CombatLook.Arrow(), CombatLook.Glow(Color.FromBytes(30, 255, 255)), new Vector3(0, 0, ro + 1.1f))
            .transform.localScale = new Vector3(1.6f);
        arrow.SetActive(false);
        h.arrowDir = arrow;

        // The aiming line leaves the turret and turns with it; as long as the hero's reach.
        float reach = 8f;
        int row = _d.skin - 1;
        // Without a matching row in the hero data the reach stays 8.
        if (row >= 0 && row < GameData.GetDataCnt_PropHero()) reach = GameData.GetData_PropHero(row).att_dis;
        var aim = new GameObject(w, "aim", body.ndTurret!.transform);
        // Subtracting turretY brings the line down to 0.08 above the ground, as its parent is the
        // turret. It starts 0.4 ahead of the pivot: a reach of 8 spans 0.4 to 8.4.
        CombatLook.Part(w, "line", aim.transform, CombatLook.Box(new Vector3(0.1f, 0.02f, reach)), CombatLook.Clear(Color.FromBytes(30, 255, 255, 120)),
            new Vector3(0, -turretY + 0.08f, reach * 0.5f + 0.4f));
        aim.SetActive(false);
        h.attackDir = aim;
    }
}

/// <summary>Paints a combatant's trim in its side's colour: a hero's own trim on the player's side, red on the other.</summary>
public sealed class SideTrim : Component
{
    public Role? host;
    public Renderer[] trims = Array.Empty<Renderer>();
    public Color own;
    /// <summary>
    /// The team last painted. It starts at -1, meant to match no team, so that the first LateUpdate
    /// paints.
    /// </summary>
    ERoleTeam _painted = (ERoleTeam)(-1);

    /// <summary>
    /// Compares teams each frame and touches materials only on a change, so a combatant that
    /// switches sides is repainted in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!host || host!.team == _painted) return;
        _painted = host.team;
        // Only a hero changes colour with its side; other roles keep their own trim whatever team
        // they are on.
        var m = CombatLook.Lit(host is Role_Hero && host.team != ERoleTeam.Hero ? CombatLook.SideOther : own);
        foreach (var r in trims) if (r) r.sharedMaterial = m;
    }
}
