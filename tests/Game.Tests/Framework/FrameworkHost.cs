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

    public FrameworkHost(Action? build = null, float frameSeconds = 0.25f)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "halvane-fw-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(frameSeconds, DataPath);
        GameManager.instance = null;
        TimerUtil.instance = null;
        OrvikLogger.SetInstance(null);
        GameSetup.SetInstance(null);
        PauseLayers.Reset();
        Log = LogCapture.Start();
        Scene.Register(SCENE, () =>
        {
            build?.Invoke();
            SceneObject.Create("Manager").AddComponent<GameManager>();
        });
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public string DataPath { get; }

    /// <summary>Set by a test that looks at the warnings it caused itself.</summary>
    public bool WarningsChecked { get; set; }

    public GameManager Manager => GameManager.instance ?? throw new InvalidOperationException("The scene was not booted.");

    public FrameworkHost Boot()
    {
        Host.Boot(SCENE);
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        OrvikLogger.SetInstance(null);
        GameSetup.SetInstance(null);
        if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true);
        if (!WarningsChecked) Log.AssertClean();
    }
}
