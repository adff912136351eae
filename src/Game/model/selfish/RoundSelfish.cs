using System.ComponentModel;
using Orvik.Utils;
using Vantora.GameConfig;

namespace Vantora.GameModel;

/// <summary>
/// A Selfish round: every landing scores its owner by its precision, a perfect one earns a malus to use on the
/// others' turns, and whoever makes the tower fall loses while the best scorer wins.
/// </summary>
public class RoundSelfish : AbstractRound
{
    private const float BOMB_RESPAWN_DELAY_SECONDS = 0.5f;

    private readonly Tower _tower;
    private Player? _loser;
    private Player? _winner;
    private List<Player> _ranking = new();

    /// <summary>Round <paramref name="number"/> of <paramref name="players"/>, with its tower.</summary>
    public RoundSelfish(IList<Player> players, int number) : base(players, number)
    {
        _tower = new Tower(_players);
        _tower.BlockSpawned += OnTowerBlockSpawnedHandler;
        _tower.PropertyChanged += OnTowerPropertyChangedHandler;
        _tower.Collapsed += OnTowerCollapsedHandler;
        _tower.LevelChanged += OnTowerLevelChangedHandler;
        foreach (var player in _players) ListenPlayer(player);
    }

    /// <summary>The shared tower.</summary>
    public Tower Tower => _tower;

    /// <summary>The round's winner, once closed.</summary>
    public Player? Winner => _winner;

    /// <summary>The round's players in the round's order (see <see cref="SelfishRanking.OfRound"/>); empty until it closes.</summary>
    public IReadOnlyList<Player> Ranking => _ranking;

    /// <summary>The player who made the tower fall, once closed; none when the collapse named nobody.</summary>
    public Player? Loser => _loser;

    /// <summary>Points of a landing at <paramref name="distance"/> world units from its target.</summary>
    internal static int GetPoints(float distance)
    {
        // Single precision, in this order: the points shown to players depend on it (0.2 gives 336).
        float points = Scoring.MAX_POSSIBLE_SCORE + distance / -Scoring.RADIUS * Scoring.MAX_POSSIBLE_SCORE;
        int truncated = (int)points;
        return truncated < 0 ? 0 : truncated;
    }

    /// <inheritdoc />
    public override void Start(float cooldown = 0)
    {
        base.Start(cooldown);
        _tower.Start();
    }

    /// <inheritdoc />
    public override void AddPlayer(Player player)
    {
        base.AddPlayer(player);
        ListenPlayer(player);
        _tower.AddPlayer(player);
    }

    /// <inheritdoc />
    public override void RemovePlayer(Player player)
    {
        base.RemovePlayer(player);
        ReleasePlayer(player);
        _tower.RemovePlayer(player);
    }

    /// <inheritdoc />
    // The towers never change during a round: one list, asked for every frame, made once.
    public override IReadOnlyList<Tower> GetTowers() => _towers ??= Array.AsReadOnly(new[] { _tower });

    private IReadOnlyList<Tower>? _towers;

    /// <summary>Follows the player's malus.</summary>
    public virtual void ListenPlayer(Player player) => player.MalusConsumed += OnPlayerConsumedMalusHandler;

    /// <summary>Stops following the player's malus.</summary>
    public virtual void ReleasePlayer(Player player) => player.MalusConsumed -= OnPlayerConsumedMalusHandler;

    /// <summary>
    /// Ends the round: the guilty player gets a fail, the best scorer (or the next best, if that is the guilty one)
    /// a victory. A collapse that names nobody counts no fail.
    /// </summary>
    public virtual void Close(Player? guiltyPlayer)
    {
        if (State == RoundState.Closed) return;
        _tower.Stop();
        _ranking = SelfishRanking.OfRound(_players, guiltyPlayer);
        if (_ranking.Count > 0)
        {
            if (guiltyPlayer is not null)
            {
                _loser = guiltyPlayer;
                guiltyPlayer.Fails += 1;
            }
            // The loser comes last in the round's order, so the first is the best other scorer (or a lone loser).
            _winner = _ranking[0];
            _winner.Victories += 1;
        }
        IList<Player> players = _players;
        ArrayUtils.ShuffleList(ref players);
        OnEnded();
    }

