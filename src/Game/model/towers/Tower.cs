using Orvik.Utils;
using Vantora.GameLib;

namespace Vantora.GameModel;

/// <summary>
/// One stack of blocks and the players taking turns on it: makes each hanging block for the player whose turn it
/// is, passes drops to it, follows what its blocks report, tracks height and level, and ends in a collapse.
/// </summary>
public class Tower : Model, IDisposable
{
    /// <summary>Where a tower is in its life.</summary>
    public enum TowerState
    {
        /// <summary>Players are building.</summary>
        Building = 0,

        /// <summary>The tower fell.</summary>
        Collapsed = 1,

        /// <summary>Its round closed.</summary>
        Stopped = 2,
    }

    private const float COLLAPSE_DESTROY_STEP_SECONDS = 0.2f;
    private const int COLLAPSE_DESTROY_EVERY = 5;

    private TowerState _state;
    private bool _hasCollapsed;
    private float _height;
    private string _theme = "";
    private readonly List<Block> _blocks = new();
    private readonly List<Level> _levels = new();
    private Level? _currentLevel;
    private Block? _lastBlockReleased;
    private readonly List<Player> _players;
    private Player? _currentPlayer;
    private TowerPosition _position;

    /// <summary>A tower for <paramref name="players"/>, in that turn order.</summary>
    public Tower(IList<Player> players)
    {
        _state = TowerState.Building;
        _height = 4.0f;
        _players = new List<Player>(players);
        SetPlayersPosition(_players);
        foreach (var player in _players) ListenPlayer(player);
    }

    /// <summary>The next level was reached.</summary>
    public event EventHandler<TowerLevelChangedEventArgs>? LevelChanged;

    /// <summary>A new hanging block was made.</summary>
    public event EventHandler<TowerBlockSpawnedEventArgs>? BlockSpawned;

    /// <summary>The current block was made a totem.</summary>
    public event EventHandler<TowerBlockTotemizedEventArgs>? BlockTotemized;

    /// <summary>Wind starts or stops on this tower.</summary>
    public event EventHandler<TowerWindStateChangedEventArgs>? WindStateChanged;

    /// <summary>The tower collapsed.</summary>
    public event EventHandler<TowerCollapsedEventArgs>? Collapsed;

    /// <summary>The stack's linked blocks were locked.</summary>
    public event EventHandler? Locked;

    /// <summary>The stack left the view (the tower collapses too).</summary>
    public event EventHandler? Hidden;

    /// <summary>The top of the stack entered or left the danger zone.</summary>
    public event EventHandler<TowerWarnStateChangedEventArgs>? WarnStateChanged;

    /// <summary>Where the tower is in its life.</summary>
    public TowerState State => _state;

    /// <summary>Whether the tower has collapsed, whatever its state since (a round stops a collapsed tower).</summary>
    public bool HasCollapsed => _hasCollapsed;

    /// <summary>Height of the stack, in world units; 4.0 for a new tower.</summary>
    public float Height { get => _height; protected set => SetField(ref _height, value); }

    /// <summary>The level reached.</summary>
    public Level? CurrentLevel => _currentLevel;

    /// <summary>The tower's players, in turn order.</summary>
    public IReadOnlyList<Player> Players => _players;

    /// <summary>Visual theme name chosen by the scene.</summary>
    public string Theme => _theme;

    /// <summary>The levels, in the order added.</summary>
    public IReadOnlyList<Level> Levels => _levels;

    /// <summary>Every block made and not removed, oldest first.</summary>
    public IReadOnlyList<Block> Blocks => _blocks;

    /// <summary>Screen position.</summary>
    public TowerPosition Position => _position;

    /// <summary>The last block still hanging or falling, or none.</summary>
    public Block? CurrentBlock
    {
        get
        {
            for (int i = _blocks.Count - 1; i >= 0; i--)
            {
                var state = _blocks[i].State;
                if (state == BlockState.Hanging || state == BlockState.Released) return _blocks[i];
            }
            return null;
        }
    }

    /// <summary>Stores the theme and screen position (the scene controller does).</summary>
    public void SetMeta(string theme, TowerPosition position = TowerPosition.Center)
    {
        _position = position;
        _theme = theme;
    }

    /// <summary>Appends a level; the first one added is the current level.</summary>
    public void AddLevel(Level level)
    {
        _levels.Add(level);
        if (_levels.Count == 1) _currentLevel = level;
    }

