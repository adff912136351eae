using Orvik;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>The two-team layout of NoMercy: the left team's cards glide to the left slots, the right team's to the right ones.</summary>
public partial class ViewNoMercyPlayers : GameBehaviour
{
    internal Transform? _playersLeft;
    internal Transform? _playersRight;

    /// <summary>Lays out both teams of <paramref name="game"/>, their positions shown.</summary>
    public virtual void SetPlayers(GameNoMercy game)
    {
        SetPlayersTo(game.TeamLeft.Players, _playersLeft, hasPosition: true);
        SetPlayersTo(game.TeamRight.Players, _playersRight, hasPosition: true);
    }

    /// <summary>
    /// Sends the card of each player to the slot of the same index in <paramref name="container"/>, without the score
    /// counters, its position shown when <paramref name="hasPosition"/>. A card that changes lists simply glides over.
    /// </summary>
    public void SetPlayersTo(IList<Player> players, Transform? container, bool hasPosition)
    {
        if (container == null) return;
        for (var i = 0; i < players.Count && i < container.ChildCount; i++) PlaceCard(players[i], container.GetChild(i), hasPosition);
    }

    partial void PlaceCard(Player player, Transform slot, bool hasPosition);
}
