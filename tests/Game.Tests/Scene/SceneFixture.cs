using Orvik;
using Orvik.Utils;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Stage;

/// <summary>
/// The real "Main" scene on a headless host, every static of the game starting clean. A warning or error the
/// test did not expect fails it.
/// </summary>
internal sealed class SceneFixture : IDisposable
{
    private readonly CleanRun _run;

    /// <param name="seed">Seed of the generators.</param>
    /// <param name="scene">The scene to boot, or null for an empty one.</param>
    /// <param name="environment">The run environment (tests run in TEST).</param>
    /// <param name="options">Process-wide settings of the run (what the app's options set), applied after the reset.</param>
    public SceneFixture(int seed = 11, string? scene = MainScene.NAME, Action? options = null,
        EnvironmentType environment = EnvironmentType.TEST)
    {
        _run = GameRun.Start(seed);
        // No hub runs here: a Coop round that ends says its results could not be stored, as a party without phones hears.
        _run.Expected.Add(Vantora.GameView.ViewResultsCoop.HUB_UNAVAILABLE);
        options?.Invoke();
        if (environment != EnvironmentType.TEST) GameSetup.SetInstance(new GameSetup(environment));
        DataPath = GameRun.NewDataPath("scene");
        Host = new HeadlessHost(1f / 60f, DataPath);
        MainScene.Register();
        if (scene == null)
        {
            Plinth.Scene.Register(EMPTY, () => { });
            Host.Boot(EMPTY);
        }
        else
        {
            Host.Boot(scene);
        }
    }

    /// <summary>A scene with nothing in it, for facades drawn on their own.</summary>
    public const string EMPTY = "Facade bench";

    public HeadlessHost Host { get; }

    /// <summary>Warnings (by a part of their text) the test causes on purpose.</summary>
    public List<string> AllowedWarnings => _run.Expected;

    public string DataPath { get; }

    public void Dispose()
    {
        Host.Dispose();
        try { _run.Dispose(); }
        finally { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); }
    }
}
