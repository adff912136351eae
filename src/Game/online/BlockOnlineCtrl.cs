using System.Numerics;
using Plinth;
using Plinth.Physics;
using Plinth.Rooms;
using Vantora.GameLogic.Networking;
using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>
/// A block of an online round. An own block plays as any block and tells its mirror on the other screen each step of
/// its life (release, landing, placement, lock, swap, totem, collapse, explosion) on its networked object; a mirror, whose
/// model is a <see cref="BlockOnlineRemote"/>, never reports anything to a model and replays those calls
/// <see cref="NetworkExecutor.REMOTE_DELAY"/> seconds after they were sent. Main thread only.
/// </summary>
public partial class BlockOnlineCtrl : BlockCtrl, INetworkCallTarget
{
    public const string RELEASE_REMOTE = "ReleaseRemote";
    public const string LAND_REMOTE = "LandRemote";
    public const string PLACE_REMOTE = "PlaceRemote";
    public const string LOCK_REMOTE = "LockRemote";
    public const string SCAFFOLD_REMOTE = "ScaffoldRemote";
    public const string DESTROY_REMOTE = "DestroyRemote";
    public const string COLLAPSE_REMOTE = "CollapseRemote";
    public const string SWAP_REMOTE = "SwapRemote";
    public const string TOTEMIZE_REMOTE = "TotemizeRemote";

    protected BlockBodyView? _rigidbodyView;
    protected bool _isLocked;

    /// <summary>The attached block as a mirrored block, or none.</summary>
    public BlockOnlineRemote? RemoteModel => _block as BlockOnlineRemote;

    /// <summary>Whether this block mirrors a block of the other screen.</summary>
    public bool IsMirror => _block is BlockOnlineRemote;

    /// <summary>Whether the owner's lock reached this mirror.</summary>
    public bool IsLocked => _isLocked;

    /// <summary>The block's body stream.</summary>
    public BlockBodyView? BodyView => _rigidbodyView is { IsDestroyed: false } ? _rigidbodyView : _rigidbodyView = Object.GetComponent<BlockBodyView>();

    /// <summary>The block's networked object.</summary>
    public NetworkView? View => Object.GetComponent<NetworkView>();

    /// <summary>Whether this screen owns the block's networked object.</summary>
    public bool IsMine => View is { IsMine: true };

    public override void VAwake()
    {
        base.VAwake();
        _rigidbodyView = Object.GetComponent<BlockBodyView>();
        _isLocked = false;
    }

    /// <summary>A mirrored block only follows its model's destruction, collapse and totem; any other block attaches as usual.</summary>
    public override void AttachModel(Block block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (block is not BlockOnlineRemote remote)
        {
            base.AttachModel(block);
            return;
        }
        ReleaseModel();
        _block = remote;
        _isAttached = true;
        Index(remote);
        remote.Destroyed += OnBlockDestroyedHandler;
        remote.Collapsed += OnBlockCollapsedHandler;
        remote.Totemized += OnBlockRemoteTotemizedHandler;
    }

    public override void ReleaseModel()
    {
        if (_block != null) _block.Totemized -= OnBlockRemoteTotemizedHandler;
        base.ReleaseModel();
    }

