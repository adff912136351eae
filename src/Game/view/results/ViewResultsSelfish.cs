using Plinth;
using Plinth.UI;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>Selfish results: who won, who made the tower fall, this round's and the best height, and the ranking of all players.</summary>
public class ViewResultsSelfish : AbstractLocalView
{
    internal Template? _playerDisplayPrefab;
    internal Transform? _grid;
    internal PlayerDisplay? _winner;
    internal PlayerDisplay? _loser;
    internal SceneObject? _winnerContainer;
    internal SceneObject? _loserContainer;
    internal UiText? _highscore;
    internal UiText? _thisRoundScore;
    private readonly List<PlayerDisplay> _ranking = new();
    private Binding? _highscoreBinding;

    /// <summary>The ranking cards, best first.</summary>
    public IReadOnlyList<PlayerDisplay> Ranking => _ranking;

    // Hidden until its mode view shows it; it keeps listening to the round meanwhile.
    public override void VStart()
    {
        base.VStart();
        Disable();
        if (_winner != null) _winner.SetIsCurrent = false;
        if (_loser != null) _loser.SetIsCurrent = false;
    }

    protected override void ListenToGame(IGame game)
    {
        base.ListenToGame(game);
        _highscoreBinding?.Dispose();
        if (game is GameSelfish selfish)
            _highscoreBinding = this.Bind(selfish, nameof(GameSelfish.Highscore), static g => g.Highscore, h => SetText(_highscore, TeamDisplay.FormatHeight(h)));
    }

    protected override void OnRoundEndedHandler(object? sender, EventArgs e)
    {
        base.OnRoundEndedHandler(sender, e);
        if (sender is not RoundSelfish round) return;
        Show(_loser, _loserContainer, round.Loser);
        Show(_winner, _winnerContainer, round.Winner);
        SetText(_thisRoundScore, TeamDisplay.FormatHeight(round.Tower.Height));
        foreach (var card in _ranking) Scene.Destroy(card.Object);
        _ranking.Clear();
        if (_game is not GameSelfish game || _playerDisplayPrefab == null) return;
        for (int i = 0; i < game.Leaderboard.Count; i++)
        {
            var player = game.Leaderboard[i];
            var card = Scene.Instantiate(_playerDisplayPrefab, parent: _grid, keepWorld: false).GetComponent<PlayerDisplay>();
            if (card == null) continue;
            card.SetIsCurrent = false;
            card.Player = player;
            card.ShowPlace(i + 1);
            _ranking.Add(card);
        }
    }

    private static void Show(PlayerDisplay? card, SceneObject? container, Player? player)
    {
        if (player == null)
        {
            container?.SetActive(false);
            return;
        }
        if (card == null) return;
        card.Player = player;
        // Their place on the podium says it; the turn order would only confuse.
        card.SetPositionVisibility(false);
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null) text.Text = value;
    }
}
