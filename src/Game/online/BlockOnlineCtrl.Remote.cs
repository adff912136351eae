using System.Numerics;
using Plinth;
using Plinth.Physics;
using Plinth.Rooms;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;

namespace Vantora.GameLogic;

public partial class BlockOnlineCtrl
{
    /// <summary>
    /// A call from the other screen on this block's networked object. Only a mirror takes block calls, and only from the
    /// screen that owns the block; a call of the wrong shape is dropped too. Each drop is logged. Release, landing,
    /// placement and lock apply at due time to whichever controller then answers for this one (its totem, if it was
    /// replaced); the other calls apply to this controller.
    /// </summary>
    public virtual bool OnRemoteCall(NetworkView view, RoomCallEventArgs call)
    {
        if (!IsBlockCall(call.Method)) return false;
        if (!IsMirror || view.IsMine || !view.IsFromOwner(call))
        {
            Log.Warning($"Dropped \"{call.Method}\" from actor {call.Sender} on block view {view.ViewId}: only the block's owner may call it, on its mirror.");
            return true;
        }
        if (!HasShape(call))
        {
            Log.Warning($"Dropped \"{call.Method}\" from actor {call.Sender} on block view {view.ViewId}: its arguments are not those of the call.");
            return true;
        }
        var a = call.Arguments;
        var t = call.SendTime;
        switch (call.Method)
        {
            case RELEASE_REMOTE:
                ReleaseRemote(a[0].AsVector3, a[1].AsVector2, a[2].AsFloat, a[3].AsQuaternion, t);
                break;
            case LAND_REMOTE:
                LandRemote(a[0].AsVector3, a[1].AsVector2, a[2].AsFloat, a[3].AsQuaternion, t);
                break;
            case PLACE_REMOTE:
                PlaceRemote(a[0].AsFloat, a[1].AsBool, t);
                break;
            case LOCK_REMOTE:
                LockRemote(a[0].AsVector3, a[1].AsQuaternion, t);
                break;
            case SCAFFOLD_REMOTE:
                ScaffoldRemote(a[0].AsVector3, a[1].AsQuaternion, a[2].AsFloat, t);
                break;
            case DESTROY_REMOTE:
                DestroyRemote(t);
                break;
            case SWAP_REMOTE:
                SwapRemote(a[0].AsFloat, a[1].AsFloat, a[2].AsFloat, a[3].AsInt, a[4].AsString, t);
                break;
            case TOTEMIZE_REMOTE:
                TotemizeRemote(a[0].AsVector3, a[1].AsQuaternion, t);
                break;
            case COLLAPSE_REMOTE:
                CollapseRemote(t);
                break;
        }
        return true;
    }

    /// <summary>The owner dropped the block: at due time it leaves the rope with the owner's pose and velocities.</summary>
    public virtual void ReleaseRemote(Vector3 position, Vector2 velocity, float angularVelocity, Quaternion rotation, double remoteTime) =>
        NetworkExecutor.Execute((_, receiver) => _ReleaseRemote(position, velocity, angularVelocity, rotation, receiver as BlockOnlineCtrl), this, remoteTime);

    /// <summary>Applies a release to <paramref name="block"/>: stream on, pose and velocities taken, body dynamic, off the rope.</summary>
    public virtual void _ReleaseRemote(Vector3 position, Vector2 velocity, float angularVelocity, Quaternion rotation, BlockOnlineCtrl? block)
    {
        if (block is null || block.IsDestroyed) return;
        block.BodyView?.Stream();
        block._spawnPoint = null;
        if (block._body is { } body)
        {
            body.BodyType = BodyType.Dynamic;
            block.SetPose(position, rotation);
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
        }
        else
        {
            block.SetPose(position, rotation);
        }
    }

    /// <summary>The owner's block landed: at due time it gets its landed mass and, unless already locked, the owner's pose and velocities.</summary>
    public virtual void LandRemote(Vector3 position, Vector2 velocity, float angularVelocity, Quaternion rotation, double remoteTime) =>
        NetworkExecutor.Execute((_, receiver) => _LandRemote(position, velocity, angularVelocity, rotation, receiver as BlockOnlineCtrl), this, remoteTime);

    /// <summary>Applies a landing to <paramref name="block"/>.</summary>
    public virtual void _LandRemote(Vector3 position, Vector2 velocity, float angularVelocity, Quaternion rotation, BlockOnlineCtrl? block)
    {
        if (block is null || block.IsDestroyed) return;
        if (block._body is { } body) body.Mass = MASS_WHEN_LINKED;
        if (block._isLocked) return;
        block.SetPose(position, rotation);
        if (block._body is { BodyType: BodyType.Dynamic } b)
        {
            b.Velocity = velocity;
            b.AngularVelocity = angularVelocity;
        }
    }

    /// <summary>The owner's block was placed: at due time the mirror shows the landing and its model tells the round.</summary>
    public virtual void PlaceRemote(float distance, bool perfect, double remoteTime) =>
        NetworkExecutor.Execute((_, receiver) =>
        {
            if (receiver is not BlockOnlineCtrl { IsDestroyed: false } block) return;
            var args = new BlockPlacedEventArgs(distance, perfect);
            block.OnBlockPlacedHandler(block.RemoteModel, args);
            block.RemoteModel?.Place(distance, perfect);
        }, this, remoteTime);

