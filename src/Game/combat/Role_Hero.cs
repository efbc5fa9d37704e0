using Teskal.Engine;

namespace Teskal;

/// <summary>A hero: the player's (AI off) or a computer-controlled one (skeleton).</summary>
public class Role_Hero : Role
{
    public bool AI_on = true;

    public override bool IsHero() => !AI_on;
    public virtual void SetAI_On(bool on) => AI_on = on;

    /// <summary>Instantiates hero template "players/player{skin+1}"; null (logged) when it is missing.</summary>
    public static Role_Hero? Create(int skin, int lv)
    {
        var path = "players/player" + (skin + 1);
        var go = World.Current?.Instantiate(GameRes.GetTemplate(path));
        var hero = go?.GetComponent<Role_Hero>();
        if (hero == null) { Log.ErrorFormat("hero template missing: {0}", path); return null; }
        hero.lv = lv;
        return hero;
    }
}
