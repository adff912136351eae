namespace Vantora.GameModel;

/// <summary>
/// An online game: this screen's players as one team against another screen's team (or the computer), first to
/// 3 round wins. It carries the matchmaking status and the two team objects, which live as long as the game.
/// </summary>
public class GameOnline : AbstractGame, INetworkedGame
{
    private const int WINNING_SCORE = 3;

    /// <summary>
    /// Seconds a round's first point waits before it can end the game: the other screen's report of an earlier
    /// collapse may still be on its way and move the point, and both screens must end the same match.
    /// </summary>
    public const float POINT_SETTLE_SECONDS = 1f;

    private bool _isImpostor;
    private Delay? _settle;
    private GameOnlineStatus _status;
    private readonly TeamOnline _teamLeft;
    private readonly TeamOnline _teamRight;

    /// <summary>A pending online game of <paramref name="players"/>: two unknown local teams, status of region "none".</summary>
    public GameOnline(IList<Player> players) : base(players)
    {
        _teamLeft = new TeamOnline("Unknown", "None", "world", true);
        _teamRight = new TeamOnline("Unknown", "None", "world", true);
        _status = new GameOnlineStatus("", "none", 0, true);
    }

    /// <inheritdoc />
    public virtual event EventHandler<NetworkStatusChangedEventArgs>? NetworkStatusChanged;

    /// <inheritdoc />
    public virtual event EventHandler<TeamsChangedEventArgs>? TeamsChanged;

    /// <inheritdoc />
    public virtual event EventHandler? PlayersListChanged;

    /// <inheritdoc />
    public virtual GameOnlineStatus Status => _status;

    /// <inheritdoc />
    public virtual bool IsImpostor => _isImpostor;

    /// <summary>The team shown on the left (the room's master team), the same object for the whole game.</summary>
    public TeamOnline TeamLeft => _teamLeft;

    /// <summary>The team shown on the right, the same object for the whole game.</summary>
    public TeamOnline TeamRight => _teamRight;

    /// <inheritdoc />
    public virtual void SetTeamLeft(TeamOnline team)
    {
        _teamLeft.Update(team);
        UpdateRoundTeamAndNotify(_teamLeft);
    }

    /// <inheritdoc />
    public virtual void SetTeamRight(TeamOnline team)
    {
        _teamRight.Update(team);
        UpdateRoundTeamAndNotify(_teamRight);
    }

    /// <inheritdoc />
    public virtual void UpdateStatus(string status, bool isCancellable = true) =>
        SetStatus(new GameOnlineStatus(status, _status.Region, _status.PlayersCount, isCancellable));

    /// <inheritdoc />
    public virtual void UpdateRegion(string region) =>
        SetStatus(new GameOnlineStatus(_status.Status, region, _status.PlayersCount, _status.IsCancellable));

    /// <inheritdoc />
    public virtual void UpdatePlayersCount(int count) =>
        SetStatus(new GameOnlineStatus(_status.Status, _status.Region, count, _status.IsCancellable));

    /// <inheritdoc />
    public virtual void EnableImpostor() => _isImpostor = true;

    /// <summary>Hands the team to the current round by its side (unless the game is over), then raises <see cref="TeamsChanged"/>.</summary>
    public virtual void UpdateRoundTeamAndNotify(TeamOnline team)
    {
        if (State == GameState.Ended) return;
        if (CurrentRound is RoundOnline round)
        {
            if (team.IsLocal) round.SetLocalTeam(team);
            else round.SetRemoteTeam(team);
        }
        OnTeamsChanged(new TeamsChangedEventArgs(_teamLeft, _teamRight));
    }

    /// <summary>The team with more points; a tie goes to the left team.</summary>
    public TeamOnline GetWinner() => _teamRight.Score > _teamLeft.Score ? _teamRight : _teamLeft;

    /// <summary>
    /// The search or the match is over for good: status "Cancelled", then the game is cancelled. A game already cancelled
    /// or ended stays as it is: it is cancelled once.
    /// </summary>
    public override void Cancel()
    {
        if (State is GameState.Cancelled or GameState.Ended) return;
        SetStatus(new GameOnlineStatus("Cancelled", "", 0, false));
        base.Cancel();
    }

    /// <summary>The match is over: its rounds keep their points whatever the link does from now on (the screens leave).</summary>
    public override void End()
    {
        base.End();
        foreach (var round in Rounds)
            if (round is RoundOnline online) online.KeepScore();
    }

    /// <inheritdoc />
    public override void AddPlayer(Player player)
    {
        base.AddPlayer(player);
        OnPlayersListChanged();
    }

    /// <inheritdoc />
    public override void RemovePlayer(Player player)
    {
        base.RemovePlayer(player);
        OnPlayersListChanged();
    }

    /// <summary>The next round, on the game's own player list, which the round reshuffles.</summary>
    protected override IRound GetRound(int roundNumber)
    {
        var round = new RoundOnline(_players, roundNumber, _isImpostor);
        round.ScoreCorrected += OnRoundScoreCorrectedHandler;
        return round;
    }

    /// <summary>
    /// The round is over; a team with 3 points ends the game once the point has settled. Against the computer both
    /// collapses are seen here and nothing can move the point: the game ends at once.
    /// </summary>
    protected override void OnRoundEndedHandler(object? sender, EventArgs args)
    {
        base.OnRoundEndedHandler(sender, args);
        if (!HasWinningScore()) return;
        if (_isImpostor)
        {
            End();
            return;
        }
        ModelTimers.Cancel(_settle);
        _settle = ModelTimers.After(POINT_SETTLE_SECONDS, EndIfWon, "the round's point settling");
    }

    private void EndIfWon()
    {
        _settle = null;
        if (State == GameState.Ended || State == GameState.Cancelled) return;
        if (HasWinningScore()) End();
    }

    /// <summary>Raises <see cref="NetworkStatusChanged"/>.</summary>
    protected virtual void OnNetworkStatusChanged(NetworkStatusChangedEventArgs args) => NetworkStatusChanged?.Invoke(this, args);

    /// <summary>Raises <see cref="TeamsChanged"/>.</summary>
    protected virtual void OnTeamsChanged(TeamsChangedEventArgs args) => TeamsChanged?.Invoke(this, args);

    /// <summary>Raises <see cref="PlayersListChanged"/>.</summary>
    protected virtual void OnPlayersListChanged() => PlayersListChanged?.Invoke(this, EventArgs.Empty);

    // A late report can move a closed round's point; it may make the third point, and then the game is over. A
    // game already over stays so, whatever the corrected score; the scores shown are the corrected ones.
    // A correction comes from the earlier of the two collapses, so the corrected point is final.
    private void OnRoundScoreCorrectedHandler(object? sender, EventArgs args)
    {
        if (State == GameState.Ended || State == GameState.Cancelled) return;
        if (HasWinningScore()) End();
    }

    private bool HasWinningScore() => _teamLeft.Score >= WINNING_SCORE || _teamRight.Score >= WINNING_SCORE;

    private void SetStatus(GameOnlineStatus status)
    {
        _status = status;
        OnNetworkStatusChanged(new NetworkStatusChangedEventArgs(status));
    }
}
