/*
 * Builds a view's subscriptions as a chain: VAwake finds the scene's logic objects, ModelReady
 * delivers the root model, the model leads to a game and the game to a round. Each step stores its
 * object in a protected field and attaches the overridable handlers to its events. A game or round
 * that is already present is taken up at once; otherwise the view waits for GameCreated or
 * RoundCreated. Visibility is independent of this chain: Enable and Disable change the object's
 * active state and _isEnabled, and OnDestroy detaches the handlers.
 */
using System.ComponentModel;
using Orvik;
using Plinth;
using Vantora.GameLogic;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// Base of every screen element that shows model state: finds the scene's logic facades, waits for the root model, then
/// follows the current game and round through overridable handlers. Views never change the model themselves.
/// </summary>
public class AbstractLocalView : GameBehaviour
{
    protected Halvane? _model;
    /// <summary>
    /// Null until a game is heard of; unsubscribing leaves the reference in place, so a non-null
    /// value does not prove that handlers are attached.
    /// </summary>
    protected IGame? _game;
    protected IRound? _round;
    protected IGameLogicCommands? _logicCommands;
    protected IGameLogicEvents? _logicEvents;
    protected bool _isEnabled;

    /// <summary>Whether the view is shown.</summary>
    public bool IsEnabled => _isEnabled;

    public override void VAwake()
    {
        base.VAwake();
        VSubscribeToModel();
        _isEnabled = false;
    }

    protected override void OnDestroy()
    {
        if (_logicEvents != null) _logicEvents.ModelReady -= OnModelReadyHandler;
        VUnsubscribeFromModel();
        base.OnDestroy();
    }

    /// <summary>A hook after <see cref="Disable"/>.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>A hook after <see cref="Enable"/>.</summary>
    protected virtual void OnEnabled() { }

    public virtual void VSubscribeToModel()
    {
        _logicEvents = Scene.FindFirst<GameLogicEvents>();
        // Without a GameLogicEvents in the scene nothing calls OnModelReadyHandler from here, and
        // the model, game and round fields stay null.
        if (_logicEvents != null) _logicEvents.ModelReady += OnModelReadyHandler;
        _logicCommands = Scene.FindFirst<GameLogicCommands>();
    }

    public virtual void VUnsubscribeFromModel()
    {
        UnsubscribeFromModel();
        UnsubscribeFromGame();
        UnsubscribeFromRound();
    }

    /// <summary>
    /// Overrides need the base call, which sets _game and attaches the handlers; _game is set
    /// first, so handlers can read it.
    /// </summary>
    protected virtual void ListenToGame(IGame game)
    {
        _game = game;
        game.PropertyChanged += OnGamePropertyChangedHandler;
        if (game.CurrentRound is { } round)
        {
            ListenToRound(round);
            return;
        }
        game.RoundCreated += OnRoundCreatedHandler;
    }

    protected virtual void ListenToRound(IRound round)
    {
        _round = round;
        round.Started += OnRoundStartedHandler;
        round.Ended += OnRoundEndedHandler;
        round.Cancelled += OnRoundCancelledHandler;
    }

    protected virtual void OnModelReadyHandler(object? sender, ModelReadyEventArgs e)
    {
        // Detaching first keeps a repeated ModelReady for the same model from attaching these two
        // handlers twice.
        UnsubscribeFromModel();
        _model = e.Model;
        _model.PropertyChanged += OnModelPropertyChangedHandler;
        _model.GameCreated += OnGameCreatedHandler;
        if (_model.CurrentGame is { } game) ListenToGame(game);
    }

    protected virtual void OnModelPropertyChangedHandler(object? sender, PropertyChangedEventArgs e) { }

    protected virtual void OnGameCreatedHandler(object? sender, GameCreatedEventArgs e)
    {
        UnsubscribeFromGame();
        ListenToGame(e.Game);
    }

    protected virtual void OnRoundCreatedHandler(object? sender, RoundCreatedEventArgs e)
    {
        // Must precede ListenToRound, which overwrites _round: in reverse order the new round
        // would lose its handlers and the old one would keep them.
        UnsubscribeFromRound();
        ListenToRound(e.Round);
    }

    protected virtual void OnRoundCancelledHandler(object? sender, RoundCancelledEventArgs e) { }

    protected virtual void OnRoundEndedHandler(object? sender, EventArgs e) { }

    protected virtual void OnRoundStartedHandler(object? sender, EventArgs e) { }

    protected virtual void OnGamePropertyChangedHandler(object? sender, PropertyChangedEventArgs e) { }

    protected virtual void UnsubscribeFromModel()
    {
        if (_model == null) return;
        _model.GameCreated -= OnGameCreatedHandler;
        _model.PropertyChanged -= OnModelPropertyChangedHandler;
    }

    protected virtual void UnsubscribeFromGame()
    {
        if (_game == null) return;
        // Does nothing if ListenToGame returned before adding this handler, since removing an
        // absent handler has no effect.
        _game.RoundCreated -= OnRoundCreatedHandler;
        _game.PropertyChanged -= OnGamePropertyChangedHandler;
    }

    protected virtual void UnsubscribeFromRound()
    {
        if (_round == null) return;
        _round.Started -= OnRoundStartedHandler;
        _round.Ended -= OnRoundEndedHandler;
        _round.Cancelled -= OnRoundCancelledHandler;
    }

    /// <summary>Shows the view.</summary>
    public void Enable()
    {
        Object.SetActive(true);
        _isEnabled = true;
        // Runs last, so overrides find the object activated and _isEnabled already true.
        OnEnabled();
    }

    /// <summary>Hides the view; it keeps following the model.</summary>
    public void Disable()
    {
        Object.SetActive(false);
        _isEnabled = false;
        OnDisabled();
    }
}
