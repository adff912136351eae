using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>Coop in play: starts the round when shown, the cards in two columns with perfects and positions, the gauge; results 5 s after the end.</summary>
public class ViewCoop : AbstractGameView<GameCoop, RoundCoop>
{
    internal AbstractLocalView? _results;
    internal JaugeHandler? _jaugeHandler;
    internal Players2Columns? _playersColumns;
    private readonly RoundEndFlow _end = new();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // A scene reloaded in the middle of a round (nothing to start) finds it under way.
        if (!IsRoundUnderWay(_game))
        {
            _logicCommands?.CreateRound();
            _logicCommands?.StartRound();
        }
        _results?.Disable();
    }

    /// <summary>The woosh, the results music and the results screen.</summary>
    public void ShowResults() => RoundEndFlow.ShowResults(_results);

    // The gauge follows the round however the view came to it (created while shown, or found at attach).
    protected override void ListenToRound(IRound round)
    {
        base.ListenToRound(round);
        if (round is RoundCoop coop && _jaugeHandler != null) _jaugeHandler.Round = coop;
    }

    protected override void HandleRoundCreated(RoundCoop round)
    {
        if (_jaugeHandler != null) _jaugeHandler.Round = round;
    }

    protected override void HandlePlayersChanges(IReadOnlyList<Player> players) =>
        _playersColumns?.SetPlayers(players, hasPerfects: true, showScore: true, showGlobalScore: false, showPosition: true);

    protected override void HandleRoundEnded(RoundCoop round) => _end.Begin(ShowResults);

    protected override void OnDestroy()
    {
        _end.Cancel();
        base.OnDestroy();
    }
}
