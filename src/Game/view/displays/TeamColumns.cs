using Orvik;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// The two-team layout of NoMercy in play: the left team's cards glide to the left slots, the right team's to the right
/// slots (pop-ups toward the centre). Players moved between teams simply get a new slot.
/// </summary>
public class TeamColumns : GameBehaviour
{
    internal Transform? _playersLeft;
    internal Transform? _playersRight;

    /// <summary>Shows both teams of <paramref name="game"/>, with positions.</summary>
    public virtual void SetPlayers(GameNoMercy? game)
    {
        if (game == null) return;
        SetPlayersTo(game.TeamLeft.Players, _playersLeft, true, onTheRight: true);
        SetPlayersTo(game.TeamRight.Players, _playersRight, true, onTheRight: false);
    }

    /// <summary>Puts the cards of <paramref name="players"/> in the slots of <paramref name="container"/>.</summary>
    public void SetPlayersTo(IList<Player> players, Transform? container, bool hasPosition, bool onTheRight = true)
    {
        if (container == null || Scene.FindFirst<GameViewHandler>() is not { } director) return;
        for (int i = 0; i < players.Count && i < container.ChildCount; i++)
        {
            var card = director.GetDisplayFor(players[i]);
            card.SetGlobalScoreVisibility(false);
            card.SetIngameScoreGroupVisibility(false);
            card.SetPositionVisibility(hasPosition);
            card.SetScoreDirectionSide(onTheRight);
            card.Target = container.GetChild(i);
        }
    }
}
