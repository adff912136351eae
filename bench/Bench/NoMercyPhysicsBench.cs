using BenchmarkDotNet.Attributes;
using Plinth.Physics;

namespace Bench;

/// <summary>
/// One 0.02 s physics tick of the real NoMercy scene at rest (two towers of landed blocks, every block with its sensor,
/// the bases, the ground, the cranes' hanging blocks and the wind zones): Plinth's whole step (transform sync, forces,
/// four substeps, write-back, the trigger pass, callbacks) against a raw Aether copy of the same world stepped the same
/// way, whose sensors are Aether's own sensor fixtures. Goal: Plinth at most 1.3 times the raw world, 0 bytes a step.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class NoMercyPhysicsBench
{
    private const float STEP = 0.02f;
    private NoMercyScene? _scene;
    private RawWorld? _raw;

    /// <summary>Landed blocks in each tower.</summary>
    [Params(100, 150)]
    public int BlocksPerTower { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _scene = new NoMercyScene(BlocksPerTower);
        _raw = new RawWorld();
        for (int i = 0; i < 50; i++) { PhysicsSystem.Step(STEP); _raw.Step(STEP); }
        Console.WriteLine($"// {PhysicsSystem.World.BodyList.Count} bodies in Plinth, {_raw.BodyCount} in the raw copy; trigger overlaps: Plinth {PhysicsSystem.OverlapCount}, raw touching sensor contacts {_raw.TouchingSensorContacts}");
    }

    [GlobalCleanup]
    public void CleanUp() => _scene?.Dispose();

    [Benchmark(Baseline = true)]
    public void RawAether() => _raw!.Step(STEP);

    [Benchmark]
    public void Plinth() => PhysicsSystem.Step(STEP);
}
