using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>Selfish in play: starts the round when shown, the cards with round and game scores; results 5 s after the end.</summary>
public class ViewSelfish : AbstractGameView<GameSelfish, RoundSelfish>
{
    internal AbstractLocalView? _results;
    internal Players2Columns? _playersColumns;
    private readonly RoundEndFlow _end = new();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (!IsRoundUnderWay(_game)) _logicCommands?.StartRound();
        _results?.Disable();
    }

    /// <summary>The woosh, the results music and the results screen.</summary>
    public void ShowResults() => RoundEndFlow.ShowResults(_results);

    protected override void HandlePlayersChanges(IReadOnlyList<Player> players) =>
        _playersColumns?.SetPlayers(players, hasPerfects: false, showScore: true, showGlobalScore: true, showPosition: true);

    protected override void HandleRoundEnded(RoundSelfish round) => _end.Begin(ShowResults);

    protected override void OnDestroy()
    {
        _end.Cancel();
        base.OnDestroy();
    }
}
