using Plinth;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>Team creation's layout: the two teams and, between them, the players who have not picked a side; no positions.</summary>
public class ViewTeamCreationPlayers : ViewNoMercyPlayers
{
    internal Transform? _playersTeamless;

    public override void SetPlayers(GameNoMercy game)
    {
        SetPlayersTo(game.TeamLeft.Players, _playersLeft, hasPosition: false);
        SetPlayersTo(game.TeamRight.Players, _playersRight, hasPosition: false);
        SetPlayersTo(game.GetTeamlessPlayers(), _playersTeamless, hasPosition: false);
    }
}
