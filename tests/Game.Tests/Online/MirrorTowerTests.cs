/*
 * Feeds the mirror tower with calls its owner would send and checks what it shows. Each test picks
 * the send time: a call sent now waits 0.15 s, while one older than that is applied at once.
 * MirrorScene supplies the tower, its model and the clock, and is made anew for each test.
 */
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Online;

/// <summary>The mirror tower on its own: its levels, and the owner's rope and wind replayed at due time.</summary>
public class MirrorTowerTests : IDisposable
{
    private readonly MirrorScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_mirror_has_the_six_online_levels_whatever_the_mode_with_the_online_blocks()
    {
        var levels = _s.RemoteModel.Levels;
        Assert.Equal(new[] { 0f, 30f, 80f, 125f, 180f, 230f }, levels.Select(l => l.RequiredHeight));
        Assert.Equal(Enumerable.Range(1, 6), levels.Select(l => l.Number));
        Assert.Equal(Enumerable.Range(1, 6).Select(n => "Online Block " + n), levels.Select(l => ((Plinth.Template)l.BlockPrefab!).Name));
    }

    /// <summary>
    /// Only a negative direction blows left; 0 counts as right. An inactive wind shows on neither
    /// side, whatever its direction.
    /// </summary>
    [Theory]
    [InlineData(-1, true, "left")]
    [InlineData(1, true, "right")]
    [InlineData(0, true, "right")]
    [InlineData(-1, false, "none")]
    public void The_owners_wind_shows_on_the_mirror_minus_one_blowing_to_the_left(int direction, bool active, string side)
    {
        MirrorScene.Call(_s.Mirror.View!, TowerOnlineCtrl.WIND_REMOTE, MirrorScene.Now, MirrorScene.OWNER, direction, active);
        // The call was sent just now, so nothing may show yet; the 0.2 s that follow outlast the
        // delay of 0.15 s.
        Assert.False(_s.Mirror.IsWindLeftActive || _s.Mirror.IsWindRightActive);
        _s.Seconds(0.2f);
        Assert.Equal(side == "left", _s.Mirror.IsWindLeftActive);
        Assert.Equal(side == "right", _s.Mirror.IsWindRightActive);
    }

    [Fact]
    public void A_late_rope_command_catches_up_by_its_lateness_and_one_in_time_waits()
    {
        // An age of 0.35 s less the delay of 0.15 s leaves 0.2 s of lateness, which moves the
        // swing from 0.3 to 0.35.
        MirrorScene.Call(_s.Mirror.View!, TowerOnlineCtrl.UPDATE_REMOTE_ROPE_TARGET, MirrorScene.Now - 0.35, MirrorScene.OWNER, 20f, 0.3f, 0.75f);
        // 0.2 s late: a fifth of a second of a 4-second swing further on.
        Assert.Equal(0.3f + 0.2f * 0.25f, _s.Mirror._ropeAnimator!.GetCurrentState(0).NormalizedTime, 3);
        Assert.Equal(0.75f, _s.Mirror.BlockSpeed);
        Assert.Equal(20f, _s.Mirror.RopeTarget);

        MirrorScene.Call(_s.Mirror.View!, TowerOnlineCtrl.UPDATE_REMOTE_ROPE_TARGET, MirrorScene.Now, MirrorScene.OWNER, 24f, 0.6f, 1f);
        // Until the new command is due, the values of the one before it stay in force.
        Assert.Equal(20f, _s.Mirror.RopeTarget);
        _s.Seconds(0.2f);
        Assert.Equal(24f, _s.Mirror.RopeTarget);
        Assert.Equal(1f, _s.Mirror.BlockSpeed);
    }

    [Fact]
    public void The_owners_height_reaches_the_mirrors_model_and_flag_and_can_change_its_level()
    {
        MirrorScene.Call(_s.Mirror.View!, TowerOnlineCtrl.UPDATE_REMOTE_HEIGHT, MirrorScene.Now - 0.2, MirrorScene.OWNER, 31.5f);
        Assert.Equal(31.5f, _s.RemoteModel.Height);
        Assert.Equal(31.5f, _s.Mirror.FlagHeight);
        // 31.5 has passed the 30 that level 2 requires but not the 80 of level 3.
        Assert.Equal(2, _s.RemoteModel.CurrentLevel!.Number);
        Assert.Equal("Online Block 2", _s.Spawn(1005, _s.RemoteModel.CurrentLevel.Number)!.Object.Source!.Name);
    }
}
