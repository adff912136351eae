using System.ComponentModel;
using Orvik;
using Log = Plinth.Log;
using Plinth;
using Plinth.Rooms;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// A tower of an online round. Attached to this screen's <see cref="TowerOnline"/> it plays as any tower and tells the
/// other screen every change (new block, rope, height, wind, collapse) on its networked object; attached to a
/// <see cref="TowerOnlineRemote"/> it is the mirror of the other screen's tower and replays those calls
/// <see cref="NetworkExecutor.REMOTE_DELAY"/> seconds after they were sent. Main thread only.
/// </summary>
public partial class TowerOnlineCtrl : TowerCtrl, INetworkCallTarget
{
    public const string SPAWN_REMOTE_BLOCK = "SpawnRemoteBlock";
    public const string UPDATE_REMOTE_ROPE_TARGET = "UpdateRemoteRopeTarget";
    public const string UPDATE_REMOTE_HEIGHT = "UpdateRemoteHeight";
    public const string COLLAPSE_REMOTE = "CollapseRemote";
    public const string WIND_REMOTE = "WindRemote";

    /// <summary>Cycles of the rope's swing per second of lateness a late rope command catches up.</summary>
    public const float ROPE_CYCLES_PER_SECOND = 0.25f;

    /// <summary>Required heights of the six online levels, world units: the same on both screens whatever the mode.</summary>
    public static readonly float[] LEVEL_HEIGHTS = [0f, 30f, 80f, 125f, 180f, 230f];

    private const int LEVEL_COUNT = 6;

    protected List<BlockCtrl> _blocks = new();
    private NetworkView? _view;
    private bool _collapseSent;

    /// <summary>The attached tower as this screen's online tower, or none.</summary>
    public TowerOnline? OnlineModel => _tower as TowerOnline;

    /// <summary>The attached tower as the mirror of the other screen's, or none.</summary>
    public TowerOnlineRemote? RemoteModel => _tower as TowerOnlineRemote;

    /// <summary>Whether this controller mirrors the other screen's tower.</summary>
    public bool IsMirror => _tower is TowerOnlineRemote;

    /// <summary>The block controllers this tower made since it was attached (own and mirrored).</summary>
    public IReadOnlyList<BlockCtrl> Blocks => _blocks;

    /// <summary>The tower's networked object.</summary>
    public NetworkView? View => _view is { IsDestroyed: false } ? _view : _view = Object.GetComponent<NetworkView>();

