namespace Vantora.GameModel;

/// <summary>A game played against another screen: its matchmaking status, its two teams and its opponent kind.</summary>
public interface INetworkedGame : IGame
{
    /// <summary>A new matchmaking status.</summary>
    event EventHandler<NetworkStatusChangedEventArgs>? NetworkStatusChanged;

    /// <summary>A team was set.</summary>
    event EventHandler<TeamsChangedEventArgs>? TeamsChanged;

    /// <summary>A player joined or left this screen's game.</summary>
    event EventHandler? PlayersListChanged;

    /// <summary>What the matchmaking screen shows.</summary>
    GameOnlineStatus Status { get; }

    /// <summary>Whether the opponent is played by the computer.</summary>
    bool IsImpostor { get; }

    /// <summary>Copies <paramref name="team"/> into the team shown on the left.</summary>
    void SetTeamLeft(TeamOnline team);

    /// <summary>Copies <paramref name="team"/> into the team shown on the right.</summary>
    void SetTeamRight(TeamOnline team);

    /// <summary>A new status sentence, and whether the search may still be left.</summary>
    void UpdateStatus(string status, bool isCancellable = true);

    /// <summary>The room service region this screen is connected to.</summary>
    void UpdateRegion(string region);

    /// <summary>How many players the room service had when this screen connected.</summary>
    void UpdatePlayersCount(int count);

    /// <summary>The computer plays the opponent from now on.</summary>
    void EnableImpostor();
}
