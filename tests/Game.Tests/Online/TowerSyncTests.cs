/*
 * Checks that what happens to screen A's tower is repeated on screen B's mirror when the calls
 * really pass through a room service. Each test opens a TwoScreens on the node shared by the
 * collection, attaches both towers with WithTowers, acts on OwnModel or sends raw calls through
 * the own tower's view, and then compares the mirror. Nothing arrives until frames run, so the
 * comparisons with the mirror come after Require or RunFor.
 */
using Plinth.Physics;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Online;

/// <summary>The tower-level calls between screen A's tower and its mirror on screen B, through a real room service over loopback.</summary>
[Collection(SyncRoomsCollection.NAME)]
public class TowerSyncTests(SyncRoomServer server)
{
    [Fact]
    public void Rope_placement_height_wind_and_collapse_reach_the_mirror_and_the_collapse_keeps_the_owners_time()
    {
        using var s = new TwoScreens(server.Address).WithTowers(ropeOffset: 0.47f);
        var mirrorPlaced = new List<BlockPlacedEventArgs>();
        var ownPlaced = new List<BlockPlacedEventArgs>();
        // Both handlers are attached before Start, which spawns the first block, so no placement
        // is missed on either side.
        s.MirrorModel.BlockSpawned += (_, e) => e.Block.Placed += (_, p) => mirrorPlaced.Add(p);
        s.OwnModel.BlockSpawned += (_, e) => e.Block.Placed += (_, p) => ownPlaced.Add(p);
        s.OwnModel.Start();
        s.RunFor(0.5);

        // The mirror's swing runs 0.15 s (0.0375 of a 4 s cycle) behind the owner's. The calls it follows are timed on the
        // network clock, which is wall time, and run on the frames: on a loaded machine frames come late, and the lag
        // reads up to a few frames longer (never shorter).
        var own = s.Own._ropeAnimator!.GetCurrentState(0).NormalizedTime;
        var mirror = s.Mirror._ropeAnimator!.GetCurrentState(0).NormalizedTime;
        // In seconds of the 4 s cycle the bounds allow a lag of 0.102 to 0.25 s.
        Assert.InRange(own - mirror, 0.0375f - 0.012f, 0.0375f + 0.025f);

        // Kept now, because CurrentBlock moves on to the next block after the drop and the
        // collapse check needs this landed one.
        var first = s.OwnModel.CurrentBlock!;
        s.DropOverTheMiddle();
        s.Require(() => mirrorPlaced.Count == 1 && s.MirrorModel.Height == s.OwnModel.Height, "the placement and height on the mirror", 6);
        s.RunFor(0.3);
        Assert.Equal(ownPlaced.Select(p => (p.Distance, p.IsPerfect)), mirrorPlaced.Select(p => (p.Distance, p.IsPerfect)));
        // Two towers that never grew would also agree, so the height must exceed 4 for the
        // equalities to mean anything.
        Assert.True(s.OwnModel.Height > 4f);
        Assert.Equal(s.OwnModel.Height, s.Mirror.FlagHeight);
        Assert.Equal(s.Own.RopeTarget, s.Mirror.RopeTarget);

        s.OwnModel.ActivateWind();
        // The call names no side, so the side is read from the owner; the mirror must show that
        // one and not the other.
        var left = s.Own.IsWindLeftActive;
        s.Require(() => s.Mirror.IsWindLeftActive == left && s.Mirror.IsWindRightActive == !left, "the wind on the mirror");
        s.OwnModel.DeactivateWind();
        s.Require(() => !s.Mirror.IsWindLeftActive && !s.Mirror.IsWindRightActive, "the wind's end on the mirror");

        var mirrored = s.MirrorOf(BlockCtrl.GetCtrlOf(first)!)!;
        s.OwnModel.Collapse(s.Player);
        s.Require(() => s.MirrorModel.HasCollapsed && mirrored.IsDestroyed, "the collapse on the mirror");
        Assert.Equal(s.OwnModel.CollapseTime, s.MirrorModel.CollapseTime);
        Assert.All(s.Mirror.Blocks.Where(b => !b.IsDestroyed), b => Assert.Equal(BodyType.Dynamic, b.Body!.BodyType));
    }

    [Fact]
    public void A_block_turned_into_a_totem_on_the_rope_is_mirrored_as_a_totem_that_locks_where_the_owners_did()
    {
        using var s = new TwoScreens(server.Address).WithTowers();
        s.OwnModel.Start();
        s.Require(() => s.Mirror.Blocks.Count == 1, "the mirrored block");
        s.OwnModel.SetCurrentBlockAsTotem();
        var own = (BlockOnlineCtrl)BlockCtrl.GetCtrlOf(s.OwnModel.CurrentBlock)!;
        Assert.True(own.IsTotem);
        s.Require(() => s.Mirror.Blocks[0].IsTotem, "the totem on the mirror");
        var totem = (BlockOnlineCtrl)s.Mirror.Blocks[0];
        // The owner's view id, looked up among B's objects, must lead to the very block in the
        // mirror's list.
        Assert.Same(totem.View, Vantora.GameLogic.Networking.NetworkObjects.Find(own.View!.ViewId, s.B));
        Assert.Equal((own.GenerationSeed, own._generator!.Color, own._generator.ThemeKey), (totem.GenerationSeed, totem._generator!.Color, totem._generator.ThemeKey));

        s.DropOverTheMiddle();
        // The owner's lock has to wait until the mirror's block carries its linked mass and the
        // owner has a new, ordinary block as its current one.
        s.Require(() => totem.Body!.Mass == BlockCtrl.MASS_WHEN_LINKED && s.OwnModel.CurrentBlock?.IsTotem == false, "the landing", 6);
        s.OwnModel.Lock();
        s.Require(() => totem.IsLocked, "the lock on the mirror");
        Assert.Equal(own.Transform.Position, totem.Transform.Position);
        Assert.Equal(own.Transform.Rotation, totem.Transform.Rotation);
    }

