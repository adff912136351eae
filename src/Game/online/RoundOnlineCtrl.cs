using System.ComponentModel;
using System.Globalization;
using System.Numerics;
using Orvik;
using Plinth;
using Plinth.Rooms;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// The room's round controller for one round against another screen: makes this screen's tower and announces it,
/// mirrors the other screen's tower when its announcement arrives, runs the round's clock, drives the camera and the
/// level indicators, and cancels the round when the other screen (or this one's connection) goes. Main thread only.
/// </summary>
public class RoundOnlineCtrl : VersusRoundCtrl, IRoomCallbacks, INetworkCallTarget
{
    /// <summary>The remote call announcing a screen's own tower.</summary>
    public const string PREPARE_REMOTE_TOWER = "PrepareRemoteTower";

    public const string OPPONENT_LEFT = "Your opponent left";
    public const string CONNECTION_LOST = "Connection lost";

    /// <summary>
    /// How far back a close is undone when the other screen is reported gone without the moment its link went (a node
    /// of an older protocol), seconds: the room hears of a screen whose gateway died up to 2 s after the screen itself
    /// lost its link, plus a margin for the collapse in flight.
    /// </summary>
    public const double OPPONENT_LOSS_WINDOW_SECONDS = 2.5;

    /// <summary>
    /// How far back a close is undone when this screen loses its own link before it heard anything from the room,
    /// seconds: the other screen hears of it about 1 to 2 s later and undoes a close up to 2.5 s before that.
    /// </summary>
    public const double OWN_LOSS_WINDOW_SECONDS = 1;

    /// <summary>Where the leading rope starts its swing (normalised time): the two ropes swing nearly half a cycle apart.</summary>
    public const float ROPE_LEAD = 0.47f;

    public const float CAMERA_MIN_Y = 13.5f;
    public const float CAMERA_END_Y = 16.8f;
    public const float CAMERA_DEPTH = 20f;

    internal string _towerPrefabName = "";
    private RoomClient? _client;
    private TowerOnlineCtrl? _tower;
    private TowerOnlineCtrl? _remoteTower;

    /// <summary>This screen's tower, once made.</summary>
    public TowerOnlineCtrl? Tower => _tower;

    /// <summary>The other screen's tower as mirrored here, once announced.</summary>
    public TowerOnlineCtrl? RemoteTower => _remoteTower;

    private bool IsMaster => _client is { IsMasterClient: true };

    /// <summary>
    /// Makes this screen's tower at <paramref name="position"/> as its own networked object, sets the camera and the
    /// level indicators, announces the tower to the other screen and says this screen is ready.
    /// </summary>
    public void PrepareTowerAndCamera(Vector3 position)
    {
        if (_round == null) return;
        var o = NetworkObjects.Instantiate(_towerPrefabName, position, Quaternion.Identity, roomOwned: false);
        var view = o?.GetComponent<NetworkView>();
        var ctrl = o?.GetComponent<TowerOnlineCtrl>();
        if (o == null || view == null || ctrl == null)
        {
            Plinth.Log.Warning("This screen's tower could not be made.", this);
            return;
        }
        GameManager.instance?.RegisterBehaviour(o, true, true, true);
        float ropeOffset = RopeOffset(_round.Number, IsMaster);
        ctrl.Transform.Position = position;
        ctrl.AttachModel(_round.Tower, _round, IsMaster ? TowerPosition.Left : TowerPosition.Right, ropeOffset);
        o.Name = "Tower (mine)";
        _tower = ctrl;
        _camera?.SetConstraints(CAMERA_MIN_Y, CAMERA_END_Y, -CAMERA_DEPTH);
        SetLevelIndicators(_round.Tower, CAMERA_DEPTH);
        Object.GetComponent<NetworkView>()?.Rpc(PREPARE_REMOTE_TOWER, view.ViewId, _round.Tower.Theme, ropeOffset);
        _client?.SetLocalPlayerProperties([new(PlayerProps.READY, true)]);
    }

    /// <summary>Where a screen's rope starts: the master leads in odd rounds, the other screen in even ones.</summary>
    public static float RopeOffset(int roundNumber, bool isMaster) => (roundNumber % 2 != 0) == isMaster ? ROPE_LEAD : 0f;

