using Vantora.GameLib;

namespace Vantora.GameModel;

/// <summary>What every mode's round shares: its number, its players, its height and its life.</summary>
public abstract class AbstractRound : Model, IRound, IDisposable
{
    private int _number;
    private float _heightLevel;

    /// <summary>The round's own copy of the game's players at creation.</summary>
    protected readonly List<Player> _players;

    private RoundState _state;

    /// <summary>A new round numbered <paramref name="number"/> for <paramref name="players"/> (the list is copied).</summary>
    protected AbstractRound(IList<Player> players, int number)
    {
        Number = number;
        _players = new List<Player>(players);
        _state = RoundState.Created;
    }

    /// <inheritdoc />
    public event EventHandler? Started;

    /// <inheritdoc />
    public event EventHandler? Ended;

    /// <inheritdoc />
    public event EventHandler<RoundCancelledEventArgs>? Cancelled;

    /// <summary>Drops every subscriber of the round's events (a finished round whose screens are gone).</summary>
    public override void ClearEvents()
    {
        Started = null;
        Ended = null;
        Cancelled = null;
        base.ClearEvents();
    }

    /// <inheritdoc />
    public virtual int Number { get => _number; protected set => SetField(ref _number, value); }

    /// <inheritdoc />
    public virtual float HeightLevel { get => _heightLevel; protected set => SetField(ref _heightLevel, value); }

    /// <inheritdoc />
    public virtual RoundState State => _state;

    /// <summary>The round's players.</summary>
    public IReadOnlyList<Player> Players => _players;

    /// <inheritdoc />
    public virtual void Start(float cooldown = 0)
    {
        _state = RoundState.Started;
        OnStarted();
        foreach (var player in _players) player.ResetRoundData();
    }

    /// <inheritdoc />
    public virtual void Update(float deltaTime)
    {
    }

    /// <inheritdoc />
    public virtual void AddPlayer(Player player) => _players.Add(player);

    /// <inheritdoc />
    public virtual void RemovePlayer(Player player) => _players.Remove(player);

    /// <inheritdoc />
    public virtual IReadOnlyList<Tower> GetTowers() => Array.Empty<Tower>();

    /// <summary>Stops following what the round observes (when it is discarded).</summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>Raises <see cref="Started"/>.</summary>
    protected virtual void OnStarted() => Started?.Invoke(this, EventArgs.Empty);

    /// <summary>The round is over: closed, then <see cref="Ended"/>.</summary>
    protected virtual void OnEnded()
    {
        _state = RoundState.Closed;
        Ended?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The round is abandoned: cancelled, then <see cref="Cancelled"/>.</summary>
    protected virtual void OnCancelled(RoundCancelledEventArgs args)
    {
        _state = RoundState.Cancelled;
        Cancelled?.Invoke(this, args);
    }
}
