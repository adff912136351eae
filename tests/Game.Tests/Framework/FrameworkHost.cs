using Orvik;
using Orvik.Utils;
using Plinth;

namespace GameTests.Framework;

/// <summary>
/// A headless engine with a scene holding one manager, for framework tests. Every framework static starts clean,
/// and a warning or error the test did not take out of <see cref="Log"/> fails it on dispose.
/// </summary>
internal sealed class FrameworkHost : IDisposable
{
    private const string SCENE = "Framework test";

    private readonly CleanRun _run;

    public FrameworkHost(Action? build = null, float frameSeconds = 0.25f, int seed = 0)
    {
        _run = GameRun.Start(seed);
        DataPath = GameRun.NewDataPath("fw");
        Host = new HeadlessHost(frameSeconds, DataPath);
        Scene.Register(SCENE, () =>
        {
            build?.Invoke();
            SceneObject.Create("Manager").AddComponent<GameManager>();
        });
    }

    public HeadlessHost Host { get; }

    public LogCapture Log => _run.Log;

    public string DataPath { get; }

    /// <summary>Set by a test that looks at the warnings it caused itself.</summary>
    public bool WarningsChecked { get => _run.WarningsChecked; set => _run.WarningsChecked = value; }

    public GameManager Manager => GameManager.instance ?? throw new InvalidOperationException("The scene was not booted.");

    public FrameworkHost Boot()
    {
        Host.Boot(SCENE);
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { _run.Dispose(); }
        finally { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); }
    }
}
