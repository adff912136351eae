/*
 * Exercises the game model's Tower without physics: turn order, levels, collapse, visibility,
 * warnings, locking and wind. ModelFixture supplies players, lands or drops the current block and
 * advances time, while tests call methods such as Link, LoseLink and ChangeVisibility directly
 * where the running game would report a physical event. Watched turns tower events into text lines
 * in one log, so a test can compare both which events were raised and their order. Tests that need
 * only the later events clear the log just before the step they examine.
 */
using Vantora.GameModel;

namespace GameTests.Model;

public class TowerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so the fixture and the log start
    /// fresh and Dispose runs after every test.
    /// </summary>
    private readonly ModelFixture _fx = new();
    private readonly EventLog _log = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Subscribes before the caller starts the tower, so the first "Spawned" line is caught too.
    /// All handlers write to the same log, which is what makes the order between different events
    /// comparable. A collapse with no guilty player reads "Collapsed nobody".
    /// </summary>
    private Tower Watched(Tower tower)
    {
        tower.BlockSpawned += _log.Note<TowerBlockSpawnedEventArgs>(a => "Spawned " + a.Block.Player?.Nickname);
        tower.WarnStateChanged += _log.Note<TowerWarnStateChangedEventArgs>(a => "Warn " + a.IsWarning);
        tower.Collapsed += _log.Note<TowerCollapsedEventArgs>(a => "Collapsed " + (a.GuiltyPlayer?.Nickname ?? "nobody"));
        tower.Hidden += _log.Note("Hidden");
        tower.Locked += _log.Note("Locked");
        tower.LevelChanged += _log.Note<TowerLevelChangedEventArgs>(a => "Level " + a.Level.Number);
        return tower;
    }

    /// <summary>
    /// Joins every player marked current instead of taking one, so a turn held by two players would
    /// show as "P1,P2" and a turn held by nobody as an empty string.
    /// </summary>
    private static string Current(Tower tower) => string.Join(",", tower.Players.Where(p => p.IsCurrent).Select(p => p.Nickname));

    [Fact]
    public void A_new_tower_stands_at_4_with_numbered_players_and_starts_with_the_first_one()
    {
        var players = ModelFixture.Players(2);
        var tower = Watched(new Tower(players));
        Assert.Equal((4.0f, Tower.TowerState.Building, 0), (tower.Height, tower.State, tower.Blocks.Count));
        // Positions are one-based and are already set by the constructor, before Start is called.
        Assert.Equal(new[] { 1, 2 }, players.Select(p => p.Position));
        Assert.Null(tower.CurrentBlock);

        tower.Start();
        Assert.Equal("P1", Current(tower));
        var first = Assert.Single(tower.Blocks);
        Assert.Same(first, tower.CurrentBlock);
        Assert.Same(players[0], first.Player);
        Assert.Null(first.Target);
        Assert.Equal(new[] { "Spawned P1" }, _log.Lines);
    }

    [Fact]
    public void Only_the_current_player_drops_and_the_turn_passes_when_the_block_lands()
    {
        var players = ModelFixture.Players(3);
        var tower = Watched(new Tower(players));
        tower.Start();
        var first = tower.CurrentBlock!;
        // P2 is not on turn, so this drop must leave P1's block hanging.
        players[1].Drop();
        Assert.Equal(BlockState.Hanging, first.State);

        players[0].Drop();
        // Dropping alone does not pass the turn: P1 stays current and the block stays CurrentBlock
        // until Link reports the landing.
        Assert.Same(first, tower.CurrentBlock);
        Assert.Equal("P1", Current(tower));
        first.Link(1f);
        Assert.Equal("P2", Current(tower));
        Assert.Same(first, tower.CurrentBlock!.Target);
        ModelFixture.Land(tower, 1f);
        ModelFixture.Land(tower, 1f);
        Assert.Equal("P1", Current(tower));
        // Each landing logs the next player's spawn first and the landed block's warning state
        // second. Three landings give three such pairs after the opening spawn, and the third pair
        // names P1 again because the turn wraps after P3.
        Assert.Equal(new[] { "Spawned P1", "Spawned P2", "Warn False", "Spawned P3", "Warn False", "Spawned P1", "Warn False" }, _log.Lines);
    }

    [Fact]
    public void Removing_the_current_player_destroys_its_block_and_gives_the_turn_to_the_first_player()
    {
        var players = ModelFixture.Players(3);
        var tower = new Tower(players);
        tower.Start();
        ModelFixture.Land(tower, 1f);
        var hanging = tower.CurrentBlock!;
        Assert.Same(players[1], hanging.Player);

        // The turn restarts at P1 instead of moving on to P3, who would have been next. P1 and P3
        // are then renumbered 1 and 2, leaving no gap.
        tower.RemovePlayer(players[1]);
        Assert.Equal(BlockState.Destroyed, hanging.State);
        Assert.DoesNotContain(hanging, tower.Blocks);
        Assert.Same(players[0], tower.CurrentBlock!.Player);
        Assert.Equal(new[] { 1, 2 }, tower.Players.Select(p => p.Position));
        // Marking the removed player as current rules out the turn check as the reason its drop is
        // ignored: the tower no longer reacts to this player at all.
        players[1].IsCurrent = true;
        players[1].Drop();
        Assert.Equal(BlockState.Hanging, tower.CurrentBlock!.State);

        // Removing a player who has already left changes nothing, so the count stays at two.
        tower.RemovePlayer(players[1]);
        Assert.Equal(2, tower.Players.Count);
    }

    [Fact]
    public void Added_players_join_the_end_of_the_turn_order_and_the_first_one_of_an_empty_tower_gets_a_block()
    {
        var tower = Watched(new Tower(new List<Player>()));
        tower.Start();
        Assert.Empty(tower.Blocks);
        var players = ModelFixture.Players(3);
        // Start found nobody to serve, so the first player to arrive triggers the first block. The
        // next two only join the queue, which is why one block exists after all three are added.
        tower.AddPlayer(players[0]);
        Assert.Same(players[0], tower.CurrentBlock!.Player);
        tower.AddPlayer(players[1]);
        tower.AddPlayer(players[2]);
        Assert.Single(tower.Blocks);
        Assert.Equal(new[] { 1, 2, 3 }, players.Select(p => p.Position));
        // Two landings use up the turns of P1 and P2, so the third player added must be on turn,
        // which shows that the queue follows the order of the AddPlayer calls.
        ModelFixture.Land(tower, 1f);
        ModelFixture.Land(tower, 1f);
        Assert.Same(players[2], tower.CurrentBlock!.Player);
    }

    [Fact]
    public void A_tower_without_players_makes_no_block_after_a_landing()
    {
        var players = ModelFixture.Players(1);
        var tower = new Tower(players);
        tower.Start();
        var block = ModelFixture.Drop(tower);
        // The player leaves while its block falls, after its turn was taken away (a leaving current player's
        // block would explode instead).
        players[0].IsCurrent = false;
        tower.RemovePlayer(players[0]);
        // The landing is still accepted and the block stays in the tower, but with no player to
        // serve there is no next block and CurrentBlock becomes null.
        block.Link(0.5f);
        Assert.Single(tower.Blocks);
        Assert.Null(tower.CurrentBlock);
    }

    [Fact]
    public void Levels_pass_one_per_height_update_from_the_first_one_added()
    {
        var tower = Watched(new Tower(ModelFixture.Players(1)));
        // The heights are 0, 30 and 75 while the numbers are 1, 4 and 6. The gaps show that
        // GetLevel searches by number and not by index: 4 finds the second level, and 2 finds none
        // and gives null.
        var levels = new[] { new Level(0f, 1, null), new Level(30f, 4, null), new Level(75f, 6, null) };
        foreach (var level in levels) tower.AddLevel(level);
        Assert.Same(levels[0], tower.CurrentLevel);
        Assert.Same(levels[1], tower.GetLevel(4));
        Assert.Null(tower.GetLevel(2));

        tower.UpdateHeight(29.99f);
        Assert.Same(levels[0], tower.CurrentLevel);
        // A height of 80 is past both 30 and 75, yet one update advances one level only. The same
        // height must be passed again to reach level 6.
        tower.UpdateHeight(80f);
        Assert.Same(levels[1], tower.CurrentLevel);
        tower.UpdateHeight(80f);
        Assert.Same(levels[2], tower.CurrentLevel);
        Assert.Null(tower.GetNextLevelOrNull());
        // No level is left above the last one, so even 200 raises no further event. The log also
        // shows that adding the first level made it current without a "Level 1" line.
        tower.UpdateHeight(200f);
        Assert.Equal(new[] { "Level 4", "Level 6" }, _log.Lines);
    }

    [Fact]
    public void A_height_equal_to_the_next_level_reaches_it_and_Height_notifies_only_changes()
    {
        var tower = new Tower(ModelFixture.Players(1));
        tower.AddLevel(new Level(0f, 1, null));
        tower.AddLevel(new Level(10f, 2, null));
        tower.PropertyChanged += _log.Properties();
        // 4 is the height a new tower already has, so this call notifies nothing. The next one
        // changes the height to 10, which equals the second level's threshold and is enough to
        // reach it.
        tower.UpdateHeight(4f);
        tower.UpdateHeight(10f);
        Assert.Equal(2, tower.CurrentLevel!.Number);
        Assert.Equal(new[] { "Height" }, _log.Lines);
    }

    [Fact]
    public void A_collapse_destroys_every_fifth_block_in_turn_and_happens_once()
    {
        var players = ModelFixture.Players(2);
        var tower = Watched(new Tower(players));
        tower.Start();
        // Eleven landings leave blocks 0 to 10 resting and block 11 hanging, which gives three
        // multiples of five to explode: 0, 5 and 10.
        for (int i = 0; i < 11; i++) ModelFixture.Land(tower, 1f);
        Assert.Equal(12, tower.Blocks.Count);
        // A copy of the list keeps the indexes used below valid whatever the collapse does to the
        // tower's own list.
        var blocks = tower.Blocks.ToList();
        _log.Clear();

        tower.Collapse(players[0]);
        Assert.Equal(new[] { "Warn False", "Collapsed P1" }, _log.Lines);
        Assert.Equal(Tower.TowerState.Collapsed, tower.State);
        // The hanging block is destroyed at once, while the eleven resting ones first enter the
        // Collapsed state and only some of them explode later.
        Assert.Equal(BlockState.Destroyed, blocks[11].State);
        Assert.All(blocks.Take(11), b => Assert.Equal(BlockState.Collapsed, b.State));

        // The explosions are staggered. Block 0 goes within the first frame, block 5 within the
        // next 0.75 s and block 10 within the second after that; the blocks between them stay
        // Collapsed.
        _fx.Frames(1);
        Assert.Equal(BlockState.Destroyed, blocks[0].State);
        Assert.Equal(BlockState.Collapsed, blocks[5].State);
        _fx.Seconds(0.75f);
        Assert.Equal(BlockState.Destroyed, blocks[5].State);
        Assert.Equal(BlockState.Collapsed, blocks[10].State);
        _fx.Seconds(1f);
        Assert.Equal(BlockState.Destroyed, blocks[10].State);
        Assert.Equal(new[] { 0, 5, 10, 11 }, Enumerable.Range(0, 12).Where(i => blocks[i].State == BlockState.Destroyed));

        _log.Clear();
        // A second Collapse, a lost link and a Collapse after Stop are tried in turn, and none may
        // raise an event. HasCollapsed must survive Stop, because it has to keep blocking a repeat
        // once the tower is stopped.
        tower.Collapse(players[1]);
        blocks[3].LoseLink();
        // The round stops a collapsed tower; that does not make it fall again.
        tower.Stop();
        tower.Collapse(players[1]);
        Assert.Empty(_log.Lines);
        Assert.True(tower.HasCollapsed);
    }

    [Fact]
    public void A_lost_link_collapses_the_tower_with_the_last_dropper_guilty()
    {
        var players = ModelFixture.Players(2);
        var tower = Watched(new Tower(players));
        tower.Start();
        var first = ModelFixture.Land(tower, 1f);
        ModelFixture.Drop(tower);
        _log.Clear();
        // The link lost is on P1's block, but P2's block is the newest one and is still falling,
        // so P2 gets the blame. The owner of the block that slipped does not matter.
        first.LoseLink();
        Assert.Equal(new[] { "Warn False", "Collapsed P2" }, _log.Lines);
    }

    [Fact]
    public void The_first_block_falling_out_of_view_collapses_the_tower_and_hides_it()
    {
        var players = ModelFixture.Players(2);
        var tower = Watched(new Tower(players));
        tower.Start();
        var block = ModelFixture.Drop(tower);
        _log.Clear();
        // The block has been dropped but never linked, so nothing rests in the tower. Its leaving
        // the view ends the game for P1 and hides the tower in the same call.
        block.ChangeVisibility(false);
        Assert.Equal(new[] { "Warn False", "Collapsed P1", "Hidden" }, _log.Lines);
        Assert.Equal(BlockState.Collapsed, block.State);
    }

    [Fact]
    public void A_lone_top_block_leaving_the_view_hides_the_tower_twice_and_collapses_it_once()
    {
        var players = ModelFixture.Players(1);
        var tower = Watched(new Tower(players));
        tower.Start();
        var block = ModelFixture.Drop(tower);
        // The player leaves while its block falls, after its turn was taken away (a leaving current player's
        // block would explode instead).
        players[0].IsCurrent = false;
        tower.RemovePlayer(players[0]);
        block.Link(0.5f);
        _log.Clear();
        // This block is the tower's only one and also its topmost resting one, and Hidden is
        // raised twice for it, whereas the collapse lets itself run once. P1 is still blamed after
        // being removed, since the block keeps its owner.
        block.ChangeVisibility(false);
        Assert.Equal(new[] { "Warn False", "Collapsed P1", "Hidden", "Hidden" }, _log.Lines);
    }

    [Fact]
    public void The_top_block_leaving_the_view_hides_the_tower_but_a_lower_one_does_not()
    {
        var players = ModelFixture.Players(2);
        var tower = Watched(new Tower(players));
        tower.Start();
        var lower = ModelFixture.Land(tower, 1f);
        var top = ModelFixture.Land(tower, 1f);
        _log.Clear();
        lower.ChangeVisibility(false);
        Assert.Empty(_log.Lines);
        top.ChangeVisibility(false);
        // P2 dropped the top block, but P1 is blamed: the landing already gave P1 the newest
        // block, which is hanging at this moment.
        Assert.Equal(new[] { "Warn False", "Collapsed P1", "Hidden" }, _log.Lines);
    }

    [Fact]
    public void The_warning_follows_the_topmost_resting_block()
    {
        var tower = Watched(new Tower(ModelFixture.Players(2)));
        tower.Start();
        var lower = ModelFixture.Land(tower, 1f);
        var top = ModelFixture.Land(tower, 1f);
        _log.Clear();
        // Only the topmost resting block counts, so the lower one's warning is not reported. The
        // top block's second Warn changes nothing and therefore adds no second line.
        lower.Warn();
        top.Warn();
        top.Warn();
        Assert.Equal(new[] { "Warn True" }, _log.Lines);

        var warnedBeforeLanding = ModelFixture.Drop(tower);
        warnedBeforeLanding.Warn();
        _log.Clear();
        // A block that was already warned in the air carries that state into its landing, when it
        // becomes the topmost resting one. The landing reports the state after the spawn, even
        // though the tower was already warning.
        warnedBeforeLanding.Link(1f);
        Assert.Equal(new[] { "Spawned P2", "Warn True" }, _log.Lines);
    }

    [Fact]
    public void DestroyCurrentBlock_with_a_delay_leaves_nobody_current_then_serves_the_next_player()
    {
        var players = ModelFixture.Players(2);
        var tower = Watched(new Tower(players));
        tower.Start();
        var hanging = tower.CurrentBlock!;
        _log.Clear();
        // The block is destroyed and removed immediately; only the next spawn waits for the delay.
        // P1 loses the turn with the block, so P2 is served afterwards.
        tower.DestroyCurrentBlock(0.5f);
        Assert.Equal(BlockState.Destroyed, hanging.State);
        Assert.Empty(tower.Blocks);
        Assert.Equal("", Current(tower));
        // One fixture frame falls short of the 0.5 s delay and the second one reaches it, so the
        // spawn must happen between these two checks.
        _fx.Frames(1);
        Assert.Empty(tower.Blocks);
        _fx.Frames(1);
        Assert.Equal("P2", Current(tower));
        Assert.Same(players[1], tower.CurrentBlock!.Player);
        Assert.Equal(new[] { "Spawned P2" }, _log.Lines);
    }

    [Fact]
    public void Without_a_timer_service_delayed_work_happens_at_once_with_a_warning()
    {
        // The instance is static and is cleared after the fixture has been built, so the tower
        // finds no timer when it wants to delay something. It must then do the work inside the
        // call and record a warning.
        Orvik.Utils.TimerUtil.instance = null;
        var players = ModelFixture.Players(2);
        var tower = Watched(new Tower(players));
        tower.Start();
        _log.Clear();
        tower.DestroyCurrentBlock(0.5f);
        Assert.Equal("P2", Current(tower));
        Assert.Equal(new[] { "Spawned P2" }, _log.Lines);

        ModelFixture.Land(tower, 1f);
        // Null is accepted as the guilty player. Block 0's explosion has a delay of 0 s but still
        // goes through the timer, hence the second warning with "0 s".
        tower.Collapse(null);
        Assert.All(tower.Blocks.Where((_, i) => i % 5 == 0), b => Assert.Equal(BlockState.Destroyed, b.State));
        Assert.Equal(
            ["No timer service: the next block happens now instead of in 0.5 s.", "No timer service: a collapsed block's explosion happens now instead of in 0 s."],
            _fx.Warnings);
    }

    [Fact]
    public void DestroyCurrentBlock_at_once_makes_the_next_block_on_the_remaining_stack()
    {
        var players = ModelFixture.Players(2);
        var tower = new Tower(players);
        tower.Start();
        var landed = ModelFixture.Land(tower, 1f);
        var falling = ModelFixture.Drop(tower);
        // Without a delay the next block exists when the call returns. It aims at the landed
        // block, not at the destroyed one, and belongs to P1 because P2's turn ended with its
        // block.
        tower.DestroyCurrentBlock();
        Assert.Equal(BlockState.Destroyed, falling.State);
        Assert.Same(landed, tower.CurrentBlock!.Target);
        Assert.Same(players[0], tower.CurrentBlock.Player);

        var empty = new Tower(new List<Player>());
        // A tower with no players and no current block takes the call as a no-op.
        empty.DestroyCurrentBlock(0.5f);
        Assert.Empty(empty.Blocks);
    }

    [Fact]
    public void Lock_marks_only_the_last_linked_block_as_last()
    {
        var tower = Watched(new Tower(ModelFixture.Players(2)));
        tower.Start();
        // The first Lock covers blocks 0 to 2. Three more landings add 3 to 5 as linked blocks and
        // leave 6 hanging, so the second Lock meets locked, linked and hanging blocks together.
        for (int i = 0; i < 3; i++) ModelFixture.Land(tower, 1f);
        tower.Lock();
        var marks = new List<string>();
        for (int i = 0; i < 3; i++) ModelFixture.Land(tower, 1f);
        foreach (var block in tower.Blocks) block.Locked += (s, a) => marks.Add(tower.Blocks.ToList().IndexOf((Block)s!) + " " + a.IsLast);
        _log.Clear();
        tower.Lock();
        // Blocks 0 to 2 are not announced again and block 6 is left hanging. IsLast is true for 5,
        // the topmost linked block, although 6 is the last in the list.
        Assert.Equal(new[] { "3 False", "4 False", "5 True" }, marks);
        Assert.Equal(new[] { "Locked" }, _log.Lines);
        Assert.Equal(BlockState.Hanging, tower.Blocks[6].State);
    }

    [Fact]
    public void A_stopped_tower_ignores_drops_and_landings_but_still_collapses_on_a_lost_link()
    {
        var players = ModelFixture.Players(2);
        var tower = Watched(new Tower(players));
        tower.Start();
        var landed = ModelFixture.Land(tower, 1f);
        var falling = ModelFixture.Drop(tower);
        tower.Stop();
        Assert.Equal(Tower.TowerState.Stopped, tower.State);
        Assert.Equal("", Current(tower));
        _log.Clear();
        falling.Link(1f);
        Assert.Empty(_log.Lines);
        // Stop cleared the turn, so P1 is made current by hand to show that the stopped tower
        // itself refuses the drop. The count stays at two: the landed block and the one that was
        // falling.
        players[0].IsCurrent = true;
        players[0].Drop();
        Assert.Equal(2, tower.Blocks.Count);
        landed.LoseLink();
        Assert.Equal(new[] { "Warn False", "Collapsed P2" }, _log.Lines);
    }

    [Fact]
    public void Swap_and_totem_act_on_the_current_block_only()
    {
        var players = ModelFixture.Players(3);
        var tower = new Tower(players);
        var totems = new List<Block>();
        tower.BlockTotemized += (_, a) => totems.Add(a.Block);
        // Before Start there is no current block, and both calls must quietly do nothing.
        tower.ChangeCurrentBlockOwnership(players[2]);
        tower.SetCurrentBlockAsTotem();
        Assert.Empty(totems);

        tower.Start();
        var block = tower.CurrentBlock!;
        // The turn moves with the block: P3 becomes both its owner and the current player. After
        // it lands the order continues from P3, so P1 comes next and P2 is passed over.
        tower.ChangeCurrentBlockOwnership(players[2]);
        Assert.Same(players[2], block.Player);
        Assert.Equal("P3", Current(tower));
        tower.SetCurrentBlockAsTotem();
        // Making the same block a totem again raises the event again, so listeners must cope with
        // repeats.
        tower.SetCurrentBlockAsTotem();
        Assert.True(block.IsTotem);
        Assert.Equal(new[] { block, block }, totems);
        ModelFixture.Land(tower, 1f);
        Assert.Equal("P1", Current(tower));
    }

    [Fact]
    public void Wind_starts_from_a_random_side_and_stops_to_the_right()
    {
        var tower = new Tower(ModelFixture.Players(1));
        var winds = new List<TowerWindStateChangedEventArgs>();
        tower.WindStateChanged += (_, a) => winds.Add(a);
        // Every call raises an event, even while the wind is already blowing. With two equally
        // likely sides, 40 draws all fall on one side about twice in a million million runs, so
        // needing both sides does not make the test flaky.
        for (int i = 0; i < 40; i++) tower.ActivateWind();
        tower.DeactivateWind();
        Assert.All(winds.Take(40), w => Assert.True(w.IsActivated));
        Assert.Equal(2, winds.Take(40).Select(w => w.Direction).Distinct().Count());
        Assert.Equal((false, TowerWindStateChangedEventArgs.WindDirection.Right), (winds[^1].IsActivated, winds[^1].Direction));
    }

    [Fact]
    public void IsLastBlockOnStack_looks_at_the_topmost_linked_or_locked_block()
    {
        var tower = new Tower(ModelFixture.Players(1));
        // With no linked or locked block there is no topmost one, and null matches that. Once a
        // block rests, null no longer matches, and the hanging current block does not count
        // either.
        Assert.True(tower.IsLastBlockOnStack(null));
        tower.Start();
        var first = ModelFixture.Land(tower, 1f);
        Assert.True(tower.IsLastBlockOnStack(first));
        Assert.False(tower.IsLastBlockOnStack(tower.CurrentBlock));
        Assert.False(tower.IsLastBlockOnStack(null));
    }
}
