using System.ComponentModel;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>Base of the views of one mode, game class <typeparamref name="T"/> and round class <typeparamref name="X"/>: typed hooks for its rounds.</summary>
public class AbstractGameView<T, X> : AbstractLocalView
    where T : class, IGame
    where X : class, IRound
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_game != null) HandlePlayersChanges(_game.Players);
    }

    protected override void ListenToGame(IGame game)
    {
        base.ListenToGame(game);
        if (_isEnabled) HandlePlayersChanges(game.Players);
    }

    protected override void OnGamePropertyChangedHandler(object? sender, PropertyChangedEventArgs e)
    {
        base.OnGamePropertyChangedHandler(sender, e);
        if (e.PropertyName == nameof(IGame.Players) && _isEnabled && _game != null) HandlePlayersChanges(_game.Players);
    }

    protected override void OnRoundCreatedHandler(object? sender, RoundCreatedEventArgs e)
    {
        base.OnRoundCreatedHandler(sender, e);
        if (e.Round is X round)
        {
            HandleRoundCreated(round);
            if (_game != null) HandlePlayersChanges(_game.Players);
        }
    }

    protected override void OnRoundStartedHandler(object? sender, EventArgs e)
    {
        base.OnRoundStartedHandler(sender, e);
        if (_round is X round) HandleRoundStarted(round);
    }

    protected override void OnRoundEndedHandler(object? sender, EventArgs e)
    {
        base.OnRoundEndedHandler(sender, e);
        if (sender is X round) HandleRoundEnded(round);
    }

    protected override void OnRoundCancelledHandler(object? sender, RoundCancelledEventArgs e)
    {
        base.OnRoundCancelledHandler(sender, e);
        if (sender is X round) HandleRoundCancelled(round, e.Reason);
    }

    protected virtual void HandleRoundCreated(X round) { }

    protected virtual void HandleRoundStarted(X round) { }

    protected virtual void HandleRoundEnded(X round) { }

    protected virtual void HandleRoundCancelled(X round, string reason) { }

    protected virtual void HandlePlayersChanges(IReadOnlyList<Player> players) { }

    /// <summary>True when <paramref name="game"/>'s current round has already started (a scene reloaded during play).</summary>
    /// <remarks>A view shown by the director may hear of the model after it is shown, so the root model answers when the view has no game yet.</remarks>
    protected static bool IsRoundUnderWay(IGame? game) => (game ?? Vantora.GameLogic.HalvaneCtrl.Model?.CurrentGame)?.CurrentRound is { State: not RoundState.Created };

    /// <summary>The followed game as a <typeparamref name="T"/>; an invalid-cast error for a game of another mode.</summary>
    public T? GetGame() => _game == null ? null : (T)_game;

    /// <summary>The followed round as an <typeparamref name="X"/>; an invalid-cast error for a round of another mode.</summary>
    public X? GetRound() => _round == null ? null : (X)_round;
}
