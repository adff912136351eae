using Vantora.GameLib;

namespace Vantora.GameModel;

/// <summary>A group of players sharing a tower; its member order is their turn order.</summary>
public class Team : Model
{
    private List<Player> _players = new();
    private int _score;

    /// <summary>The members, in turn order (the live list: rounds reshuffle it in place).</summary>
    public IList<Player> Players => _players;

    /// <summary>Rounds won by this team.</summary>
    public int Score { get => _score; set => SetField(ref _score, value); }

    /// <summary>Adds the player unless already a member; notifies "Players" in both cases.</summary>
    public void AddPlayer(Player player)
    {
        if (!_players.Contains(player)) _players.Add(player);
        OnPropertyChanged(nameof(Players));
    }

    /// <summary>Removes the player and notifies "Players"; nothing when it is not a member.</summary>
    public void RemovePlayer(Player player)
    {
        if (_players.Remove(player)) OnPropertyChanged(nameof(Players));
    }

    /// <summary>Empties the team without notification.</summary>
    public void Clear() => _players.Clear();

    /// <summary>From now on this team's members are the very list of <paramref name="other"/> (shared, not copied).</summary>
    protected void SharePlayersOf(Team other) => _players = other._players;

    /// <summary>Whether the player is a member.</summary>
    public bool Contains(Player player) => _players.Contains(player);
}
