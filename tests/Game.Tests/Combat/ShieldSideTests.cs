/*
 * Checks that SetLayerMask moves a combatant's shield bubble to the other side's layer. The setup
 * builds a shield with a bubble and a rim beneath it, all on the hero's layer, and then compares
 * the layers after the change and again after a new shield is added.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Tests.Combat;

[Collection("GameState")]
public class ShieldSideTests
{
    // A combatant that changes side takes its bubble along, hidden or shown, every child of it included.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bubble_changes_side_with_its_combatant(bool shown)
    {
        using var a = new Arena();
        GameObject bubble = null!, rim = null!;
        var h = a.Add<Role_Hero>("h", Vector3.Zero, ERoleTeam.Hero, setup: r =>
        {
            var shield = new GameObject(r.world, "shield", r.transform) { layer = Layers.ShieldHero };
            bubble = new GameObject(r.world, "bubble", shield.transform) { layer = Layers.ShieldHero };
            rim = new GameObject(r.world, "rim", bubble.transform) { layer = Layers.ShieldHero };
            var c = bubble.AddComponent<SphereCollider>();
            c.isTrigger = true;
            var b = shield.AddComponent<Buff_Shield>();
            b.root = bubble;
            r.buffSheild = b;
        });
        a.Step();
        // A bubble built active counts as shown; Init hides it, which gives the hidden case.
        if (!shown) h.buffSheild!.Init();
        Assert.Equal(shown, bubble.activeSelf);
        h.SetLayerMask("Enemy");
        Assert.Equal(Layers.ShieldEnemy, bubble.layer);
        // The rim is a child of the bubble, so the change must reach further down than the root.
        Assert.Equal(Layers.ShieldEnemy, rim.layer);
        h.buffSheild!.AddShield(5, 5);
        // Adding a shield afterwards must not put the bubble back on its old layer.
        Assert.Equal(Layers.ShieldEnemy, bubble.layer);
    }
}