    /// <summary>A random malus, each equally likely.</summary>
    public virtual Malus ChooseAMalus() => EnumUtils.ChoseRandomValueInEnum<Malus>();

    /// <summary>Wind blows on the tower until a block lands or explodes.</summary>
    public virtual void UseWind() => _tower.ActivateWind();

    /// <summary>The current block becomes <paramref name="player"/>'s, and so does the turn.</summary>
    public virtual void UseSwap(Player player) => _tower.ChangeCurrentBlockOwnership(player);

    /// <summary>The current block becomes a totem.</summary>
    public virtual void UseTotem() => _tower.SetCurrentBlockAsTotem();

    /// <summary>The current block explodes; the next player gets a block half a second later.</summary>
    public virtual void UseBomb() => _tower.DestroyCurrentBlock(BOMB_RESPAWN_DELAY_SECONDS);

    /// <summary>Stops following the tower and the players (when the round is discarded).</summary>
    public override void Dispose()
    {
        _tower.BlockSpawned -= OnTowerBlockSpawnedHandler;
        _tower.PropertyChanged -= OnTowerPropertyChangedHandler;
        _tower.Collapsed -= OnTowerCollapsedHandler;
        _tower.LevelChanged -= OnTowerLevelChangedHandler;
        foreach (var player in _players) ReleasePlayer(player);
        _tower.Dispose();
        base.Dispose();
    }

    /// <summary>Follows the new block's landing and destruction.</summary>
    protected virtual void OnTowerBlockSpawnedHandler(object? sender, TowerBlockSpawnedEventArgs args)
    {
        args.Block.Placed += OnBlockPlacedHandler;
        args.Block.Destroyed += OnBlockDestroyedHandler;
    }

    /// <summary>An exploded block ends any wind.</summary>
    protected virtual void OnBlockDestroyedHandler(object? sender, BlockStateChangedEventArgs args)
    {
        ((Block)sender!).Destroyed -= OnBlockDestroyedHandler;
        _tower.DeactivateWind();
    }

    /// <summary>The tower fell: the round closes with the guilty player.</summary>
    protected virtual void OnTowerCollapsedHandler(object? sender, TowerCollapsedEventArgs args) => Close(args.GuiltyPlayer);

    /// <summary>The round's height follows the tower's.</summary>
    protected virtual void OnTowerPropertyChangedHandler(object? sender, PropertyChangedEventArgs args)
    {
        if (args.PropertyName == nameof(Tower.Height)) HeightLevel = _tower.Height;
    }

    /// <summary>A landing ends the wind and scores its owner; a perfect non-totem landing earns a malus.</summary>
    protected virtual void OnBlockPlacedHandler(object? sender, BlockPlacedEventArgs args)
    {
        _tower.DeactivateWind();
        var block = (Block)sender!;
        block.Placed -= OnBlockPlacedHandler;
        if (block.Player is not { } owner) return;
        owner.AddScore(GetPoints(args.Distance), args.IsPerfect);
        owner.Blocks += 1;
        if (!args.IsPerfect) return;
        owner.Perfects += 1;
        // A new malus replaces any malus still held.
        if (!block.IsTotem) owner.Malus = ChooseAMalus();
    }

    /// <summary>A new height level locks the stack.</summary>
    protected virtual void OnTowerLevelChangedHandler(object? sender, TowerLevelChangedEventArgs args) => _tower.Lock();

    /// <summary>A player used its malus on the shared tower.</summary>
    protected virtual void OnPlayerConsumedMalusHandler(object? sender, MalusConsummedEventArgs args)
    {
        switch (args.Malus)
        {
            case Malus.Bomb:
                UseBomb();
                break;
            case Malus.Wind:
                UseWind();
                break;
            case Malus.Swap:
                UseSwap((Player)sender!);
                break;
            case Malus.Totem:
                UseTotem();
                break;
        }
    }
}
