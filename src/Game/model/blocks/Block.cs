using Vantora.GameConfig;

namespace Vantora.GameModel;

/// <summary>
/// One block of a tower: who dropped it, what it should land on and where it is in its life. It holds no physics;
/// its controller reports landings, losses of support and visibility, its tower drives the rest.
/// </summary>
public class Block
{
    private BlockState _state;
    private Player? _player;
    private float _height;
    private bool _isTotem;
    private bool _isVisible;
    private bool _hasWarned;
    private readonly Tower _tower;
    private readonly Block? _target;

    /// <summary>A new hanging block of <paramref name="tower"/>, owned by <paramref name="player"/>, meant to land on <paramref name="target"/>.</summary>
    public Block(Player? player, Block? target, Tower tower)
    {
        _state = BlockState.Hanging;
        _player = player;
        _target = target;
        _tower = tower;
        _isVisible = true;
    }

    /// <summary>The block was dropped.</summary>
    public event EventHandler? Released;

    /// <summary>The block was destroyed (exploded).</summary>
    public event EventHandler<BlockStateChangedEventArgs>? Destroyed;

    /// <summary>The block lost its link to the stack.</summary>
    public event EventHandler? LinkLost;

    /// <summary>The block landed; raised before <see cref="Placed"/>.</summary>
    public event EventHandler? Linked;

    /// <summary>The block was locked into the tower.</summary>
    public event EventHandler<BlockLockedEventArgs>? Locked;

    /// <summary>The block is part of a collapse.</summary>
    public event EventHandler? Collapsed;

    /// <summary>The block landed, with its distance and whether it was perfect.</summary>
    public event EventHandler<BlockPlacedEventArgs>? Placed;

    /// <summary>The block changed owner.</summary>
    public event EventHandler<BlockOwnerChangedEventArgs>? OwnerChanged;

    /// <summary>The block became a totem.</summary>
    public event EventHandler? Totemized;

    /// <summary>The block's visibility was set.</summary>
    public event EventHandler<BlockVisibilityChangedEventArgs>? VisibilityChanged;

    /// <summary>The block sank to the warning line.</summary>
    public event EventHandler? Warned;

    /// <summary>Current state.</summary>
    public BlockState State => _state;

    /// <summary>Owner: the player whose drop this block is.</summary>
    public Player? Player => _player;

    /// <summary>The block's own height, in world units.</summary>
    public float Height => _height;

    /// <summary>Whether the block is a totem.</summary>
    public bool IsTotem => _isTotem;

    /// <summary>Whether the block is visible.</summary>
    public bool IsVisible => _isVisible;

    /// <summary>Whether the block has warned at least once.</summary>
    public bool HasWarned => _hasWarned;

    /// <summary>The tower the block belongs to.</summary>
    public Tower Tower => _tower;

    /// <summary>The block this one should land on; none for a tower's first block.</summary>
    public Block? Target => _target;

    /// <summary>Sets the block's own height (its controller does, when it attaches).</summary>
    public void SetMeta(float height) => _height = height;

    /// <summary>The block was dropped.</summary>
    public void Release()
    {
        _state = BlockState.Released;
        OnReleased();
    }

    /// <summary>The block landed at <paramref name="distance"/> from its target; ignored once collapsed.</summary>
    public void Link(float distance)
    {
        if (_state == BlockState.Collapsed) return;
        _state = BlockState.Linked;
        OnLinked();
        OnPlaced(new BlockPlacedEventArgs(distance, IsPerfect(distance)));
    }

    /// <summary>Whether a landing at <paramref name="distance"/> is perfect.</summary>
    public bool IsPerfect(float distance) => distance <= Scoring.PERFECT_MAX_DISTANCE;

    /// <summary>The block lost its support.</summary>
    public void LoseLink()
    {
        _state = BlockState.LinkLost;
        OnLinkLost();
    }

    /// <summary>The block is locked into the tower; <paramref name="isLast"/> for the topmost of the batch.</summary>
    public void Lock(bool isLast)
    {
        _state = BlockState.Locked;
        OnLocked(new BlockLockedEventArgs(isLast));
    }

    /// <summary>The block explodes.</summary>
    public void Destroy()
    {
        var previous = _state;
        _state = BlockState.Destroyed;
        OnDestroyed(new BlockStateChangedEventArgs(previous));
    }

    /// <summary>The block falls with its tower; a hanging block explodes instead.</summary>
    public void Collapse()
    {
        if (_state == BlockState.Hanging)
        {
            Destroy();
            return;
        }
        _state = BlockState.Collapsed;
        OnCollapsed();
    }

    /// <summary>Makes the block a totem (once).</summary>
    public void Totemize()
    {
        if (_isTotem) return;
        _isTotem = true;
        OnTotemized();
    }

    /// <summary>Sets the visibility; raises <see cref="VisibilityChanged"/> even when it did not change.</summary>
    public void ChangeVisibility(bool isVisible)
    {
        _isVisible = isVisible;
        OnVisibilityChanged(new BlockVisibilityChangedEventArgs(isVisible));
    }

    /// <summary>The block reached the warning line; every call raises <see cref="Warned"/>.</summary>
    public void Warn()
    {
        _hasWarned = true;
        OnWarned();
    }

    /// <summary>Hands the block to another player.</summary>
    public void ChangeOwner(Player player)
    {
        _player = player;
        OnOwnerChanged(new BlockOwnerChangedEventArgs(player));
    }

    /// <summary>Raises <see cref="Released"/>.</summary>
    protected void OnReleased() => Released?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises <see cref="Destroyed"/>.</summary>
    protected void OnDestroyed(BlockStateChangedEventArgs args) => Destroyed?.Invoke(this, args);

    /// <summary>Raises <see cref="LinkLost"/>.</summary>
    protected void OnLinkLost() => LinkLost?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises <see cref="Linked"/>.</summary>
    protected void OnLinked() => Linked?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises <see cref="Locked"/>.</summary>
    protected void OnLocked(BlockLockedEventArgs args) => Locked?.Invoke(this, args);

    /// <summary>Raises <see cref="Collapsed"/>.</summary>
    protected void OnCollapsed() => Collapsed?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises <see cref="Placed"/>.</summary>
    protected void OnPlaced(BlockPlacedEventArgs args) => Placed?.Invoke(this, args);

    /// <summary>Raises <see cref="OwnerChanged"/>.</summary>
    protected void OnOwnerChanged(BlockOwnerChangedEventArgs args) => OwnerChanged?.Invoke(this, args);

    /// <summary>Raises <see cref="Totemized"/>.</summary>
    protected void OnTotemized() => Totemized?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises <see cref="VisibilityChanged"/>.</summary>
    protected void OnVisibilityChanged(BlockVisibilityChangedEventArgs args) => VisibilityChanged?.Invoke(this, args);

    /// <summary>Raises <see cref="Warned"/>.</summary>
    protected void OnWarned() => Warned?.Invoke(this, EventArgs.Empty);
}