    [Fact]
    public void Over_the_wire_a_block_announced_with_another_screens_view_id_or_one_in_use_is_ignored_and_the_next_good_one_is_mirrored()
    {
        using var s = new TwoScreens(server.Address).WithTowers();
        var tower = s.Own.View!;
        // View ids come in ranges of a thousand per actor: for actor 2 this is 2005, an id that A
        // may not announce.
        var theirs = s.B.LocalPlayer!.ActorNumber * 1000 + 5;
        tower.Rpc(TowerOnlineCtrl.SPAWN_REMOTE_BLOCK, theirs, 1f, 1f, 1f, 7, "default", 1);
        // This id is in A's own range but already belongs to the tower itself.
        tower.Rpc(TowerOnlineCtrl.SPAWN_REMOTE_BLOCK, tower.ViewId, 1f, 1f, 1f, 7, "default", 1);
        s.OwnModel.Start();
        s.Require(() => s.Mirror.Blocks.Count == 1, "the announced block");
        // Require stops at the first block, so these frames give a wrongly accepted one time to
        // appear.
        s.RunFor(0.2);

        Assert.Single(s.Mirror.Blocks);
        Assert.Equal(s.OwnModel.CurrentBlock is { } b ? BlockCtrl.GetCtrlOf(b)!.Object.GetComponent<Vantora.GameLogic.Networking.NetworkView>()!.ViewId : 0,
            ((BlockOnlineCtrl)s.Mirror.Blocks[0]).View!.ViewId);
        Assert.Same(tower, Vantora.GameLogic.Networking.NetworkObjects.Find(tower.ViewId, s.A));
        Assert.Contains(s.Warnings, w => w.Contains($"view id {theirs} is not in its range", StringComparison.Ordinal));
        Assert.Contains(s.Warnings, w => w.Contains($"view id {tower.ViewId} is already in use", StringComparison.Ordinal));
    }

    [Fact]
    public void A_burst_of_calls_larger_than_the_service_takes_at_once_arrives_whole_and_in_order_and_the_screen_stays_connected()
    {
        using var s = new TwoScreens(server.Address).WithTowers();
        const int CALLS = 320;
        var heights = new List<float>();
        s.MirrorModel.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == nameof(Tower.Height)) heights.Add(s.MirrorModel.Height);
        };
        for (var i = 1; i <= CALLS; i++) s.Own.View!.Rpc(TowerOnlineCtrl.UPDATE_REMOTE_HEIGHT, 4f + i);
        // No frame has run since the loop, so what exceeded the budget is still queued here.
        Assert.True(Vantora.GameLogic.Networking.NetworkObjects.WaitingCalls(s.A) > 0, "a burst this large waits for the budget");

        s.Require(() => heights.Count == CALLS, "every height on the mirror", 8);
        // The heights run from 5 to 324, each different, so a lost, doubled or swapped call would
        // show.
        Assert.Equal(Enumerable.Range(1, CALLS).Select(i => 4f + i), heights);
        Assert.True(s.A.InRoom && s.A.IsConnected);
        Assert.Equal(0, Vantora.GameLogic.Networking.NetworkObjects.WaitingCalls(s.A));
    }

    [Fact]
    public void A_collapse_held_back_behind_a_burst_still_tells_the_mirror_the_moment_it_happened()
    {
        using var s = new TwoScreens(server.Address).WithTowers();
        for (var i = 1; i <= 250; i++) s.Own.View!.Rpc(TowerOnlineCtrl.UPDATE_REMOTE_HEIGHT, 4f + i);
        s.OwnModel.Collapse(s.Player);
        // Without a wait the comparison below would prove little: it is meant for a call that
        // leaves later than the collapse it reports.
        Assert.True(Vantora.GameLogic.Networking.NetworkObjects.WaitingCalls(s.A) > 0, "the collapse waits behind the burst");

        s.Require(() => s.MirrorModel.HasCollapsed, "the collapse on the mirror", 8);
        // Both screens judge a close finish on these two numbers: they must be one.
        Assert.Equal(s.OwnModel.CollapseTime, s.MirrorModel.CollapseTime);
    }

    [Fact]
    public void A_swap_redraws_the_mirrored_block_in_the_new_owners_colour()
    {
        // Bo's colour differs from Ann's, so the wait for the swap cannot be met by the block's
        // first colour.
        var bo = new Player("p2", new Plinth.Color(0.2901961f, 0.3019608f, 0.827451f), 2, "Bo");
        using var s = new TwoScreens(server.Address).WithTowers(second: bo);
        s.OwnModel.Start();
        s.Require(() => s.Mirror.Blocks.Count == 1, "the mirrored block");
        var own = BlockCtrl.GetCtrlOf(s.OwnModel.CurrentBlock)!;
        var mirror = s.Mirror.Blocks[0];
        Assert.Equal(s.Player.Color, mirror._generator!.Color);

        s.OwnModel.ChangeCurrentBlockOwnership(bo);
        s.Require(() => mirror._generator.Color == bo.Color, "the swap on the mirror");
        // This is the same mirror control as before the swap: its colour has changed, while seed
        // and theme still match the owner's.
        Assert.Equal((own.GenerationSeed, own._generator!.ThemeKey), (mirror.GenerationSeed, mirror._generator.ThemeKey));
    }
}
