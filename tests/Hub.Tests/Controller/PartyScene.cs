using System.Net;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Hub;
using Plinth.Hubs;
using Vantora.GameLib;
using Vantora.GameLogic;
using Vantora.GameModel;
using Vantora.GameScene;

namespace HubTests.Controller;

/// <summary>
/// The real "Main" scene on a headless host with a real hub on a loopback port, as a party starts it: no game until the
/// test creates one, so phones join first. The game reads the hub's clock through <see cref="Clock"/>. Frames run on
/// the test's thread; the <c>…Async</c> helpers keep them running while phones talk to the hub.
/// </summary>
internal sealed class PartyScene : IAsyncDisposable
{
    private readonly string _dataPath = GameTests.GameRun.NewDataPath("party");
    private readonly CleanRun _run;

    private PartyScene(HubServer hub)
    {
        Hub = hub;
        Clock = new PinnedClockHub(hub);
        _run = GameTests.GameRun.Start(11);
        Host = new HeadlessHost(1f / 60f, _dataPath);
        ControllerHub.Service = Clock;
        MainScene.Register();
        Host.Boot(MainScene.NAME);
        Host.RunFrames(2);
    }

    public HubServer Hub { get; }

    public PinnedClockHub Clock { get; }

    public HeadlessHost Host { get; }

    public Halvane Model => HalvaneCtrl.Model ?? throw new InvalidOperationException("No root model.");

    /// <summary>Starts the hub and the scene; <paramref name="configure"/> may change the hub's options first.</summary>
    public static async Task<PartyScene> StartAsync(Action<HubOptions>? configure = null)
    {
        var options = new HubOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            DataFolder = Path.Combine(Path.GetTempPath(), "halvane-party-hub-" + Guid.NewGuid().ToString("N")),
        };
        configure?.Invoke(options);
        return new PartyScene(await HubServer.StartAsync(options));
    }

    /// <summary>The socket address phones join at.</summary>
    public Uri SocketUri => new($"ws://127.0.0.1:{Hub.Port}/ws?code={Hub.JoinCode}");

    /// <summary>A phone that said hello on the join code, as the page does; returns it with its device id.</summary>
    public async Task<(TestPhone Phone, int DeviceId)> JoinAsync(string uid, string nickname)
    {
        var phone = await TestPhone.ConnectAsync(new Uri($"ws://127.0.0.1:{Hub.Port}/ws?code={Hub.JoinCode}"), Hub.BaseAddress);
        return (phone, await phone.HelloAsync(uid, nickname));
    }

    /// <summary>The root model's player of a device, or null.</summary>
    public Player? PlayerOf(int deviceId) =>
        Model.TryGetPlayer(out var player, deviceId.ToString(System.Globalization.CultureInfo.InvariantCulture)) ? player : null;

    /// <summary>What the master's start does: a game of <paramref name="mode"/> and its first round, started.</summary>
    public IRound StartRound(GameMode mode = GameMode.Coop)
    {
        var commands = Scene.FindFirst<GameLogicCommands>()!;
        // The mode's view creates and starts the round when it is shown.
        commands.CreateGame(new GameConfig(mode));
        Host.RunFrames(2);
        return Model.CurrentGame!.CurrentRound!;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most 10 s and 5000 frames; returns whether it held.</summary>
    public async Task<bool> RunUntilAsync(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        for (int i = 0; i < 5000 && DateTime.UtcNow < deadline; i++)
        {
            if (done()) return true;
            Host.RunFrames(1);
            // The hub's events come from its network threads: give them a moment to arrive between frames.
            await Task.Delay(1);
        }
        return done();
    }

    /// <summary>Runs frames while <paramref name="work"/> (a phone or a browser waiting for the screen) goes on, then returns its result.</summary>
    public async Task<T> WhileRunningAsync<T>(Task<T> work)
    {
        Assert.True(await RunUntilAsync(() => work.IsCompleted), "the phone's side never finished");
        return await work;
    }

    /// <inheritdoc cref="WhileRunningAsync{T}(Task{T})"/>
    public async Task WhileRunningAsync(Task work)
    {
        Assert.True(await RunUntilAsync(() => work.IsCompleted), "the phone's side never finished");
        await work;
    }

    /// <summary>Warnings or errors (by a part of their text) the test causes on purpose.</summary>
    public List<string> Expected => _run.Expected;

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        try
        {
            _run.Dispose();
        }
        finally
        {
            await Hub.DisposeAsync();
            try { if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
        }
    }
}
