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
    private const int STALL_FRAMES = 20 * 60;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "halvane-bench-" + Guid.NewGuid().ToString("N"));

    public NoMercyScene(int blocksPerTower, int seed = 5, Action<string>? log = null)
    {
        GameProcessState.Reset(seed);
        Host = new HeadlessHost(FRAME, _data);
        BootNoMercyRound(Host);
        Towers = Scene.FindObjectsOfType<TowerCtrl>();
        if (Towers.Length != 2) throw new InvalidOperationException($"a NoMercy round should have two towers, found {Towers.Length}");

        if (log != null)
            for (int i = 0; i < Towers.Length; i++)
            {
                int n = i;
                Towers[i].Tower!.WindStateChanged += (_, a) => log($"tower {n} wind {a.IsActivated} at {Standing(Towers[n])}");
                Towers[i].Tower!.Collapsed += (_, a) => log($"tower {n} collapsed at {Standing(Towers[n])}: top blocks " + string.Join("; ", Towers[n].Tower!.Blocks.TakeLast(6).Select(b => BlockCtrl.GetCtrlOf(b) is { } c ? $"{b.State} x {c.Transform.Position.X:0.00} y {c.Transform.Position.Y:0.00} z {c.Transform.EulerAngles.Z:0.0}" : "?")));
            }
        Grow(Host, Towers, blocksPerTower, () => HalvaneCtrl.Model!.CurrentGame?.CurrentRound?.State == RoundState.Started, Describe,
            log == null ? null : frame =>
            {
                if (frame % 600 == 0 || frame is > 3700 and < 4300 && frame % 15 == 0)
                    log($"frame {frame}: " + Describe() + $" | top {string.Join(",", Towers.Select(t => TopOf(t).Top.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}");
            });
        // Let the last landings settle and the next blocks come onto the ropes.
        Host.RunFrames(240);
    }

    public HeadlessHost Host { get; }

    public TowerCtrl[] Towers { get; }

    /// <summary>Boots the game's scene on <paramref name="host"/> as players get it and starts a NoMercy round with teams drawn.</summary>
    internal static void BootNoMercyRound(HeadlessHost host)
    {
        // The census of destroyed objects is a test aid; the game does not run with it.
        SceneCensus.IsEnabled = false;
        // The game as players get it: no development displays.
        Orvik.GameSetup.SetInstance(new Orvik.GameSetup(Orvik.EnvironmentType.PRODUCTION));
        MainScene.Register();
        host.Boot(MainScene.NAME);
        var commands = Scene.FindFirst<GameLogicCommands>()!;
        commands.CreateGame(new GameConfig(GameMode.NoMercy));
        commands.RandomizeTeams();
        commands.CreateRound();
        commands.StartRound();
    }

    /// <summary>
    /// Drops the blocks of <paramref name="towers"/> one by one, a second apart, until each stands <paramref name="blocksPerTower"/>
    /// high; throws when <paramref name="running"/> turns false or the stacks stop growing.
    /// </summary>
    internal static void Grow(HeadlessHost host, TowerCtrl[] towers, int blocksPerTower, Func<bool> running, Func<string> describe, Action<int>? afterFrame = null)
    {
        var counted = new int[towers.Length];
        var settle = new int[towers.Length];
        // A landing takes about a second; a stack that has not grown for STALL_FRAMES will not grow.
        int lastGrowth = 0;
        for (int frame = 0; towers.Any(t => Standing(t) < blocksPerTower); frame++)
        {
            if (!running())
                throw new InvalidOperationException($"the round ended at frame {frame} before the towers reached {blocksPerTower} blocks: " + describe());
            if (frame - lastGrowth > STALL_FRAMES)
                throw new InvalidOperationException($"the towers stopped growing for {STALL_FRAMES} frames before {blocksPerTower} blocks: " + describe());
            for (int i = 0; i < towers.Length; i++)
            {
                var tower = towers[i];
                LockPastTheLastLevel(tower);
                if (Standing(tower) != counted[i]) (counted[i], settle[i], lastGrowth) = (Standing(tower), SETTLE_FRAMES, frame);
                if (settle[i]-- > 0) continue;
                if (Standing(tower) < blocksPerTower) TryDrop(tower, describe);
            }
            host.RunFrames(1);
            afterFrame?.Invoke(frame);
        }
    }

    /// <summary>
    /// The game locks a stack only when it reaches a new level, and the last level is at 230 m (about 94 blocks): past it
    /// the game would leave every further block loose, and a loose stack of 80 and more falls in the first wind. To build
    /// the 2×200 and 2×300 scenes, the bench locks such a stack itself once it holds <see cref="LOOSE_BLOCKS"/> loose blocks,
    /// as a further level would, so the tall scenes are made like the others: locked blocks and a few loose ones on top.
    /// </summary>
    private static void LockPastTheLastLevel(TowerCtrl tower)
    {
        var model = tower.Tower!;
        if (model.Levels.Count == 0 || model.Height < model.Levels[^1].RequiredHeight) return;
        if (model.Blocks.Count(b => b.State == BlockState.Linked) >= LOOSE_BLOCKS) model.Lock();
    }

    private const int LOOSE_BLOCKS = 10;

    /// <summary>Drops the hanging block of <paramref name="tower"/> onto the top of its stack, if one hangs clear of it; false otherwise.</summary>
    public static bool TryDrop(TowerCtrl tower, Func<string> describe)
    {
        if (tower.Tower!.State != Tower.TowerState.Building) throw new InvalidOperationException($"a tower stopped building ({tower.Tower.State}), at {Standing(tower)} blocks: " + describe());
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
        string.Join(", ", Towers.Select(t => $"{Standing(t)} standing of {t.Tower!.Blocks.Count} [{string.Join(" ", t.Tower.Blocks.GroupBy(b => b.State).Select(g => g.Key + ":" + g.Count() + (g.Any(b => !b.IsVisible) ? "(hidden " + g.Count(b => !b.IsVisible) + ")" : "")))}], cam y {Plinth.Graphics.Camera.Main?.Transform.Position.Y:0.0}, {t.Tower.Height:0.0} m, {t.Tower.State}, current {t.Tower.CurrentBlock?.State}, spawn y {t.SpawnPoint.Y:0.0}"));

    public static int Standing(TowerCtrl tower) =>
        tower.Tower!.Blocks.Count(b => b.State is BlockState.Linked or BlockState.Locked);

    public void Dispose()
    {
        Host.Dispose();
        GameProcessState.Reset();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    // The centre x and the top of the highest standing block (or of the base).
    internal static (float X, float Top) TopOf(TowerCtrl tower)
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

    // Over the middle of the stack, upright and still, at the height it left the hook: it falls the last metre or so as a
    // player's block does, which gives the crane the time to climb before the next block comes onto the rope. (Put down on
    // the stack at once, the block landed before the crane moved, and the next block, hung below a crane still at the old
    // height, leaned into it and shoved it off the top.)
    internal static void SetDown(BlockCtrl block, float x, float top)
    {
        var body = block.Body!;
        body.Position = new NVector2(x, MathF.Max(body.Position.Y, top + block.BlockHeight * 0.5f + 0.05f));
        body.Rotation = 0f;
        body.Velocity = NVector2.Zero;
        body.AngularVelocity = 0f;
    }
}
