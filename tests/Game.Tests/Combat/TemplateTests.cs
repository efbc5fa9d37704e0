/*
 * Builds the shipped combat templates into an Arena and checks that heroes and enemies are whole,
 * can fight and die as their kind should. Shipped prepares the arena and fills the caller's error
 * list, which most tests require to be empty at the end. Heroes come from Role_Hero.Create by skin
 * and are added to the controller by hand, while enemies are instantiated from their template
 * paths and join during a step. The last test feeds a small faulty document instead, to show that
 * bad entries are skipped one by one.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Tests.Combat;

// The shipped document content/templates/combat.json, built into a world.
[Collection("GameState")]
public class TemplateTests
{
    /// <summary>
    /// Each name is the tail of a template path under enemies/, and its position in the array also
    /// sets where the tests place that enemy.
    /// </summary>
    static readonly string[] EnemyKinds = { "shooter", "heavy", "kamikaze", "splitter", "burster" };

    static Arena Shipped(List<string> errors)
    {
        var data = LoadShippedTables();
        var a = new Arena(data: data, content: Data.Docs.ShippedContent());
        a.w.Log.Echo = false;
        // Subscribed before Register, so errors logged while the templates are being registered
        // reach the list as well as those from later steps.
        a.w.Log.Logged += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        Assert.True(CombatTemplates.Register(a.w));
        return a;
    }

    static JsonDataRoot LoadShippedTables()
    {
        // Init does nothing once data is loaded, so whatever an earlier test left must be cleared
        // first. The second Reset leaves the static state empty again, with the tables held only
        // by the local reference that is passed to the Arena.
        GameData.Reset();
        GameData.Init(new ContentStore(Data.Docs.ShippedContent()), 1);
        var root = GameData.dataRoot!;
        GameData.Reset();
        return root;
    }

    [Fact]
    public void Every_hero_row_has_a_template_that_builds_a_whole_tank()
    {
        var errors = new List<string>();
        using var a = Shipped(errors);
        int rows = GameData.GetDataCnt_PropHero();
        Assert.True(rows >= 8);
        // Holds hull size and barrel count as one text per hero. A set drops duplicates, so its
        // count equals the number of rows only when no two heroes match in both.
        var silhouettes = new HashSet<string>();
        for (int skin = 0; skin < rows; skin++)
        {
            var h = Role_Hero.Create(skin, 1);
            Assert.NotNull(h);
            h!.SetAI_On(false);
            h.team = ERoleTeam.Hero;
            h.transform.position = new Vector3(skin * 6, 0, 0);
            Assert.Equal(skin, h.skin);
            Assert.NotNull(h.body!.aniTurret);
            Assert.NotNull(h.body.aniBase);
            Assert.Equal(2, h.body.ndTracks!.Length);
            Assert.NotNull(h.bodyCenter);
            Assert.NotNull(h.namePanel);
            Assert.NotNull(h.buffSheild);
            Assert.NotNull(h.buffRecover);
            Assert.NotNull(h.arrowDir);
            Assert.NotNull(h.attackDir);
            Assert.Equal(4, h.att_groups!.Length);
            Assert.Equal(Layers.Hero, h.gameObject.layer);
            foreach (var state in new[] { "wait", "attack1", "attack1a", "attack2", "attack2a" })
                Assert.True(h.body.aniTurret!.HasState(0, state), state);
            Assert.True(h.body.aniBase!.HasState(0, "idle") && h.body.aniBase.HasState(0, "run"));
            var box = h.GetComponent<BoxCollider>()!;
            // Counts barrel0, barrel1 and so on up to the first missing name, so a gap ends the
            // count: barrel0, barrel1 and barrel3 would give 2.
            int barrels = 0;
            while (h.body.ndTurret!.transform.FindDeep("barrel" + barrels) != null) barrels++;
            silhouettes.Add($"{box.size} {barrels}");
            a.ctrl.AddRole(h);
        }
        Assert.Equal(rows, silhouettes.Count); // no two heroes share hull size and barrel count
        a.Step(2);
        for (int skin = 0; skin < rows; skin++)
        {
            // Indexing roles by skin works because the loop above added the heroes in skin order
            // and nothing else was put into this arena.
            var h = (Role_Hero)a.ctrl.roles[skin];
            Assert.Equal(GameData.GetData_PropHero(skin).name, h.prop!.config.name);
            Assert.Equal(h.prop.hpMax, h.prop.hp);
            Assert.True(h.buffSheild!.IsShield());
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void Every_hero_fires_its_normal_attack_and_its_skill()
    {
        var errors = new List<string>();
        using var a = Shipped(errors);
        int rows = GameData.GetDataCnt_PropHero();
        for (int skin = 0; skin < rows; skin++)
        {
            var h = Role_Hero.Create(skin, 1)!;
            h.team = ERoleTeam.Hero;
            h.SetAI_On(true);
            h.transform.position = new Vector3(skin * 8, 0, 0);
            a.ctrl.AddRole(h);
        }
        a.Step();
        // Every bullet and shell seen, by its shooter; every skill, by its shooter and its template.
        var seen = new Dictionary<Component, string>();
        var skills = new Dictionary<string, string>();
        void Watch(float seconds)
        {
            // One step per sixtieth of a second, so 1.5 s means 90 steps. The root is scanned
            // after each step because a bullet may appear and be gone again between two checks
            // further apart.
            for (int f = 0; f < seconds * 60; f++)
            {
                a.Step();
                foreach (var t in a.ctrl.rootBullets!.children)
                {
                    // The same bullet is met in many frames; TryAdd records it at the first
                    // sighting and ignores the rest.
                    if (t.GetComponent<Bullet>() is { } b) seen.TryAdd(b, b.hitInfo.host!.name);
                    if (t.GetComponent<Shell>() is { } sh) seen.TryAdd(sh, sh.hitInfo.host!.name);
                    // Keyed by the host's name, so a hero counts once, with the first skill
                    // template seen for it. A skill without a host is passed over.
                    if (t.GetComponent<Skill>() is { } sk && sk.hitInfo.host is { } host) skills.TryAdd(host.name, sk.template!.path);
                }
            }
        }
        foreach (var r in a.ctrl.roles) Assert.True(r.StartAttack_Normal(0), r.name);
        Watch(1.5f);
        // Counts different shooters, not shots, so a hero that fires several bullets cannot make
        // up for one that fires none. It is taken before the skills start, so only normal attacks
        // count.
        Assert.Equal(rows, seen.Values.Distinct().Count());
        foreach (var r in a.ctrl.roles) Assert.True(r.StartAttack_Skill(0), r.name);
        Watch(1.2f);
        // Each hero row uses a skill of its own.
        Assert.Equal(rows, skills.Count);
        // The count above shows that each hero produced a skill; this one shows that no two of
        // them share a template.
        Assert.Equal(rows, skills.Values.Distinct().Count());
        Assert.Empty(errors);
    }

    // Each hero's plain shot from its own muzzle height must strike every kind of enemy standing ahead.
    [Fact]
    public void Every_heros_shot_strikes_every_enemy_kind_ahead_of_it()
    {
        var errors = new List<string>();
        using var a = Shipped(errors);
        int rows = GameData.GetDataCnt_PropHero();
        var pairs = new List<(Role hero, Role enemy)>();
        for (int skin = 0; skin < rows; skin++)
            for (int k = 0; k < EnemyKinds.Length; k++)
            {
                // Gives each pair a slot of its own, 40 units apart, so that a shot meets only the
                // enemy meant for it. With five kinds, skin 1 and kind 2 take slot 7, at x = 280.
                var at = new Vector3((skin * EnemyKinds.Length + k) * 40f, 0, 0);
                var h = Role_Hero.Create(skin, 1)!;
                h.team = ERoleTeam.Hero;
                h.SetAI_On(true);
                h.transform.position = at;
                a.ctrl.AddRole(h);
                var e = a.w.Instantiate(GameRes.GetTemplate("enemies/" + EnemyKinds[k]))!.GetComponent<Role_Enemy>()!;
                e.transform.position = at + new Vector3(0, 0, 4.5f);
                pairs.Add((h, e));
            }
        a.Step();
        foreach (var (h, _) in pairs) h.DoAttack(0);
        a.Run(0.4f);
        // An enemy still at full health was not struck. The pairs are turned into text so that a
        // failing assertion names the hero and the enemy.
        var missed = pairs.Where(p => p.enemy.prop!.hp == p.enemy.prop.hpMax).Select(p => $"{p.hero.prop!.config.name} on {p.enemy.name}").ToList();
        Assert.Empty(missed);
    }

    [Fact]
    public void The_five_enemy_kinds_build_fight_and_die_as_their_kind_does()
    {
        var errors = new List<string>();
        using var a = Shipped(errors);
        var hero = Role_Hero.Create(0, 5)!;
        hero.SetAI_On(true);
        hero.team = ERoleTeam.Hero;
        a.ctrl.AddRole(hero);
        var enemies = new Dictionary<string, Role_Enemy>();
        for (int i = 0; i < EnemyKinds.Length; i++)
        {
            var go = a.w.Instantiate(GameRes.GetTemplate("enemies/" + EnemyKinds[i]), a.ctrl.rootHero);
            Assert.NotNull(go);
            // Spreads the enemies on a circle of radius 7 around the hero, 1.2 radians apart. Five
            // of them span 4.8 radians, short of a full turn, so no two share a place.
            go!.transform.position = new Vector3(MathF.Sin(i * 1.2f) * 7, 0, MathF.Cos(i * 1.2f) * 7);
            enemies[EnemyKinds[i]] = go.GetComponent<Role_Enemy>()!;
            Assert.Equal(Layers.Enemy, go.layer);
        }
        Assert.IsType<Role_Enemy_Bomb>(enemies["kamikaze"]);
        Assert.IsType<Role_Enemy_Split>(enemies["splitter"]);
        Assert.Equal(2, enemies["splitter"].deathSplits!.Length);
        Assert.NotNull(enemies["burster"].deathAttack);
        Assert.NotNull(((Role_Enemy_Bomb)enemies["kamikaze"]).boomAttack);
        a.Step();
        // Only the hero was passed to AddRole, so this count proves that the five enemies joined
        // by themselves during the step.
        Assert.Equal(1 + EnemyKinds.Length, a.ctrl.roles.Count);

        // Everyone fights for a while; then what is left standing is struck down.
        a.Run(6f);
        // Enemies that already fell in the fight are left alone. The others die through the normal
        // step that follows, so the splitter releases its parts whichever way it ends.
        foreach (var e in enemies.Values) if (e.IsRun()) e.prop!.hp = 0;
        a.Run(0.5f);
        foreach (var e in enemies.Values) Assert.Equal(ERoleState.Die, e.state);
        // The splitter's parts woke and joined.
        Assert.Equal(1 + EnemyKinds.Length + 2, a.ctrl.roles.Count);
        // The dead stay in the list and the parts are appended behind them, so skipping the hero
        // and the five kinds leaves just the two parts.
        Assert.True(a.ctrl.roles.Skip(1 + EnemyKinds.Length).All(p => p.IsRun()));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_broken_document_or_entry_is_logged_and_the_rest_still_registers()
    {
        using var a = new Arena();
        var lines = new List<string>();
        void Listen(string level, string m) { if (level == "Error") lines.Add(m); }
        bool old = Log.debug;
        // Log.debug and Log.Written are static, so the finally block restores both; otherwise the
        // listener and the setting would leak into later tests.
        Log.debug = true;
        Log.Written += Listen;
        try
        {
            Assert.Null(CombatDoc.Parse("{ \"bullets\": [ { \"index\": 1, } ", out var reason));
            Assert.Contains("line", reason);
            // Valid JSON with five entries, of which bullet 4 and ghost register. The other three,
            // bullet 0, the unnamed enemy and the hero with nothing but a skin, account for the
            // three skip messages counted below.
            var doc = CombatDoc.Parse("""
                { "bullets": [ { "index": 0 }, { "index": 4 } ],
                  "enemies": [ { "name": "ghost", "split": { "part": "nobody" } }, { "name": "" } ],
                  "heroes": [ { "skin": 0 } ] }
                """, out _)!;
            CombatTemplates.Register(a.w, doc);
            Assert.Contains("bullets/bullet4", CombatTemplates.Registered);
            Assert.Contains("enemies/ghost", CombatTemplates.Registered);
            Assert.Contains(lines, l => l.Contains("split part unknown -- ghost -- nobody"));
            Assert.Equal(3, lines.Count(l => l.StartsWith("combat template entry skipped")));
            var ghost = a.w.Instantiate(GameRes.GetTemplate("enemies/ghost"))!.GetComponent<Role_Enemy>()!;
            // An unknown split part costs the enemy only its split: it is still registered and can
            // be instantiated.
            Assert.Null(ghost.deathSplits);
        }
        finally { Log.Written -= Listen; Log.debug = old; }
    }
}
