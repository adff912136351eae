using Orvik;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using NVector2 = System.Numerics.Vector2;

namespace Bench;

/// <summary>
/// The real "Main" scene of a Coop round, headless, with a tower of 100 landed blocks and the nibs on the blocks in
/// view; with <c>scenery</c>, the scenery at its busiest (every kind of sky element in view, clouds as many as the
/// quality's rate gives over a view's climb), without it the same tower with neither nibs nor scenery (removed once it
/// stands). The scene of <see cref="SceneryFrameBench"/> and <see cref="SceneryDrawBench"/>.
/// </summary>
internal sealed class SceneryScene : IDisposable
{
    private const int BLOCKS = 100;
    private const int SETTLE_FRAMES = 45;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "halvane-bench-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public TowerCtrl Tower { get; }

    /// <summary>Builds the tower at <paramref name="quality"/>; <paramref name="beforeSettling"/> runs once it stands, before the last 300 frames.</summary>
    public SceneryScene(int quality, bool scenery, Action? beforeSettling = null)
    {
        GameProcessState.Reset(seed: 9);
        QualityScaler.QualityLevel = quality;
        Host = new HeadlessHost(1f / 60f, _data);
        MainScene.Register();
        Host.Boot(MainScene.NAME);
        // The level stays where the bench put it: the headless frame rate would raise it.
        foreach (var scaler in Scene.FindObjectsOfType<QualityScaler>()) scaler.Enabled = false;
        var commands = Scene.FindFirst<GameLogicCommands>()!;
        commands.CreateGame(new GameConfig(GameMode.Coop));
        var round = (RoundCoop)HalvaneCtrl.Model!.CurrentGame!.CurrentRound!;
        if (round.State != RoundState.Started) commands.StartRound();
        Tower = Scene.FindFirst<TowerCtrl>()!;
        // Spawns come from the busy sky below, not from the climb.
        if (Scene.FindFirst<EnvironmentSpawner>() is { } spawner) spawner._elements = [];

        int counted = 0, settle = 0;
        for (int frame = 0; frame < 200_000 && NoMercyScene.Standing(Tower) < BLOCKS; frame++)
        {
            if (NoMercyScene.Standing(Tower) != counted)
            {
                (counted, settle) = (NoMercyScene.Standing(Tower), SETTLE_FRAMES);
                // A block set down dead centre is measured 0.37 off (its centre is projected sideways from the contact
                // point), just short of perfect, so the gauge would never fill and the stack never lock. A party that
                // builds a hundred blocks lands its perfects; a stack of a hundred loose blocks leans until its top
                // leaves the view, which ends the round and clears the tower and its nibs. Each landing counts as one.
                round.RecordPerfect();
            }
            if (settle-- <= 0 && Tower.Tower!.CurrentBlock is { State: BlockState.Hanging } block)
            {
                if (Tower.Tower.State == Vantora.GameModel.Tower.TowerState.Collapsed) throw new InvalidOperationException($"the tower fell at {NoMercyScene.Standing(Tower)} blocks");
                var (x, top) = NoMercyScene.TopOf(Tower);
                var ctrl = BlockCtrl.GetCtrlOf(block)!;
                if (Tower.SpawnPoint.Y >= top + ctrl.BlockHeight)
                {
                    block.Player!.Drop();
                    SetDown(ctrl, x, top);
                }
            }
            Host.RunFrames(1);
        }
        if (NoMercyScene.Standing(Tower) < BLOCKS) throw new InvalidOperationException($"the tower reached only {NoMercyScene.Standing(Tower)} blocks");
        Console.WriteLine($"// built: {Nibs()} nibs alive on the tower, height {Tower.Tower!.Height:0.0} m, camera at {Plinth.Graphics.Camera.Main!.Transform.Position.Y:0.0}, round {round.State}");
        beforeSettling?.Invoke();
        // Both cases stand on the same tower: the bare one loses its nibs and the scenery once it is built.
        FillTheSky();
        Host.RunFrames(240);
        if (!scenery) RemoveScenery();
        Host.RunFrames(60);
        Console.WriteLine($"// quality {quality}, scenery {scenery}: {Describe()}");
    }

    /// <summary>Nibs alive in the scene.</summary>
    public static int Nibs() => Scene.FindObjectsOfType<Guy>().Count(g => g.IsAlive);

    /// <summary>The blocks, nibs and sky elements, and whether the round still runs.</summary>
    public string Describe() =>
        $"{NoMercyScene.Standing(Tower)} blocks, {Nibs()} nibs, {Scene.FindObjectsOfType<Cloud>().Length} clouds, {Scene.FindObjectsOfType<Bird>().Length} birds, " +
        $"{Scene.FindObjectsOfType<EnvironmentElement>().Length} elements, round {HalvaneCtrl.Model!.CurrentGame?.CurrentRound?.State}";

    public void Dispose()
    {
        Host.Dispose();
        GameProcessState.Reset();
        QualityScaler.QualityLevel = 0;
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private static void RemoveScenery()
    {
        foreach (var c in Scene.FindObjectsOfType<Component>(includeInactive: true).Where(c => c is Guy or EnvironmentElement or Bird or Sailboat).ToArray())
        {
            GameManager.instance?.UnregisterBehaviour(c.Object, true);
            Scene.Destroy(c.Object);
        }

        foreach (var name in new[] { "Environment", "Far Midground", "Near Midground", "Foreground", "Lake", "Sailboat" })
        {
            foreach (var o in Scene.FindObjectsOfType<Transform>(includeInactive: true).Where(t => t.Object.Name == name).Select(t => t.Object).ToArray())
            {
                GameManager.instance?.UnregisterBehaviour(o, true);
                Scene.Destroy(o);
            }
        }
    }

    /// <summary>Every kind of sky element around the camera; clouds as many as a climb of one view spawns at this quality.</summary>
    private static void FillTheSky()
    {
        var spawner = Scene.FindFirst<EnvironmentSpawner>()!;
        var rules = EnvironmentBuilder.Rules();
        var cloudFrequency = QualityBuilder.CLOUD_MAX_FREQUENCY - (QualityBuilder.CLOUD_MAX_FREQUENCY - QualityBuilder.CLOUD_MIN_FREQUENCY) * QualityScaler.RelativeQualityLevel;
        var clouds = (int)MathF.Ceiling(60f / cloudFrequency * rules[EnvironmentBuilder.CLOUD_INDEX].chanceToSpawn);
        void Spawn(EnvironmentElementDefinition rule, int count)
        {
            for (var i = 0; i < count; i++)
            {
                rule.safeMargin = -spawner.Transform.Position.Y - 8f + 16f * i / Math.Max(1, count);
                spawner.Spawn(rule);
            }
        }

        Spawn(rules[0], clouds);
        for (var i = 1; i < rules.Length; i++) Spawn(rules[i], i == 1 ? 2 : 1);
    }

    private static void SetDown(BlockCtrl block, float x, float top)
    {
        var body = block.Body!;
        body.Position = new NVector2(x, top + block.BlockHeight * 0.5f + 0.05f);
        body.Rotation = 0f;
        body.Velocity = new NVector2(0f, -1f);
        body.AngularVelocity = 0f;
    }
}
