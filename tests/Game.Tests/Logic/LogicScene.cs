/*
 * Gives the logic tests a playable scene assembled in code instead of loaded from assets. The
 * constructor starts a clean run, creates the host and registers templates and a scene factory;
 * nothing is built until Boot, and a scene reload runs the same factory again. StartGame then
 * drives the command facade, and the controllers create towers and blocks from the templates. The
 * lookup properties search the current scene on every access, so they follow a reload, while a
 * reference kept by a test stays with the old scene.
 */
using System.Numerics;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Graphics;
using Plinth.Physics;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameView;

namespace GameTests.Logic;

/// <summary>
/// A small "Main": the root controller, the timer service, the logic facades, the screen director, a camera, a ground,
/// and minimal game, round, tower, block and level-indicator templates, in the real physics world on a headless host.
/// Every static of the game starts clean; a warning or error the test did not take out of <see cref="Log"/> fails it.
/// </summary>
internal sealed class LogicScene : IDisposable
{
    public const string MAIN = "Main";
    public const float ROPE_LENGTH = 6f;
    public const float ROPE_AMPLITUDE_DEGREES = 25f;
    /// <summary>
    /// Height of the rope's pivot above the tower's origin. With ROPE_LENGTH 6 the spawn point
    /// starts at 16 - 6 = 10 when the rope hangs straight.
    /// </summary>
    public const float ROPE_OFFSET = 16f;
    public const float BASE_TOP = 3.8f;
    public const float BLOCK_WIDTH = 2f;
    public const float BLOCK_HEIGHT = 1f;

    public LogicScene(int seed = 7, bool autonomousTowers = false, bool withHub = false)
    {
        // The clean run comes first, so host, templates and scene are all set up within it;
        // Dispose ends it after the host.
        _run = GameRun.Start(seed);
        DataPath = GameRun.NewDataPath("logic");
        // One frame is 1/60 s, so a limit of 300 frames in a test means five seconds of play.
        Host = new HeadlessHost(1f / 60f, DataPath);
        RegisterTemplates(autonomousTowers);
        // Registered as a factory that captures withHub, so each reload yields the same kind of
        // scene.
        Scene.Register(MAIN, () => Build(withHub));
    }

    public HeadlessHost Host { get; }

    private readonly CleanRun _run;

    public LogCapture Log => _run.Log;

    public string DataPath { get; }

    public HalvaneCtrl Root => HalvaneCtrl.Instance ?? throw new InvalidOperationException("The scene was not booted.");

    public Halvane Model => HalvaneCtrl.Model ?? throw new InvalidOperationException("No root model.");

    /// <summary>
    /// The scene factory always adds this component, so the lookup is declared non-null; it holds
    /// only after Boot.
    /// </summary>
    public GameLogicCommands Commands => Scene.FindFirst<GameLogicCommands>()!;

    public GameViewHandler ViewHandler => Scene.FindFirst<GameViewHandler>()!;

    public CameraHandler Camera => Scene.FindFirst<CameraHandler>()!;

    /// <summary>
    /// Null until a game has been created. RoundCtrl is likewise null until there is a round, and
    /// again after a reload.
    /// </summary>
    public GameCtrl? GameCtrl => Scene.FindFirst<GameCtrl>();

    public RoundCtrl? RoundCtrl => Scene.FindFirst<RoundCtrl>();

    public TowerCtrl[] Towers => Scene.FindObjectsOfType<TowerCtrl>();

    /// <summary>
    /// Returns the scene itself so that a test can construct, boot and hold it in one using
    /// declaration.
    /// </summary>
    public LogicScene Boot()
    {
        Host.Boot(MAIN);
        return this;
    }

    /// <summary>Creates a game of <paramref name="mode"/>, its round, starts it, and runs one frame.</summary>
    public IRound StartGame(GameMode mode)
    {
        // The order matters: the round commands only warn when there is no game, and StartRound
        // needs the round made by CreateRound.
        Commands.CreateGame(new GameConfig(mode));
        Commands.CreateRound();
        Commands.StartRound();
        Host.RunFrames(1);
        return Model.CurrentGame!.CurrentRound!;
    }

    /// <summary>The controller of the block hanging or falling on <paramref name="tower"/>.</summary>
    public static BlockCtrl CurrentBlockCtrl(TowerCtrl tower) =>
        BlockCtrl.GetCtrlOf(tower.Tower!.CurrentBlock) ?? throw new InvalidOperationException("No current block.");

