/*
 * Feeds hand-made body states to a mirrored block and checks when they are queued, when they take
 * effect and how far they move the body. A state is queued only between the block's release and
 * its lock, so the tests release the block before sending anything they expect to count.
 * MirrorScene stamps each message with a send time in the past, which lets a test choose how close
 * the state is to its due time.
 */
using System.Numerics;
using Vantora.GameLogic;

namespace GameTests.Online;

/// <summary>The mirror plays the owner's body states back 0.15 s after they were sent, with a partial correction.</summary>
public class BodyStreamTests : IDisposable
{
    private readonly MirrorScene _s = new();

    public void Dispose() => _s.Dispose();

    private BlockOnlineCtrl Released()
    {
        var block = _s.Spawn(1005)!;
        _s.Release(block);
        return block;
    }

    [Theory]
    [InlineData(0.10, true)]
    [InlineData(0.14, true)]
    [InlineData(0.20, false)]
    public void A_state_is_applied_at_send_time_plus_0_15_s_and_one_older_than_that_is_dropped(double age, bool applied)
    {
        var block = Released();
        var target = block.Body!.Position + new Vector2(1f, 0f);
        // An age of 0.10 is due in 0.05 s and one of 0.14 in 0.01 s, so both wait in the queue. An
        // age of 0.20 was due 0.05 s ago and is never queued.
        var due = MirrorScene.Now - age + 0.15;
        MirrorScene.State(block.View!, MirrorScene.Now - age, target, 0f, Vector2.Zero, 0f);
        Assert.Equal(applied ? 1 : 0, block.BodyView!.PendingStates);

        double appliedAt = 0;
        // The condition stores the time of the first frame in which the queue is empty and a
        // distance has been measured, and resets it to 0 until then. For a dropped state it never
        // holds, so all 30 frames pass and the distance must still be 0.
        _s.Host.RunUntil(() => (appliedAt = block.BodyView.PendingStates == 0 && block.BodyView.Distance > 0 ? MirrorScene.Now : 0) > 0, 30);
        if (!applied)
        {
            Assert.Equal(0f, block.BodyView.Distance);
            return;
        }
        // Applied in the first physics step (0.02 s apart) at or after its due time, seen at the end of that frame.
        Assert.InRange(appliedAt, due, due + 0.02 + 1.0 / 60 + 1e-6);
        Assert.InRange(block.BodyView.Distance, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(2.5f, false)]
    public void A_body_farther_than_3_units_from_a_state_jumps_to_it_and_a_nearer_one_is_only_nudged(float away, bool jumps)
    {
        var block = Released();
        var from = block.Body!.Position;
        var target = from + new Vector2(away, 0f);
        // An age of 0.14 leaves about 0.01 s until the state applies, so the body hardly drifts
        // first. The rotation of 10 gives about 1 in both cases, as even a jump corrects it only
        // partly.
        MirrorScene.State(block.View!, MirrorScene.Now - 0.14, target, 10f, new Vector2(0f, -3f), 20f);
        _s.Host.RunUntil(() => block.BodyView!.PendingStates == 0, 10);

        var moved = block.Body.Position.X - from.X;
        if (jumps) Assert.InRange(moved, away - 0.05f, away + 0.05f);
        else Assert.InRange(moved, away / 10f - 0.05f, away / 10f + 0.05f);
        // After a jump the distance reads 0. After a nudge it keeps the full 2.5 measured before
        // the correction, although the body has moved about 0.25.
        Assert.Equal(jumps ? 0f : away, block.BodyView!.Distance, 2);
        // The rotation moves a tenth of the way too.
        Assert.InRange(block.Body.Rotation, 0.5f, 1.5f);
    }

    [Fact]
    public void States_count_only_from_the_release_until_the_lock()
    {
        var block = _s.Spawn(1005)!;
        MirrorScene.State(block.View!, MirrorScene.Now, new Vector2(0f, 0f), 0f, Vector2.Zero, 0f);
        Assert.Equal(0, block.BodyView!.PendingStates);

        _s.Release(block);
        MirrorScene.State(block.View!, MirrorScene.Now, block.Body!.Position + Vector2.One, 0f, Vector2.Zero, 0f);
        Assert.Equal(1, block.BodyView.PendingStates);
        // The lock was sent 0.2 s ago, longer than the 0.15 s delay, so it acts at once. It must
        // also empty the queue, or the waiting state could still push the block off its locked
        // position.
        MirrorScene.Call(block.View!, BlockOnlineCtrl.LOCK_REMOTE, MirrorScene.Now - 0.2, MirrorScene.OWNER, new Vector3(-11f, 5f, 0f), Quaternion.Identity);
        Assert.True(block.IsLocked);
        Assert.False(block.BodyView.IsStreaming);
        Assert.Equal(0, block.BodyView.PendingStates);
        MirrorScene.State(block.View!, MirrorScene.Now, Vector2.Zero, 0f, Vector2.Zero, 0f);
        Assert.Equal(0, block.BodyView.PendingStates);
        Assert.Equal(new Vector3(-11f, 5f, 0f), block.Transform.Position);
    }
}
