using BenchmarkDotNet.Attributes;
using Plinth;
using Plinth.Graphics;

namespace Bench;

/// <summary>
/// One 1/60 s frame of a NoMercy round in the real "Main" scene, headless, at rest: two towers of landed blocks, a block
/// hanging on each crane, every controller, the physics, the animators and the particles; and beside it the renderer's
/// gather, cull and sort of the same scene's drawables for a 1920×1080 view (what the desktop renderer does before it
/// submits a single quad). Goals: under 1 ms a frame, 0 bytes allocated a frame, gather and sort at most 0.1 ms at
/// 2×150 blocks.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class NoMercyFrameBench
{
    private NoMercyScene? _scene;
    private readonly RenderList _list = new();

    /// <summary>Landed blocks in each tower.</summary>
    [Params(100, 150)]
    public int BlocksPerTower { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _scene = new NoMercyScene(BlocksPerTower);
        GatherAndSort();
        Console.WriteLine($"// bench scene: {_scene.Describe()}; {Drawables.Sprites.Count} live sprite renderers, {_list.Items.Count} drawn");
    }

    // Checked once at the end (a check after every iteration would make BenchmarkDotNet time single calls).
    [GlobalCleanup]
    public void CleanUp()
    {
        var lost = _scene!.Towers.Any(t => NoMercyScene.Standing(t) < BlocksPerTower);
        var state = _scene.Describe();
        _scene.Dispose();
        if (lost) throw new InvalidOperationException("a tower lost blocks during the run: " + state);
    }

    [Benchmark]
    public void SteadyFrame() => Engine.Tick(NoMercyScene.FRAME);

    [Benchmark]
    public void GatherAndSort()
    {
        var camera = Camera.Main!;
        _list.Gather(camera.GetProjection(1920f, 1080f), camera.Transform.Position.Z + camera.Far);
    }
}
