using System.Globalization;
using BenchmarkDotNet.Attributes;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace Bench;

/// <summary>
/// One 1/60 s frame of a round under way in each local mode, in the real "Main" scene, headless, once the first block
/// hangs on the crane and swings (the state a round spends most of its time in between drops). Goal: 0 bytes allocated
/// a frame in every mode. The setup also runs the frame loop's allocation counter for ten seconds of play and prints the
/// script and behaviour types that allocated, so a regression names its culprit.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class ModeFrameBench
{
    private const int SETTLE_FRAMES = 600;
    private HeadlessHost? _host;
    private string? _data;

    /// <summary>The mode of the round.</summary>
    [Params(GameMode.Coop, GameMode.Selfish, GameMode.NoMercy)]
    public GameMode Mode { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _data = Path.Combine(Path.GetTempPath(), "halvane-bench-" + Guid.NewGuid().ToString("N"));
        GameProcessState.Reset(seed: 5);
        _host = new HeadlessHost(NoMercyScene.FRAME, _data);
        SceneCensus.IsEnabled = false;
        // The game as players get it: no development displays.
        Orvik.GameSetup.SetInstance(new Orvik.GameSetup(Orvik.EnvironmentType.PRODUCTION));
        MainScene.Register();
        _host.Boot(MainScene.NAME);
        var commands = Scene.FindFirst<GameLogicCommands>()!;
        commands.CreateGame(new GameConfig(Mode));
        if (Mode == GameMode.NoMercy) commands.RandomizeTeams();
        commands.CreateRound();
        commands.StartRound();
        _host.RunFrames(SETTLE_FRAMES);
        Console.WriteLine("// " + CountAllocations(_host, SETTLE_FRAMES));
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        GameProcessState.Reset();
        if (_data != null && Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Benchmark]
    public void SteadyFrame() => Engine.Tick(NoMercyScene.FRAME);

    /// <summary>Runs <paramref name="frames"/> frames with the allocation counter on; one line: bytes a frame, then the behaviour types that allocated.</summary>
    public static string CountAllocations(HeadlessHost host, int frames)
    {
        AllocationCounter.Reset();
        AllocationCounter.IsEnabled = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        AllocationCounter.IsEnabled = false;
        var types = string.Join(", ", AllocationCounter.Totals.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Type.Name} {t.Bytes / (double)frames:0.#} B")));
        return string.Create(CultureInfo.InvariantCulture, $"{HalvaneCtrl.Model?.CurrentGame?.GetType().Name}: {total / (double)frames:0.#} B a frame in all; by script or behaviour a frame: {(types.Length > 0 ? types : "none")}");
    }
}
