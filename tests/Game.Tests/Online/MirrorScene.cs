using System.Numerics;
using Orvik;
using Orvik.Utils;
using Plinth;
using Plinth.Rooms;
using Vantora.GameLogic;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;
using Vantora.GameScene;

namespace GameTests.Online;

/// <summary>
/// The mirror side alone, headless: the other screen's tower (view 1001, owned by actor 1) on this screen, fed with the
/// calls and states that screen would send, on a network clock that follows the frames (1000 s + game time).
/// Every static of the game starts clean; a warning or error the test did not expect fails it.
/// </summary>
internal sealed class MirrorScene : IDisposable
{
    public const string SCENE = "Mirror";
    public const int OWNER = 1;
    public const int TOWER_VIEW = 1001;
    public const double CLOCK_ORIGIN = 1000.0;

    private readonly CleanRun _run;
    private readonly string _dataPath;

    public MirrorScene(int seed = 3)
    {
        _run = GameRun.Start(seed);
        _dataPath = GameRun.NewDataPath("mirror");
        Host = new HeadlessHost(1f / 60f, _dataPath);
        MainScene.Register();
        Scene.Register(SCENE, () =>
        {
            SceneObject.Create("Timers").AddComponent<TimerUtil>();
            SceneObject.Create("Network Executor").AddComponent<NetworkExecutor>();
            SceneObject.Create("Manager").AddComponent<GameManager>();
        });
        Host.Boot(SCENE);
        NetworkClock.Source = () => CLOCK_ORIGIN + Time.UnscaledTime;
        Round = new RoundOnline(new List<Player> { new("p1", Color.White, 1, "Ann") }, 1, false);
        RemoteModel = new TowerOnlineRemote(new List<Player>());
        RemoteModel.SetMeta("default", TowerPosition.Left);
        Mirror = Tower(RemoteModel, TOWER_VIEW);
    }

    public HeadlessHost Host { get; }

    public RoundOnline Round { get; }

    public TowerOnlineRemote RemoteModel { get; }

    public TowerOnlineCtrl Mirror { get; }

    /// <summary>Warnings (by a part of their text) the test causes on purpose.</summary>
    public List<string> AllowedWarnings => _run.Expected;

    /// <summary>The warnings logged so far (reading them tells the run they were looked at).</summary>
    public IReadOnlyList<string> Warnings => _run.Warnings;

    /// <summary>The errors logged so far (reading them tells the run they were looked at).</summary>
    public IReadOnlyList<string> Errors => _run.Errors;

    public static double Now => NetworkClock.Now;

    /// <summary>An online tower at (−11, 0) with view id <paramref name="viewId"/>, attached to <paramref name="model"/>.</summary>
    public TowerOnlineCtrl Tower(Tower model, int viewId)
    {
        var o = Scene.Instantiate(OnlineTemplates.Tower, new Vector3(-11f, 0f, 0f), Quaternion.Identity);
        o.GetComponent<NetworkView>()!.ViewId = viewId;
        GameManager.instance!.RegisterBehaviour(o, true, true, true);
        var ctrl = o.GetComponent<TowerOnlineCtrl>()!;
        ctrl.AttachModel(model, Round, TowerPosition.Left, 0f);
        return ctrl;
    }

    /// <summary>Delivers a call from <paramref name="sender"/>, sent at <paramref name="sendTime"/>, to <paramref name="view"/> as the room client would.</summary>
    public static void Call(NetworkView view, string method, double sendTime, int sender = OWNER, params RoomValue[] args) =>
        ((IRoomView)view).OnRemoteCall(new RoomCallEventArgs(view.ViewId, method, args, sender, sendTime));

    /// <summary>Delivers a state of the body stream, sent at <paramref name="sendTime"/>, to <paramref name="view"/>.</summary>
    public static void State(NetworkView view, double sendTime, Vector2 position, float rotation, Vector2 velocity, float angularVelocity, int sender = OWNER) =>
        ((IRoomView)view).OnRemoteState(new RoomStateEventArgs(view.ViewId, [position, rotation, velocity, angularVelocity], sender, sendTime));

    /// <summary>Announces a mirrored block with view id <paramref name="viewId"/> of level <paramref name="level"/>, as its owner would.</summary>
    public BlockOnlineCtrl? Spawn(int viewId, int level = 1, int sender = OWNER, Color? color = null, int seed = 12345)
    {
        var c = color ?? new Color(0.2627451f, 0.8039216f, 0.3137255f);
        var before = Mirror.Blocks.Count;
        Call(Mirror.View!, TowerOnlineCtrl.SPAWN_REMOTE_BLOCK, Now, sender, viewId, c.R, c.G, c.B, seed, "default", level);
        return Mirror.Blocks.Count > before ? (BlockOnlineCtrl)Mirror.Blocks[^1] : null;
    }

    /// <summary>The owner dropped <paramref name="block"/> now at its current pose, moving down; runs until the mirror took it.</summary>
    public void Release(BlockOnlineCtrl block, Vector2 velocity = default)
    {
        Call(block.View!, BlockOnlineCtrl.RELEASE_REMOTE, Now, OWNER, block.Transform.Position, velocity, 0f, Quaternion.Identity);
        Assert.True(Host.RunUntil(() => block.BodyView!.IsStreaming, 30), "the release at due time");
    }

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public void Dispose()
    {
        Host.Dispose();
        try { _run.Dispose(); }
        finally { if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, recursive: true); }
    }
}