    /// <summary>The owner locked the block: at due time the mirror takes its final pose and stops.</summary>
    public virtual void LockRemote(Vector3 position, Quaternion rotation, double remoteTime) =>
        NetworkExecutor.Execute((_, receiver) => _LockRemote(position, rotation, receiver as BlockOnlineCtrl), this, remoteTime);

    /// <summary>Applies a lock to <paramref name="block"/>: no more states, the owner's final pose, body static, synchronisation off.</summary>
    public virtual void _LockRemote(Vector3 position, Quaternion rotation, BlockOnlineCtrl? block)
    {
        if (block is null || block.IsDestroyed) return;
        block.ApplyLock(position, rotation);
        if (block.View is { } view) view.Synchronization = RoomSyncMode.Off;
    }

    /// <summary>The owner locked the block as its tower's top: as a lock, with the scaffold on the side of <paramref name="offset"/>.</summary>
    public virtual void ScaffoldRemote(Vector3 position, Quaternion rotation, float offset, double remoteTime) =>
        NetworkExecutor.Execute((_, receiver) => _ScaffoldRemote(position, rotation, offset, receiver as BlockOnlineCtrl), this, remoteTime);

    /// <summary>Applies a lock with scaffold to <paramref name="block"/>.</summary>
    public virtual void _ScaffoldRemote(Vector3 position, Quaternion rotation, float offset, BlockOnlineCtrl? block)
    {
        if (block is null || block.IsDestroyed) return;
        block.ApplyLock(position, rotation);
        block._generator?.Scaffold(offset);
        if (block.View is { } view) view.Synchronization = RoomSyncMode.Off;
    }

    /// <summary>The owner's block was destroyed: at due time this one explodes.</summary>
    public virtual void DestroyRemote(double remoteTime) =>
        NetworkExecutor.Execute((_, _) =>
        {
            if (!IsDestroyed) Explode(0);
        }, remoteTime);

    /// <summary>The owner's block changed owner: at due time this one is redrawn in the new owner's colour, with the swap effect.</summary>
    public virtual void SwapRemote(float r, float g, float b, int seed, string theme, double remoteTime) =>
        NetworkExecutor.Execute((_, _) =>
        {
            if (IsDestroyed) return;
            Generate(seed, new Color(r, g, b, 1f), theme);
            PlayFx(BlockFx.Swap);
            _blockSwappedClip?.Play();
        }, remoteTime);

    /// <summary>The owner's block became a totem: at due time the mirrored model does too, which replaces this block by its totem.</summary>
    public virtual void TotemizeRemote(Vector3 position, Quaternion rotation, double remoteTime) =>
        NetworkExecutor.Execute((_, _) =>
        {
            if (!IsDestroyed) RemoteModel?.Totemize();
        }, remoteTime);

    /// <summary>The owner's block collapsed: at due time this one falls freely under this screen's physics.</summary>
    public virtual void CollapseRemote(double remoteTime) =>
        NetworkExecutor.Execute((_, _) =>
        {
            if (!IsDestroyed) Collapse();
        }, remoteTime);

    private void ApplyLock(Vector3 position, Quaternion rotation)
    {
        _isLocked = true;
        BodyView?.Stop();
        Transform.Position = position;
        Transform.Rotation = rotation;
        base.Lock(false);
    }

    /// <summary>
    /// Moves the block to a received pose: the body at once (a dynamic body would otherwise keep its own pose until the
    /// next step), the transform with it.
    /// </summary>
    private void SetPose(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (_body is not { BodyType: BodyType.Dynamic } body) return;
        body.Position = new Vector2(position.X, position.Y);
        body.Rotation = 2f * MathF.Atan2(rotation.Z, rotation.W) * Mathx.RAD_TO_DEG;
    }

    private static bool IsBlockCall(string method) => method is RELEASE_REMOTE or LAND_REMOTE or PLACE_REMOTE or LOCK_REMOTE or SCAFFOLD_REMOTE
        or DESTROY_REMOTE or COLLAPSE_REMOTE or SWAP_REMOTE or TOTEMIZE_REMOTE;

    private static bool HasShape(RoomCallEventArgs call) => call.Method switch
    {
        RELEASE_REMOTE or LAND_REMOTE => NetworkView.HasArguments(call, RoomValueKind.Vector3, RoomValueKind.Vector2, RoomValueKind.Float, RoomValueKind.Quaternion),
        PLACE_REMOTE => NetworkView.HasArguments(call, RoomValueKind.Float, RoomValueKind.Bool),
        LOCK_REMOTE => NetworkView.HasArguments(call, RoomValueKind.Vector3, RoomValueKind.Quaternion),
        SCAFFOLD_REMOTE => NetworkView.HasArguments(call, RoomValueKind.Vector3, RoomValueKind.Quaternion, RoomValueKind.Float),
        DESTROY_REMOTE or COLLAPSE_REMOTE => NetworkView.HasArguments(call),
        SWAP_REMOTE => NetworkView.HasArguments(call, RoomValueKind.Float, RoomValueKind.Float, RoomValueKind.Float, RoomValueKind.Int, RoomValueKind.String),
        TOTEMIZE_REMOTE => NetworkView.HasArguments(call, RoomValueKind.Vector3, RoomValueKind.Quaternion),
        _ => false,
    };
}
