using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Plinth;
using Vantora.GameLib;

namespace Vantora.GameModel;

/// <summary>
/// Root of the model: the players present in front of the screen and the one game being played. It lives for the
/// whole run and survives scene reloads.
/// </summary>
public class Halvane : Model
{
    private readonly List<Player> _players = new();
    private IGame? _currentGame;

    /// <summary>Back to a fresh process: no network clock.</summary>
    internal static void ResetHooks() => NetworkClock.Reset();

    /// <summary>A new game exists.</summary>
    public event EventHandler<GameCreatedEventArgs>? GameCreated;

    /// <summary>A registered player was removed.</summary>
    public event EventHandler<PlayerLeftEventArgs>? PlayerLeft;

    /// <summary>A player was registered.</summary>
    public event EventHandler<PlayerJoinEventArgs>? PlayerJoin;

    /// <summary>Registered players, in order of registration.</summary>
    public IReadOnlyList<Player> Players => _players;

    /// <summary>The game being played, or none; notified as "CurrentGame" when a game is created, ends or is cancelled.</summary>
    public IGame? CurrentGame => _currentGame;

    /// <summary>Registers a player (refused with a warning when its id is taken) and puts it into the current game.</summary>
    public void AddPlayer(Player player)
    {
        if (_players.Any(p => p.Id == player.Id))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Player {0} is already registered", player.Id));
            return;
        }
        _players.Add(player);
        _currentGame?.AddPlayer(player);
        OnPlayerJoin(new PlayerJoinEventArgs(player));
        OnPropertyChanged(nameof(Players));
    }

    /// <summary>Removes a registered player, from the current game too; false when it was not registered.</summary>
    public bool RemovePlayer(Player player)
    {
        if (!_players.Remove(player)) return false;
        _currentGame?.RemovePlayer(player);
        OnPlayerLeft(new PlayerLeftEventArgs(player));
        OnPropertyChanged(nameof(Players));
        return true;
    }

    /// <summary>Creates a game of the configured mode, or returns the game already under way.</summary>
    public IGame CreateGame(GameConfig config)
    {
        if (_currentGame is not null) return _currentGame;
        IGame game = config.mode switch
        {
            GameMode.Coop => new GameCoop(_players),
            GameMode.NoMercy => new GameNoMercy(_players),
            GameMode.Online => new GameOnline(_players),
            _ => new GameSelfish(_players),
        };
        _currentGame = game;
        OnGameCreated(new GameCreatedEventArgs(game));
        game.Ended += OnGameEndedHandler;
        game.Cancelled += OnGameCancelledHandler;
        OnPropertyChanged(nameof(CurrentGame));
        return game;
    }

    /// <summary>Creates a game and starts its first round.</summary>
    public IGame StartAGame(GameConfig config)
    {
        CreateGame(config);
        _currentGame!.Start(0);
        return _currentGame;
    }

    /// <summary>The registered player numbered <paramref name="number"/>.</summary>
    public bool TryGetPlayer([NotNullWhen(true)] out Player? player, int number)
    {
        player = _players.FirstOrDefault(p => p.Number == number);
        return player is not null;
    }

    /// <summary>The registered player whose id is <paramref name="uid"/>.</summary>
    public bool TryGetPlayer([NotNullWhen(true)] out Player? player, string uid)
    {
        player = _players.FirstOrDefault(p => p.Id == uid);
        return player is not null;
    }

    /// <summary>Raises <see cref="PlayerJoin"/>.</summary>
    protected void OnPlayerJoin(PlayerJoinEventArgs args) => PlayerJoin?.Invoke(this, args);

    /// <summary>Raises <see cref="PlayerLeft"/>.</summary>
    protected void OnPlayerLeft(PlayerLeftEventArgs args) => PlayerLeft?.Invoke(this, args);

    /// <summary>Raises <see cref="GameCreated"/>.</summary>
    protected void OnGameCreated(GameCreatedEventArgs args) => GameCreated?.Invoke(this, args);

    private void OnGameEndedHandler(object? sender, EventArgs args)
    {
        if (sender is IGame game) game.Ended -= OnGameEndedHandler;
        ClearCurrentGame();
    }

    private void OnGameCancelledHandler(object? sender, EventArgs args)
    {
        if (sender is IGame game) game.Cancelled -= OnGameCancelledHandler;
        ClearCurrentGame();
    }

    private void ClearCurrentGame()
    {
        if (_currentGame == null) return;
        _currentGame = null;
        OnPropertyChanged(nameof(CurrentGame));
    }
}
