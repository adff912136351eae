using Orvik;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// The two-column layout of Selfish, Coop and the menu: the first four players' cards glide to the slots of the left
/// column, the others to the right column, whose pop-ups play toward the centre of the screen.
/// </summary>
public class Players2Columns : GameBehaviour
{
    /// <summary>Slots per column.</summary>
    public const int SLOTS = 4;

    internal Transform? _playersLeft;
    internal Transform? _playersRight;

    /// <summary>Shows the cards of <paramref name="players"/> in the columns with the counters asked for.</summary>
    public void SetPlayers(IReadOnlyList<Player> players, bool hasPerfects, bool showScore, bool showGlobalScore, bool showPosition)
    {
        if (Scene.FindFirst<GameViewHandler>() is not { } director || _playersLeft == null || _playersRight == null) return;
        for (int i = 0; i < players.Count; i++)
        {
            var card = director.GetDisplayFor(players[i]);
            card.SetIngameScoreGroupVisibility(showScore);
            card.SetIngameScoreVisibility(showScore && !hasPerfects);
            card.SetGlobalScoreVisibility(showGlobalScore);
            card.SetPerfectsVisibility(hasPerfects && showScore);
            card.SetPositionVisibility(showPosition);
            if (i < SLOTS)
            {
                card.Target = _playersLeft.GetChild(i);
                card.SetScoreDirectionSide(true);
            }
            else
            {
                card.Target = _playersRight.GetChild(i - SLOTS);
                card.SetScoreDirectionSide(false);
            }
        }
    }
}
