/*
 * Feeds a mirrored block the calls its owner would send, each with a chosen send time, and checks
 * what the block or its totem makes of them. MirrorScene spawns and releases the block and plays
 * the owner's part. The first test runs time forward in two steps to see queued calls take effect,
 * while the second sends calls already old enough to apply at once.
 */
using System.Numerics;
using Plinth;
using Plinth.Physics;
using Vantora.GameLogic;

namespace GameTests.Online;

/// <summary>A mirrored block turned into a totem keeps its view id: what was on its way to the block reaches the totem.</summary>
public class TotemMirrorTests : IDisposable
{
    /// <summary>
    /// The two colours differ, so the colour a block ends up with tells whether the swap reached
    /// it.
    /// </summary>
    private static readonly Color s_owner = new(0.2627451f, 0.8039216f, 0.3137255f);
    private static readonly Color s_swapped = new(0.2901961f, 0.3019608f, 0.827451f);
    private readonly MirrorScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Landing_and_lock_queued_for_a_block_replaced_by_its_totem_apply_to_the_totem_and_a_queued_swap_stays_with_the_block()
    {
        var block = _s.Spawn(1005, color: s_owner)!;
        _s.Release(block);
        // All four send times build on this one reading: the totem at +0, landing and swap at
        // +0.1, lock at +0.15.
        var now = MirrorScene.Now;
        var landed = new Vector3(-11.2f, 5.01f, 0f);
        var locked = new Vector3(-11.25f, 5.0f, 0f);
        var tilt = Transform.FromEuler(new Vector3(0f, 0f, 2f));
        // The totem, then what the owner sent just after it: when the totem's turn comes the other three still wait.
        MirrorScene.Call(block.View!, BlockOnlineCtrl.TOTEMIZE_REMOTE, now, MirrorScene.OWNER, landed, Quaternion.Identity);
        MirrorScene.Call(block.View!, BlockOnlineCtrl.LAND_REMOTE, now + 0.1, MirrorScene.OWNER, landed, Vector2.Zero, 0f, tilt);
        MirrorScene.Call(block.View!, BlockOnlineCtrl.SWAP_REMOTE, now + 0.1, MirrorScene.OWNER, s_swapped.R, s_swapped.G, s_swapped.B, 777, "default");
        MirrorScene.Call(block.View!, BlockOnlineCtrl.LOCK_REMOTE, now + 0.15, MirrorScene.OWNER, locked, tilt);
        // After 0.2 s the totem has replaced the block but still streams; the lock takes effect
        // during the 0.3 s run further down.
        _s.Seconds(0.2f);

        var totem = (BlockOnlineCtrl)Assert.Single(_s.Mirror.Blocks);
        Assert.NotSame(block, totem);
        Assert.True(totem.IsTotem);
        Assert.True(_s.Mirror.RemoteModel!.Equals(totem.Model!.Tower));
        Assert.Equal(1005, totem.View!.ViewId);
        Assert.Equal("Block (remote)", totem.Object.Name);
        Assert.True(totem.BodyView!.IsStreaming, "the totem goes on taking the falling block's states");
        Assert.Equal(s_owner, totem._generator!.Color);

        _s.Seconds(0.3f);
        Assert.True(block.IsDestroyed);
        Assert.True(totem.IsLocked);
        Assert.Equal(locked, totem.Transform.Position);
        Assert.Equal(tilt, totem.Transform.Rotation);
        Assert.Equal(BodyType.Static, totem.Body!.BodyType);
        Assert.Equal(BlockCtrl.MASS_WHEN_LINKED, totem.Body.Mass);
        // Still the owner's colour after the whole queue has played, so the swap did not follow
        // the view id to the totem.
        Assert.Equal(s_owner, totem._generator.Color);
    }

    [Fact]
    public void A_landing_that_comes_after_the_lock_only_makes_the_block_heavy()
    {
        var block = _s.Spawn(1005)!;
        _s.Release(block);
        var locked = new Vector3(-11f, 5f, 0f);
        // Send times 0.2 s in the past make both calls take effect without running a frame, in the
        // order they are made here.
        MirrorScene.Call(block.View!, BlockOnlineCtrl.LOCK_REMOTE, MirrorScene.Now - 0.2, MirrorScene.OWNER, locked, Quaternion.Identity);
        // Position and speed differ from the locked ones on purpose: had the landing moved the
        // block, it would show at (-9, 7) and not at (-11, 5).
        MirrorScene.Call(block.View!, BlockOnlineCtrl.LAND_REMOTE, MirrorScene.Now - 0.2, MirrorScene.OWNER, new Vector3(-9f, 7f, 0f), Vector2.One, 5f, Quaternion.Identity);

        Assert.Equal(locked, block.Transform.Position);
        Assert.Equal(BlockCtrl.MASS_WHEN_LINKED, block.Body!.Mass);
        Assert.Equal(BodyType.Static, block.Body.BodyType);
    }
}