    /// <summary>The first level numbered <paramref name="number"/>, or none.</summary>
    public Level? GetLevel(int number)
    {
        foreach (var level in _levels)
        {
            if (level.Number == number) return level;
        }
        return null;
    }

    /// <summary>The first player takes the first turn and gets a block.</summary>
    public void Start()
    {
        if (_players.Count == 0) return;
        _currentPlayer = _players[0];
        _currentPlayer.IsCurrent = true;
        MakeBlock(_currentPlayer);
    }

    /// <summary>Nobody plays on this tower any more.</summary>
    public void Stop()
    {
        _state = TowerState.Stopped;
        foreach (var player in _players) player.IsCurrent = false;
        ReleasePlayers();
    }

    /// <summary>A player joins the turn order (last); the first player of an empty tower gets a block at once.</summary>
    public void AddPlayer(Player player)
    {
        bool hadNoPlayer = _players.Count == 0;
        _players.Add(player);
        ListenPlayer(player);
        if (hadNoPlayer) MakeBlock(GetNextPlayer()!);
        SetPlayersPosition(_players);
    }

    /// <summary>A player leaves; if it was its turn its hanging block explodes and the turn passes.</summary>
    public void RemovePlayer(Player player)
    {
        if (!_players.Remove(player)) return;
        if (player.IsCurrent) DestroyCurrentBlock(0);
        ReleasePlayer(player);
        SetPlayersPosition(_players);
    }

    /// <summary>Makes the next hanging block for <paramref name="owner"/>, on top of the last block.</summary>
    public void MakeBlock(Player owner)
    {
        var target = _blocks.Count > 0 ? _blocks[^1] : null;
        var block = new Block(owner, target, this);
        block.LinkLost += OnBlockLinkLostHandler;
        block.Destroyed += OnBlockDestroyedHandler;
        block.Linked += OnBlockLinkedHandler;
        block.VisibilityChanged += OnBlockVisibilityChangedHandler;
        _blocks.Add(block);
        OnBlockSpawned(new TowerBlockSpawnedEventArgs(block));
    }

    /// <summary>The scene controller reports the measured height; a new level may be reached.</summary>
    public void UpdateHeight(float height)
    {
        Height = height;
        CheckLevel();
    }

    /// <summary>Passes to the next level when the height reaches it; at most one level per call.</summary>
    public void CheckLevel()
    {
        var next = GetNextLevelOrNull();
        if (next is null || !(next.RequiredHeight <= Height)) return;
        _currentLevel = next;
        OnLevelChanged(new TowerLevelChangedEventArgs(next));
    }

    /// <summary>The level after the current one, or none.</summary>
    public Level? GetNextLevelOrNull()
    {
        if (_currentLevel is null) return null;
        int index = _levels.IndexOf(_currentLevel);
        if (index < 0 || index + 1 >= _levels.Count) return null;
        return _levels[index + 1];
    }

    /// <summary>Releases the current block, unless the tower is stopped.</summary>
    public void Drop()
    {
        if (_state == TowerState.Stopped) return;
        var block = CurrentBlock;
        if (block is null) return;
        _lastBlockReleased = block;
        block.Release();
    }

    /// <summary>A player of this tower dropped.</summary>
    public virtual void OnPlayerDroppedHandler(object? sender, EventArgs args) => Drop();

    /// <summary>Passes the turn to the player after the current one (the first one if the current one left).</summary>
    public virtual Player? GetNextPlayer()
    {
        // An empty tower has nobody to hand the turn to; its callers make no block then.
        if (_players.Count == 0) return null;
        int index = (_currentPlayer is null ? -1 : _players.IndexOf(_currentPlayer)) + 1;
        index %= _players.Count;
        foreach (var player in _players)
        {
            if (player.IsCurrent) player.IsCurrent = false;
        }
        var next = _players[index];
        next.IsCurrent = true;
        _currentPlayer = next;
        return next;
    }

    /// <summary>Wind starts from a random side.</summary>
    public void ActivateWind() =>
        OnWindStateChanged(new TowerWindStateChangedEventArgs(true, EnumUtils.ChoseRandomValueInEnum<TowerWindStateChangedEventArgs.WindDirection>()));

    /// <summary>Wind stops.</summary>
    public void DeactivateWind() => OnWindStateChanged(new TowerWindStateChangedEventArgs(false));

