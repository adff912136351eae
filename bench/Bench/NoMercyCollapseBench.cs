using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// NoMercy frames of a whole-tower collapse, per 1/60 s frame: the left tower of 100 blocks falls (every block freed, the
/// explosions of every fifth block on their timers), and the first two seconds of its fall. Each invocation builds the
/// scene again (not timed).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class NoMercyCollapseBench
{
    private const int BLOCKS_PER_TOWER = 100;
    private const int COLLAPSE_FRAMES = 120;
    private NoMercyScene? _scene;

    [IterationSetup]
    public void SetUp() => _scene = new NoMercyScene(BLOCKS_PER_TOWER);

    [IterationCleanup]
    public void CleanUp()
    {
        _scene?.Dispose();
        _scene = null;
    }

    [Benchmark(OperationsPerInvoke = COLLAPSE_FRAMES)]
    public void CollapseFrame()
    {
        _scene!.Towers[0].Tower!.Collapse(null);
        _scene.Host.RunFrames(COLLAPSE_FRAMES);
    }
}
