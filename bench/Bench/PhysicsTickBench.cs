using BenchmarkDotNet.Attributes;
using Plinth;
using Plinth.Physics;
using Vantora.GameLogic;
using Vantora.GameScene;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Bench;

/// <summary>
/// One 0.02 s physics tick of 300 landed blocks standing still in five towers of 60 on their bases: the game's own block
/// bodies (landed mass, gravity scale, drag, friction) each with its sensor, through Plinth (transform sync, forces, four
/// substeps, write-back, the trigger pass, callbacks) against a raw Aether copy of the same world stepped the same way,
/// with Aether's own sensor fixtures. The towers are checked after every iteration: a block that moved more than 5 cm
/// from where it settled fails the run. Goal: Plinth at most 1.3 times the raw world.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class PhysicsTickBench
{
    private const int TOWERS = 5, BLOCKS_PER_TOWER = 60;
    private const float STEP = 0.02f, TOWER_GAP = 10f, BASE_TOP = 0f, MAX_DRIFT = 0.05f;
    private const int SETTLE_STEPS = 250;

    private HeadlessHost? _host;
    private RawWorld? _raw;
    private readonly List<RigidBody> _blocks = new();
    private NVector2[] _settled = [];

    [GlobalSetup]
    public void SetUp()
    {
        ProcessState.Reset();
        _host = new HeadlessHost(frameSeconds: STEP);
        SceneCensus.IsEnabled = false;
        Scene.Register("bench towers", () =>
        {
            _blocks.Clear();
            for (int t = 0; t < TOWERS; t++)
            {
                float x = (t - TOWERS / 2) * TOWER_GAP;
                var ground = SceneObject.Create("Base");
                ground.Transform.Position = new NVector3(x, BASE_TOP - 0.5f, 0f);
                ground.AddComponent<RigidBody>().BodyType = BodyType.Static;
                var box = ground.AddComponent<BoxCollider>();
                box.Size = new NVector2(8f, 1f);
                box.Friction = BlockPhysics.BASE_FRICTION;
                for (int i = 0; i < BLOCKS_PER_TOWER; i++) _blocks.Add(Block(new NVector2(x, BASE_TOP + BlockTemplates.HEIGHT * (i + 0.5f))));
            }
        });
        _host.Boot("bench towers");
        for (int i = 0; i < SETTLE_STEPS; i++) PhysicsSystem.Step(STEP);
        _settled = _blocks.Select(b => b.Position).ToArray();
        _raw = new RawWorld();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        ProcessState.Reset();
    }

    [IterationCleanup]
    public void CheckStanding()
    {
        float drift = _blocks.Select((b, i) => NVector2.Distance(b.Position, _settled[i])).Max();
        if (drift > MAX_DRIFT) throw new InvalidOperationException($"the towers did not stand: a block moved {drift:0.000} units");
    }

    [Benchmark(Baseline = true)]
    public void RawAether() => _raw!.Step(STEP);

    [Benchmark]
    public void Plinth() => PhysicsSystem.Step(STEP);

    // A landed block as the game makes it: its body and solid box, its sensor over the lower half, the landed mass.
    private static RigidBody Block(NVector2 position)
    {
        var o = SceneObject.Create("Block");
        o.Transform.Position = new NVector3(position, 0f);
        var size = new NVector2(BlockTemplates.WIDTH, BlockTemplates.HEIGHT);
        var body = BlockPhysics.AddBlockBody(o, size);
        BlockPhysics.AddBlockSensor(o, size);
        body.Mass = BlockCtrl.MASS_WHEN_LINKED;
        return body;
    }
}