    /// <summary>Runs until the rope is at <paramref name="normalizedTime"/> of its cycle (within one frame).</summary>
    public void RunUntilRopeAt(TowerCtrl tower, float normalizedTime)
    {
        var animator = tower._ropeAnimator!;
        // NormalizedTime counts whole cycles too, so the remainder keeps the position within the
        // current one: 2.25 becomes 0.25.
        float Phase() => animator.GetCurrentState().NormalizedTime % 1f;
        // A full swing lasts 4 s, or 240 frames at normal speed, so 400 frames cover more than one
        // cycle from any starting phase.
        Host.RunUntil(() => MathF.Abs(Phase() - normalizedTime) < 0.01f, 400);
    }

    public void Dispose()
    {
        // The host stops before the run is closed. Closing the run can throw on an unexpected
        // warning, hence the finally block that still removes the data folder.
        Host.Dispose();
        try { _run.Dispose(); }
        finally { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); }
    }

    /// <summary>A warning or error the test expects (by a part of its text); it does not fail the test.</summary>
    public void Allow(string message) => _run.Expected.Add(message);

    private static void Build(bool withHub)
    {
        var camera = SceneObject.Create("Camera");
        camera.Transform.Position = new Vector3(0f, 10f, -15f);
        camera.AddComponent<Camera>().FieldOfView = 60f;
        camera.AddComponent<CameraHandler>();

        var ground = SceneObject.Create("Ground");
        ground.Tag = Tags.GROUND;
        // A box 2 high centred at -1 puts the ground surface at y = 0, reaching from x = -200 to
        // 200.
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<RigidBody>().BodyType = BodyType.Static;
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector2(400f, 2f);
        groundBox.Friction = BlockPhysics.GROUND_FRICTION;

        SceneObject.Create("Timers").AddComponent<TimerUtil>();
        var logic = SceneObject.Create("Logic");
        logic.AddComponent<GameLogicCommands>();
        logic.AddComponent<GameLogicEvents>();
        SceneObject.Create("Views").AddComponent<GameViewHandler>();
        if (withHub) SceneObject.Create("Hub").AddComponent<Plinth.Hubs.ControllerHub>().Enabled = true;

        // The root is added last, when timers, commands, events and view handler are already in
        // the scene.
        var root = SceneObject.Create("Root").AddComponent<HalvaneCtrl>();
        root._gameCtrlPrefab = Templates.Get("GameCtrl");
    }

    private static void RegisterTemplates(bool autonomousTowers)
    {
        // Templates are looked up inside the factory bodies, so one may refer to another that is
        // registered further down, as GameCtrl does with RoundCtrl.
        Templates.Register(new Template("GameCtrl", () =>
        {
            var o = SceneObject.Create("GameCtrl");
            o.AddComponent<GameCtrl>()._roundCtrlPrefab = Templates.Get("RoundCtrl");
            return o;
        }));
        Templates.Register(new Template("RoundCtrl", () =>
        {
            var o = SceneObject.Create("RoundCtrl");
            var ctrl = o.AddComponent<RoundCtrl>();
            ctrl._towerPrefab = Templates.Get("Tower");
            ctrl._levelIndicatorPrefab = Templates.Get("LevelIndicator");
            return o;
        }));
        Templates.Register(new Template("LevelIndicator", () =>
        {
            var o = SceneObject.Create("LevelIndicator");
            var indicator = o.AddComponent<LevelIndicator>();
            indicator._panelLeft = SceneObject.Create("Left", o.Transform).Transform;
            indicator._panelRight = SceneObject.Create("Right", o.Transform).Transform;
            return o;
        }));
        Templates.Register(new Template("Block", () => BuildBlock(false)));
        Templates.Register(new Template("Totem", () => BuildBlock(true)));
        Templates.Register(new Template("Tower", () => BuildTower(autonomousTowers)));
    }

    /// <summary>
    /// Blocks and totems share size, body and effects, so swapping one for the other does not
    /// change the stack's geometry.
    /// </summary>
    private static SceneObject BuildBlock(bool totem)
    {
        var o = SceneObject.Create(totem ? "Totem" : "Block");
        o.Tag = Tags.BLOCK;
        BlockPhysics.AddBlockBody(o, new Vector2(BLOCK_WIDTH, BLOCK_HEIGHT));
        var ctrl = o.AddComponent<BlockCtrl>();
        ctrl._blockHeight = BLOCK_HEIGHT;
        ctrl._blockWidth = BLOCK_WIDTH;
        ctrl._center = SceneObject.Create("Center", o.Transform).Transform;
        ctrl._isTotem = totem;
        // Only an ordinary block refers to the totem template; a totem has nothing further to turn
        // into.
        if (!totem) ctrl._totem = Templates.Get("Totem");
        var explosion = SceneObject.Create("Explosion", o.Transform);
        // The effect objects start inactive, so a fresh block shows none of them.
        explosion.SetActive(false);
        ctrl._fxExplosion = explosion;
        var perfect = SceneObject.Create("Perfect", o.Transform);
        perfect.SetActive(false);
        ctrl._fxPerfect = perfect;
        var drop = SceneObject.Create("Drop", o.Transform);
        drop.SetActive(false);
        ctrl._fxDrop = drop;
        return o;
    }

    /// <summary>
    /// The angle is -25 degrees at 0 s, 0 at 1 s, +25 at 2 s and 0 again at 3 s. The rope's end
    /// therefore moves towards +x in the first half of the cycle and towards -x in the second,
    /// passing the middle at phases 0.25 and 0.75.
    /// </summary>
    private static readonly AnimationClip s_ropeClip = new(4f, true, static (o, s) =>
        o.Transform.LocalEulerAngles = new Vector3(0f, 0f, -ROPE_AMPLITUDE_DEGREES * MathF.Cos(MathF.PI * s / 2f)));

    private static SceneObject BuildTower(bool autonomous)
    {
        var o = SceneObject.Create("Tower");
        // Only the controller class differs; the wiring below is the same for both.
        TowerCtrl ctrl = autonomous ? o.AddComponent<AutonomousTowerCtrl>() : o.AddComponent<TowerCtrl>();
        var towerBase = SceneObject.Create("Base", o.Transform);
        towerBase.Tag = Tags.BASE;
        // The base box is 1 high, so its centre lies half a unit below BASE_TOP: 3.3 gives a top
        // at 3.8.
        towerBase.Transform.LocalPosition = new Vector3(0f, BASE_TOP - 0.5f, 0f);
        towerBase.AddComponent<RigidBody>().BodyType = BodyType.Static;
        var baseBox = towerBase.AddComponent<BoxCollider>();
        baseBox.Size = new Vector2(4f, 1f);
        baseBox.Friction = BlockPhysics.BASE_FRICTION;
        ctrl._stackTransform = SceneObject.Create("Stack", o.Transform).Transform;
        var rope = SceneObject.Create("Rope", o.Transform);
        rope.Transform.LocalPosition = new Vector3(0f, ROPE_OFFSET, 0f);
        var animator = rope.AddComponent<Animator>();
        animator.Controller = new AnimatorController().State(TowerCtrl.ROPE_STATE, s_ropeClip);
        // The swing advances with the fixed physics steps, which is why rope timing in tests is
        // reckoned in Time.FixedDeltaTime.
        animator.UpdateInFixedStep = true;
        ctrl._rope = rope.Transform;
        ctrl._ropeAnimator = animator;
        // As a child of the rope, the spawn point swings with it and stays ROPE_LENGTH from the
        // pivot.
        var end = SceneObject.Create("SpawnPoint", rope.Transform);
        end.Transform.LocalPosition = new Vector3(0f, -ROPE_LENGTH, 0f);
        var spawn = end.AddComponent<SpawnPoint>();
        spawn._rope = rope.Transform;
        ctrl._spawnPoint = spawn;
        var flag = SceneObject.Create("Flag", o.Transform);
        ctrl._heightFlag = flag.Transform;
        ctrl._towerHeightDisplay = flag.AddComponent<WorldText>();
        // All six levels share one template, so block size stays constant whatever level a tower
        // reaches.
        ctrl._blockLevel1 = ctrl._blockLevel2 = ctrl._blockLevel3 = Templates.Get("Block");
        ctrl._blockLevel4 = ctrl._blockLevel5 = ctrl._blockLevel6 = Templates.Get("Block");
        ctrl._themes = ["plain", "stone"];
        return o;
    }
}
