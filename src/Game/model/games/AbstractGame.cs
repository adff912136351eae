using Plinth;
using Vantora.GameLib;

namespace Vantora.GameModel;

/// <summary>
/// What every mode's game shares: creating the next round, starting it, following its end or cancellation, and
/// players arriving or leaving during play.
/// </summary>
public abstract class AbstractGame : Model, IGame, IDisposable
{
    private GameState _state;

    /// <summary>The game's own copy of its players, plus later arrivals.</summary>
    protected readonly List<Player> _players;

    private IRound? _currentRound;
    private readonly List<IRound> _rounds = new();
    // Rounds before this index were let go of (see Retire).
    private int _retired;

    /// <summary>A pending game of <paramref name="players"/> (the list is copied).</summary>
    protected AbstractGame(IList<Player> players)
    {
        _players = new List<Player>(players);
        _state = GameState.Pending;
    }

    /// <inheritdoc />
    public event EventHandler? Started;

    /// <inheritdoc />
    public event EventHandler? Ended;

    /// <inheritdoc />
    public event EventHandler? Cancelled;

    /// <inheritdoc />
    public event EventHandler<RoundCreatedEventArgs>? RoundCreated;

    /// <inheritdoc />
    public virtual GameState State => _state;

    /// <inheritdoc />
    public virtual IReadOnlyList<Player> Players => _players;

    /// <inheritdoc />
    public virtual IRound? CurrentRound => _currentRound;

    /// <inheritdoc />
    public virtual IReadOnlyList<IRound> Rounds => _rounds;

    /// <inheritdoc />
    public virtual IRound? CreateRound()
    {
        if (_currentRound is not null)
        {
            // Asking twice before the start is harmless; asking while a round is played is a mistake.
            if (_currentRound.State == RoundState.Created) return _currentRound;
            Log.Warning("Trying to create multiple rounds.");
            return null;
        }
        RetireFinishedRounds();
        var round = GetRound(_rounds.Count + 1);
        // The game follows the round before anyone else hears of it, so its end handling runs first.
        round.Ended += OnRoundEndedHandler;
        round.Cancelled += OnRoundCancelledHandler;
        _currentRound = round;
        _rounds.Add(round);
        OnRoundCreated(new RoundCreatedEventArgs(round));
        return round;
    }

    /// <inheritdoc />
    public virtual IRound Start(float cooldown = 0)
    {
        if (_currentRound is null)
        {
            CreateRound();
        }
        else if (_currentRound.State != RoundState.Created)
        {
            Log.Warning("Can't start a round which has already been started.");
            return _currentRound;
        }
        var round = _currentRound!;
        if (_rounds.Count == 1) OnStarted();
        _state = GameState.Playing;
        round.Start(cooldown);
        return round;
    }

    /// <inheritdoc />
    public virtual void AddPlayer(Player player)
    {
        _players.Add(player);
        _currentRound?.AddPlayer(player);
        OnPropertyChanged(nameof(Players));
    }

    /// <inheritdoc />
    public virtual void RemovePlayer(Player player)
    {
        if (!_players.Remove(player)) return;
        _currentRound?.RemovePlayer(player);
        OnPropertyChanged(nameof(Players));
    }

    /// <inheritdoc />
    public virtual void End()
    {
        foreach (var player in _players) player.ResetGameData();
        _state = GameState.Ended;
        OnEnded();
    }

    /// <inheritdoc />
    public virtual void Cancel()
    {
        _state = GameState.Cancelled;
        OnCancelled();
    }

    /// <summary>Stops following the current round (when the game is discarded).</summary>
    public virtual void Dispose()
    {
        if (_currentRound is not null)
        {
            _currentRound.Ended -= OnRoundEndedHandler;
            _currentRound.Cancelled -= OnRoundCancelledHandler;
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A new round begins: the ones before it are over and their screens are gone, so they stop following their towers,
    /// blocks and players, their towers let their blocks go, and both drop their listeners. What is read of an old round afterwards stays: its
    /// number, height level and state, and its towers' places, heights and states (who lost an online round).
    /// A game of hundreds of rounds would otherwise keep every block of every round.
    /// </summary>
    private void RetireFinishedRounds()
    {
        for (; _retired < _rounds.Count; _retired++)
        {
            var old = _rounds[_retired];
            if (old.State is not (RoundState.Closed or RoundState.Cancelled)) break;
            if (old is IDisposable disposable) disposable.Dispose();
            foreach (var tower in old.GetTowers()) tower.ForgetBlocks();
            if (old is Model model) model.ClearEvents();
        }
    }

    /// <summary>Builds this mode's round numbered <paramref name="roundNumber"/>.</summary>
    protected abstract IRound GetRound(int roundNumber);

    /// <summary>The current round is over: the game waits for the next one.</summary>
    protected virtual void OnRoundEndedHandler(object? sender, EventArgs args)
    {
        if (sender is IRound round) round.Ended -= OnRoundEndedHandler;
        _state = GameState.Pending;
        _currentRound = null;
    }

    /// <summary>The current round was abandoned: so is the game.</summary>
    protected virtual void OnRoundCancelledHandler(object? sender, RoundCancelledEventArgs args)
    {
        if (sender is IRound round) round.Cancelled -= OnRoundCancelledHandler;
        _currentRound = null;
        Cancel();
    }

    /// <summary>Raises <see cref="Ended"/>.</summary>
    protected virtual void OnEnded() => Ended?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises <see cref="Cancelled"/>.</summary>
    protected virtual void OnCancelled() => Cancelled?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises <see cref="Started"/>.</summary>
    protected virtual void OnStarted() => Started?.Invoke(this, EventArgs.Empty);

    /// <summary>Raises <see cref="RoundCreated"/>.</summary>
    protected virtual void OnRoundCreated(RoundCreatedEventArgs args) => RoundCreated?.Invoke(this, args);
}
