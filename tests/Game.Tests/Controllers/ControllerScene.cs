using System.Text.Json.Nodes;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Audio;
using Plinth.Graphics;
using Plinth.Hubs;
using Vantora.GameLib;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace GameTests.Controllers;

/// <summary>
/// A headless scene with what the phone protocol talks to: the root controller, timers, the logic facades, the picture
/// downloader, and the hub component with the <see cref="Controller"/> beside it, over a <see cref="FakeHub"/>. The phone
/// registry and every engine static start clean; a warning the test did not take out of <see cref="Log"/> fails it.
/// </summary>
internal sealed class ControllerScene : IDisposable
{
    private const string SCENE = "Controller test";

    public ControllerScene(Action? build = null)
    {
        _run = GameRun.Start(11);
        DataPath = GameRun.NewDataPath("ctl");
        Host = new HeadlessHost(1f / 60f, DataPath);
        ControllerHub.Service = Hub;
        Scene.Register(SCENE, () =>
        {
            SceneObject.Create("Timers").AddComponent<TimerUtil>();
            var logic = SceneObject.Create("Logic");
            logic.AddComponent<GameLogicCommands>();
            logic.AddComponent<GameLogicEvents>();
            SceneObject.Create("Coroutines").AddComponent<CoroutineHandler>();
            var phones = SceneObject.Create("Controller");
            phones.AddComponent<ControllerHub>();
            phones.AddComponent<Controller>();
            build?.Invoke();
            SceneObject.Create("Root").AddComponent<HalvaneCtrl>();
        });
        Host.Boot(SCENE);
        Host.RunFrames(2);
    }

    public FakeHub Hub { get; } = new();

    public HeadlessHost Host { get; }

    private readonly CleanRun _run;

    public LogCapture Log => _run.Log;

    public string DataPath { get; }

    public Halvane Model => HalvaneCtrl.Model ?? throw new InvalidOperationException("No root model.");

    public Controller Controller => Scene.FindFirst<Controller>()!;

    /// <summary>A warning or error the test expects (by a part of its text); it does not fail the test.</summary>
    public void Allow(string message) => _run.Expected.Add(message);

    /// <summary>Runs the frames that bring hub events to the main thread.</summary>
    public void Flush() => Host.RunFrames(1);

    public void Connect(params (int DeviceId, string Nickname)[] phones)
    {
        foreach (var (id, nickname) in phones) Hub.Connect(id, nickname);
        Flush();
    }

    public Player PlayerOf(int deviceId) => Model.Players.Single(p => p.Id == deviceId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The last message of <paramref name="type"/> that <paramref name="deviceId"/> received, or null.</summary>
    public JsonObject? Last(int deviceId, string type) => Hub.To(deviceId).LastOrDefault(m => (string?)m["type"] == type);

    public void Dispose()
    {
        Host.Dispose();
        try { _run.Dispose(); }
        finally { if (Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true); }
    }

    /// <summary>Warnings (by a part of their text) the test causes on purpose.</summary>
    public List<string> AllowedWarnings => _run.Expected;
}
