using BenchmarkDotNet.Attributes;
using Plinth;

namespace Bench;

/// <summary>
/// One 1/60 s frame of an online round with both towers at 100 blocks, this screen's own and the other screen's mirror,
/// the body stream running (a state for a mirrored block falling toward its stack every sixth frame, the room service's
/// rate), against
/// one frame of a local NoMercy round of the same size (the baseline). Goal: at most 1.3× the NoMercy frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class OnlineFrameBench
{
    private const int BLOCKS = 100;
    private const int FRAMES_PER_STATE = 60 / Plinth.Rooms.RoomClient.SERIALIZATION_RATE;
    private NoMercyScene? _local;
    private OnlineScene? _online;
    private int _frame;

    [GlobalSetup(Target = nameof(NoMercyFrame))]
    public void SetUpLocal() => _local = new NoMercyScene(BLOCKS);

    [GlobalSetup(Target = nameof(OnlineFrame))]
    public async Task SetUpOnline()
    {
        _online = await OnlineScene.CreateAsync(BLOCKS);
        Console.WriteLine("// online bench scene: " + _online.Describe());
    }

    [GlobalCleanup]
    public async Task CleanUp()
    {
        _local?.Dispose();
        if (_online != null)
        {
            var lost = NoMercyScene.Standing(_online.Own) < BLOCKS;
            var state = _online.Describe();
            await _online.DisposeAsync();
            if (lost) throw new InvalidOperationException("the own tower lost blocks during the run: " + state);
        }
    }

    [Benchmark(Baseline = true)]
    public void NoMercyFrame() => Engine.Tick(NoMercyScene.FRAME);

    [Benchmark]
    public void OnlineFrame()
    {
        if (++_frame % FRAMES_PER_STATE == 0) _online!.StreamState();
        Engine.Tick(NoMercyScene.FRAME);
    }
}
