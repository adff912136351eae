namespace Vantora.GameModel;

/// <summary>A NoMercy game: two teams, left and right, each on its own tower; teams last for the whole game.</summary>
public class GameNoMercy : AbstractGame
{
    private readonly Team[] _teams;

    /// <summary>A NoMercy game of <paramref name="players"/>, with two empty teams.</summary>
    public GameNoMercy(IList<Player> players) : base(players)
    {
        _teams = CreateTeams();
    }

    /// <summary>The left team.</summary>
    public Team TeamLeft => _teams[0];

    /// <summary>The right team.</summary>
    public Team TeamRight => _teams[1];

    /// <summary>Two new empty teams, left then right.</summary>
    public virtual Team[] CreateTeams() => new[] { new Team(), new Team() };

    /// <summary>The team of <paramref name="player"/>, or none.</summary>
    public virtual Team? GetTeamOf(Player player)
    {
        if (TeamRight.Contains(player)) return TeamRight;
        if (TeamLeft.Contains(player)) return TeamLeft;
        return null;
    }

    /// <summary>The game's players in neither team, in game order.</summary>
    public List<Player> GetTeamlessPlayers() => _players.Where(p => !TeamLeft.Contains(p) && !TeamRight.Contains(p)).ToList();

    /// <summary>The player joins the smaller team (the left one on a tie).</summary>
    public virtual void GiveTeamToPlayer(Player player)
    {
        if (TeamRight.Players.Count < TeamLeft.Players.Count)
        {
            TeamRight.AddPlayer(player);
            OnPropertyChanged(nameof(TeamRight));
        }
        else
        {
            TeamLeft.AddPlayer(player);
            OnPropertyChanged(nameof(TeamLeft));
        }
        OnPropertyChanged(nameof(Players));
    }

    /// <summary>The player moves to the left team.</summary>
    public void AddPlayerToTeamLeft(Player player)
    {
        TeamRight.RemovePlayer(player);
        TeamLeft.AddPlayer(player);
        OnPropertyChanged(nameof(TeamLeft));
        OnPropertyChanged(nameof(Players));
    }

    /// <summary>The player moves to the right team.</summary>
    public void AddPlayerToTeamRight(Player player)
    {
        TeamLeft.RemovePlayer(player);
        TeamRight.AddPlayer(player);
        OnPropertyChanged(nameof(TeamRight));
        OnPropertyChanged(nameof(Players));
    }

    /// <summary>Deals the players at random: the left team gets half (rounded down), the right team the rest.</summary>
    public void RandomizeTeams()
    {
        TeamLeft.Clear();
        TeamRight.Clear();
        IList<Player> players = _players;
        ArrayUtils.ShuffleList(ref players);
        int n = _players.Count;
        for (int i = 0; i < n; i++)
        {
            if (n * 0.5f >= i + 1) TeamLeft.AddPlayer(_players[i]);
            else TeamRight.AddPlayer(_players[i]);
        }
        OnPropertyChanged(nameof(TeamRight));
        OnPropertyChanged(nameof(TeamLeft));
        OnPropertyChanged(nameof(Players));
    }

    /// <summary>Every player without a team gets one, then the round is created.</summary>
    public override IRound? CreateRound()
    {
        foreach (var player in GetTeamlessPlayers()) GiveTeamToPlayer(player);
        return base.CreateRound();
    }

    /// <summary>A player arriving during a round first gets a team, then joins the round and its team's tower.</summary>
    public override void AddPlayer(Player player)
    {
        if (CurrentRound is not null) GiveTeamToPlayer(player);
        base.AddPlayer(player);
    }

    /// <summary>A player leaves the round and its tower, then its team.</summary>
    public override void RemovePlayer(Player player)
    {
        base.RemovePlayer(player);
        var team = GetTeamOf(player);
        if (team is null) return;
        team.RemovePlayer(player);
        OnPropertyChanged(team == TeamLeft ? nameof(TeamLeft) : nameof(TeamRight));
    }

    /// <inheritdoc />
    protected override IRound GetRound(int roundNumber) => new RoundNoMercy(_players, roundNumber, _teams);
}
