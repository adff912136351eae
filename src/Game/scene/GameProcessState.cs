using Orvik;
using Orvik.Utils;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace Vantora.GameScene;

/// <summary>
/// The one reset of the game's process-wide state, on top of the engine's (<see cref="ProcessState.Reset"/>): what a
/// fresh start of the app would see, with the engine settings the game gives at start-up. Each class resets its own
/// statics; this calls them all. Tests, fixtures and benchmarks use it before and after a run. Main thread only.
/// </summary>
public static class GameProcessState
{
    /// <summary>
    /// Resets the engine, gives it the game's settings, and forgets the root model and its controller, the managers
    /// and services, the logger and the settings record, the pause layers, the fun facts, the audio director's run state, the phones of the run, the
    /// development start and the computer players, the explosions sounding, the block controllers by model, the quality level, the online hooks, the room client and its networked objects, the wait for the computer opponent; both generators are seeded with <paramref name="seed"/>.
    /// </summary>
    public static void Reset(int seed = 0)
    {
        ProcessState.Reset(seed);
        EngineSettings.Apply();
        GameManager.instance = null;
        TimerUtil.instance = null;
        HalvaneCtrl.ResetModel();
        Halvane.ResetHooks();
        Vantora.GameLogic.Networking.OnlineSession.Reset();
        Vantora.GameLogic.Networking.NetworkObjects.Reset();
        Vantora.GameLogic.Networking.NetworkExecutor.instance = null;
        NetworkedGameBootstraper.ResetSettings();
        OrvikLogger.SetInstance(null);
        GameSetup.SetInstance(null);
        PauseLayers.Reset();
        FunFacts.Instance.Reset();
        Vantora.GameView.AudioHandler.ResetRun();
        Vantora.GameLogic.Networking.NetworkPing.Reset();
        Vantora.GameView.MomentShots.Reset();
        Controller.ResetRegistry();
        DevelopmentStart.Reset();
        MainScene.AutonomousTowers = false;
        QualityScaler.ResetProcessState();
        VoiceLimit.Reset();
        BlockCtrl.ResetLookup();
        RandomSeed.Apply(seed);
    }
}
