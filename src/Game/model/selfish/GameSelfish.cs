namespace Vantora.GameModel;

/// <summary>A Selfish game: one shared tower, everyone for himself, a leaderboard over the rounds.</summary>
public class GameSelfish : AbstractGame
{
    private float _highscore;
    private List<Player> _leaderboard = new();

    /// <summary>A Selfish game of <paramref name="players"/>.</summary>
    public GameSelfish(IList<Player> players) : base(players)
    {
    }

    /// <summary>Best Selfish height known on this device, in world units.</summary>
    public float Highscore => _highscore;

    /// <summary>The players by total score, then victories, then the last round's order, best first; rebuilt after every round.</summary>
    public IReadOnlyList<Player> Leaderboard => _leaderboard;

    /// <summary>Stores the best height and notifies "Highscore", even when unchanged.</summary>
    public virtual void UpdateHighscore(float highscore)
    {
        _highscore = highscore;
        OnPropertyChanged(nameof(Highscore));
    }

    /// <inheritdoc />
    protected override IRound GetRound(int roundNumber) => new RoundSelfish(_players, roundNumber);

    /// <summary>The round is over: new turn order, new leaderboard and ranks.</summary>
    protected override void OnRoundEndedHandler(object? sender, EventArgs args)
    {
        base.OnRoundEndedHandler(sender, args);
        IList<Player> players = _players;
        ArrayUtils.ShuffleList(ref players);
        // Players equal on total and victories stand as the round just played ranked them, so the round's winner is never
        // listed below someone it tied with; the round's turn order was shuffled, so full ties still fall at random.
        _leaderboard = SelfishRanking.Standings(_players, (sender as RoundSelfish)?.Ranking ?? []);
        for (int i = 0; i < _leaderboard.Count; i++) _leaderboard[i].Rank = i + 1;
    }
}
