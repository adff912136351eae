/*
 * Puts nibs into a SceneFixture's physics world and checks how they walk, fall, die and react to
 * blocks, wind and the camera. Most tests build a nib with Nib, often on a held block from Host,
 * force a state through Walk, Switch or Fall, and then run frames until the reaction shows. Others
 * use the nibs the scene places on the ground, or those a StandardBlockGenerator draws on a
 * facade. What a touching block does depends on both sides: a loose one kills, while one linked
 * into a tower only turns a balcony nib round but kills a nib on the ground.
 */
using System.Numerics;
using GameTests.Stage;
using Orvik;
using Plinth;
using Plinth.Physics;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Scenery;

/// <summary>The nibs: their walks, their falls, their deaths and their contacts, in the real physics world.</summary>
public class NibTests
{
    /// <summary>A block held still in the air, with a node a nib can stand under (so the block is the nib's grandparent).</summary>
    private static (BlockCtrl Block, Transform Spot) Host(Vector3 at)
    {
        var o = Plinth.Scene.Instantiate(Templates.Get("Block 1"), at);
        // Kinematic, so gravity and hits leave the block where it is and the nib's footing stays
        // put.
        o.GetComponent<RigidBody>()!.BodyType = BodyType.Kinematic;
        var spot = SceneKit.Node("Balcony", o.Transform, 0f, 0.6f);
        return (o.GetComponent<BlockCtrl>()!, spot.Transform);
    }

    /// <summary>
    /// Spawns, places and registers a nib, then calls Generate once its bounds and colour are set.
    /// Bounds are symmetric about the parent's origin and in its local units; a standalone nib
    /// keeps its own.
    /// </summary>
    private static Guy Nib(Transform? parent, Vector3 local, float bound = 0.65f, bool standalone = false)
    {
        var o = Plinth.Scene.Instantiate(standalone ? NibTemplate.Standalone : NibTemplate.Template, parent: parent);
        o.Transform.LocalPosition = local;
        GameManager.instance!.RegisterBehaviour(o, true, true, true);
        var guy = o.GetComponent<Guy>()!;
        if (!standalone)
        {
            guy.BoundLeft = -bound;
            guy.BoundRight = bound;
        }

        guy.Color = Colors.Green;
        guy.Generate();
        return guy;
    }

    /// <summary>
    /// Brings the nib into its walking state, heading the wanted way. Entering the same walk again
    /// turns it round, so a second Switch is enough when the first went the wrong way; the assert
    /// guards that.
    /// </summary>
    private static GuyWalking Walk(Guy guy, int direction)
    {
        var walk = (GuyWalking)guy.States[0];
        guy.Switch(walk);
        if (walk.Direction != direction) guy.Switch(walk);
        Assert.Equal(direction, walk.Direction);
        return walk;
    }

    private static BlockCtrl LooseBlock(Vector3 at) => Plinth.Scene.Instantiate(Templates.Get("Block 1"), at).GetComponent<BlockCtrl>()!;

    /// <summary>
    /// Builds a block that counts as part of a tower: its model passes through Release and Link
    /// before it is attached, and Lock, if wanted, comes last. The body is made Kinematic again
    /// after AttachModel, so the block stays where the test puts it whatever attaching does to the
    /// body.
    /// </summary>
    private static BlockCtrl LinkedBlock(Vector3 at, bool locked = false)
    {
        var ctrl = LooseBlock(at);
        ctrl.Object.GetComponent<RigidBody>()!.BodyType = BodyType.Kinematic;
        var player = new Player("p", Colors.Red, 1, "Ada");
        var block = new Block(player, null, new Tower(new List<Player> { player }));
        block.Release();
        block.Link(0f);
        ctrl.AttachModel(block);
        ctrl.Object.GetComponent<RigidBody>()!.BodyType = BodyType.Kinematic;
        if (locked) block.Lock(false);
        return ctrl;
    }

    /// <summary>
    /// A trigger box of 6 by 6 units that pushes whatever is inside it along X; a negative
    /// magnitude pushes left.
    /// </summary>
    private static SceneObject WindZone(Vector3 at, float magnitude)
    {
        var o = SceneKit.Node("Wind", null, at.X, at.Y, at.Z);
        o.Tag = Tags.WIND;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(6f, 6f);
        var e = o.AddComponent<AreaEffector>();
        e.ForceMagnitude = magnitude;
        return o;
    }