    /// <summary>"PrepareRemoteTower" (view id, theme, rope offset): the other screen's tower is mirrored here.</summary>
    public bool OnRemoteCall(NetworkView view, RoomCallEventArgs call)
    {
        if (call.Method != PREPARE_REMOTE_TOWER) return false;
        if (!NetworkView.HasArguments(call, RoomValueKind.Int, RoomValueKind.String, RoomValueKind.Float))
        {
            Plinth.Log.Warning($"\"{PREPARE_REMOTE_TOWER}\" with arguments of the wrong kinds; ignored.", this);
            return true;
        }
        var args = call.Arguments;
        PrepareRemoteTower(args[0].AsInt, args[1].AsString, args[2].AsFloat, call.Sender, call.SendTime);
        return true;
    }

    /// <summary>
    /// Mirrors the other screen's tower <paramref name="viewId"/> here: a remote tower model with its theme, on the other
    /// side, its rope in step with the owner's. Ignored (logged) without a round, when the round already has its
    /// mirror, or when no tower of <paramref name="sender"/> carries the id.
    /// </summary>
    public void PrepareRemoteTower(int viewId, string theme, float ropeAnimatorOffset, int sender, double sendTime)
    {
        string id = viewId.ToString(CultureInfo.InvariantCulture);
        if (_round == null || _round.RemoteTower != null)
        {
            Plinth.Log.Warning($"The other screen's tower {id} came with no round waiting for it; ignored.", this);
            return;
        }
        var view = NetworkObjects.Find(viewId);
        var ctrl = view?.Object.GetComponent<TowerOnlineCtrl>();
        if (view == null || ctrl == null || view.IsMine || view.OwnerActor != sender)
        {
            Plinth.Log.Warning($"No tower of the other screen carries the view id {id}; ignored.", this);
            return;
        }
        var side = IsMaster ? TowerPosition.Right : TowerPosition.Left;
        var remote = new TowerOnlineRemote(new List<Player>());
        remote.SetMeta(theme, side);
        view.Object.Name = "Tower (remote)";
        GameManager.instance?.RegisterBehaviour(view.Object, true, true, true);
        ctrl.AttachModel(remote, _round, side, 0f);
        ctrl.Synchronize(ropeAnimatorOffset, sendTime);
        _remoteTower = ctrl;
        _round.SetRemoteTower(remote);
    }

    // Both screens judge the round by one moment, when the link between them went: the room stamps it on the leave it
    // tells the screen that stays, and the screen that lost its link takes the last frame it had from the room. A round
    // closed before that moment counts on both, one closed at or after it on neither. A match already over keeps its
    // score (the model's rounds know it): the screens leave at its end.
    public void OnPlayerLeftRoom(RoomPlayer player)
    {
        if (player.IsLocal) _round?.HandleLinkLoss(CONNECTION_LOST, player.LinkLostAt ?? OwnLinkLostAt(_client, NetworkClock.Now));
        else _round?.HandleLinkLoss(OPPONENT_LEFT, OpponentLinkLostAt(player.LinkLostAt, NetworkClock.Now));
    }

    public void OnLeftRoom() => _round?.HandleLinkLoss(CONNECTION_LOST, OwnLinkLostAt(_client, NetworkClock.Now));

    public void OnDisconnected(RoomDisconnectCause cause) => _round?.HandleLinkLoss(CONNECTION_LOST, OwnLinkLostAt(_client, NetworkClock.Now));

    /// <summary>
    /// When the other screen's link went, network time: the room's stamp on its leave, or, from a service that does not
    /// stamp, <see cref="OPPONENT_LOSS_WINDOW_SECONDS"/> before <paramref name="now"/>.
    /// </summary>
    public static double OpponentLinkLostAt(double? stamp, double now) => stamp ?? now - OPPONENT_LOSS_WINDOW_SECONDS;

    /// <summary>
    /// When this screen's own link went, network time: the last frame it had from the room, or, before any,
    /// <see cref="OWN_LOSS_WINDOW_SECONDS"/> before <paramref name="now"/>.
    /// </summary>
    public static double OwnLinkLostAt(RoomClient? client, double now) =>
        client is { LastRoomFrameTime: > 0 } ? client.LastRoomFrameTime : now - OWN_LOSS_WINDOW_SECONDS;

    protected override void Awake()
    {
        base.Awake();
        _client = NetworkObjects.Client;
        _client?.AddCallbackTarget(this);
    }

    protected override void OnDestroy()
    {
        _client?.RemoveCallbackTarget(this);
        base.OnDestroy();
    }
}
