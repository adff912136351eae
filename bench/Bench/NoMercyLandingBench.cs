using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// NoMercy frames while blocks land, per 1/60 s frame: both players drop at once onto towers of 100 blocks, and the
/// frames run until the blocks have landed, linked and the next ones hang (a landing every 1.5 s on each tower, faster
/// than players go). Each invocation adds a block to each tower.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 2)]
public class NoMercyLandingBench
{
    private const int BLOCKS_PER_TOWER = 100;
    private const int LANDING_FRAMES = 90;
    private NoMercyScene? _scene;

    [GlobalSetup]
    public void SetUp() => _scene = new NoMercyScene(BLOCKS_PER_TOWER);

    [GlobalCleanup]
    public void CleanUp() => _scene?.Dispose();

    [Benchmark(OperationsPerInvoke = LANDING_FRAMES)]
    public void LandingFrame()
    {
        int dropped = 0;
        foreach (var t in _scene!.Towers)
            if (NoMercyScene.TryDrop(t, _scene.Describe)) dropped++;
        _scene.Host.RunFrames(LANDING_FRAMES);
        if (dropped == 0) throw new InvalidOperationException("no block could be dropped: " + _scene.Describe());
    }
}
