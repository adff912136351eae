/*
 * Sends calls and block announcements straight into this screen's controllers through a
 * MirrorScene, and checks that a refused one leaves the models as they were and is logged. The
 * scene starts with a mirrored tower, seen as the controller Mirror and the model RemoteModel; the
 * tests add an own tower with Tower and mirrored blocks with Spawn. Call and Spawn deliver the
 * other screen's traffic, Seconds lets the scene run on, and the checks then read models, warnings
 * and errors. xUnit makes a new instance for each case, so no case sees the blocks or warnings of
 * another, and Dispose takes the scene down.
 */
using System.Numerics;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;

namespace GameTests.Online;

/// <summary>
/// What the other screen may not do: call on this screen's own tower or blocks, call on a mirror it does not own, send
/// a call of the wrong shape, or announce a block with a view id it has no right to. Each is dropped and logged.
/// </summary>
public class HostileCallTests : IDisposable
{
    /// <summary>
    /// Sender of the calls that fail for want of ownership. The malformed calls come from
    /// MirrorScene.OWNER instead, so that their shape alone can be the reason for the refusal.
    /// </summary>
    private const int OPPONENT = 2;
    private readonly MirrorScene _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData("collapse of the own tower")]
    [InlineData("collapse of a mirror by a screen that does not own it")]
    [InlineData("height of the wrong type")]
    [InlineData("wind of the wrong length")]
    [InlineData("lock of a mirrored block by a screen that does not own it")]
    [InlineData("release with a position that is not a number")]
    public void A_call_from_a_screen_with_no_right_to_it_changes_nothing(string hostile)
    {
        var own = new TowerOnline(new List<Player> { new("p2", Color.White, 2, "Bo") });
        var ownCtrl = _s.Tower(own, 2001);
        var block = _s.Spawn(1005)!;
        var now = MirrorScene.Now - 0.2;
        switch (hostile)
        {
            case "collapse of the own tower":
                MirrorScene.Call(ownCtrl.View!, TowerOnlineCtrl.COLLAPSE_REMOTE, now, OPPONENT);
                break;
            case "collapse of a mirror by a screen that does not own it":
                MirrorScene.Call(_s.Mirror.View!, TowerOnlineCtrl.COLLAPSE_REMOTE, now, OPPONENT);
                break;
            case "height of the wrong type":
                // The height comes as the text "40". Were it parsed instead of dropped, the
                // mirror's height would leave the 4 that is checked below.
                MirrorScene.Call(_s.Mirror.View!, TowerOnlineCtrl.UPDATE_REMOTE_HEIGHT, now, MirrorScene.OWNER, "40");
                break;
            case "wind of the wrong length":
                MirrorScene.Call(_s.Mirror.View!, TowerOnlineCtrl.WIND_REMOTE, now, MirrorScene.OWNER, 1);
                break;
            case "lock of a mirrored block by a screen that does not own it":
                MirrorScene.Call(block.View!, BlockOnlineCtrl.LOCK_REMOTE, now, OPPONENT, Vector3.Zero, Quaternion.Identity);
                break;
            case "release with a position that is not a number":
                // Only X is not a number; the sender and the other arguments are in order, so the
                // refusal has to come from looking inside the vector.
                MirrorScene.Call(block.View!, BlockOnlineCtrl.RELEASE_REMOTE, now, MirrorScene.OWNER, new Vector3(float.NaN, 0f, 0f), Vector2.Zero, 0f, Quaternion.Identity);
                break;
        }
        // Gives a call that was wrongly accepted the time to show its effect; checked at once, the
        // models could look unchanged for the wrong reason.
        _s.Seconds(0.3f);

        // The same checks serve all six cases, so a call that lands on another target than the one
        // it names is caught too.
        Assert.Contains(_s.Warnings, w => w.StartsWith("Dropped \"", StringComparison.Ordinal));
        Assert.False(own.HasCollapsed);
        Assert.False(_s.RemoteModel.HasCollapsed);
        Assert.Equal(0, _s.RemoteModel.CollapseTime);
        Assert.False(_s.Mirror.IsWindLeftActive || _s.Mirror.IsWindRightActive);
        Assert.Equal(4f, _s.RemoteModel.Height);
        Assert.False(block.IsLocked);
        Assert.False(block.BodyView!.IsStreaming);
    }

    [Theory]
    [InlineData(2005, "not in its range")]
    [InlineData(1000, "not in its range")]
    [InlineData(-1005, "not in its range")]
    [InlineData(1001, "already in use")]
    [InlineData(1007, "already in use")]
    public void A_block_announced_with_a_view_id_in_use_or_outside_its_senders_range_is_ignored(int viewId, string reason)
    {
        // Takes 1007 for the case that announces it a second time. Nothing here spawns 1001, so
        // the scene itself has to hold that id already. The count is read after this spawn and
        // therefore includes its block.
        _s.Spawn(1007);
        var count = _s.Mirror.Blocks.Count;
        Assert.Null(_s.Spawn(viewId));
        Assert.Equal(count, _s.Mirror.Blocks.Count);
        // The id and the reason are matched together: 1000 has to be refused as out of range, not
        // as in use.
        Assert.Contains(_s.Warnings, w => w.Contains($"view id {viewId} is {reason}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    [InlineData(int.MinValue, 1)]
    public void A_mirrored_block_is_made_from_its_levels_template_and_from_level_1s_for_a_level_outside_1_to_6(int level, int made)
    {
        var block = _s.Spawn(1005, level)!;
        Assert.Equal("Online Block " + made, block.Object.Source!.Name);
        // The warning is required only where the level was replaced, as with 7, which gives
        // "Online Block 1". For 3 and 6 the name of the template is the whole check.
        if (level != made) Assert.Contains(_s.Warnings, w => w.Contains("the block of level 1 is used", StringComparison.Ordinal));
    }

    [Fact]
    public void An_own_block_with_no_view_id_to_be_had_is_not_made()
    {
        var own = new TowerOnline(new List<Player> { new("p2", Color.White, 2, "Bo") });
        var ctrl = _s.Tower(own, 2001);
        own.Start();
        _s.Seconds(0.1f);
        // Compares the full list, so a second attempt or a follow-up error within the 0.1 seconds
        // fails the test.
        Assert.Equal(new[] { "Failed to allocate a ViewId." }, _s.Errors);
        Assert.Empty(ctrl.Blocks);
        // An empty Blocks list does not prove that nothing was made: a block object could still
        // stand in the scene without being listed.
        Assert.DoesNotContain(Scene.FindObjectsOfType<BlockCtrl>(), b => b.Object.Name == "Block (mine)");
    }
}
