using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Plinth;
using Plinth.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Bench;

/// <summary>
/// One 0.02 s physics tick of a settled tower of 300 heavy blocks: through Plinth (transform sync, forces, four
/// substeps, write-back, trigger pass, callbacks) against the same scene stepped on a raw Aether world with the same
/// settings. Goal: Plinth at most 1.3 times the raw world.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class PhysicsTickBench
{
    private const int BLOCKS = 300;
    private const float WIDTH = 3.6f, HEIGHT = 2.4f, MASS = 25f, STEP = 0.02f;
    private const int SETTLE_STEPS = 500;

    private World? _raw;
    private SolverIterations _iterations;
    private HeadlessHost? _host;

    [GlobalSetup(Target = nameof(RawAether))]
    public void SetUpRaw()
    {
        _iterations = PhysicsSystem.CreateIterations();
        _raw = new World(new AVector2(0f, -9.81f));
        var ground = _raw.CreateBody(new AVector2(0f, -0.5f), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        ground.CreateRectangle(8f, 1f, 1f, AVector2.Zero).Friction = 0.4f;
        for (int i = 0; i < BLOCKS; i++)
        {
            var b = _raw.CreateBody(new AVector2(0f, HEIGHT * (i + 0.5f)), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
            b.CreateRectangle(WIDTH, HEIGHT, MASS / (WIDTH * HEIGHT), AVector2.Zero).Friction = 0.4f;
        }
        for (int i = 0; i < SETTLE_STEPS; i++) RawAether();
    }

    [GlobalSetup(Target = nameof(Plinth))]
    public void SetUpPlinth()
    {
        ProcessState.Reset();
        _host = new HeadlessHost(frameSeconds: STEP);
        Scene.Register("bench tower", static () =>
        {
            Block("Ground", new NVector2(0f, -0.5f), new NVector2(8f, 1f), null);
            for (int i = 0; i < BLOCKS; i++) Block("Block", new NVector2(0f, HEIGHT * (i + 0.5f)), new NVector2(WIDTH, HEIGHT), MASS);
        });
        _host.Boot("bench tower");
        for (int i = 0; i < SETTLE_STEPS; i++) Plinth();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        ProcessState.Reset();
    }

    [Benchmark(Baseline = true)]
    public void RawAether()
    {
        float h = STEP / PhysicsSystem.SUBSTEPS;
        for (int i = 0; i < PhysicsSystem.SUBSTEPS; i++) _raw!.Step(h, ref _iterations);
    }

    [Benchmark]
    public void Plinth() => PhysicsSystem.Step(STEP);

    private static void Block(string name, NVector2 position, NVector2 size, float? mass)
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = new NVector3(position, 0f);
        var body = o.AddComponent<RigidBody>();
        body.BodyType = mass is null ? global::Plinth.Physics.BodyType.Static : global::Plinth.Physics.BodyType.Dynamic;
        if (mass is { } m) body.Mass = m;
        o.AddComponent<BoxCollider>().Size = size;
    }
}
