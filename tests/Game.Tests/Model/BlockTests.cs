/*
 * Pins down the state changes of a block and the events they raise, without scene or physics. Most
 * tests take a block from Watched, which writes each event to a log, call its methods in order and
 * compare the log lines. The test framework creates a new instance for each test, so log, tower
 * and owner are never shared between tests.
 */
using Vantora.GameModel;

namespace GameTests.Model;

public class BlockTests : IDisposable
{
    private readonly ModelFixture _fx = new();
    private readonly EventLog _log = new();
    private readonly Tower _tower = new(new List<Player>());
    private readonly Player _owner = ModelFixture.Players(1)[0];

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Released and Linked log the block's state as it is while the event runs, which proves that
    /// the state changes before listeners are called.
    /// </summary>
    private Block Watched()
    {
        var block = new Block(_owner, null, _tower);
        block.Released += (s, _) => _log.Add("Released " + ((Block)s!).State);
        block.Linked += (s, _) => _log.Add("Linked " + ((Block)s!).State);
        // Invariant formatting keeps the decimal point, so 0.2 is not written as 0,2 under another
        // culture.
        block.Placed += _log.Note<BlockPlacedEventArgs>(a => FormattableString.Invariant($"Placed {a.Distance} {a.IsPerfect}"));
        block.LinkLost += _log.Note("LinkLost");
        block.Locked += _log.Note<BlockLockedEventArgs>(a => "Locked " + a.IsLast);
        block.Destroyed += _log.Note<BlockStateChangedEventArgs>(a => "Destroyed from " + a.PreviousState);
        block.Collapsed += _log.Note("Collapsed");
        block.Totemized += _log.Note("Totemized");
        block.Warned += _log.Note("Warned");
        block.VisibilityChanged += _log.Note<BlockVisibilityChangedEventArgs>(a => "Visible " + a.IsVisible);
        block.OwnerChanged += _log.Note<BlockOwnerChangedEventArgs>(a => "Owner " + a.NewOwner.Nickname);
        return block;
    }

    [Fact]
    public void A_new_block_hangs_visible_with_its_owner_target_and_tower()
    {
        // Owner and target may both be null, as they are here.
        var target = new Block(null, null, _tower);
        var block = new Block(_owner, target, _tower);
        block.SetMeta(1.5f);
        Assert.Equal((BlockState.Hanging, true, false, false, 1.5f), (block.State, block.IsVisible, block.IsTotem, block.HasWarned, block.Height));
        Assert.Same(_owner, block.Player);
        Assert.Same(target, block.Target);
        Assert.Same(_tower, block.Tower);
    }

    [Fact]
    public void A_block_lives_through_release_link_lock_loss_and_destruction_with_each_event()
    {
        var block = Watched();
        block.Release();
        // One Link call raises Linked and then Placed; 0.2 is within the limit of 0.35, so the
        // placement is perfect.
        block.Link(0.2f);
        block.Lock(true);
        block.LoseLink();
        block.Destroy();
        // A destroyed block that had been released can still collapse, and ends as Collapsed.
        block.Collapse();
        Assert.Equal(BlockState.Collapsed, block.State);
        Assert.Equal(new[]
        {
            "Released Released", "Linked Linked", "Placed 0.2 True", "Locked True", "LinkLost",
            "Destroyed from LinkLost", "Collapsed",
        }, _log.Lines);
    }

    /// <summary>
    /// The limit is inclusive: 0.35 still counts as perfect and 0.3501 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.35f, true)]
    [InlineData(0.3501f, false)]
    [InlineData(2f, false)]
    public void A_landing_is_perfect_up_to_0_35(float distance, bool perfect)
    {
        var block = Watched();
        block.Release();
        block.Link(distance);
        // Placed comes after Linked, so it is the last line of the log.
        Assert.Equal(FormattableString.Invariant($"Placed {distance} {perfect}"), _log.Lines[^1]);
    }

    [Fact]
    public void A_collapsed_block_ignores_a_late_landing()
    {
        var block = new Block(_owner, null, _tower);
        block.Release();
        block.Collapse();
        block = Watched();
        block.Release();
        block.Collapse();
        // Clearing drops the lines from release and collapse, so an empty log afterwards shows
        // that Link raised nothing.
        _log.Clear();
        block.Link(0.1f);
        Assert.Equal(BlockState.Collapsed, block.State);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_hanging_block_explodes_instead_of_collapsing_and_a_second_destroy_raises_again()
    {
        var block = Watched();
        // Collapse on a block that was never released takes the destruction path: the state
        // becomes Destroyed and no Collapsed event is raised.
        block.Collapse();
        block.Destroy();
        Assert.Equal(BlockState.Destroyed, block.State);
        Assert.Equal(new[] { "Destroyed from Hanging", "Destroyed from Destroyed" }, _log.Lines);
    }

    [Fact]
    public void Totem_once_warnings_and_visibility_every_time_and_owner_changes()
    {
        var block = Watched();
        var other = ModelFixture.Players(2)[1];
        block.Totemize();
        // The second call is silent because the block is already a totem, whereas repeated
        // warnings are each reported.
        block.Totemize();
        block.Warn();
        block.Warn();
        // The block is visible already, yet the event is raised: there is no check for an
        // unchanged value.
        block.ChangeVisibility(true);
        block.ChangeVisibility(false);
        block.ChangeOwner(other);
        Assert.True(block.IsTotem && block.HasWarned && !block.IsVisible);
        Assert.Same(other, block.Player);
        Assert.Equal(new[] { "Totemized", "Warned", "Warned", "Visible True", "Visible False", "Owner P2" }, _log.Lines);
    }

    [Fact]
    public void A_remote_block_reports_its_placement_as_received_and_keeps_hanging()
    {
        var block = new BlockOnlineRemote(_tower);
        BlockPlacedEventArgs? placed = null;
        block.Placed += (_, a) => placed = a;
        // A distance of 2.0 would not be perfect for a local landing; the remote block passes on
        // the flag it is given and does not link.
        block.Place(2.0f, true);
        Assert.Equal((2.0f, true), (placed!.Distance, placed.IsPerfect));
        Assert.Equal(BlockState.Hanging, block.State);
        Assert.Null(block.Player);
        Assert.Null(block.Target);
    }
}
