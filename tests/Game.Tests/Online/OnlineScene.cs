using Orvik.Utils;
using Plinth;
using Plinth.Rooms;
using Vantora.GameLogic;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;
using Vantora.GameScene;
using GameTests.Stage;

namespace GameTests.Online;

/// <summary>
/// The real "Main" scene on a headless host, its room client pointed at a room-service node on loopback, and a
/// scripted peer as the other screen. Frames run at 1/60 s of game time each, with the room's messages taken in at the
/// start of every frame as in the game. Game time runs on while the frames wait for the network, so the computer
/// opponent waits ten minutes here unless a test says otherwise.
/// </summary>
internal sealed class OnlineScene : IDisposable
{
    public const string TOWER = OnlineTemplates.TOWER;

    private readonly SceneFixture _scene;
    private readonly List<RoomPeer> _peers = new();

    public OnlineScene(RoomServiceFixture service, float impostorAt = 600f, int seed = 11)
    {
        Service = service.Server.LocalUri;
        AppId = "halvane-test-" + Guid.NewGuid().ToString("N")[..8];
        _scene = new SceneFixture(seed, options: () =>
        {
            RoomService.AddressOverride = Service;
            RoomService.Settings = new RoomSettings { AppId = AppId };
            NetworkedGameBootstraper.ImpostorAtSeconds = impostorAt;
        });
    }

    public Uri Service { get; }
    public string AppId { get; }
    public HeadlessHost Host => _scene.Host;
    public List<string> AllowedWarnings => _scene.AllowedWarnings;
    public Halvane Model => HalvaneCtrl.Model!;
    public NetworkedGameBootstraper Bootstrap => HalvaneCtrl.Instance!.NetworkedGameBootstraper!;
    public RoomClient Client => OnlineSession.Client!;
    public GameOnlineCtrl? GameCtrl => Scene.FindFirst<GameOnlineCtrl>();
    public RoundOnlineCtrl? RoundCtrl => Scene.FindFirst<RoundOnlineCtrl>();

    /// <summary>Everything the game's status said, in order.</summary>
    public List<string> Statuses { get; } = new();

    /// <summary>Picks Online as the menu would and follows its status.</summary>
    public GameOnline StartOnline()
    {
        var game = (GameOnline)Model.CreateGame(new GameConfig(GameMode.Online));
        Statuses.Add(game.Status.Status);
        game.NetworkStatusChanged += (_, e) => { if (Statuses[^1] != e.Status.Status) Statuses.Add(e.Status.Status); };
        return game;
    }

    /// <summary>A peer screen connected to the same application (not in a room yet).</summary>
    public RoomPeer Peer()
    {
        var peer = new RoomPeer(Service, AppId);
        _peers.Add(peer);
        peer.Client.Connect();
        Require(() => peer.Client.IsConnectedAndReady, "the peer's connection");
        return peer;
    }

    /// <summary>A peer that hosts a room and waits in it.</summary>
    public RoomPeer HostingPeer()
    {
        var peer = Peer();
        peer.Client.CreateRoom();
        Require(() => peer.Client.InRoom, "the peer's room");
        return peer;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="wallSeconds"/> of wall time); false when it never did.</summary>
    public bool RunUntil(Func<bool> done, double wallSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
        return true;
    }

    public void Require(Func<bool> done, string what, double wallSeconds = 10) =>
        Assert.True(RunUntil(done, wallSeconds), "timed out waiting for " + what + "; statuses: " + string.Join(" | ", Statuses));

    /// <summary>Runs frames for about <paramref name="wallSeconds"/> of wall time, to show that something does not happen.</summary>
    public void RunFor(double wallSeconds) => RunUntil(() => false, wallSeconds);

    public void Dispose()
    {
        foreach (var peer in _peers) peer.Dispose();
        try
        {
            _scene.Dispose();
        }
        finally
        {
            RoomService.AddressOverride = null;
            RoomService.Settings = null!;
        }
    }
}