    /// <summary>A mirror reports nothing: the owner's screen decides what becomes of the block.</summary>
    public override void CheckState()
    {
        if (IsMirror) return;
        base.CheckState();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsMirror) return;
        base.OnCollisionEnter(collision);
    }

    public override void Release()
    {
        base.Release();
        BodyView?.Stream();
        if (IsMine) SendWithBody(RELEASE_REMOTE);
    }

    public override void Land()
    {
        base.Land();
        if (IsMine && !IsMirror) SendWithBody(LAND_REMOTE);
    }

    public override void Lock(bool scaffold)
    {
        base.Lock(scaffold);
        BodyView?.Stop();
        if (!IsMine || IsMirror) return;
        // The scaffold shows only where it showed here (on a block, with a touching block to measure from); elsewhere the
        // mirror is simply locked, seated as this one was.
        if (scaffold && _generator != null && _touchingBlocks.Count > 0 && _targetBlock?.Object.GetComponent<BlockCtrl>() != null)
            View?.Rpc(SCAFFOLD_REMOTE, Transform.Position, Transform.Rotation, Transform.Position.X - _touchingBlocks[0].Position.X);
        else
            View?.Rpc(LOCK_REMOTE, Transform.Position, Transform.Rotation);
    }

    protected override void OnBlockPlacedHandler(object? sender, BlockPlacedEventArgs e)
    {
        base.OnBlockPlacedHandler(sender, e);
        if (IsMine) View?.Rpc(PLACE_REMOTE, e.Distance, e.IsPerfect);
    }

    protected override void OnBlockCollapsedHandler(object? sender, EventArgs e)
    {
        Collapse();
        if (View is { } view) view.Synchronization = RoomSyncMode.Off;
        if (!IsMine || IsMirror) return;
        (_towerCtrl as TowerOnlineCtrl)?.SendCollapse();
        View?.Rpc(COLLAPSE_REMOTE);
    }

    protected override void OnBlockDestroyedHandler(object? sender, BlockStateChangedEventArgs e)
    {
        var send = IsMine && !IsMirror;
        var view = View;
        Explode(0);
        if (send) view?.Rpc(DESTROY_REMOTE);
    }

    protected override void OnBlockOwnerChangedHandler(object? sender, BlockOwnerChangedEventArgs e)
    {
        base.OnBlockOwnerChangedHandler(sender, e);
        if (!IsMine || IsMirror) return;
        var color = e.NewOwner?.Color ?? Color.White;
        View?.Rpc(SWAP_REMOTE, color.R, color.G, color.B, _generationSeed, _block?.Tower.Theme ?? "");
    }

    protected override void OnBlockTotemizedHandler(object? sender, EventArgs e)
    {
        var send = IsMine && !IsMirror;
        var view = View;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        Totemize();
        if (send) view?.Rpc(TOTEMIZE_REMOTE, position, rotation);
    }

    /// <summary>The mirrored model became a totem: the mirror is replaced by its totem too.</summary>
    protected virtual void OnBlockRemoteTotemizedHandler(object? sender, EventArgs e) => Totemize();

    /// <summary>
    /// Replaces this block by its totem, which keeps the block's view id and stream, so that the calls and states still to
    /// come for the block reach the totem, and so do the commands already queued for it.
    /// </summary>
    public override void Totemize()
    {
        if (_totem == null) return;
        var oldView = View;
        var wasStreaming = BodyView is { IsStreaming: true };
        oldView?.Unregister();
        var o = Scene.Instantiate(_totem, Transform.Position, Quaternion.Identity);
        var totem = o.GetComponent<BlockOnlineCtrl>();
        if (totem == null)
        {
            Scene.Destroy(o);
            oldView?.Register();
            throw new InvalidOperationException($"The totem template \"{_totem.Name}\" of an online block needs a BlockOnlineCtrl.");
        }
        o.Layer = Object.Layer;
        var view = TowerOnlineCtrl.AddBlockView(o);
        if (oldView != null) view.TakeOver(oldView);
        if (wasStreaming) o.GetComponent<BlockBodyView>()!.Stream();
        if (_towerCtrl is TowerOnlineCtrl tower)
        {
            tower.ReplaceBlock(this, totem);
            totem.Object.Name = Object.Name;
        }
        var seed = _generationSeed;
        var theme = _generator?.ThemeKey ?? "";
        var color = _generator?.Color ?? Color.White;
        PrepareTotem(totem);
        NetworkExecutor.TransferCallbackOwner(this, totem);
        totem.Generate(seed, color, theme);
    }

    /// <summary>Sends <paramref name="method"/> with the body's position, velocity, angular velocity and rotation.</summary>
    private void SendWithBody(string method)
    {
        var velocity = _body?.Velocity ?? Vector2.Zero;
        var angularVelocity = _body?.AngularVelocity ?? 0f;
        View?.Rpc(method, Transform.Position, velocity, angularVelocity, Transform.Rotation);
    }
}
