namespace Vantora.GameModel;

/// <summary>A Coop game: everyone on one tower, building as high as possible.</summary>
public class GameCoop : AbstractGame
{
    private float _highscore;

    /// <summary>A Coop game of <paramref name="players"/>.</summary>
    public GameCoop(IList<Player> players) : base(players)
    {
    }

    /// <summary>Best Coop height known on this device, in world units.</summary>
    public float Highscore => _highscore;

    /// <summary>Stores the best height and notifies "Highscore", even when unchanged.</summary>
    public virtual void UpdateHighscore(float highscore)
    {
        _highscore = highscore;
        OnPropertyChanged(nameof(Highscore));
    }

    /// <inheritdoc />
    protected override IRound GetRound(int roundNumber) => new RoundCoop(_players, roundNumber);

    /// <summary>The round is over; the next one gets a new turn order.</summary>
    protected override void OnRoundEndedHandler(object? sender, EventArgs args)
    {
        base.OnRoundEndedHandler(sender, args);
        IList<Player> players = _players;
        ArrayUtils.ShuffleList(ref players);
    }
}