    /// <summary>
    /// Attaches <paramref name="tower"/>: a <see cref="TowerOnlineRemote"/> becomes the mirror (its theme came with it, its
    /// events are not followed); any other tower is played here. <paramref name="ropeOffset"/> is where the swing starts, in cycles.
    /// </summary>
    public override void AttachModel(Tower tower, IRound round, TowerPosition position, float ropeOffset = float.MinValue)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (tower is TowerOnlineRemote remote)
        {
            ReleaseModel();
            _tower = remote;
            if (_rope != null)
            {
                var p = _rope.Position;
                _rope.Position = new System.Numerics.Vector3(p.X, remote.Height + _ropeOffset, p.Z);
            }
            _ropeAnimator?.Play(ROPE_STATE, 0, ropeOffset == float.MinValue ? 0f : ropeOffset);
            UpdateFlagHeight(remote.Height);
            foreach (var level in GetLevels(round)) remote.AddLevel(level);
        }
        else
        {
            base.AttachModel(tower, round, position, ropeOffset);
        }
        _blocks = new List<BlockCtrl>();
        _collapseSent = false;
    }

    /// <summary>The six online levels, whatever the round: both screens share the same level heights.</summary>
    public override Level[] GetLevels(IRound round) =>
    [
        new Level(LEVEL_HEIGHTS[0], 1, _blockLevel1), new Level(LEVEL_HEIGHTS[1], 2, _blockLevel2), new Level(LEVEL_HEIGHTS[2], 3, _blockLevel3),
        new Level(LEVEL_HEIGHTS[3], 4, _blockLevel4), new Level(LEVEL_HEIGHTS[4], 5, _blockLevel5), new Level(LEVEL_HEIGHTS[5], 6, _blockLevel6),
    ];

    /// <summary>
    /// The mirror's swing starts at <paramref name="ropeAnimatorOffset"/> (cycles) at <paramref name="remoteTime"/> +
    /// <see cref="NetworkExecutor.REMOTE_DELAY"/>, so it swings in step with the owner's 0.15 s behind.
    /// </summary>
    public virtual void Synchronize(float ropeAnimatorOffset, double remoteTime) =>
        NetworkExecutor.Execute((forward, _) => _ropeAnimator?.Play(ROPE_STATE, 0, ropeAnimatorOffset + forward * ROPE_CYCLES_PER_SECOND), remoteTime);

    /// <summary>Makes an own block under the rope, with a view id of its own, and announces it to the other screen.</summary>
    public override void SpawnBlock(Block block)
    {
        if (_blockToSpawn == null || _spawnPoint == null) return;
        var o = Scene.Instantiate(_blockToSpawn, _spawnPoint.Transform.Position, _spawnPoint.Transform.Rotation);
        var ctrl = o.GetComponent<BlockOnlineCtrl>();
        if (ctrl == null)
        {
            Scene.Destroy(o);
            throw new InvalidOperationException($"The block template \"{_blockToSpawn.Name}\" of an online tower needs a BlockOnlineCtrl.");
        }
        var view = AddBlockView(o);
        if (View?.Client is not { } client || !client.TryAllocateViewId(false, out var viewId))
        {
            Log.Error("Failed to allocate a ViewId.");
            Scene.Destroy(o);
            return;
        }
        view.Assign(client, viewId, holdsId: true);
        PrepareBlock(ctrl, block, true);
        var color = block.Player?.Color ?? Color.White;
        View?.Rpc(SPAWN_REMOTE_BLOCK, viewId, color.R, color.G, color.B, ctrl.GenerationSeed, block.Tower.Theme, _tower?.CurrentLevel?.Number ?? 1);
    }

    /// <summary>Registers a new block with the frame loop, hangs it on the rope and attaches <paramref name="model"/> (when given).</summary>
    public void PrepareBlock(BlockCtrl ctrl, Block? model, bool mine)
    {
        ArgumentNullException.ThrowIfNull(ctrl);
        GameManager.instance?.RegisterBehaviour(ctrl.Object, true, true, true);
        ctrl.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
        ctrl.SetSpawnPoint(_spawnPoint, this);
        ctrl.Object.Name = mine ? "Block (mine)" : "Block (remote)";
        ctrl.Object.Layer = Object.Layer;
        _blocks.Add(ctrl);
        if (model != null) ctrl.AttachModel(model);
    }

    /// <summary>A block replaced by <paramref name="replacement"/> (its totem) keeps its place in <see cref="Blocks"/>.</summary>
    public void ReplaceBlock(BlockCtrl old, BlockCtrl replacement)
    {
        var i = _blocks.IndexOf(old);
        if (i >= 0) _blocks[i] = replacement;
        else _blocks.Add(replacement);
    }

    protected override void OnBlockReleasedHandler(object? sender, EventArgs e)
    {
        base.OnBlockReleasedHandler(sender, e);
        SendRopeTarget();
    }

    protected override void OnBlockDestroyedHandler(object? sender, BlockStateChangedEventArgs e)
    {
        base.OnBlockDestroyedHandler(sender, e);
        SendRopeTarget();
    }

    protected override void OnTowerPropertyChangedHandler(object? sender, PropertyChangedEventArgs e)
    {
        base.OnTowerPropertyChangedHandler(sender, e);
        if (e.PropertyName != nameof(Tower.Height) || _tower == null) return;
        SendRopeTarget();
        View?.Rpc(UPDATE_REMOTE_HEIGHT, _tower.Height);
    }

    protected override void OnTowerCollapsedHandler(object? sender, TowerCollapsedEventArgs e)
    {
        base.OnTowerCollapsedHandler(sender, e);
        SendCollapse();
    }

    /// <summary>
    /// Tells the other screen this tower fell, once. Its falling blocks call this before they tell of themselves: the
    /// collapse decides the round, and a tall tower's block calls come in a burst the room service may cut short.
    /// </summary>
    public void SendCollapse()
    {
        if (_collapseSent || IsMirror || _tower is not { HasCollapsed: true }) return;
        _collapseSent = true;
        // Stamped with the collapse's own time: both screens then judge a close finish on the same two numbers.
        if (OnlineModel is { CollapseTime: > 0 } online) View?.RpcAt(online.CollapseTime, COLLAPSE_REMOTE);
        else View?.Rpc(COLLAPSE_REMOTE);
    }

    protected override void OnTowerWindStateChangedHandler(object? sender, TowerWindStateChangedEventArgs e)
    {
        base.OnTowerWindStateChangedHandler(sender, e);
        View?.Rpc(WIND_REMOTE, e.Direction == TowerWindStateChangedEventArgs.WindDirection.Right ? 1 : -1, e.IsActivated);
    }

    /// <summary>The rope as it is now: target height, normalised time of the swing and its speed.</summary>
    private void SendRopeTarget()
    {
        var t = _ropeAnimator?.GetCurrentState(0).NormalizedTime ?? 0f;
        View?.Rpc(UPDATE_REMOTE_ROPE_TARGET, _ropeTarget, t, BlockSpeed);
    }

    /// <summary>The networked object of a block: reliable, delta-compressed, streaming its body view only.</summary>
    internal static NetworkView AddBlockView(SceneObject block)
    {
        var view = block.AddComponent<NetworkView>();
        view.ObservedComponents = new List<INetworkObserved> { block.AddComponent<BlockBodyView>() };
        view.Synchronization = RoomSyncMode.ReliableDeltaCompressed;
        return view;
    }
}