    /// <summary>Hands the current block to <paramref name="player"/>, who becomes the current player.</summary>
    public void ChangeCurrentBlockOwnership(Player player)
    {
        var block = CurrentBlock;
        if (block is null) return;
        if (_currentPlayer is not null) _currentPlayer.IsCurrent = false;
        block.ChangeOwner(player);
        player.IsCurrent = true;
        _currentPlayer = player;
    }

    /// <summary>Makes the current block a totem and announces it (also when it already was one).</summary>
    public void SetCurrentBlockAsTotem()
    {
        var block = CurrentBlock;
        if (block is null) return;
        block.Totemize();
        OnBlockTotemized(new TowerBlockTotemizedEventArgs(block));
    }

    /// <summary>
    /// The current block explodes; the next player gets a block at once, or after <paramref name="delay"/> seconds
    /// with nobody current meanwhile.
    /// </summary>
    public void DestroyCurrentBlock(float delay = 0)
    {
        var block = CurrentBlock;
        if (block is null) return;
        _blocks.Remove(block);
        block.Destroy();
        if (_players.Count == 0) return;
        if (delay > 0)
        {
            if (_currentPlayer is not null) _currentPlayer.IsCurrent = false;
            ModelTimers.After(delay, () =>
            {
                if (_players.Count > 0) MakeBlock(GetNextPlayer()!);
            }, "the next block");
            return;
        }
        MakeBlock(GetNextPlayer()!);
    }

    /// <summary>Locks every linked block (the topmost of them marked last), then raises <see cref="Locked"/>.</summary>
    public void Lock()
    {
        var linked = _blocks.Where(b => b.State == BlockState.Linked).ToList();
        for (int i = 0; i < linked.Count; i++) linked[i].Lock(i == linked.Count - 1);
        OnLocked();
    }

    /// <summary>
    /// The tower falls (once): every block collapses, every fifth from the bottom explodes in turn, and
    /// <see cref="Collapsed"/> names <paramref name="guiltyPlayer"/>.
    /// </summary>
    public virtual void Collapse(Player? guiltyPlayer)
    {
        // Once is for good: the round stops a collapsed tower (Stopped), and a second hiding must not fell it again.
        if (_hasCollapsed) return;
        _hasCollapsed = true;
        _state = TowerState.Collapsed;
        for (int i = 0; i < _blocks.Count; i++)
        {
            var block = _blocks[i];
            block.Destroyed -= OnBlockDestroyedHandler;
            block.LinkLost -= OnBlockLinkLostHandler;
            block.Warned -= OnBlockWarnedHandler;
            block.VisibilityChanged -= OnBlockVisibilityChangedHandler;
            block.Collapse();
            if (i % COLLAPSE_DESTROY_EVERY == 0) ModelTimers.After(i * COLLAPSE_DESTROY_STEP_SECONDS, block.Destroy, "a collapsed block's explosion");
        }
        OnWarnStateChanged(new TowerWarnStateChangedEventArgs(false));
        OnCollapsed(new TowerCollapsedEventArgs(guiltyPlayer));
    }

    /// <summary>Numbers each player's <see cref="Player.Position"/> by its place in <paramref name="players"/>, from 1.</summary>
    public void SetPlayersPosition(IList<Player> players)
    {
        for (int i = 0; i < players.Count; i++) players[i].Position = i + 1;
    }

    /// <summary>Follows the player's drops.</summary>
    public void ListenPlayer(Player player) => player.Dropped += OnPlayerDroppedHandler;

    /// <summary>Stops following the player's drops.</summary>
    public void ReleasePlayer(Player player) => player.Dropped -= OnPlayerDroppedHandler;

    /// <summary>Stops following the drops of every player.</summary>
    public void ReleasePlayers()
    {
        foreach (var player in _players) ReleasePlayer(player);
    }

    /// <summary>Whether <paramref name="block"/> is the topmost linked or locked block.</summary>
    public bool IsLastBlockOnStack(Block? block)
    {
        for (int i = _blocks.Count - 1; i >= 0; i--)
        {
            var state = _blocks[i].State;
            if (state == BlockState.Linked || state == BlockState.Locked) return _blocks[i] == block;
        }
        return block is null;
    }

