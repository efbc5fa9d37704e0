/*
 * Runs a self-playing show of the game's weapons, items and bosses. Build sets the fixed camera,
 * the floor, the parent objects, the music and the caption, and attaches the component whose
 * UpdateGame then drives the show. When the timer runs out or a key is pressed, UpdateGame clears
 * the old exhibit, writes the new caption and calls Stage, which places heroes, targets or a boss.
 * Most action comes from coroutines that wait a moment and then fire. An exhibit can be cleared
 * during such a wait, so they test that their roles still exist before using them.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// The weapons gallery ("Scenes/ArmsGallery", opened with --scene ArmsGallery): every skill, shell, bomb, strike,
/// the bubble and the blood box, the three debuff markers and both bosses, each staged in turn in front of a fixed
/// camera, its name on a ribbon: N or the right arrow stages the next one (a script presses it and takes a picture),
/// and left alone the gallery moves on every <see cref="Slot"/> seconds.
/// </summary>
public sealed class ArmsGallery : GameCtrl
{
    public const string Path = "Scenes/ArmsGallery";
    public static readonly SceneDef Scene = new(Path, (w, s) => Build(w));

    /// <summary>Seconds each exhibit stands; exhibit k starts at <see cref="Lead"/> + k × Slot seconds.</summary>
    public const float Slot = 5f, Lead = 1f;

    /// <summary>
    /// The index is the exhibit number that Stage switches on, so the order here must match its
    /// cases. A name added without a case gives a caption over an empty stage.
    /// </summary>
    public static readonly string[] Exhibits =
    {
        "Flame", "Jet", "Freezing mist", "Shock wave", "Lava", "Wide beam", "Piercing beam", "Chain lightning",
        "Shells: basic, heavy, frost, molten", "Bombs: kamikaze and timed", "Call: five sky strikes", "Boss strike",
        "Bubble shield and blood box", "Burn, electric, frozen", "Ground boss", "Flying boss",
    };

    public KitLabel? caption;
    /// <summary>
    /// Minus one means nothing is staged yet: it selects the Lead wait instead of Slot, and makes
    /// the first index (-1 + 1) % 16 = 0.
    /// </summary>
    int _shown = -1;
    float _t;
    /// <summary>
    /// What the next Clear destroys. Hero also reads its count to learn whether something was
    /// staged before it, so the order of spawning within an exhibit matters.
    /// </summary>
    readonly List<GameObject> _stage = new();

    static void Build(World w)
    {
        var look = StandInArena.Look(EGameMode.Boss);
        var cam = StandInArena.CameraAndLight(w, look);
        // Stage places its cast at x from -2 to 13, with this view aimed at x = 5. Check the
        // widest exhibits after moving either one.
        cam.transform.position = new Vector3(5, 15, -11);
        cam.transform.LookAt(new Vector3(5, 0, 1.5f));
        StandInArena.Floor(w, look);
        var go = w.CreateObject("Gallery");
        var g = go.AddComponent<ArmsGallery>();
        // The camera and parents must be in place before the first exhibit: Hero parents to
        // rootHero, and Clear walks rootBullets with no null test.
        g.camMain = cam;
        g.rootHero = w.CreateObject("Heroes").transform;
        g.rootBullets = w.CreateObject("Bullets").transform;
        g.rootEffects = w.CreateObject("Effects").transform;
        g.bgms = new GameObject?[] { SoundBank.CreateMusicObject(w, EBgm.Boss) };
        var screen = KitScreen.Build(w, "Caption", 5, ScreenMotion.None, stopTouch: false);
        var ribbon = Kit.Ribbon(screen.content.transform, Place.At(Anchor.Top, pos: new(0, -30), size: new(620, 60)), tone: RibbonTone.Win, text: "", name: "Ribbon");
        g.caption = ribbon.title;
        GameRun.runState = ERunState.Run;
        GameRun.SetPauseGame(false);
    }

    /// <summary>
    /// The exhibits make their own heroes in Stage, so none is kept here as the player's.
    /// </summary>
    public override void InitHero() { hero = null; }
    public override void InitGame() { }
    /// <summary>
    /// Left empty, so the camera is not moved from the pose set in Build.
    /// </summary>
    public override void UpdateMainCamera() { }

    /// <summary>
    /// The timer restarts from zero at each change, so a key press gives the new exhibit a full
    /// Slot. After the last one, (15 + 1) % 16 = 0 brings the show round to the first.
    /// </summary>
    public override void UpdateGame(float dt)
    {
        _t += dt;
        var input = world.Input;
        bool next = input.GetKeyDown(Key.N) || input.GetKeyDown(Key.Right);
        if (!next && !(_t >= (_shown < 0 ? Lead : Slot))) return;
        _t = 0;
        int k = (_shown + 1) % Exhibits.Length;
        _shown = k;
        Clear();
        if (caption) caption!.SetText((k + 1) + ". " + Exhibits[k]);
        Stage(k);
    }

    /// <summary>
    /// Empties the stage before the next cast is placed. Staged objects may already be gone, hence
    /// the test on each. The bullets' parent stays and only its children go, looped over as a copy
    /// so that destroying them cannot disturb the loop.
    /// </summary>
    void Clear()
    {
        foreach (var g in _stage) if (g) world.Destroy(g);
        _stage.Clear();
        roles.Clear();
        foreach (var t in rootBullets!.children.ToArray()) world.Destroy(t.gameObject);
    }

    // ---- the cast ----

    Role_Hero Hero(int skin, Vector3 at, float yaw = 90, ERoleTeam team = ERoleTeam.Hero)
    {
        var h = Role_Hero.Create(skin, 1)!;
        // Heroes and dummies alike have the AI switched off; what they fire or use is ordered by
        // the exhibit's coroutines.
        h.SetAI_On(false);
        h.team = team;
        h.transform.SetParent(rootHero, false);
        h.transform.SetPositionAndRotation(at, MathX.Euler(0, yaw, 0));
        if (team != ERoleTeam.Hero) h.SetLayerMask(Layers.Enemy);
        // With automatic focus off, an action that needs a target must set it by hand, as Call
        // does.
        h.focusAuto = false;
        // Only the first hero of an exhibit stands on the player's ring.
        if (_stage.Count > 0 && h.GetComponent<HeroRing>() is { } ring) { ring.enabled = false; ring.ring?.SetActive(false); }
        StartCoroutine(NoBirthShield(h));
        AddRole(h);
        // Must stay below the ring test, which counts what was staged before this hero. Added
        // earlier, even the first hero would lose its ring.
        _stage.Add(h.gameObject);
        return h;
    }

    /// <summary>A target that stands and takes it: an other-side tank with plenty of hit points.</summary>
    Role_Hero Dummy(Vector3 at, int skin = 1)
    {
        // Yaw -90 is the reverse of Hero's default 90, so the target faces a hero standing at
        // lower x.
        var d = Hero(skin, at, -90, ERoleTeam.Enemy);
        StartCoroutine(Toughen(d));
        return d;
    }

    // The birth bubble would hide what the exhibit shows.
    static System.Collections.IEnumerator NoBirthShield(Role r)
    {
        // After the combatant's own start (which raises the birth bubble).
        yield return new WaitForSeconds(0.05f);
        if (r && r.buffSheild) r.buffSheild!.Init();
    }

    /// <summary>
    /// Waits as long as NoBirthShield, so the values are set after the role's own start. Both
    /// maximum and current points are raised, leaving the target at full health.
    /// </summary>
    static System.Collections.IEnumerator Toughen(Role r)
    {
        yield return new WaitForSeconds(0.05f);
        if (r && r.prop != null) { r.prop.hpMax = 999999; r.prop.hp = 999999; }
    }

    /// <summary>
    /// Returns null when nothing was instantiated or the object has no Role, so callers test the
    /// result before using it. The object is staged even without a Role, so Clear still removes it.
    /// </summary>
    Role? Spawn(string template, Vector3 at, float yaw, ERoleTeam team)
    {
        var go = world.Instantiate(world.Templates.Find(template), at, MathX.Euler(0, yaw, 0));
        if (go == null) return null;
        _stage.Add(go);
        var r = go.GetComponent<Role>();
        if (r != null) r.team = team;
        return r;
    }

    /// <summary>
    /// Gives null when the groups, the group or its data are missing, when group is past the end,
    /// or when no entry is alive. Group must be zero or more, as only the upper end is checked.
    /// </summary>
    RoleAttack_Data? FirstData(Role r, int group) => r.att_groups is { } g && group < g.Length ? g[group]?.datas?.FirstOrDefault(d => d) : null;

    void Skill(int skin, bool lasting)
    {
        var h = Hero(skin, new Vector3(0, 0, 0));
        // Targets stand at x = 5.5, 7.9, 10.3 and 12.7, alternating half a unit either side of the
        // firing line, with skins 1, 2, 3, 1.
        for (int i = 0; i < 4; i++) Dummy(new Vector3(5.5f + i * 2.4f, 0, i % 2 == 0 ? 0.5f : -0.5f), 1 + i % 3);
        StartCoroutine(Fire(h, lasting));
    }

    /// <summary>
    /// A lasting skill has to be stopped explicitly. It starts at 0.4 s and stops at about 4.2 s,
    /// inside the 5 s Slot; lengthen the wait past that and Clear may remove the hero first.
    /// </summary>
    static System.Collections.IEnumerator Fire(Role h, bool lasting)
    {
        yield return new WaitForSeconds(0.4f);
        if (!h) yield break;
        if (lasting) h.StartLaser(2);
        else h.DoAttack(2);
        yield return new WaitForSeconds(lasting ? 3.8f : 2f);
        if (h && lasting) h.StopLaser(2);
    }

    /// <summary>
    /// Expects Clear to have run. A k without a case stages nothing.
    /// </summary>
    void Stage(int k)
    {
        switch (k)
        {
            case 0: Skill(0, true); break;        // Bulwark: flame
            case 1: Skill(1, true); break;        // Gale: jet
            case 2: Skill(4, true); break;        // Rime: freezing mist
            case 3: Skill(5, true); break;        // Sledge: shock wave
            case 4: Skill(7, true); break;        // Magma: lava
            case 5: Skill(3, true); break;        // Sunscorch: wide beam
            case 6: Skill(6, true); break;        // Nightjar: piercing beam
            case 7:
            {
                // Thunderclap: the bolt jumps along a loose line of targets.
                var h = Hero(2, new Vector3(0, 0, 0));
                // The sideways offset grows with i: z = 0, -1.2, 2.4, -3.6 at x = 4, 7, 10, 13.
                for (int i = 0; i < 4; i++) Dummy(new Vector3(4 + i * 3f, 0, (i % 2 == 0 ? 1 : -1) * 1.2f * i), 1 + i % 3);
                StartCoroutine(Fire(h, false));
                break;
            }
            case 8:
            {
                int[] skins = { 0, 5, 4, 7 };
                // The index ties skin, row and shell together: i = 2 puts skin 4 at z = -2 and
                // throws shell 3.
                for (int i = 0; i < 4; i++)
                {
                    var h = Hero(skins[i], new Vector3(-2, 0, 6 - i * 4));
                    StartCoroutine(Lob(h, i + 1));
                }
                break;
            }
            case 9:
            {
                Hero(0, new Vector3(8, 0, 0), -90);
                // The dummy is the host of both bombs, which puts the hero at x = 8 on the side
                // opposing them.
                var foe = Dummy(new Vector3(1, 0, 0), 2);
                StartCoroutine(Drop(foe, 1, new Vector3(7, 0, 2.5f), 0.3f));
                StartCoroutine(Drop(foe, 2, new Vector3(4, 0, -2), 0.2f));
                break;
            }
            case 10:
            {
                var h = Hero(0, new Vector3(-1, 0, -3), 60);
                var foe = Dummy(new Vector3(8, 0, 1), 3);
                StartCoroutine(Call(h, foe));
                break;
            }
            case 11:
            {
                var boss = Spawn("enemies/boss_colossus", new Vector3(13, 0, 6), -120, ERoleTeam.Monster);
                // The boss's own component is switched off, and the strike is created here
                // directly with the boss as its owner.
                if (boss) { boss!.enabled = false; CoverMe.Create(2, boss, 0.2f, new Vector3(5, 0, 0)); }
                Hero(1, new Vector3(5, 0, 0.5f), 0);
                break;
            }
            case 12:
            {
                var h1 = Hero(0, new Vector3(2, 0, 0), 60);
                var h2 = Hero(3, new Vector3(8, 0, 0), -60);
                StartCoroutine(Items(h1, h2));
                break;
            }
            case 13:
            {
                var by = Hero(2, new Vector3(0, 0, -5), 0);
                var kinds = new[] { EDebuff.Burn, EDebuff.Electric, EDebuff.Frozen };
                for (int i = 0; i < 3; i++)
                {
                    var d = Dummy(new Vector3(2 + i * 3.5f, 0, 0), 1 + i);
                    StartCoroutine(Catch(by, d, kinds[i]));
                }
                break;
            }
            case 14:
            {
                Spawn("enemies/boss_colossus", new Vector3(10, 0, 2), -100, ERoleTeam.Monster);
                for (int i = 0; i < 3; i++) Hero(i * 2, new Vector3(0, 0, -3 + i * 3), 90);
                break;
            }
            case 15:
            {
                // Null if the spawn failed or the role is of another type; the flight set-up is
                // then skipped and the heroes still appear.
                var boss = Spawn("enemies/boss_scorpion", new Vector3(9, 0, 2), -100, ERoleTeam.Monster) as Role_Boss_Plane;
                if (boss)
                {
                    var pts = new List<GameObject?>();
                    foreach (var p in new[] { new Vector3(1, 0, 4), new Vector3(11, 0, 4), new Vector3(6, 0, -3) })
                    {
                        var g = world.CreateObject("wp");
                        g.transform.position = p;
                        // Way points are staged too, so they go together with the boss that flies
                        // between them.
                        _stage.Add(g);
                        pts.Add(g);
                    }
                    boss!.flyPathPoints = pts.ToArray();
                    boss.time_earth = new Vector2(0.3f, 0.3f);
                    boss.time_fly = new Vector2(20, 20);
                }
                for (int i = 0; i < 2; i++) Hero(3 + i, new Vector3(0, 0, -4 + i * 8), 90);
                break;
            }
        }
    }

    /// <summary>
    /// The shell number also staggers the throws: shell 1 waits 0.65 s and shell 4 waits 1.1 s.
    /// Without attack data the hero's own object serves as the fire point, and without properties
    /// the attack is 0.
    /// </summary>
    System.Collections.IEnumerator Lob(Role h, int shell)
    {
        yield return new WaitForSeconds(0.5f + shell * 0.15f);
        if (!h) yield break;
        var d = FirstData(h, 0);
        var fp = d ? d!.gameObject : h.gameObject;
        var hit = new RoleHitInfo { host = h, firePoint = fp, startPos = fp.transform.position, att = h.prop?.att ?? 0, attRate = 1, attDis = 12, spd = new Vector2(6, 0) };
        Shell.Create(shell, hit);
    }

    System.Collections.IEnumerator Drop(Role by, int bomb, Vector3 at, float after)
    {
        yield return new WaitForSeconds(after);
        // Besides guarding the host, this stops a late bomb from adding its fire point to the
        // following exhibit's stage.
        if (!by) yield break;
        var fp = world.CreateObject("fp");
        fp.transform.position = at + new Vector3(0, 0.5f, 0);
        _stage.Add(fp);
        Bomb.Create(bomb, new RoleHitInfo { host = by, firePoint = fp, startPos = at, att = 10, attRate = 1 });
    }

    System.Collections.IEnumerator Call(Role h, Role foe)
    {
        yield return new WaitForSeconds(0.3f);
        if (!h || !foe) yield break;
        h.focus = foe;
        h.DoUseItem_Call(5);
    }

    System.Collections.IEnumerator Items(Role a, Role b)
    {
        // Must stay longer than the 0.05 s in NoBirthShield, whose Init call would otherwise come
        // after the shield given here.
        yield return new WaitForSeconds(0.3f);
        if (!a || !b) yield break;
        a.DoUseItem_Shield(15, 15);
        b.Hurt(400, false, "gallery");
        b.DoUseItem_BloodBox(0);
    }

    /// <summary>
    /// The tries all run in one frame after the wait, and the limit of 32 keeps a debuff that never
    /// takes from hanging the game. It counts as taken once the victim's list for that kind is not
    /// empty.
    /// </summary>
    System.Collections.IEnumerator Catch(Role by, Role victim, EDebuff kind)
    {
        yield return new WaitForSeconds(0.3f);
        if (!by || !victim) yield break;
        // The stand-ins count as a player's hero, which halves the chance: try until it takes.
        for (int i = 0; i < 32 && !(victim.debuffsDic.TryGetValue(kind, out var l) && l.Count > 0); i++)
            victim.AddDebuff(by, new DebuffData { type = kind, rate = 1, dur = 10, slowRate = 0.5f, attRate = kind == EDebuff.Burn ? 0.05f : 0, attIntv = 1 });
    }
}
