using Plinth;

namespace Bench;

/// <summary>
/// A plain measured run beside <see cref="OnlineFrameBench"/>: where a frame's time goes (physics or the rest) in the
/// online scene and in the local NoMercy scene of the same size, averaged over a few thousand frames.
/// </summary>
internal static class OnlineProfileRun
{
    private const int FRAMES = 3000;

    public static async Task<int> RunAsync(int blocks)
    {
        using (var local = new NoMercyScene(blocks)) Console.WriteLine("NoMercy: " + Measure(null));
        await using (var online = await OnlineScene.CreateAsync(blocks))
        {
            Console.WriteLine("Online:  " + Measure(online));
            Console.WriteLine("Online without the stream:  " + Measure(null));
        }
        return 0;
    }

    private static string Measure(OnlineScene? online)
    {
        FrameStats.IsEnabled = true;
        double frame = 0, physics = 0;
        for (int i = 0; i < FRAMES; i++)
        {
            if (online != null && i % 6 == 0) online.StreamState();
            Engine.Tick(NoMercyScene.FRAME);
            frame += FrameStats.Last.FrameMs;
            physics += FrameStats.Last.PhysicsMs;
        }
        FrameStats.IsEnabled = false;
        return FormattableString.Invariant($"frame {frame / FRAMES * 1000:0.0} us, physics {physics / FRAMES * 1000:0.0} us, rest {(frame - physics) / FRAMES * 1000:0.0} us");
    }
}
