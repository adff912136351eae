using System.Diagnostics;
using System.Numerics;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Physics;
using Plinth.Rooms;
using Vantora.GameLogic;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Online;

/// <summary>
/// Two screens in one scene, each with its own room client in one room of a real service over loopback: screen A
/// (the master) owns a tower, screen B holds its mirror. The mirror side lives on a physics layer of its own, so the
/// two copies of the tower never touch. Frames run at the wall clock's pace, since the network clock is real time.
/// Every static of the game starts clean; a warning or error the test did not expect fails it.
/// </summary>
internal sealed class TwoScreens : IDisposable
{
    public const string SCENE = "Two screens";
    public const int MIRROR_LAYER = 7;
    public static readonly Vector3 TowerPosition = new(-11f, 0f, 0f);

    private readonly CleanRun _run;
    private readonly string _dataPath;

    public TwoScreens(Uri service, int seed = 5)
    {
        _run = GameRun.Start(seed);
        _dataPath = GameRun.NewDataPath("sync");
        Host = new HeadlessHost(1f / 60f, _dataPath);
        MainScene.Register();
        Scene.Register(SCENE, () =>
        {
            SceneObject.Create("Timers").AddComponent<TimerUtil>();
            SceneObject.Create("Network Executor").AddComponent<NetworkExecutor>();
            SceneObject.Create("Manager").AddComponent<GameManager>();
        });
        Host.Boot(SCENE);
        for (var layer = 0; layer < Physics2D.LAYER_COUNT; layer++)
            if (layer != MIRROR_LAYER) Physics2D.SetLayerCollision(MIRROR_LAYER, layer, false);

        var app = "sync-" + Guid.NewGuid().ToString("N")[..8];
        A = Client(service, app);
        B = Client(service, app);
        A.Connect();
        B.Connect();
        Require(() => A.IsConnectedAndReady && B.IsConnectedAndReady, "both connections");
        A.CreateRoom();
        Require(() => A.InRoom, "the room");
        B.JoinRandomRoom();
        Require(() => B.InRoom && A.PlayerCount == 2, "the second screen in the room");
        NetworkClock.Source = () => A.Time;
        NetworkObjects.Use(A);
        NetworkObjects.Listen(B);
    }

    public HeadlessHost Host { get; }

    /// <summary>Screen A: the master, owner of the tower.</summary>
    public RoomClient A { get; }

    /// <summary>Screen B: holds the mirror.</summary>
    public RoomClient B { get; }

    /// <summary>Warnings (by a part of their text) the test causes on purpose.</summary>
    public List<string> AllowedWarnings => _run.Expected;

    /// <summary>The warnings logged so far (reading them tells the run they were looked at).</summary>
    public IReadOnlyList<string> Warnings => _run.Warnings;

    public TowerOnlineCtrl Own { get; private set; } = null!;
    public TowerOnlineCtrl Mirror { get; private set; } = null!;
    public TowerOnline OwnModel { get; private set; } = null!;
    public TowerOnlineRemote MirrorModel { get; private set; } = null!;
    public Player Player { get; } = new("p1", new Color(0.8117647f, 0.227451f, 0.227451f), 1, "Ann");

    /// <summary>A's tower at (−11, 0) with one player, and B's mirror of it, attached as the round controllers attach them.</summary>
    public TwoScreens WithTowers(float ropeOffset = 0.47f, Player? second = null)
    {
        var players = second is null ? new List<Player> { Player } : new List<Player> { Player, second };
        var round = new RoundOnline(new List<Player>(players), 1, false);
        OwnModel = new TowerOnline(players);
        var o = NetworkObjects.Instantiate(OnlineTemplates.TOWER, TowerPosition, Quaternion.Identity)!;
        GameManager.instance!.RegisterBehaviour(o, true, true, true);
        o.Name = "Tower (mine)";
        Own = o.GetComponent<TowerOnlineCtrl>()!;
        Own.AttachModel(OwnModel, round, Vantora.GameModel.TowerPosition.Left, ropeOffset);
        var viewId = Own.View!.ViewId;

        Require(() => NetworkObjects.Find(viewId, B) is not null, "the tower's copy on B");
        var copy = NetworkObjects.Find(viewId, B)!.Object;
        SetLayer(copy.Transform, MIRROR_LAYER);
        copy.Name = "Tower (remote)";
        GameManager.instance!.RegisterBehaviour(copy, true, true, true);
        Mirror = copy.GetComponent<TowerOnlineCtrl>()!;
        MirrorModel = new TowerOnlineRemote(new List<Player>());
        MirrorModel.SetMeta(OwnModel.Theme, Vantora.GameModel.TowerPosition.Left);
        Mirror.AttachModel(MirrorModel, round, Vantora.GameModel.TowerPosition.Left, 0f);
        Mirror.Synchronize(ropeOffset, A.Time);
        return this;
    }

    /// <summary>The mirror of the own block <paramref name="own"/> (same view id), or none yet.</summary>
    public BlockOnlineCtrl? MirrorOf(BlockCtrl own)
    {
        var id = own.Object.GetComponent<NetworkView>()!.ViewId;
        return Mirror.Blocks.OfType<BlockOnlineCtrl>().FirstOrDefault(b => !b.IsDestroyed && b.View?.ViewId == id);
    }

    /// <summary>
    /// Drops A's hanging block when the rope passes over the middle of the tower, so it lands on the stack; returns the
    /// network time read just before the drop (no later than the stamp of any call the drop sends).
    /// </summary>
    public double DropOverTheMiddle()
    {
        Require(() => MathF.Abs(Own.SpawnPoint.X - TowerPosition.X) < 0.3f, "the rope over the tower", 5);
        var before = NetworkClock.Now;
        OwnModel.Drop();
        return before;
    }

    /// <summary>Runs frames at the wall clock's pace until <paramref name="done"/> holds (checked before each frame); false after <paramref name="seconds"/>.</summary>
    public bool Run(Func<bool> done, double seconds = 5, Action? eachFrame = null)
    {
        var clock = Stopwatch.StartNew();
        double next = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            Host.RunFrames(1);
            eachFrame?.Invoke();
            next += Host.FrameSeconds;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else next = clock.Elapsed.TotalSeconds;
        }
        return done();
    }

    public void Require(Func<bool> done, string what, double seconds = 5, Action? eachFrame = null) =>
        Assert.True(Run(done, seconds, eachFrame), "timed out waiting for " + what);

    /// <summary>Runs frames for <paramref name="seconds"/> of wall time.</summary>
    public void RunFor(double seconds, Action? eachFrame = null) => Run(() => false, seconds, eachFrame);

    public static void SetLayer(Transform t, int layer)
    {
        t.Object.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private static RoomClient Client(Uri service, string app) => new(new RoomClientOptions
    {
        ServiceUri = service,
        AppId = app,
        GameVersion = "1",
        UserId = "screen-" + Guid.NewGuid().ToString("N")[..6],
    });

    public void Dispose()
    {
        NetworkObjects.Use(null);
        NetworkObjects.StopListening(B);
        A.Dispose();
        B.Dispose();
        Host.Dispose();
        try { _run.Dispose(); }
        finally { if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, recursive: true); }
    }
}
