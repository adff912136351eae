using BenchmarkDotNet.Attributes;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using NVector2 = System.Numerics.Vector2;

namespace Bench;

/// <summary>
/// One 1/60 s frame of a NoMercy round in the real "Main" scene, headless: two towers of 100 landed blocks each, a block
/// hanging on each crane, every controller, the physics, the animators and the particles. The blocks are dropped by
/// their players and set down squarely on the top of their stack, then left to land and link through the physics.
/// Goal: under 1 ms a frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class NoMercyFrameBench
{
    private const int BLOCKS_PER_TOWER = 100;
    private const int SETTLE_FRAMES = 60;

    private HeadlessHost? _host;
    private string? _data;

    [GlobalSetup]
    public void SetUp()
    {
        _data = Path.Combine(Path.GetTempPath(), "halvane-bench-" + Guid.NewGuid().ToString("N"));
        GameProcessState.Reset(seed: 5);
        _host = new HeadlessHost(1f / 60f, _data);
        MainScene.Register();
        _host.Boot(MainScene.NAME);
        var commands = Scene.FindFirst<GameLogicCommands>()!;
        commands.CreateGame(new GameConfig(GameMode.NoMercy));
        commands.RandomizeTeams();
        commands.CreateRound();
        commands.StartRound();
        var towers = Scene.FindObjectsOfType<TowerCtrl>();
        if (towers.Length != 2) throw new InvalidOperationException($"a NoMercy round should have two towers, found {towers.Length}");

        var counted = new int[towers.Length];
        var settle = new int[towers.Length];
        for (int frame = 0; frame < 200_000 && towers.Any(t => Standing(t) < BLOCKS_PER_TOWER); frame++)
        {
            for (int i = 0; i < towers.Length; i++)
            {
                var tower = towers[i];
                // A second between landings, about as fast as players go, so the stack settles before the next block hits it.
                if (Standing(tower) != counted[i]) (counted[i], settle[i]) = (Standing(tower), SETTLE_FRAMES);
                if (settle[i]-- > 0) continue;
                if (tower.Tower!.State == Tower.TowerState.Collapsed) throw new InvalidOperationException($"a tower fell while the bench built it, at {Standing(tower)} blocks");
                if (Standing(tower) >= BLOCKS_PER_TOWER || tower.Tower.CurrentBlock is not { State: BlockState.Hanging } block) continue;
                // The crane climbs after the stack; a block spawned before it caught up would hang inside the stack.
                var (x, top) = TopOf(tower);
                var ctrl = BlockCtrl.GetCtrlOf(block)!;
                if (tower.SpawnPoint.Y < top + ctrl.BlockHeight) continue;
                block.Player!.Drop();
                SetDown(ctrl, x, top);
            }
            _host.RunFrames(1);
        }
        if (towers.Any(t => Standing(t) < BLOCKS_PER_TOWER)) throw new InvalidOperationException("the towers did not reach 100 blocks: " + Describe(towers));
        // Let the last landings settle and the next blocks come onto the ropes.
        _host.RunFrames(240);
        Console.WriteLine("// bench scene: " + Describe(towers));
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        GameProcessState.Reset();
        if (_data != null && Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Benchmark]
    public void OneFrame() => Engine.Tick(1f / 60f);

    private static string Describe(TowerCtrl[] towers) =>
        $"round {HalvaneCtrl.Model!.CurrentGame?.CurrentRound?.State}, time scale {Time.TimeScale}, towers " +
        string.Join(", ", towers.Select(t => $"{Standing(t)} standing of {t.Tower!.Blocks.Count}, {t.Tower.Height:0.0} m, {t.Tower.State}, current {t.Tower.CurrentBlock?.State}, spawn y {t.SpawnPoint.Y:0.0}"));

    private static int Standing(TowerCtrl tower) =>
        tower.Tower!.Blocks.Count(b => b.State is BlockState.Linked or BlockState.Locked);

    // The centre x and the top of the highest standing block (or of the base).
    private static (float X, float Top) TopOf(TowerCtrl tower)
    {
        float x = tower.Transform.Position.X, top = TowerTemplate.BASE_TOP;
        foreach (var b in tower.Tower!.Blocks)
        {
            if (b.State is not (BlockState.Linked or BlockState.Locked) || BlockCtrl.GetCtrlOf(b) is not { } ctrl) continue;
            var y = ctrl.Transform.Position.Y + ctrl.BlockHeight * 0.5f;
            if (y <= top) continue;
            top = y;
            x = ctrl.Transform.Position.X;
        }
        return (x, top);
    }

    // Just above the top of the stack, upright, still: it lands and links on the next steps.
    private static void SetDown(BlockCtrl block, float x, float top)
    {
        var body = block.Body!;
        body.Position = new NVector2(x, top + block.BlockHeight * 0.5f + 0.05f);
        body.Rotation = 0f;
        body.Velocity = new NVector2(0f, -1f);
        body.AngularVelocity = 0f;
    }
}
