using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using NVector2 = System.Numerics.Vector2;

namespace Bench;

/// <summary>
/// The real "Main" scene of a NoMercy round, headless, with two towers of landed blocks: the blocks are dropped by their
/// players and set down squarely on the top of their stack, then left to land and link through the physics, a second
/// apart (about as fast as players go).
/// </summary>
internal sealed class NoMercyScene : IDisposable
{
    public const float FRAME = 1f / 60f;
    private const int SETTLE_FRAMES = 60;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "halvane-bench-" + Guid.NewGuid().ToString("N"));

    public NoMercyScene(int blocksPerTower, int seed = 5)
    {
        GameProcessState.Reset(seed);
        Host = new HeadlessHost(FRAME, _data);
        // The census of destroyed objects is a test aid; the game does not run with it.
        SceneCensus.IsEnabled = false;
        // The game as players get it: no development displays.
        Orvik.GameSetup.SetInstance(new Orvik.GameSetup(Orvik.EnvironmentType.PRODUCTION));
        MainScene.Register();
        Host.Boot(MainScene.NAME);
        var commands = Scene.FindFirst<GameLogicCommands>()!;
        commands.CreateGame(new GameConfig(GameMode.NoMercy));
        commands.RandomizeTeams();
        commands.CreateRound();
        commands.StartRound();
        Towers = Scene.FindObjectsOfType<TowerCtrl>();
        if (Towers.Length != 2) throw new InvalidOperationException($"a NoMercy round should have two towers, found {Towers.Length}");

        var counted = new int[Towers.Length];
        var settle = new int[Towers.Length];
        for (int frame = 0; frame < 400_000 && Towers.Any(t => Standing(t) < blocksPerTower); frame++)
        {
            for (int i = 0; i < Towers.Length; i++)
            {
                var tower = Towers[i];
                if (Standing(tower) != counted[i]) (counted[i], settle[i]) = (Standing(tower), SETTLE_FRAMES);
                if (settle[i]-- > 0) continue;
                if (Standing(tower) < blocksPerTower) TryDrop(tower);
            }
            Host.RunFrames(1);
        }
        if (Towers.Any(t => Standing(t) < blocksPerTower)) throw new InvalidOperationException($"the towers did not reach {blocksPerTower} blocks: " + Describe());
        // Let the last landings settle and the next blocks come onto the ropes.
        Host.RunFrames(240);
    }

    public HeadlessHost Host { get; }

    public TowerCtrl[] Towers { get; }

    /// <summary>Drops the hanging block of <paramref name="tower"/> onto the top of its stack, if one hangs clear of it; false otherwise.</summary>
    public bool TryDrop(TowerCtrl tower)
    {
        if (tower.Tower!.State == Tower.TowerState.Collapsed) throw new InvalidOperationException($"a tower fell, at {Standing(tower)} blocks: " + Describe());
        if (tower.Tower.CurrentBlock is not { State: BlockState.Hanging } block) return false;
        // The crane climbs after the stack; a block spawned before it caught up would hang inside the stack.
        var (x, top) = TopOf(tower);
        var ctrl = BlockCtrl.GetCtrlOf(block)!;
        if (tower.SpawnPoint.Y < top + ctrl.BlockHeight) return false;
        block.Player!.Drop();
        SetDown(ctrl, x, top);
        return true;
    }

    public string Describe() =>
        $"round {HalvaneCtrl.Model!.CurrentGame?.CurrentRound?.State}, time scale {Time.TimeScale}, towers " +
        string.Join(", ", Towers.Select(t => $"{Standing(t)} standing of {t.Tower!.Blocks.Count}, {t.Tower.Height:0.0} m, {t.Tower.State}, current {t.Tower.CurrentBlock?.State}, spawn y {t.SpawnPoint.Y:0.0}"));

    public static int Standing(TowerCtrl tower) =>
        tower.Tower!.Blocks.Count(b => b.State is BlockState.Linked or BlockState.Locked);

    public void Dispose()
    {
        Host.Dispose();
        GameProcessState.Reset();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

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
