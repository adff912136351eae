using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// NoMercy frames while blocks land, per 1/60 s frame: both players drop at once onto towers of 100 blocks, and the
/// frames run until the blocks have landed, linked and the next ones hang (a landing every 1.5 s on each tower, faster
/// than players go). Every iteration starts from a fresh scene of 100 blocks a tower (not timed) and lands one block on
/// each, so the scene is the same size throughout. The drop itself is not timed either (it finds the top of each stack).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class NoMercyLandingBench
{
    private const int BLOCKS_PER_TOWER = 100;
    private const int LANDING_FRAMES = 90;
    private NoMercyScene? _scene;

    [IterationSetup]
    public void SetUp()
    {
        _scene = new NoMercyScene(BLOCKS_PER_TOWER);
        int dropped = 0;
        foreach (var t in _scene.Towers)
            if (NoMercyScene.TryDrop(t, _scene.Describe)) dropped++;
        if (dropped == 0) throw new InvalidOperationException("no block could be dropped: " + _scene.Describe());
    }

    [IterationCleanup]
    public void CleanUp()
    {
        _scene?.Dispose();
        _scene = null;
    }

    [Benchmark(OperationsPerInvoke = LANDING_FRAMES)]
    public void LandingFrame() => _scene!.Host.RunFrames(LANDING_FRAMES);
}
