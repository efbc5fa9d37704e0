using Teskal.Engine;

namespace Teskal;

/// <summary>
/// Which layers meet in a match: bullets only meet bodies, shields and obstacles (not each other, the floor
/// or the loot), and shield bubbles only meet bullets. Set once per world by the first combatant or bullet.
/// </summary>
public static class CombatPhysics
{
    static readonly int[] BulletMeets = { Layers.Hero, Layers.Enemy, Layers.ShieldHero, Layers.ShieldEnemy, Layers.Building, Layers.Wooden };

    public static void Ensure(World world)
    {
        var p = world.Physics;
        // The bullet layer never meets itself once this has run.
        if (p.GetIgnoreLayerCollision(Layers.Bullet, Layers.Bullet)) return;
        for (int l = 0; l < Layers.Count; l++)
        {
            p.IgnoreLayerCollision(Layers.Bullet, l, Array.IndexOf(BulletMeets, l) < 0);
            if (l != Layers.Bullet)
            {
                p.IgnoreLayerCollision(Layers.ShieldHero, l);
                p.IgnoreLayerCollision(Layers.ShieldEnemy, l);
            }
        }
        p.IgnoreLayerCollision(Layers.ShieldHero, Layers.Bullet, false);
        p.IgnoreLayerCollision(Layers.ShieldEnemy, Layers.Bullet, false);
    }

    /// <summary>
    /// The world something is spawned into: the one stepping, else the one of the object it comes from
    /// (an attacker, a panel), else the match's. Set-up code and tests run between frames.
    /// </summary>
    public static World? WorldFor(Component? near = null)
    {
        if (World.Current is { } w) return w;
        if (near is not null) return near.world;
        return GameCtrl.Ins is { } c && !c.IsDestroyed ? c.world : null;
    }
}
