/*
 * Checks the two flock formations as plain functions, then lives through flocks in the main scene:
 * their size, speed and direction, the single count per killed bird, and a block falling through
 * them. Flock puts a group into the booted scene, registers it with the game manager and generates
 * its birds. Tests copy the birds into an array before going on, so that they can still examine
 * them after the group has changed.
 */
using System.Numerics;
using GameTests.Stage;
using Plinth;
using Plinth.Physics;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Scenery;

/// <summary>Flocks: their formations, and birds squashed by blocks.</summary>
public class BirdTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(14)]
    public void The_sine_formation_is_a_half_wave_4_units_high(int amount)
    {
        for (var i = 0; i < amount; i++)
        {
            // The step is π / amount, so the last bird stops short of π. With 5 birds, bird 1 has
            // a ≈ 0.628 and sits near (2.51, 2.35).
            var a = MathF.PI / amount * i;
            Assert.Equal(new Vector3(4f * a, 4f * MathF.Sin(a), 0f), BirdsGroup.Sinus(i, amount));
        }
    }

    [Fact]
    public void The_swarm_zigzags_down_by_its_step_and_comes_back_every_fourth_bird()
    {
        Rng.InitState(3);
        // These are (index + 1) mod 4: index 3 gives 0, which brings that bird back to the
        // starting height.
        int[] steps = [1, 2, 3, 0, 1, 2, 3, 0, 1];
        for (var i = 0; i < steps.Length; i++)
        {
            // Bird 0 has x = 0, which says nothing of r, so r is taken from its y, where the step
            // is 1. The others give it as x divided by their index.
            var p = BirdsGroup.Swarm(i, steps.Length);
            // x = r × index and y = −r × ((index + 1) mod 4), r drawn per bird in [0.4, 0.6].
            var r = i == 0 ? -p.Y : p.X / i;
            Assert.InRange(r, 0.4f, 0.6f);
            Assert.Equal(-r * steps[i], p.Y, 4);
        }
    }

    private static BirdsGroup Flock(Vector3 at)
    {
        var o = Plinth.Scene.Instantiate(EnvironmentTemplates.Birds, at);
        var g = o.GetComponent<BirdsGroup>()!;
        // Needs a GameManager instance, so the caller must have booted the main scene first.
        Orvik.GameManager.instance!.RegisterBehaviour(g, true, true);
        g.Generate();
        return g;
    }

    [Fact]
    public void A_flock_has_5_to_14_birds_all_flying_one_way_at_its_speed()
    {
        using var f = new SceneFixture();
        for (var seed = 0; seed < 10; seed++)
        {
            Rng.InitState(seed);
            var g = Flock(new Vector3(0f, 30f, 0f));
            var birds = g.Birds.ToArray();
            Assert.InRange(birds.Length, 5, 14);
            var sign = MathF.Sign(birds[0].Speed);
            Assert.All(birds, b =>
            {
                Assert.Equal(sign, MathF.Sign(b.Speed));
                Assert.InRange(MathF.Abs(b.Speed), 1.8f, 4.2f);
                // The X scale is 1 or −1 with the sign of the speed, so a bird faces the way it
                // flies.
                Assert.Equal(sign, b.Transform.LocalScale.X);
            });
            // Generating again replaces the flock; the array still holds the former birds, which
            // must be destroyed by the next frame.
            g.Generate();
            f.Host.RunFrames(1);
            Assert.All(birds, b => Assert.True(b.IsDestroyed));
        }
    }

    [Fact]
    public void A_bird_counts_one_fun_fact_however_often_it_is_hit()
    {
        using var f = new SceneFixture();
        var g = Flock(new Vector3(0f, 30f, 0f));
        var bird = g.Birds[0];
        bird.Die();
        bird.Die();
        Assert.False(bird.IsAlive);
        Assert.Equal(1, FunFacts.Instance.Get(Bird.FUN_FACT));
    }

    [Fact]
    public void A_block_falling_through_a_flock_kills_the_birds_it_touches_which_drop_tumble_and_vanish_after_5_s()
    {
        using var f = new SceneFixture();
        var g = Flock(new Vector3(-2f, 20f, 0f));
        // Standing still, the birds stay in the path of the block, which falls at x = 0 from well
        // above them.
        foreach (var b in g.Birds) b.Speed = 0f;
        f.Host.RunFrames(2);
        var block = Plinth.Scene.Instantiate(Templates.Get("Block 1"), new Vector3(0f, 40f, 0f));
        var birdsBefore = g.Birds.ToArray();
        var heights = birdsBefore.ToDictionary(b => b, b => b.Transform.Position.Y);
        Assert.True(f.Host.RunUntil(() => block.Transform.Position.Y < 10f, 600));
        // Half a second more lets even the last bird hit fall the 0.3 units asked for below.
        f.Host.RunFrames(30);
        var dead = birdsBefore.Where(b => !b.IsAlive).ToArray();
        var alive = birdsBefore.Where(b => b.IsAlive).ToArray();
        Assert.NotEmpty(dead);
        Assert.Equal(dead.Length, FunFacts.Instance.Get(Bird.FUN_FACT));
        // Those the block's width missed fly on; the dead ones drop and tumble.
        Assert.All(alive, b => Assert.True(MathF.Abs(b.Transform.Position.X - block.Transform.Position.X) > 1.5f));
        Assert.All(dead, b =>
        {
            Assert.True(b.Transform.Position.Y < heights[b] - 0.3f, "a dead bird drops");
            Assert.Equal("Dead", b._animator!.GetCurrentState().Name);
            Assert.False(b.Object.GetComponent<CircleCollider>()!.Enabled);
        });
        f.Host.RunSeconds(3.5f);
        Assert.All(dead, b => Assert.False(b.IsDestroyed));
        // The last hit is at least 0.5 s old before the first wait, so 0.5 + 3.5 + 1.6 = 5.6 s
        // have passed for each dead bird, beyond the 5 s.
        f.Host.RunSeconds(1.6f);
        Assert.All(dead, b => Assert.True(b.IsDestroyed));
    }
}
