using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvik;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;
using NVector2 = System.Numerics.Vector2;

namespace Bench;

/// <summary>
/// One 1/60 s frame of a Coop round in the real "Main" scene, headless, with a tower of 100 landed blocks: with its
/// nibs and the scenery at its busiest (every kind of sky element in view, clouds as many as the quality's rate
/// gives over a view's climb), against the same tower with neither (removed once it stands), at quality 5 and at quality 1.
/// Goal: the scenery costs at most 1.5 times the bare frame at quality 5.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(iterationCount: 10, warmupCount: 3)]
public class SceneryFrameBench
{
    private const int BLOCKS = 100;
    private const int SETTLE_FRAMES = 45;

    /// <summary>The quality level the scene runs at.</summary>
    [Params(5, 1)]
    public int Quality { get; set; }

    /// <summary>With the nibs and the scenery, or the bare tower.</summary>
    [Params(false, true)]
    public bool Scenery { get; set; }

    private HeadlessHost? _host;
    private string? _data;

    [GlobalSetup]
    public void SetUp()
    {
        _data = Path.Combine(Path.GetTempPath(), "halvane-bench-" + Guid.NewGuid().ToString("N"));
        GameProcessState.Reset(seed: 9);
        QualityScaler.QualityLevel = Quality;
        _host = new HeadlessHost(1f / 60f, _data);
        MainScene.Register();
        _host.Boot(MainScene.NAME);
        // The level stays where the bench put it: the headless frame rate would raise it.
        foreach (var scaler in Scene.FindObjectsOfType<QualityScaler>()) scaler.Enabled = false;
        var commands = Scene.FindFirst<GameLogicCommands>()!;
        commands.CreateGame(new GameConfig(GameMode.Coop));
        commands.CreateRound();
        commands.StartRound();
        var tower = Scene.FindFirst<TowerCtrl>()!;
        // Spawns come from the busy sky below, not from the climb.
        if (Scene.FindFirst<EnvironmentSpawner>() is { } spawner) spawner._elements = [];

        int counted = 0, settle = 0;
        for (int frame = 0; frame < 200_000 && NoMercyScene.Standing(tower) < BLOCKS; frame++)
        {
            if (NoMercyScene.Standing(tower) != counted) (counted, settle) = (NoMercyScene.Standing(tower), SETTLE_FRAMES);
            if (settle-- <= 0 && tower.Tower!.CurrentBlock is { State: BlockState.Hanging } block)
            {
                if (tower.Tower.State == Tower.TowerState.Collapsed) throw new InvalidOperationException($"the tower fell at {NoMercyScene.Standing(tower)} blocks");
                var (x, top) = NoMercyScene.TopOf(tower);
                var ctrl = BlockCtrl.GetCtrlOf(block)!;
                if (tower.SpawnPoint.Y >= top + ctrl.BlockHeight)
                {
                    block.Player!.Drop();
                    SetDown(ctrl, x, top);
                }
            }
            _host.RunFrames(1);
        }
        if (NoMercyScene.Standing(tower) < BLOCKS) throw new InvalidOperationException($"the tower reached only {NoMercyScene.Standing(tower)} blocks");
        Console.WriteLine($"// built: {Scene.FindObjectsOfType<Guy>().Length} nibs alive on the tower, height {tower.Tower!.Height:0.0} m, camera at {Plinth.Graphics.Camera.Main!.Transform.Position.Y:0.0}, round {HalvaneCtrl.Model!.CurrentGame?.CurrentRound?.State}");
        // Both cases stand on the same tower: the bare one loses its nibs and the scenery once it is built.
        FillTheSky();
        _host.RunFrames(240);
        if (!Scenery) RemoveScenery();
        _host.RunFrames(60);
        Console.WriteLine($"// quality {Quality}, scenery {Scenery}: {NoMercyScene.Standing(tower)} blocks, {Scene.FindObjectsOfType<Guy>().Length} nibs, " +
            $"{Scene.FindObjectsOfType<Cloud>().Length} clouds, {Scene.FindObjectsOfType<Bird>().Length} birds, {Scene.FindObjectsOfType<EnvironmentElement>().Length} elements");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        GameProcessState.Reset();
        QualityScaler.QualityLevel = 0;
        if (_data != null && Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Benchmark]
    public void OneFrame() => Engine.Tick(1f / 60f);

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
    private void FillTheSky()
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

/// <summary>Painting the scenery's and the nibs' pictures at start-up, against painting all the other pictures of the game.</summary>
[MedianColumn]
[SimpleJob(iterationCount: 5, warmupCount: 1)]
public class SceneryArtBench
{
    [Benchmark(Baseline = true)]
    public void TheRestOfTheArt()
    {
        SkyArt.Bake();
        GroundArt.Bake();
        CraneArt.Bake();
        FacadeArt.Bake();
        ElementArt.Bake();
        PatternArt.Bake();
        SymbolArt.Bake();
        MarkerArt.Bake();
    }

    [Benchmark]
    public void SceneryAndNibArt()
    {
        SceneryArt.Bake();
        BackgroundArt.Bake();
        NibArt.Bake();
    }
}
