using BenchmarkDotNet.Attributes;
using Plinth.Physics;

namespace Bench;

/// <summary>
/// One 0.02 s physics tick of the real NoMercy scene at rest (two towers of landed blocks, every block with its sensor,
/// the bases, the ground, the cranes' hanging blocks and the wind zones): Plinth's whole step (transform sync, forces,
/// four substeps, write-back, the trigger pass, callbacks) against a raw Aether copy of the same world stepped the same
/// way, whose sensors are Aether's own sensor fixtures. Both sides must stand: after the run, a block of either world that
/// moved more than 5 cm fails it (the raw copy's hanging blocks stand still, as the engine's do while only physics
/// steps). Goal: Plinth at most 1.1 times the raw world, 0 bytes a step.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class NoMercyPhysicsBench
{
    private const float STEP = 0.02f, MAX_DRIFT = 0.05f;
    private NoMercyScene? _scene;
    private RawWorld? _raw;
    private (nkast.Aether.Physics2D.Dynamics.Body, nkast.Aether.Physics2D.Common.Vector2)[] _plinthPoses = [], _rawPoses = [];

    /// <summary>Landed blocks in each tower.</summary>
    [Params(50, 100, 150)]
    public int BlocksPerTower { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _scene = new NoMercyScene(BlocksPerTower);
        _raw = new RawWorld();
        for (int i = 0; i < 50; i++) { PhysicsSystem.Step(STEP); _raw.Step(STEP); }
        _plinthPoses = RawWorld.Poses(PhysicsSystem.World);
        _rawPoses = RawWorld.Poses(_raw.World);
        Console.WriteLine($"// {PhysicsSystem.World.BodyList.Count} bodies in Plinth, {_raw.BodyCount} in the raw copy; trigger overlaps: Plinth {PhysicsSystem.OverlapCount}, raw touching sensor contacts {_raw.TouchingSensorContacts}");
    }

    // Checked once at the end (a check after every iteration would make BenchmarkDotNet time single calls).
    [GlobalCleanup]
    public void CleanUp()
    {
        var (plinth, _) = RawWorld.Drift(_plinthPoses);
        var (raw, _) = RawWorld.Drift(_rawPoses);
        _scene?.Dispose();
        if (plinth > MAX_DRIFT || raw > MAX_DRIFT)
            throw new InvalidOperationException($"the towers did not stand: a block moved {plinth:0.000} units in Plinth, {raw:0.000} in the raw copy");
    }

    [Benchmark(Baseline = true)]
    public void RawAether() => _raw!.Step(STEP);

    [Benchmark]
    public void Plinth() => PhysicsSystem.Step(STEP);
}
