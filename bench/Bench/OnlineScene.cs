using System.Diagnostics;
using System.Net;
using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Rooms;
using Plinth.Rooms.Server;
using Vantora.GameLogic;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;
using Vantora.GameScene;

namespace Bench;

/// <summary>
/// The real "Main" scene of an online round, headless, as one screen has it: this screen's tower (a networked object of a
/// room on a room-service node over loopback) built from landed blocks as the NoMercy bench builds its towers, and the
/// other screen's tower beside it, mirrored from the calls that screen sends (the same blocks, landed and locked as
/// they were there), with one mirrored block falling toward it as it takes the other screen's body stream. The scene, its views and players
/// are a NoMercy round's, whose own two towers are taken away, so that only the towers differ from the local bench.
/// </summary>
internal sealed class OnlineScene : IAsyncDisposable
{
    /// <summary>The other screen's actor number in the room.</summary>
    public const int OTHER = 2;

    private const double LATE = 0.2;
    private const double BUILD_SPEED_UP = 8;
    private const float STREAM_FALL_FROM = 40f;
    private const float STREAM_FALL_TO = 8f;
    private Vector2 _fallFrom;
    private float _fallTo;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "halvane-bench-" + Guid.NewGuid().ToString("N"));
    private RoomServer? _server;
    private RoomClient? _client;
    private int _nextViewId = OTHER * RoomClient.VIEWS_PER_OWNER + 1;

    private OnlineScene() => Host = new HeadlessHost(NoMercyScene.FRAME, _data);

    public HeadlessHost Host { get; }

    public RoundOnline Round { get; private set; } = null!;

    public TowerOnlineCtrl Own { get; private set; } = null!;

    public TowerOnlineCtrl Mirror { get; private set; } = null!;

    /// <summary>The mirrored block that takes the other screen's body stream.</summary>
    public BlockOnlineCtrl Streamed { get; private set; } = null!;

    public static async Task<OnlineScene> CreateAsync(int blocksPerTower, int seed = 5)
    {
        var server = await RoomServer.StartAsync(new RoomServerOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            Region = "bench",
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        GameProcessState.Reset(seed);
        var scene = new OnlineScene { _server = server };
        scene.Build(blocksPerTower);
        return scene;
    }

    private void Build(int blocksPerTower)
    {
        NoMercyScene.BootNoMercyRound(Host);
        foreach (var local in Scene.FindObjectsOfType<TowerCtrl>())
        {
            local.Tower!.Stop();
            if (BlockCtrl.GetCtrlOf(local.Tower.CurrentBlock) is { } hanging) hanging.VDestroyBehaviour();
            local.VDestroyBehaviour();
        }

        _client = new RoomClient(new RoomClientOptions { ServiceUri = _server!.LocalUri, AppId = "bench", UserId = "screen" });
        _client.Connect();
        Pump(() => _client.IsConnectedAndReady, "the connection");
        _client.CreateRoom();
        Pump(() => _client.InRoom, "the room");
        NetworkClock.Source = () => _client.Time;
        NetworkObjects.Use(_client);

        var players = HalvaneCtrl.Model!.CurrentGame!.Players.ToList();
        Round = new RoundOnline(players, 1, false);
        var own = NetworkObjects.Instantiate(OnlineTemplates.TOWER, new Vector3(-11f, 0f, 0f), Quaternion.Identity)!;
        GameManager.instance!.RegisterBehaviour(own, true, true, true);
        own.Name = "Tower (mine)";
        Own = own.GetComponent<TowerOnlineCtrl>()!;
        Own.AttachModel(Round.Tower, Round, TowerPosition.Left, 0.47f);

        var mirror = Scene.Instantiate(OnlineTemplates.Tower, new Vector3(11f, 0f, 0f), Quaternion.Identity);
        mirror.GetComponent<NetworkView>()!.Assign(_client, _nextViewId++, holdsId: false);
        mirror.Name = "Tower (remote)";
        GameManager.instance.RegisterBehaviour(mirror, true, true, true);
        Mirror = mirror.GetComponent<TowerOnlineCtrl>()!;
        var remote = new TowerOnlineRemote(new List<Player>());
        remote.SetMeta(Round.Tower.Theme, TowerPosition.Right);
        Mirror.AttachModel(remote, Round, TowerPosition.Right, 0f);
        Mirror.Synchronize(0f, NetworkClock.Now);
        Round.SetRemoteTower(remote);

        // The camera follows the higher tower, as the online round controller has it.
        var camera = Scene.FindFirst<CameraHandler>()!;
        camera.SetConstraints(13.5f, 16.8f, -20f);
        Round.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == nameof(RoundOnline.HeightLevel)) camera.SetTarget(Round.HeightLevel);
        };
        SceneObject.Create("Round").AddComponent<RoundDriver>().Round = Round;
        GameManager.instance.RegisterBehaviour(Scene.FindFirst<RoundDriver>()!, true, true);
        Round.Start(0f);
        // The room service takes at most 200 messages a second from a screen: build at no more than eight times the pace of play.
        var clock = Stopwatch.StartNew();
        NoMercyScene.Grow(Host, [Own], blocksPerTower, () => Round.State == RoundState.Started, Describe, frame =>
        {
            var ahead = (frame + 1) * NoMercyScene.FRAME / BUILD_SPEED_UP - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        });

        MirrorOwnTower();
        Host.RunFrames(240);
    }

    /// <summary>What the other screen's calls would build: each standing block announced, dropped, landed and, if locked there, locked.</summary>
    private void MirrorOwnTower()
    {
        var offset = new Vector3(22f, 0f, 0f);
        foreach (var block in Round.Tower.Blocks.Where(b => b.State is BlockState.Linked or BlockState.Locked))
        {
            var own = (BlockOnlineCtrl)BlockCtrl.GetCtrlOf(block)!;
            var ctrl = Spawn(own);
            var p = own.Transform.Position + offset;
            Call(ctrl.View!, BlockOnlineCtrl.RELEASE_REMOTE, p, Vector2.Zero, 0f, own.Transform.Rotation);
            Call(ctrl.View!, BlockOnlineCtrl.LAND_REMOTE, p, Vector2.Zero, 0f, own.Transform.Rotation);
            if (block.State == BlockState.Locked) Call(ctrl.View!, BlockOnlineCtrl.LOCK_REMOTE, p, own.Transform.Rotation);
        }
        Call(Mirror.View!, TowerOnlineCtrl.UPDATE_REMOTE_HEIGHT, Round.Tower.Height);
        var (x, top) = NoMercyScene.TopOf(Own);
        _fallFrom = new Vector2(x + 22f, top + STREAM_FALL_FROM);
        _fallTo = top + STREAM_FALL_TO;
        Streamed = Spawn(Mirror.Blocks.OfType<BlockOnlineCtrl>().Last());
        Call(Streamed.View!, BlockOnlineCtrl.RELEASE_REMOTE, new Vector3(_fallFrom, 0f), Vector2.Zero, 0f, Quaternion.Identity);
    }

    /// <summary>
    /// One state of the other screen's body stream for the streamed block, sent <paramref name="age"/> seconds ago, at its
    /// pose: a block falling toward the mirror's stack, as every drop streams, taken back up before it lands.
    /// </summary>
    public void StreamState(double age = 0.03)
    {
        var body = Streamed.Body!;
        if (body.Position.Y < _fallTo)
        {
            body.Position = _fallFrom;
            body.Velocity = Vector2.Zero;
        }
        ((IRoomView)Streamed.View!).OnRemoteState(new RoomStateEventArgs(Streamed.View!.ViewId,
            [body.Position, body.Rotation, body.Velocity, body.AngularVelocity], OTHER, NetworkClock.Now - age));
    }

    public string Describe() =>
        $"round {Round.State}, own {NoMercyScene.Standing(Own)} standing of {Round.Tower.Blocks.Count}, {Round.Tower.Height:0.0} m; mirror {Mirror.Blocks.Count} blocks, {Mirror.Blocks.Count(b => b.Body!.BodyType == Plinth.Physics.BodyType.Static)} locked";

    private BlockOnlineCtrl Spawn(BlockCtrl like)
    {
        var level = like.Object.Source is { } t && int.TryParse(t.Name[^1..], System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 1;
        var color = like.Model?.Player?.Color ?? Color.White;
        Call(Mirror.View!, TowerOnlineCtrl.SPAWN_REMOTE_BLOCK, _nextViewId++, color.R, color.G, color.B, like.GenerationSeed, Round.Tower.Theme, level);
        return (BlockOnlineCtrl)Mirror.Blocks[^1];
    }

    private static void Call(NetworkView view, string method, params RoomValue[] args) =>
        ((IRoomView)view).OnRemoteCall(new RoomCallEventArgs(view.ViewId, method, args, OTHER, NetworkClock.Now - LATE));

    private void Pump(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException("timed out waiting for " + what);
            Host.RunFrames(1);
            Thread.Sleep(5);
        }
    }

    public async ValueTask DisposeAsync()
    {
        NetworkObjects.Use(null);
        _client?.Dispose();
        Host.Dispose();
        GameProcessState.Reset();
        if (_server != null) await _server.DisposeAsync();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>Runs the online round's clock, as the online round controller does.</summary>
    private sealed class RoundDriver : GameBehaviour
    {
        public RoundOnline? Round;

        public override void VUpdate() => Round?.Update(Time.DeltaTime);
    }
}
