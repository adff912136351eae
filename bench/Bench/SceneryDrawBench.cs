using BenchmarkDotNet.Attributes;
using Plinth;
using Plinth.Raylib;
using RL = Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// One 1/60 s frame of the Coop round of <see cref="SceneryScene"/> drawn by the desktop renderer into a real 1920×1080
/// window (run under Xvfb: xvfb-run -a -s "-screen 0 1920x1080x24"): the tower with its nibs and the scenery at its
/// busiest, against the bare tower drawn in the same window size, at quality 5 and at quality 1. The frame is the whole
/// of it: the game's update and physics, the renderer's gather, cull and sort, the UI and the present. Goal: the
/// scenery costs at most 1.5 times the bare frame at quality 5.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class SceneryDrawBench
{
    private const int WIDTH = 1920, HEIGHT = 1080;

    /// <summary>The quality level the scene runs at.</summary>
    [Params(5, 1)]
    public int Quality { get; set; }

    private SceneryScene? _scene;
    private RaylibRenderer? _renderer;

    [GlobalSetup(Target = nameof(BareTower))]
    public void SetUpBare() => SetUp(scenery: false);

    [GlobalSetup(Target = nameof(WithScenery))]
    public void SetUpScenery() => SetUp(scenery: true);

    private void SetUp(bool scenery)
    {
        _scene = new SceneryScene(Quality, scenery);
        _renderer = RenderFrameBench.OpenWindow(_scene.Host, WIDTH, HEIGHT, "scenery bench");
        Console.WriteLine($"// windowed, quality {Quality}, scenery {scenery}: {_scene.Describe()}");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        if (_scene != null) Console.WriteLine($"// after the runs: {_scene.Describe()}");
        Engine.Renderer = null;
        _renderer?.Dispose();
        if (RL.IsWindowReady()) RL.CloseWindow();
        App.IsHeadless = true;
        _scene?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareTower() => Engine.Tick(1f / 60f);

    [Benchmark]
    public void WithScenery() => Engine.Tick(1f / 60f);
}