    /// <summary>
    /// Lets the blocks and the listeners of a tower whose round is over go (after <see cref="Dispose"/>): nothing plays on
    /// it again and its screens are gone; its place, height and state stay.
    /// </summary>
    public void ForgetBlocks()
    {
        _blocks.Clear();
        _blocks.TrimExcess();
        _lastBlockReleased = null;
        LevelChanged = null;
        BlockSpawned = null;
        BlockTotemized = null;
        WindStateChanged = null;
        Collapsed = null;
        Locked = null;
        Hidden = null;
        WarnStateChanged = null;
        foreach (var level in _levels) level.ClearEvents();
        ClearEvents();
    }

    /// <summary>Stops following every block and player of this tower (when it is discarded).</summary>
    public virtual void Dispose()
    {
        foreach (var block in _blocks)
        {
            block.LinkLost -= OnBlockLinkLostHandler;
            block.Destroyed -= OnBlockDestroyedHandler;
            block.Linked -= OnBlockLinkedHandler;
            block.VisibilityChanged -= OnBlockVisibilityChangedHandler;
            block.Warned -= OnBlockWarnedHandler;
        }
        ReleasePlayers();
        GC.SuppressFinalize(this);
    }

    private void OnBlockLinkedHandler(object? sender, EventArgs args)
    {
        var block = (Block)sender!;
        block.Linked -= OnBlockLinkedHandler;
        if (_state == TowerState.Stopped) return;
        // The turn passes only once the previous block has landed.
        if (_players.Count > 0) MakeBlock(GetNextPlayer()!);
        if (!block.HasWarned)
        {
            block.Warned += OnBlockWarnedHandler;
            OnWarnStateChanged(new TowerWarnStateChangedEventArgs(false));
        }
        else
        {
            OnWarnStateChanged(new TowerWarnStateChangedEventArgs(true));
        }
    }

    private void OnBlockWarnedHandler(object? sender, EventArgs args)
    {
        if (_state == TowerState.Stopped) return;
        var block = (Block)sender!;
        block.Warned -= OnBlockWarnedHandler;
        if (IsLastBlockOnStack(block)) OnWarnStateChanged(new TowerWarnStateChangedEventArgs(true));
    }

    private void OnBlockLinkLostHandler(object? sender, EventArgs args) => Collapse(_lastBlockReleased?.Player);

    private void OnBlockDestroyedHandler(object? sender, BlockStateChangedEventArgs args)
    {
        var block = (Block)sender!;
        block.Destroyed -= OnBlockDestroyedHandler;
        block.VisibilityChanged -= OnBlockVisibilityChangedHandler;
    }

    private void OnBlockVisibilityChangedHandler(object? sender, BlockVisibilityChangedEventArgs args)
    {
        var block = (Block)sender!;
        block.VisibilityChanged -= OnBlockVisibilityChangedHandler;
        // Both reasons are judged on the stack as it was when the block left the view, so a lone block that was
        // the top of the stack hides the tower twice (the second collapse does nothing, Hidden is raised again).
        bool onlyBlock = _blocks.Count == 1;
        bool topLeftView = !args.IsVisible && IsLastBlockOnStack(block);
        if (onlyBlock) Hide();
        if (topLeftView) Hide();
    }

    private void Hide()
    {
        Collapse(_currentPlayer);
        OnHidden();
    }

    /// <summary>Raises <see cref="LevelChanged"/>.</summary>
    protected void OnLevelChanged(TowerLevelChangedEventArgs args) => LevelChanged?.Invoke(this, args);

    /// <summary>Raises <see cref="BlockSpawned"/>.</summary>
    protected void OnBlockSpawned(TowerBlockSpawnedEventArgs args) => BlockSpawned?.Invoke(this, args);

    /// <summary>Raises <see cref="BlockTotemized"/>.</summary>
    protected void OnBlockTotemized(TowerBlockTotemizedEventArgs args) => BlockTotemized?.Invoke(this, args);

    /// <summary>Raises <see cref="WindStateChanged"/>.</summary>
    protected void OnWindStateChanged(TowerWindStateChangedEventArgs args) => WindStateChanged?.Invoke(this, args);

    /// <summary>Raises <see cref="Collapsed"/>.</summary>
    protected void OnCollapsed(TowerCollapsedEventArgs args) => Collapsed?.Invoke(this, args);

    /// <summary>Raises <see cref="Locked"/>.</summary>
    protected void OnLocked() => Locked?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises <see cref="Hidden"/>.</summary>
    protected void OnHidden() => Hidden?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises <see cref="WarnStateChanged"/>.</summary>
    protected void OnWarnStateChanged(TowerWarnStateChangedEventArgs args) => WarnStateChanged?.Invoke(this, args);
}
