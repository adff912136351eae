using Plinth.Physics;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Online;

/// <summary>A tower built on screen A and its mirror on screen B, through a real room service over loopback.</summary>
[Collection(SyncRoomsCollection.NAME)]
public class BlockSyncTests(SyncRoomServer server)
{
    /// <summary>The mirror sees a step at the end of the frame it ran in; two clients' clocks differ by a little more.</summary>
    private const double LATE_BY_AT_MOST = 0.05;

    [Fact]
    public void Release_landing_and_lock_reach_the_mirror_150_ms_later_and_each_locked_block_ends_where_the_owner_locked_it()
    {
        using var s = new TwoScreens(server.Address).WithTowers();
        s.OwnModel.Start();
        var pairs = new List<(BlockOnlineCtrl Own, BlockOnlineCtrl Mirror)>();
        var lags = new List<(string Step, double Lag)>();

        for (var i = 0; i < 3; i++)
        {
            var model = s.OwnModel.CurrentBlock!;
            var own = (BlockOnlineCtrl)BlockCtrl.GetCtrlOf(model)!;
            s.Require(() => s.MirrorOf(own) is not null, "the mirrored block");
            var mirror = s.MirrorOf(own)!;
            pairs.Add((own, mirror));
            Assert.Equal("Block (remote)", mirror.Object.Name);
            Assert.True(mirror.IsMirror);
            Assert.Equal((own.GenerationSeed, own._generator!.Color, own._generator.ThemeKey), (mirror.GenerationSeed, mirror._generator!.Color, mirror._generator.ThemeKey));
            s.RunFor(0.3);

            // This screen's moments are read before the step that makes them (never after the stamp of the call they
            // send, however long a loaded machine takes over the frame); the mirror's after the frame that shows them.
            double frameStart = 0, landed = 0, mirrorReleased = 0, mirrorLanded = 0;
            model.Linked += (_, _) => landed = frameStart;
            var released = s.DropOverTheMiddle();
            s.Require(() =>
            {
                frameStart = NetworkClock.Now;
                return mirrorLanded > 0 && s.OwnModel.CurrentBlock != model;
            }, "the landing on both screens", 6, () =>
            {
                if (mirrorReleased == 0 && mirror.Body!.BodyType == BodyType.Dynamic) mirrorReleased = NetworkClock.Now;
                if (mirrorLanded == 0 && mirror.Body!.Mass == BlockCtrl.MASS_WHEN_LINKED) mirrorLanded = NetworkClock.Now;
            });
            Assert.Equal(BlockState.Linked, model.State);
            lags.Add(("release", mirrorReleased - released));
            lags.Add(("land", mirrorLanded - landed));
        }

        var locked = NetworkClock.Now;
        s.OwnModel.Lock();
        var mirrorLocked = new double[pairs.Count];
        s.Require(() => mirrorLocked.All(t => t > 0), "the lock on the mirror", 3, () =>
        {
            for (var i = 0; i < pairs.Count; i++)
                if (mirrorLocked[i] == 0 && pairs[i].Mirror.IsLocked) mirrorLocked[i] = NetworkClock.Now;
        });
        lags.AddRange(mirrorLocked.Select(t => ("lock", t - locked)));

        // A moment read at the start of its frame is up to a frame early.
        Assert.All(lags, l => Assert.InRange(l.Lag, NetworkExecutorLag.MIN, NetworkExecutorLag.MIN + LATE_BY_AT_MOST + s.Host.FrameSeconds));
        Assert.All(pairs, p =>
        {
            Assert.Equal(BodyType.Static, p.Own.Body!.BodyType);
            Assert.Equal(BodyType.Static, p.Mirror.Body!.BodyType);
            Assert.Equal(p.Own.Transform.Position, p.Mirror.Transform.Position);
            Assert.Equal(p.Own.Transform.Rotation, p.Mirror.Transform.Rotation);
            var (own, mirror) = (p.Own._generator!._scaffold!, p.Mirror._generator!._scaffold!);
            Assert.Equal((own.ActiveSelf, own.Transform.LocalScale), (mirror.ActiveSelf, mirror.Transform.LocalScale));
        });
        Assert.True(pairs[^1].Own._generator!._scaffold!.ActiveSelf, "the top block of the lock wears its scaffold");
    }

    private static class NetworkExecutorLag
    {
        public const double MIN = Vantora.GameLogic.Networking.NetworkExecutor.REMOTE_DELAY - 0.005;
    }
}
