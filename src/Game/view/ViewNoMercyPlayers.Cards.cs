/*
 * Fetches the player's card from the scene's GameViewHandler, hides both score groups and sets the
 * slot as its target; without a handler, nothing is placed.
 */
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameView;

// The player cards of the two-team layouts.
public partial class ViewNoMercyPlayers
{
    partial void PlaceCard(Player player, Transform slot, bool hasPosition)
    {
        if (Scene.FindFirst<GameViewHandler>() is not { } director) return;
        var card = director.GetDisplayFor(player);
        card.SetGlobalScoreVisibility(false);
        card.SetIngameScoreGroupVisibility(false);
        card.SetPositionVisibility(hasPosition);
        card.Target = slot;
    }
}
