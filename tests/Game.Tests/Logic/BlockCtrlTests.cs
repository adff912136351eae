/*
 * Drives the block controllers through a booted LogicScene and checks how a dropped block moves,
 * lands, links, misses and loses its link. A test starts a game, takes its single tower, drops a
 * block through the block's player and usually sets positions by hand to reach one exact case.
 * DropAndLand supplies blocks that have already come down, while DropFrom places the hanging one
 * at a chosen spot. Models and controllers are separate objects: BlockCtrl.GetCtrlOf leads from a
 * block to its controller, and LogicScene.CurrentBlockCtrl from a tower to that of the block in
 * play.
 */
using System.Numerics;
using Plinth;
using Plinth.Physics;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Logic;

public class BlockCtrlTests
{
    /// <summary>Drops the current block of <paramref name="tower"/> and runs until it lands (or fails to).</summary>
    private static Block DropAndLand(LogicScene scene, TowerCtrl tower)
    {
        // Dropped as the rope passes over the stack's axis, so the stack grows straight.
        scene.RunUntilRopeAt(tower, 0.25f);
        // Taken before the drop, because after a landing the tower's current block is the next
        // one.
        var block = tower.Tower!.CurrentBlock!;
        block.Player!.Drop();
        // The result of the wait is not checked, so a block still falling after 400 frames is
        // returned as well; tests that depend on the link assert the state themselves.
        scene.Host.RunUntil(() => block.State != BlockState.Released, 400);
        scene.Host.RunFrames(20);
        return block;
    }

    /// <summary>Drops the hanging block of <paramref name="ctrl"/> and puts it, upright and still, at <paramref name="at"/>.</summary>
    private static void DropFrom(BlockCtrl ctrl, Vector3 at)
    {
        // The drop comes first because releasing the block gives it the rope's velocity and spin;
        // clearing them earlier would leave the block moving.
        ctrl.Model!.Player!.Drop();
        ctrl.Transform.Position = at;
        ctrl.Transform.Rotation = Quaternion.Identity;
        ctrl.Body!.Velocity = Vector2.Zero;
        ctrl.Body.AngularVelocity = 0f;
    }