    [Fact]
    public void A_balcony_nib_walking_right_ends_its_walk_at_its_bound_and_sets_off_left_next_time()
    {
        using var f = new SceneFixture();
        var (_, spot) = Host(new Vector3(0f, 20f, 0f));
        var guy = Nib(spot, new Vector3(0.5f, 0f, 0f));
        var walk = Walk(guy, +1);
        Assert.InRange(walk.Speed, 0.5f, 0.75f);
        Assert.InRange(walk.MaxTime, 1f, 8f);
        Assert.Equal(1f, guy.Transform.LocalScale.X);
        // The bound has to end this walk, not the clock: 0.15 units at 0.5 a second or more take
        // at most 0.3 seconds, and MaxTime is at least 1.
        Assert.True(f.Host.RunUntil(() => !ReferenceEquals(guy.State, walk), 120));
        // The nib may overshoot by a single frame's step, at most 0.76 / 60 or about 0.013.
        Assert.InRange(guy.Transform.LocalPosition.X, 0.65f, 0.65f + 0.76f / 60f);
        // Ending a walk leaves its direction alone; the turn comes with the next entry.
        Assert.Equal(+1, walk.Direction);
        guy.Switch(walk);
        Assert.Equal(-1, walk.Direction);
        Assert.Equal(-1f, guy.Transform.LocalScale.X);
        Assert.True(guy.IsAlive);
    }

    [Fact]
    public void A_window_nib_without_bounds_ends_every_walk_within_a_frame()
    {
        using var f = new SceneFixture();
        var node = SceneKit.Node("Window", null, 0f, 30f);
        for (var i = 0; i < 10; i++)
        {
            // Both bounds are 0, so the first step in either direction is already past one of
            // them.
            var walk = new GuyWalking(node.Transform, null, 0f, 0f);
            var ended = 0;
            walk.ActionEnded += (_, _) => ended++;
            // One, two or three entries for i % 3 of 0, 1 or 2, so repeated entries are covered as
            // well as the first. A single Update must then raise ActionEnded exactly once.
            for (var k = 0; k <= i % 3; k++) walk.Enter();
            walk.Update();
            Assert.Equal(1, ended);
            node.Transform.LocalPosition = new Vector3(0f, 30f, 0f);
        }
    }

    [Fact]
    public void A_nib_picks_a_new_activity_after_each_one_and_its_poses_last_as_long_as_they_wait()
    {
        using var f = new SceneFixture();
        var guy = Nib(null, new Vector3(30f, 12f, 0f), bound: 0.4f);
        var seen = new HashSet<Type>();
        // Stops as soon as seven different state types have been seen, with 150 simulated seconds
        // as the limit.
        for (var i = 0; i < 60 * 150 && seen.Count < 7; i++)
        {
            f.Host.RunFrames(1);
            seen.Add(guy.State!.GetType());
        }

        Assert.Equal(7, seen.Count);
        // ToDictionary throws on a repeated key, so this also proves that each state number has
        // one clip.
        var lengths = NibTemplate.Clips.ToDictionary(c => c.State, c => c.Clip.Length);
        Assert.Equal(Enumerable.Range(0, 12), lengths.Keys.Order());
        Assert.Equal(4.43333f, lengths[4]);
        Assert.Equal(1.9f, lengths[5]);
        Assert.Equal(1.66f, lengths[9]);
        Assert.Equal(4.433f, lengths[6]);
        Assert.Equal(2f, lengths[8]);
        Assert.Equal(3.1666665f, lengths[10]);
        Assert.Equal(1.6833333f, lengths[11]);
        // Ties the clip of state 1 to the delay before removal; changing one without the other
        // fails here.
        Assert.Equal(Guy.REMOVE_AFTER, lengths[1]);
    }

