using BenchmarkDotNet.Attributes;
using Orvik;
using Plinth;

namespace Bench;

/// <summary>One frame of the frame loop's dispatch over 1,000 registered behaviours; it must allocate nothing per frame.</summary>
[MemoryDiagnoser]
public class FrameDispatchBench
{
    private HeadlessHost _host = null!;

    private sealed class Counter : GameBehaviour
    {
        public int Ticks;
        public override void VUpdate() => Ticks++;
        public override void VFixedUpdate() => Ticks++;
        public override void VLateUpdate() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Plinth.Log.Echo = false;
        Vantora.GameScene.GameProcessState.Reset();
        _host = new HeadlessHost();
        Scene.Register("dispatch-bench", () =>
        {
            SceneObject.Create("manager").AddComponent<GameManager>();
            for (int i = 0; i < 1000; i++) SceneObject.Create("b" + i).AddComponent<Counter>();
        });
        _host.Boot("dispatch-bench");
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Vantora.GameScene.GameProcessState.Reset();
    }

    /// <summary>A 1/50 s frame: one physics step, so fixed, per-frame and late dispatch all run.</summary>
    [Benchmark]
    public void Frame() => Engine.Tick(0.02f);
}