    [Fact]
    public void A_released_block_takes_a_fifth_of_the_ropes_speed_falls_at_eight_and_spins_by_the_ropes_factor()
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Coop);
        var tower = scene.Towers.Single();
        scene.RunUntilRopeAt(tower, 0.3f);
        var spawn = tower.SpawnPointCtrl!;
        // Sampled before the drop, since the expected values are fractions of the rope's motion at
        // the moment of release.
        var ropeVelocity = spawn.Velocity;
        var angular = spawn.AngularVelocity;
        // Guards the comparison below: with a rope at rest, 0.2 times zero would match a block
        // that took no speed at all. A rope speed of 2 must give 0.4.
        Assert.True(ropeVelocity.X > 1f, $"the rope should be swinging toward +x, got {ropeVelocity.X}");
        Assert.InRange(angular, -1f, 1f);
        var ctrl = LogicScene.CurrentBlockCtrl(tower);
        ctrl.Model!.Player!.Drop();
        Assert.Equal(BodyType.Dynamic, ctrl.Body!.BodyType);
        Assert.Equal(0.2f * ropeVelocity.X, ctrl.Body.Velocity.X, 3);
        Assert.Equal(-BlockCtrl.FORCE_AT_RELEASE, ctrl.Body.Velocity.Y, 3);
        Assert.Equal(25f * angular, ctrl.Body.AngularVelocity, 2);
    }

    /// <summary>
    /// The rows fit one sum: contact x plus the length from contact to centre, measured from a
    /// target at x = 0. Straight below, -0.15 + 0.5 = 0.35, still perfect, and -0.14 + 0.5 = 0.36,
    /// no longer perfect. For the corner the length is sqrt(1 + 0.25) = 1.118, so -1 + 1.118 =
    /// 0.118.
    /// </summary>
    [Theory]
    [InlineData(-0.15f, 0f, 0.35f, true)]   // contact straight under the centre: counted half a block height farther
    [InlineData(-0.14f, 0f, 0.36f, false)]
    [InlineData(0f, -1f, 0.1180f, true)]    // a corner contact counts the whole corner-to-centre distance, not the corner
    public void A_landing_is_measured_from_the_projected_centre_and_is_perfect_up_to_035(float centreX, float contactDx, float distance, bool perfect)
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Coop);
        var tower = scene.Towers.Single();
        var first = BlockCtrl.GetCtrlOf(DropAndLand(scene, tower))!;
        // Held static and centred on x = 0, so the expected distances don't depend on where the
        // first drop really came down.
        first.Body!.BodyType = BodyType.Static;
        first.Transform.Position = new Vector3(0f, first.Transform.Position.Y, 0f);
        var ctrl = LogicScene.CurrentBlockCtrl(tower);
        BlockPlacedEventArgs? placed = null;
        ctrl.Model!.Placed += (_, e) => placed = e;
        ctrl.Model.Player!.Drop();
        ctrl.Transform.Position = new Vector3(centreX, first.Transform.Position.Y + 3f, 0f);
        var centre = ctrl.Center!.Position;
        // The contact point is passed in directly and no frame runs after the drop, so the physics
        // cannot add a contact of its own.
        ctrl.Link(new Vector3(centre.X + contactDx, centre.Y - 0.5f, 0f));
        Assert.NotNull(placed);
        Assert.Equal(distance, placed!.Distance, 3);
        Assert.Equal(perfect, placed.IsPerfect);
        Assert.Equal(BlockCtrl.MASS_WHEN_LINKED, ctrl.Body!.Mass);
    }

    [Fact]
    public void A_falling_block_that_brushes_a_block_other_than_its_target_does_not_link_until_it_reaches_its_target()
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Coop);
        var tower = scene.Towers.Single();
        var first = DropAndLand(scene, tower);
        Assert.Equal(BlockState.Linked, first.State);
        scene.RunUntilRopeAt(tower, 0.25f);
        var ctrl = LogicScene.CurrentBlockCtrl(tower);
        // A static bar tagged as a block, 8 wide and 3 below the hanging block, so the falling
        // block meets it whatever sideways speed the rope gives.
        var neighbour = SceneObject.Create("Neighbour");
        neighbour.Tag = Tags.BLOCK;
        neighbour.Transform.Position = new Vector3(ctrl.Transform.Position.X, ctrl.Transform.Position.Y - 3f, 0f);
        neighbour.AddComponent<RigidBody>().BodyType = BodyType.Static;
        neighbour.AddComponent<BoxCollider>().Size = new Vector2(8f, 0.5f);
        ctrl.Model!.Player!.Drop();
        scene.Host.RunFrames(90);
        Assert.Equal(BlockState.Released, ctrl.Model.State);
        // With the bar gone the same block falls on; it must still be able to link, which shows
        // that the earlier contact did not use up its landing.
        Scene.Destroy(neighbour);
        var landed = scene.Host.RunUntil(() => ctrl.Model.State != BlockState.Released, 300);
        // Asserted apart from the state, so a timeout can be told from a landing with the wrong
        // outcome.
        Assert.True(landed);
        Assert.Equal(BlockState.Linked, ctrl.Model.State);
        Assert.Same(BlockCtrl.GetCtrlOf(first)!.Transform, ctrl.TargetBlock);
    }

    [Fact]
    public void A_block_that_comes_to_rest_on_the_base_beside_its_target_misses_the_tower_collapses_and_the_dropper_is_guilty()
    {
        using var scene = new LogicScene().Boot();
        var round = scene.StartGame(GameMode.Selfish);
        var tower = scene.Towers.Single();
        var first = BlockCtrl.GetCtrlOf(DropAndLand(scene, tower))!;
        Assert.Equal(BlockState.Linked, first.Model!.State);
        // The first block on the base's left half (sunk a little, so the second does not end up below it), the second
        // dropped onto the right half, clear of the first.
        first.Body!.BodyType = BodyType.Static;
        first.Transform.Position = new Vector3(-1f, first.Transform.Position.Y - 0.05f, 0f);
        // Subscribed before the drop, since the guilty player is reported only in the event's
        // arguments.
        Player? guilty = null;
        tower.Tower!.Collapsed += (_, e) => guilty = e.GuiltyPlayer;
        var ctrl = LogicScene.CurrentBlockCtrl(tower);
        var dropper = ctrl.Model!.Player!;
        DropFrom(ctrl, new Vector3(1.2f, first.Transform.Position.Y + 0.5f, 0f));
        // Waits on the round and not on the block, because the miss has to travel from the block
        // through the tower to the round.
        Assert.True(scene.Host.RunUntil(() => round.State != RoundState.Started, 120), $"the block lies at {ctrl.Transform.Position}, {ctrl.Model.State}");
        Assert.Equal(BlockState.Collapsed, ctrl.Model!.State);
        Assert.Same(dropper, guilty);
        // Level with the first block to one decimal, so the block is lying on the base and has not
        // fallen to the ground.
        Assert.Equal(first.Transform.Position.Y, ctrl.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_block_that_comes_to_rest_on_an_older_block_above_its_target_links_to_that_block_and_the_turn_passes()
    {
        using var scene = new LogicScene().Boot();
        var round = scene.StartGame(GameMode.Selfish);
        var tower = scene.Towers.Single();
        var first = BlockCtrl.GetCtrlOf(DropAndLand(scene, tower))!;
        var second = BlockCtrl.GetCtrlOf(DropAndLand(scene, tower))!;
        // The second block ended up beside the first, level with it; the third comes down onto the first.
        foreach (var b in new[] { first, second }) b.Body!.BodyType = BodyType.Static;
        // Both blocks lie at the same height, 2.2 apart, so a block coming down at x = 0.3 rests
        // on the first although the second was placed last.
        first.Transform.Position = new Vector3(0f, first.Transform.Position.Y, 0f);
        second.Transform.Position = new Vector3(-2.2f, first.Transform.Position.Y, 0f);
        var ctrl = LogicScene.CurrentBlockCtrl(tower);
        DropFrom(ctrl, new Vector3(0.3f, first.Transform.Position.Y + 1.5f, 0f));
        Assert.True(scene.Host.RunUntil(() => ctrl.Model!.State != BlockState.Released, 120), $"the block lies at {ctrl.Transform.Position}");
        Assert.Equal(BlockState.Linked, ctrl.Model!.State);
        // The target has moved from the latest block to the one actually hit.
        Assert.Same(first.Transform, ctrl.TargetBlock);
        Assert.Equal(RoundState.Started, round.State);
        // The landing counts as a normal turn: the round goes on and a new block hangs for another
        // player.
        Assert.Equal(BlockState.Hanging, tower.Tower!.CurrentBlock!.State);
        Assert.NotSame(ctrl.Model.Player, tower.Tower.CurrentBlock.Player);
    }

    [Fact]
    public void A_block_reaching_the_ground_loses_its_link_the_tower_collapses_and_the_dropper_is_guilty()
    {
        using var scene = new LogicScene().Boot();
        var round = scene.StartGame(GameMode.Selfish);
        var tower = scene.Towers.Single();
        Player? guilty = null;
        tower.Tower!.Collapsed += (_, e) => guilty = e.GuiltyPlayer;
        var block = tower.Tower.CurrentBlock!;
        var dropper = block.Player!;
        var ctrl = BlockCtrl.GetCtrlOf(block)!;
        dropper.Drop();
        // Twelve units to the side, the block has neither the stack nor the base beneath it and
        // falls to the ground.
        ctrl.Transform.Position = new Vector3(12f, ctrl.Transform.Position.Y, 0f);
        scene.Host.RunUntil(() => round.State != RoundState.Started, 600);
        Assert.Equal(RoundState.Closed, round.State);
        Assert.Same(dropper, guilty);
        // A block that reaches the ground ends Destroyed, whereas one that rests on the base
        // beside its target ends Collapsed.
        Assert.Equal(BlockState.Destroyed, block.State);
    }

    /// <summary>
    /// Both limits are exclusive, and the angle runs from 0 to 360: 269 degrees is a tilt of 91 the
    /// other way and loses the link, while 270 is exactly 90 and keeps it.
    /// </summary>
    [Theory]
    [InlineData(90f, false)]
    [InlineData(91f, true)]
    [InlineData(269f, true)]
    [InlineData(270f, false)]
    public void A_linked_block_tipped_past_ninety_degrees_loses_its_link(float degrees, bool lost)
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Coop);
        var tower = scene.Towers.Single();
        var ctrl = BlockCtrl.GetCtrlOf(DropAndLand(scene, tower))!;
        ctrl.Body!.BodyType = BodyType.Static;
        var lostLinks = 0;
        ctrl.Model!.LinkLost += (_, _) => lostLinks++;
        ctrl.Transform.EulerAngles = new Vector3(0f, 0f, degrees);
        // Called once by hand with no frame run in between, so the count of lost links belongs to
        // this one check.
        ctrl.CheckState();
        Assert.Equal(lost ? 1 : 0, lostLinks);
        Assert.Equal(!lost, tower.Tower!.State == Tower.TowerState.Building);
    }

    [Fact]
    public void Locking_seats_the_top_block_upright_on_its_target_and_makes_every_linked_block_static()
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Coop);
        var tower = scene.Towers.Single();
        // ToList makes the three drops happen here, once and in order; a lazy query would drop new
        // blocks each time it was enumerated.
        var blocks = Enumerable.Range(0, 3).Select(_ => BlockCtrl.GetCtrlOf(DropAndLand(scene, tower))!).ToList();
        Assert.All(blocks, b => Assert.Equal(BlockState.Linked, b.Model!.State));
        var top = blocks[^1];
        // Only the top block is tilted, so the upright rotation asserted below must come from the
        // lock.
        top.Transform.EulerAngles = new Vector3(0f, 0f, 4f);
        var x = top.Transform.Position.X;
        tower.Tower!.Lock();
        Assert.All(blocks, b => Assert.Equal(BodyType.Static, b.Body!.BodyType));
        Assert.All(blocks, b => Assert.Equal(BlockState.Locked, b.Model!.State));
        Assert.Equal(Quaternion.Identity, top.Transform.Rotation);
        // Seating sets the height to exactly one block above the target and keeps the sideways
        // offset, so a crooked stack stays crooked.
        Assert.Equal(blocks[^2].Transform.Position.Y + LogicScene.BLOCK_HEIGHT, top.Transform.Position.Y, 4);
        Assert.Equal(x, top.Transform.Position.X, 4);
        // Checked again after 30 frames, to show that physics no longer moves the seated block.
        scene.Host.RunFrames(30);
        Assert.Equal(blocks[^2].Transform.Position.Y + LogicScene.BLOCK_HEIGHT, top.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_destroyed_falling_block_reports_nothing_more_while_it_drops_through_the_stack()
    {
        using var scene = new LogicScene().Boot();
        scene.StartGame(GameMode.Coop);
        var tower = scene.Towers.Single();
        DropAndLand(scene, tower);
        var ctrl = LogicScene.CurrentBlockCtrl(tower);
        var model = ctrl.Model!;
        model.Player!.Drop();
        // Destroyed in mid-fall, before any landing; the controller stays in the scene and can
        // still be moved and checked.
        model.Destroy();
        ctrl.Transform.Position = new Vector3(ctrl.Transform.Position.X, -0.5f, 0f);
        // For a block still in play, reaching the ground brings the tower down; here the model
        // must stay Destroyed and the tower must go on building.
        ctrl.CheckState();
        Assert.Equal(BlockState.Destroyed, model.State);
        Assert.Equal(Tower.TowerState.Building, tower.Tower!.State);
    }
}
