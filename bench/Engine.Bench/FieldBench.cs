using System.Numerics;
using Teskal.Engine;

namespace Teskal.Bench;

public static partial class Scenarios
{
    static partial void AddField(List<Scenario> list)
    {
        list.Add(new Scenario("field/props-loot-magnet", new[] { 20, 100, 400 }, PropsLootMagnet, Frames: 3000));
    }

    /// <summary>
    /// A steady stretch of a level: size props standing (their frames run, their colliders block), half as
    /// many coins and blood boxes lying out of reach (each keeps itself on the ground), and the player's hero
    /// below full health (free recovery heals each second) holding ten coins in its magnet's pull.
    /// </summary>
    static Action PropsLootMagnet(int n)
    {
        var w = new World(new ManualClock(1f / 60f), contentRoot: null);
        GameRes.Init(w.Templates);
        Rand.Seed(1);
        FieldTemplates.RegisterLoot(w.Templates);
        var doc = new FieldDoc();
        doc.breakables.Add(new BreakDef { name = "crate", look = "crate", hp = 100, loots = { new LootDef { obj = FieldTemplates.Gold, rate = 100, cnt_min = 2, cnt_max = 4 } } });
        doc.breakables.Add(new BreakDef { name = "barrier", look = "stone", layer = "Building", size = new[] { 2.6f, 1.3f, 1f }, hp = 300 });
        FieldTemplates.Register(w.Templates, doc);
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        w.Build(() =>
        {
            for (int i = 0; i < n; i++)
                FieldTemplates.Place(w, i % 3 == 0 ? "breaks/barrier" : "breaks/crate", new Vector3(20 + (i % side) * 4, 0, (i / side) * 4), yaw: i * 17);
            for (int i = 0; i < n / 2; i++)
            {
                var l = w.Instantiate(w.Templates.Find(i % 4 == 0 ? FieldTemplates.BloodBox : FieldTemplates.Gold))!;
                l.transform.position = new Vector3(22 + (i % side) * 4, 0, (i / side) * 4 + 2);
            }
            // The hero has no body collider here, so the coins in its pull gather at its feet and stay.
            var hero = new GameObject(w, "hero");
            var prop = hero.AddComponent<RoleData_Prop>();
            prop.config = new RoleData_PropConfig { hp = new Vector2(1000, 0), att = new Vector2(10, 0), spd = new Vector3(0, 0, 10), find_dis = 1, miss_dis = 2 };
            var h = hero.AddComponent<Role_Hero>();
            h.prop = prop;
            h.team = ERoleTeam.Hero;
            h.buffRecover = hero.AddComponent<Buff_Recover>();
            hero.AddComponent<Magnetic>();
            h.SetAI_On(false);
            for (int i = 0; i < 10; i++)
            {
                var c = w.Instantiate(w.Templates.Find(FieldTemplates.Gold))!;
                c.transform.position = new Vector3(MathF.Sin(i) * 3, 0, MathF.Cos(i) * 3);
            }
        });
        // Past the coins' first jump and the hero's birth; then health below full so free recovery works.
        for (int i = 0; i < 120; i++) w.Tick();
        var role = w.FindObjectOfType<Role_Hero>()!;
        return () =>
        {
            if (role.prop!.hp > 500) role.prop.hp = 100;
            w.Tick();
        };
    }
}