    [Fact]
    public void A_falling_block_crushes_a_nib_which_shows_its_death_and_is_gone_a_second_later()
    {
        using var f = new SceneFixture();
        var (_, spot) = Host(new Vector3(0f, 20f, 0f));
        var guy = Nib(spot, new Vector3(0f, 0.6f, 0f));
        LooseBlock(new Vector3(0f, 27f, 0f));
        Assert.True(f.Host.RunUntil(() => !guy.IsAlive, 200));
        var animator = guy.Object.GetComponent<Plinth.Graphics.Animator>()!;
        Assert.Equal(Guy.STATE_DEAD, animator.GetInteger(Guy.STATE));
        // The animator gets two frames to move from the integer set above to the matching state.
        f.Host.RunFrames(2);
        Assert.Equal("Death", animator.GetCurrentState().Name);
        // Brackets the removal: about 0.88 seconds after the death the object must still exist,
        // and about 1.08 seconds after it must be gone.
        f.Host.RunSeconds(0.85f);
        Assert.False(guy.Object.IsDestroyed);
        f.Host.RunSeconds(0.2f);
        Assert.True(guy.Object.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_block_resting_in_the_tower_brushing_a_walking_nib_turns_it_round(bool locked)
    {
        using var f = new SceneFixture();
        var (_, spot) = Host(new Vector3(0f, 20f, 0f));
        // With a bound of 5 the nib cannot turn by itself here, as it covers only a few hundredths
        // of a unit in these frames. Only the block can reverse it.
        var guy = Nib(spot, Vector3.Zero, bound: 5f);
        var walk = Walk(guy, +1);
        var linked = LinkedBlock(new Vector3(6f, 21f, 0f), locked);
        Assert.Equal(locked ? BlockState.Locked : BlockState.Linked, linked.Model!.State);
        // While the block is 6 units away nothing may change; it is moved into reach only
        // afterwards.
        f.Host.RunFrames(2);
        Assert.Equal(+1, walk.Direction);
        linked.Transform.Position = new Vector3(1.9f, 21f, 0f);
        f.Host.RunFrames(3);
        Assert.True(guy.IsAlive);
        Assert.Equal(-1, walk.Direction);
    }

    [Fact]
    public void A_wind_pushing_left_throws_the_nib_left_once_with_a_yell_and_one_fun_fact_even_from_idle()
    {
        using var f = new SceneFixture();
        var (_, spot) = Host(new Vector3(40f, 20f, 0f));
        var guy = Nib(spot, Vector3.Zero);
        // Starts from idle, so the fall cannot depend on the nib being in its walk.
        guy.Switch(guy.States[6]);
        Assert.IsType<GuyIdle>(guy.State);
        WindZone(new Vector3(40f, 21f, 0f), -30f);
        Assert.True(f.Host.RunUntil(() => guy.State is GuyFalling, 10));
        // Falling detaches the nib from its spot, so it no longer moves with the block.
        Assert.Null(guy.Transform.Parent);
        f.Host.RunFrames(1);
        Assert.True(guy.Object.GetComponent<RigidBody>()!.Velocity.X < 0f);
        f.Host.RunSeconds(0.8f);
        // The nib can remain in the wind for several steps, yet its fall must be counted once.
        Assert.Equal(1, FunFacts.Instance.Get(GuyFalling.FUN_FACT));
        Assert.True(guy._yell!.IsPlaying || guy._yell.Time > 0f, "the nib yells as it falls");
    }

    [Fact]
    public void A_fall_to_the_left_pushes_with_230_to_300_newtons_for_one_step()
    {
        using var f = new SceneFixture();
        // The force is drawn at random, so six nibs are tried, set 3 units apart to keep them from
        // touching.
        for (var i = 0; i < 6; i++)
        {
            var guy = Nib(null, new Vector3(60f + i * 3f, 30f, 0f));
            guy.Fall(-1f);
            var body = guy.Object.GetComponent<RigidBody>()!;
            f.Host.RunFrames(3);
            // Works back from speed to force, as force times step equals mass times speed. A push
            // lasting two steps would show at least 460 and miss the range, which leaves 0.5 on
            // either side.
            var fx = body.Velocity.X * NibTemplate.MASS / Time.FixedDeltaTime;
            Assert.InRange(fx, -300.5f, -229.5f);
            Assert.True(body.Velocity.Y > 0f);
        }

        Assert.Equal(6, FunFacts.Instance.Get(GuyFalling.FUN_FACT));
    }

    [Fact]
    public void A_falling_nib_dies_on_the_ground_and_one_falling_past_minus_15_is_destroyed_at_once()
    {
        using var f = new SceneFixture();
        // The camera waits low, so the nib off the edge is not left 20 units behind it first.
        var camera = Plinth.Scene.FindFirst<CameraHandler>()!;
        // From -8 the camera's limit of 20 units lies at -28, so the nib off the edge meets the
        // limit of -15 first.
        camera.SetConstraints(-8f, -8f, camera.Transform.Position.Z);
        camera.SetTarget(-8f);
        var onGround = Nib(null, new Vector3(10f, 8f, 0f));
        var offEdge = Nib(null, new Vector3(320f, 8f, 0f));
        onGround.Fall(1f);
        offEdge.Fall(1f);
        Assert.True(f.Host.RunUntil(() => !onGround.IsAlive, 300));
        Assert.InRange(onGround.Transform.Position.Y, SceneryBuilder.GROUND_TOP - 0.6f, SceneryBuilder.GROUND_TOP + 0.3f);
        Assert.True(f.Host.RunUntil(() => offEdge.Object.IsDestroyed, 400));
        // It is removed without dying, unlike the nib that hit the ground.
        Assert.True(offEdge.IsAlive);
        Assert.InRange(offEdge.Transform.Position.Y, -16f, -15f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_nib_standing_on_the_ground_dies_under_any_block(bool linked)
    {
        using var f = new SceneFixture();
        var guy = Plinth.Scene.FindObjectsOfType<Guy>().First();
        Assert.True(guy._standalone);
        Assert.Equal(-Guy.STANDALONE_BOUND, guy.BoundLeft);
        Assert.Equal(Guy.STANDALONE_BOUND, guy.BoundRight);
        var at = guy.Transform.Position;
        if (linked)
        {
            // The linked block starts 6 units to the side and is then set onto the nib, so the
            // contact begins while the world is running.
            var b = LinkedBlock(at + new Vector3(6f, 1f, 0f));
            f.Host.RunFrames(2);
            b.Transform.Position = at + new Vector3(0f, 1f, 0f);
        }
        else
        {
            LooseBlock(at + new Vector3(0f, 6f, 0f));
        }

        Assert.True(f.Host.RunUntil(() => !guy.IsAlive, 200));
    }

    [Fact]
    public void Nibs_left_20_units_below_the_camera_die()
    {
        using var f = new SceneFixture();
        var ground = Plinth.Scene.FindObjectsOfType<Guy>();
        Assert.InRange(ground.Length, 3, 4);
        Assert.All(ground, g => Assert.True(g.IsAlive));
        var camera = Plinth.Scene.FindFirst<CameraHandler>()!;
        camera.SetTarget(30f);
        // Stops at 19.5 units, just short of the limit, to show the nibs still alive there; the
        // last assert shows that none had to die before 20.
        Assert.True(f.Host.RunUntil(() => camera.Transform.Position.Y > SceneryBuilder.GROUND_TOP + 19.5f, 600));
        Assert.All(ground, g => Assert.True(g.IsAlive));
        Assert.True(f.Host.RunUntil(() => ground.All(g => !g.IsAlive), 200));
        Assert.True(camera.Transform.Position.Y - SceneryBuilder.GROUND_TOP >= 20f);
    }

    [Fact]
    public void Clearing_a_facade_kills_every_nib_on_it()
    {
        using var f = new SceneFixture();
        var total = 0;
        for (var seed = 0; seed < 12; seed++)
        {
            var g = Plinth.Scene.Instantiate(Templates.Get("Block 3")).GetComponent<StandardBlockGenerator>()!;
            g.Generate(seed, "Classic", Colors.Blue);
            // Includes inactive nibs, so hidden ones must die as well. The array is taken before
            // Clear and still holds them afterwards.
            var nibs = g.Object.GetComponentsInChildren<Guy>(includeInactive: true);
            Assert.All(nibs, n => Assert.True(n.IsAlive));
            Assert.All(g.Guys, n => Assert.Contains(n, nibs));
            total += nibs.Length;
            g.Clear();
            Assert.All(nibs, n => Assert.False(n.IsAlive));
            Assert.Empty(g.Guys);
        }

        // Assert.All passes on an empty list, so a minimum number of nibs keeps the loop above
        // from proving nothing.
        Assert.True(total >= 6, $"only {total} nibs in twelve facades");
        f.Host.RunFrames(1);
    }

    [Fact]
    public void The_same_seed_draws_the_same_nibs_doing_the_same_things_in_the_same_colours()
    {
        using var f = new SceneFixture(scene: null);
        // Writes each nib as one line of spot, activity, position, scale, colour, material and
        // sorting order, so comparing two facades is one string comparison.
        string Nibs(StandardBlockGenerator g) => string.Join("\n", g.Object.GetComponentsInChildren<Guy>(includeInactive: true).Select(n =>
            $"{n.Transform.Parent!.Object.Name} {n.State!.GetType().Name} {n.Transform.LocalPosition} {n.Transform.LocalScale} {n._spritesWithColor[0].Color} {n.Material.Name} {n._spritesWithColor[0].SortingOrder}"));
        var seen = 0;
        var kinds = new HashSet<string>();
        for (var seed = 100; seed < 130; seed++)
        {
            var a = Plinth.Scene.Instantiate(Templates.Get("Block 2")).GetComponent<StandardBlockGenerator>()!;
            a.Generate(seed, "Pastel", Colors.Purple);
            // Moves the shared random state elsewhere, to 3100 for seed 100, so the second facade
            // matches only if Generate depends on its own seed and not on what was drawn before.
            Rng.InitState(seed * 31);
            var b = Plinth.Scene.Instantiate(Templates.Get("Block 2")).GetComponent<StandardBlockGenerator>()!;
            b.Generate(seed, "Pastel", Colors.Purple);
            Assert.Equal(Nibs(a), Nibs(b));
            foreach (var n in a.Object.GetComponentsInChildren<Guy>(includeInactive: true))
            {
                seen++;
                kinds.Add(n.Transform.Parent!.Object.Name);
                Assert.Equal(Colors.Purple, n._spritesWithColor[0].Color);
            }
        }

        Assert.True(seen > 10, $"only {seen} nibs drawn");
        Assert.Equal(new[] { "Balcony", "Roof", "Window" }, kinds.Order());
    }
}
