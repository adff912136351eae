using Plinth;
using Plinth.Rooms;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;
using static Plinth.Rooms.RoomValueKind;

namespace Vantora.GameLogic;

public partial class TowerOnlineCtrl
{
    /// <summary>
    /// A call from the other screen on this tower's networked object. Only a mirror takes tower calls, and only from the
    /// screen that owns the tower; a call of the wrong shape is dropped too. Each drop is logged.
    /// </summary>
    public virtual bool OnRemoteCall(NetworkView view, RoomCallEventArgs call)
    {
        switch (call.Method)
        {
            case SPAWN_REMOTE_BLOCK:
            case UPDATE_REMOTE_ROPE_TARGET:
            case UPDATE_REMOTE_HEIGHT:
            case COLLAPSE_REMOTE:
            case WIND_REMOTE:
                break;
            default:
                return false;
        }
        if (RemoteModel == null || view.IsMine || !view.IsFromOwner(call))
        {
            Log.Warning($"Dropped \"{call.Method}\" from actor {call.Sender} on tower view {view.ViewId}: only the tower's owner may call it, on its mirror.");
            return true;
        }
        if (!HasShape(call))
        {
            Log.Warning($"Dropped \"{call.Method}\" from actor {call.Sender} on tower view {view.ViewId}: its arguments are not those of the call.");
            return true;
        }
        var a = call.Arguments;
        switch (call.Method)
        {
            case SPAWN_REMOTE_BLOCK:
                SpawnRemoteBlock(a[0].AsInt, a[1].AsFloat, a[2].AsFloat, a[3].AsFloat, a[4].AsInt, a[5].AsString, a[6].AsInt, call.Sender, call.SendTime);
                break;
            case UPDATE_REMOTE_ROPE_TARGET:
                UpdateRemoteRopeTarget(a[0].AsFloat, a[1].AsFloat, a[2].AsFloat, call.SendTime);
                break;
            case UPDATE_REMOTE_HEIGHT:
                UpdateRemoteHeight(a[0].AsFloat, call.SendTime);
                break;
            case COLLAPSE_REMOTE:
                CollapseRemote(call.SendTime);
                break;
            case WIND_REMOTE:
                WindRemote(a[0].AsInt, a[1].AsBool, call.SendTime);
                break;
        }
        return true;
    }

    /// <summary>
    /// Mirrors a block of the other screen at once, hanging on this rope: the template of the level with that number (level
    /// 1's for a number outside 1 to 6), the facade drawn from the owner's seed, colour and theme. A view id outside the
    /// sender's range, or one an object here already carries, is ignored. At due time the rope swings at full speed.
    /// </summary>
    public virtual void SpawnRemoteBlock(int viewId, float r, float g, float b, int seed, string theme, int levelNumber, int sender, double remoteTime)
    {
        if (RemoteModel is not { } remote || _spawnPoint == null) return;
        if (viewId % RoomClient.VIEWS_PER_OWNER == 0 || viewId <= 0 || RoomClient.OwnerOf(viewId) != sender)
        {
            Log.Warning($"Ignored \"{SPAWN_REMOTE_BLOCK}\" from actor {sender}: view id {viewId} is not in its range.");
            return;
        }
        if (IsViewIdInUse(viewId))
        {
            Log.Warning($"Ignored \"{SPAWN_REMOTE_BLOCK}\" from actor {sender}: view id {viewId} is already in use.");
            return;
        }
        if (levelNumber is < 1 or > LEVEL_COUNT)
        {
            Log.Warning($"\"{SPAWN_REMOTE_BLOCK}\" from actor {sender} names level {levelNumber}: the block of level 1 is used.");
            levelNumber = 1;
        }
        var template = (remote.GetLevel(levelNumber) ?? remote.GetLevel(1))?.BlockPrefab as Template ?? _blockLevel1;
        if (template == null) return;
        var o = Scene.Instantiate(template, _spawnPoint.Transform.Position, _spawnPoint.Transform.Rotation);
        var ctrl = o.GetComponent<BlockOnlineCtrl>();
        if (ctrl == null)
        {
            Scene.Destroy(o);
            throw new InvalidOperationException($"The block template \"{template.Name}\" of an online tower needs a BlockOnlineCtrl.");
        }
        var model = new BlockOnlineRemote(remote);
        var view = AddBlockView(o);
        if (View?.Client is { } client) view.Assign(client, viewId, holdsId: false);
        else view.ViewId = viewId;
        PrepareBlock(ctrl, model, false);
        ctrl.Generate(seed, new Color(r, g, b, 1f), theme);
        remote.NotifySpawn(model);
        NetworkExecutor.Execute((_, _) => BlockSpeed = 1f, remoteTime);
    }

    /// <summary>At due time the rope moves toward <paramref name="ropeTarget"/> and swings from <paramref name="normalizedTime"/> (plus the lateness) at <paramref name="speed"/>.</summary>
    public virtual void UpdateRemoteRopeTarget(float ropeTarget, float normalizedTime, float speed, double remoteTime) =>
        NetworkExecutor.Execute((forward, _) =>
        {
            _ropeTarget = ropeTarget;
            _ropeAnimator?.Play(ROPE_STATE, 0, normalizedTime + forward * ROPE_CYCLES_PER_SECOND);
            BlockSpeed = speed;
        }, remoteTime);

    /// <summary>At due time the mirrored tower takes the owner's height (which may change its level) and the flag follows.</summary>
    public virtual void UpdateRemoteHeight(float height, double remoteTime) =>
        NetworkExecutor.Execute((_, _) =>
        {
            RemoteModel?.UpdateHeight(height);
            UpdateFlagHeight(height);
        }, remoteTime);

    /// <summary>At due time the mirrored tower collapses, stamped with the send time, so both screens compare on one clock.</summary>
    public virtual void CollapseRemote(double remoteTime) =>
        NetworkExecutor.Execute((_, _) => RemoteModel?.Collapse(remoteTime), remoteTime);

    /// <summary>At due time the mirror shows the owner's wind: −1 blows to the left, any other direction to the right.</summary>
    public virtual void WindRemote(int direction, bool active, double remoteTime) =>
        NetworkExecutor.Execute((_, _) => base.OnTowerWindStateChangedHandler(RemoteModel, new TowerWindStateChangedEventArgs(active,
            direction == -1 ? TowerWindStateChangedEventArgs.WindDirection.Left : TowerWindStateChangedEventArgs.WindDirection.Right)), remoteTime);

    private bool IsViewIdInUse(int viewId)
    {
        if (View is { } own && own.ViewId == viewId) return true;
        if (View?.Client is { } client && client.FindView(viewId) is not null) return true;
        foreach (var b in _blocks)
            if (!b.IsDestroyed && b.Object.GetComponent<NetworkView>() is { IsDestroyed: false } v && v.ViewId == viewId) return true;
        return false;
    }

    private static bool HasShape(RoomCallEventArgs call) => call.Method switch
    {
        SPAWN_REMOTE_BLOCK => NetworkView.HasArguments(call, Int, Float, Float, Float, Int, RoomValueKind.String, Int),
        UPDATE_REMOTE_ROPE_TARGET => NetworkView.HasArguments(call, Float, Float, Float),
        UPDATE_REMOTE_HEIGHT => NetworkView.HasArguments(call, Float),
        COLLAPSE_REMOTE => NetworkView.HasArguments(call),
        WIND_REMOTE => NetworkView.HasArguments(call, Int, Bool),
        _ => false,
    };
}
