using System.Numerics;
using Orvik.Utils;
using Plinth;
using Plinth.Graphics;
using Vantora.GameConfig;
using Vantora.GameLib;
using Vantora.GameLogic;
using Vantora.GameView;

namespace Vantora.GameScene;

/// <summary>
/// The one scene of the game, "Main", built in code: the root controller and the services, the camera,
/// the screen director, the scenery, and the templates the controllers make towers and blocks from.
/// </summary>
public static class MainScene
{
    /// <summary>The scene's name.</summary>
    public const string NAME = "Main";

    /// <summary>Vertical field of view of the camera during play, degrees.</summary>
    public const float FIELD_OF_VIEW = 78f;

    /// <summary>Camera start: where a one-tower round's camera stands at its lowest.</summary>
    public static readonly Vector3 CameraStart = new(0f, Tuning.CAMERA_MIN_Y_ONE_TOWER, -Tuning.CAMERA_DEPTH_ONE_TOWER);

    /// <summary>
    /// Paints the art, synthesises the sounds, defines the facade pools and the templates, and registers
    /// the scene builder. Safe to call again: the art and sounds are made only once per run.
    /// </summary>
    public static void Register()
    {
        // The pictures and the sounds are made from nothing they share: side by side, the start is shorter by the sounds.
        Parallel.Invoke(ArtBook.Bake, SoundBank.Bake);
        ElementTemplates.DefinePools();
        BlockTemplates.Register();
        Templates.Register(TowerTemplate.Template);
        Templates.Register(TowerTemplate.Autonomous);
        Templates.Register(LevelIndicatorTemplate.Template);
        Templates.Register(ControllerTemplates.Game);
        Templates.Register(ControllerTemplates.Round);
        OnlineTemplates.Register();
        ImpostorTemplates.Register();
        OnlineBuilder.Register();
        Scene.Register(NAME, Build);
    }

    /// <summary>When set, every tower of the coming rounds is played by the computer.</summary>
    public static bool AutonomousTowers
    {
        get => ControllerTemplates.AutonomousTowers;
        set => ControllerTemplates.AutonomousTowers = value;
    }

    internal static void Build()
    {
        ArtBook.PrepareForDrawing();
        var camera = SceneObject.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = CameraStart;
        var lens = camera.AddComponent<Camera>();
        // Wide enough that the crane's jib stays in view above the hanging block while the camera follows the height.
        lens.FieldOfView = FIELD_OF_VIEW;
        lens.Background = SkyArt.At(600f);
        camera.AddComponent<CameraHandler>();
        camera.AddComponent<CameraShake>();

        SceneObject.Create("Timers").AddComponent<TimerUtil>();
        OnlineTemplates.AddToScene();
        var logic = SceneObject.Create("Logic");
        logic.AddComponent<GameLogicCommands>();
        logic.AddComponent<GameLogicEvents>();
        logic.AddComponent<DevelopmentStart>();
        logic.AddComponent<BotDropper>();
        logic.AddComponent<Vantora.GameView.MomentShots>();
        SceneObject.Create("Coroutines").AddComponent<CoroutineHandler>();

        // The controller hub's component, the phone protocol and the join overlay.
        ControllerSceneParts.Add();
        AudioBuilder.Build();

        var views = SceneObject.Create("Views");
        var director = views.AddComponent<GameViewHandler>();
        DevelopmentOverlay.Build(views, views.AddComponent<GameViewStateHandler>());
        var displays = SceneObject.Create("Displays", views.Transform);
        director._displaysContainer = displays.Transform;
        var interstitial = SceneObject.Create("Interstitial", views.Transform);
        director._viewInterstitial = interstitial.AddComponent<ViewInterstitial>();
        ScreenOverlay.Build(views, director);
        ModeViewsBuilder.Build(views, director);
        LandingCalloutBuilder.Build(views);
        OnlineViewsBuilder.Build(views, director);
        FrameBudgetOverlay.Build(views);
        MenuScene.Build(views, director);

        var scenery = SceneObject.Create("Scenery").Transform;
        SceneryBuilder.Build(scenery);
        EnvironmentBuilder.Build(scenery);

        var bootstrap = OnlineBuilder.Build();

        // Last, so every behaviour above exists when the root controller registers the scene's behaviours.
        var root = SceneObject.Create("Halvane").AddComponent<HalvaneCtrl>();
        root._gameCtrlPrefab = ControllerTemplates.Game;
        root._networkedGameBootstraper = bootstrap;
    }
}
