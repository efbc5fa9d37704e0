using System.Numerics;
using Teskal.Engine;
using Teskal.Tests.Combat;

namespace Teskal.Tests.Arsenal;

/// <summary>Helpers for arsenal tests: the arsenal's own templates registered from a small document, walls, extra colliders.</summary>
static class ArsenalKit
{
    public static readonly Quaternion AlongX = MathX.LookRotation(Vector3.UnitX);

    public static ArsenalDoc Doc() => new()
    {
        skills =
        {
            new SkillDef { index = 1, kind = "fire", maxLength = 10, att_space = 0.5f },
            new SkillDef { index = 2, kind = "laser", maxLength = 10, width = 0.4f, growWidth = 0.2f, growSpeed = 0.1f, shrinkSpeed = 0.1f, disableDelay = 0.3f, att_space = 0.5f },
            new SkillDef { index = 3, kind = "light", maxLength = 10, att_space = 0.5f, lifeTime = 1f, lines = 1, detail = 1, displacement = 3 },
        },
        shells = { new ShellDef { index = 1, radius = 1.5f, lifeTime_boom = 1.5f, lifeTime_boomAtt = 0.5f } },
        bombs = { new BombDef { index = 1, radius = 2f, boomDelay = 3f, lifeTime_boom = 1.5f, lifeTime_boomAtt = 0.5f } },
        coverMes = { new StrikeDef { index = 1, radius = 2f, startHeight = 10, fallTime = 2, attBase = 300 } },
    };

    public static Arena WithArsenal(this Arena a, ArsenalDoc? doc = null)
    {
        CombatPhysics.Ensure(a.w);
        ArsenalTemplates.Register(a.w, doc ?? Doc());
        return a;
    }

    /// <summary>A wall (layer "Building") standing across +x at <paramref name="x"/>.</summary>
    public static GameObject Wall(Arena a, float x, float height = 2f)
    {
        GameObject g = null!;
        a.w.Build(() =>
        {
            g = new GameObject(a.w, "wall") { layer = Layers.Building };
            g.transform.position = new Vector3(x, height / 2, 0);
            g.AddComponent<BoxCollider>().size = new Vector3(0.5f, height, 6);
        });
        return g;
    }

    /// <summary>A shield bubble (a trigger on the side's shield layer) round <paramref name="at"/>.</summary>
    public static GameObject Bubble(Arena a, Vector3 at, int layer, float radius = 1f)
    {
        GameObject g = null!;
        a.w.Build(() =>
        {
            g = new GameObject(a.w, "bubble") { layer = layer };
            g.transform.position = at;
            var c = g.AddComponent<SphereCollider>();
            c.radius = radius;
            c.isTrigger = true;
        });
        return g;
    }

    /// <summary>A second body collider on <paramref name="r"/> (a turret, a tower), linked to it.</summary>
    public static void ExtraCollider(Arena a, Role r, Vector3 local)
    {
        a.w.Build(() =>
        {
            var g = new GameObject(a.w, "extra", r.transform) { layer = r.gameObject.layer };
            g.transform.localPosition = local;
            g.AddComponent<SphereCollider>().radius = 0.4f;
            g.AddComponent<RoleEvt_Coll>().host = r;
        });
    }

    /// <summary>A fire point on <paramref name="r"/>, at height 0.5, looking along +x.</summary>
    public static GameObject FirePoint(Arena a, Role r)
    {
        GameObject g = null!;
        a.w.Build(() =>
        {
            g = new GameObject(a.w, "fp", r.transform);
            g.transform.localPosition = new Vector3(0, 0.5f, 0);
            g.transform.rotation = AlongX;
        });
        return g;
    }

    /// <summary>A hit record of <paramref name="host"/> from its fire point <paramref name="fp"/>.</summary>
    public static RoleHitInfo Hit(Role host, GameObject? fp, Role? target = null, float rate = 1f,
        RoleAttack_Data.EAttackMode mode = RoleAttack_Data.EAttackMode.Normal, float attDis = 10f, float spd = 10f, DebuffData? debuff = null)
    {
        var h = new RoleHitInfo
        {
            host = host, target = target, firePoint = fp, startPos = fp ? fp!.transform.position : host.transform.position,
            att = host.prop!.att, attCrit = host.prop.crit, attRate = rate, attMode = mode, attDis = attDis, spd = new Vector2(spd, 0),
        };
        if (debuff != null) h.debuff = debuff.Copy();
        return h;
    }

    public static int Hp(Role r) => r.prop!.hp;
}
