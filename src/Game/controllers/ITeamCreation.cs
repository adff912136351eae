using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>What the phones reach of the NoMercy team creation screen.</summary>
public interface ITeamCreation
{
    /// <summary>True while the screen is shown.</summary>
    bool IsEnabled { get; }

    /// <summary>Puts <paramref name="player"/> in the left team.</summary>
    void AddPlayerToTeamLeft(Player player);

    /// <summary>Puts <paramref name="player"/> in the right team.</summary>
    void AddPlayerToTeamRight(Player player);

    /// <summary>Shares the players between the two teams at random.</summary>
    void RandomizeTeams();
}
