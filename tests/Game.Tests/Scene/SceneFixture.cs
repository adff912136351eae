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
    private readonly LogCapture _log;

    public SceneFixture(int seed = 11, string? scene = MainScene.NAME)
    {
        DataPath = GameRun.NewDataPath("scene");
        Host = new HeadlessHost(1f / 60f, DataPath);
        GameRun.ResetStatics(seed);
        _log = LogCapture.Start();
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
    public List<string> AllowedWarnings { get; } = new();

    public string DataPath { get; }

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
        HalvaneCtrl.ResetModel();
        OrvikLogger.SetInstance(null);
        GameSetup.SetInstance(null);
        if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true);
        var bad = _log.Lines.Where(l => l.Level != LogLevel.Info && !AllowedWarnings.Any(l.Message.Contains)).ToArray();
        if (bad.Length > 0) throw new InvalidOperationException("Unexpected log lines:\n" + string.Join("\n", bad.Select(b => $"{b.Level}: {b.Message}")));
    }
}
