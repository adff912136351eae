using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>The one way input (phones, development keys, menus) acts on the game.</summary>
public interface IGameLogicCommands
{
    void CreateGame(GameModel.GameConfig config);

    void CreateRound();

    void StartRound();

    void NextRound();

    void Exit();

    void AddPlayerToTeamLeft(Player player);

    void AddPlayerToTeamRight(Player player);

    void CancelConnection();

    void RandomizeTeams();

    void Drop(Player player);

    void UseMalus(Player player);
}
