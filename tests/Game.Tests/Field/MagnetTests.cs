/*
 * Checks that the magnet pulls loot to the player's hero until it is picked up, and that distance,
 * a computer driver, a pause or the wrong layer stops the pull. Each test builds a Field with a
 * hero whose magnet is left on, places something nearby, runs the world and compares positions or
 * pick-ups.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Tests.Field;

// The loot magnet on the player's hero.
[Collection("GameState")]
public class MagnetTests
{
    public enum Case { PlayersHero, AiHero, OutOfReach, Paused }

    [Theory]
    [InlineData(Case.PlayersHero, 3.5f, true)]
    [InlineData(Case.AiHero, 3.5f, false)]
    [InlineData(Case.OutOfReach, 7f, false)]
    [InlineData(Case.Paused, 3.5f, false)]
    public void The_players_magnet_draws_loot_in_to_be_picked_up(Case c, float distance, bool picked)
    {
        using var f = new Field();
        var h = f.Hero("h", Vector3.Zero, ai: c == Case.AiHero);
        f.Step();
        var box = f.Box(new Vector3(distance, 0, 0));
        f.Step();
        // The start is read after one step and before any pause, so an untaken box is measured
        // against where it stood in the running world.
        float start = box.transform.position.X;
        if (c == Case.Paused) f.w.Build(() => GameRun.SetPauseGame(true));
        f.Run(3f);
        Assert.Equal(picked, box.IsDestroyed);
        if (!picked) Assert.Equal(start, box.transform.position.X, 3);
    }

    [Fact]
    public void Coins_scattered_round_the_hero_all_come_in()
    {
        using var f = new Field(seed: 3);
        var h = f.Hero("h", Vector3.Zero);
        f.Step();
        var coins = f.Drop<Loot_Gold>(f.Row(FieldTemplates.Gold, min: 6, max: 6, valMin: 2, valMax: 2), new Vector3(2.5f, 0, 1.5f));
        f.Run(4f);
        Assert.All(coins, coin => Assert.True(coin.IsDestroyed));
        Assert.Equal(6, f.picked.Count);
    }

    [Fact]
    public void Only_bodies_on_the_magnets_layers_are_pulled()
    {
        using var f = new Field();
        var h = f.Hero("h", Vector3.Zero);
        var ball = new GameObject(f.w, "ball");
        ball.transform.position = new Vector3(3, 0.5f, 0);
        var rb = ball.AddComponent<Rigidbody>();
        // Without gravity the ball has no reason to move, so any change of position comes from the
        // magnet.
        rb.useGravity = false;
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        f.Run(2f);
        Assert.Equal(new Vector3(3, 0.5f, 0), ball.transform.position);
        // The layer is added to the mask with an OR, which keeps the layers already pulled.
        h.GetComponent<Magnetic>()!.m_MagneticLayers |= 1 << Layers.Default;
        f.Run(0.5f);
        Assert.True(ball.transform.position.X < 2.9f);
    }
}
