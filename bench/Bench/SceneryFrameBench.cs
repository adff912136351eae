using BenchmarkDotNet.Attributes;
using Plinth;
using Vantora.GameScene;

namespace Bench;

/// <summary>
/// One 1/60 s frame of a Coop round in the real "Main" scene, headless, with a tower of 100 landed blocks (see
/// <see cref="SceneryScene"/>): with the nibs on the blocks in view and the scenery at its busiest, against the same
/// tower with neither, at quality 5 and at quality 1. Goal: the scenery costs at most 1.5 times the bare frame at
/// quality 5. The windowed frame is <see cref="SceneryDrawBench"/>.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class SceneryFrameBench
{
    /// <summary>The quality level the scene runs at.</summary>
    [Params(5, 1)]
    public int Quality { get; set; }

    /// <summary>With the nibs and the scenery, or the bare tower.</summary>
    [Params(false, true)]
    public bool Scenery { get; set; }

    private SceneryScene? _scene;

    [GlobalSetup]
    public void SetUp() => _scene = new SceneryScene(Quality, Scenery);

    [GlobalCleanup]
    public void CleanUp()
    {
        // What the measured frames stood on at the end: the round still running, the nibs still there.
        if (_scene != null) Console.WriteLine($"// after the runs: {_scene.Describe()}");
        _scene?.Dispose();
    }

    [Benchmark]
    public void OneFrame() => Engine.Tick(1f / 60f);
}

/// <summary>Painting the scenery's and the nibs' pictures at start-up, against painting all the other pictures of the game.</summary>
[MedianColumn]
[SimpleJob(iterationCount: 5, warmupCount: 1)]
public class SceneryArtBench
{
    [Benchmark(Baseline = true)]
    public void TheRestOfTheArt()
    {
        SkyArt.Bake();
        GroundArt.Bake();
        CraneArt.Bake();
        FacadeArt.Bake();
        ElementArt.Bake();
        PatternArt.Bake();
        SymbolArt.Bake();
        MarkerArt.Bake();
    }

    [Benchmark]
    public void SceneryAndNibArt()
    {
        SceneryArt.Bake();
        BackgroundArt.Bake();
        NibArt.Bake();
    }
}
