using Orvik;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// The cards of an online round: each side's players glide to the slots of its column. This screen's players keep their
/// cards (with their turn positions); the other side's cards are made anew at every call and belong to this layout.
/// </summary>
public class ViewOnlinePlayers : GameBehaviour
{
    internal Transform? _playersLeft;
    internal Transform? _playersRight;
    private readonly List<PlayerDisplay> _remoteDisplays = new();

    /// <summary>The cards of the other screen's players.</summary>
    public IReadOnlyList<PlayerDisplay> RemoteDisplays => _remoteDisplays;

    /// <summary>Shows both teams of <paramref name="game"/>.</summary>
    public virtual void SetPlayers(GameOnline? game)
    {
        if (game == null) return;
        SetPlayersTo(game.TeamRight.Players, _playersRight, game.TeamRight.IsLocal);
        SetPlayersTo(game.TeamLeft.Players, _playersLeft, game.TeamLeft.IsLocal);
    }

    /// <summary>Puts the cards of <paramref name="players"/> in the slots of <paramref name="container"/>.</summary>
    public void SetPlayersTo(IList<Player> players, Transform? container, bool isLocal)
    {
        if (!isLocal)
        {
            foreach (var card in _remoteDisplays) card.VDestroyBehaviour();
            _remoteDisplays.Clear();
        }
        if (container == null || Scene.FindFirst<GameViewHandler>() is not { } director) return;
        for (int i = 0; i < players.Count && i < container.ChildCount; i++)
        {
            var card = director.GetDisplayFor(players[i], isRemote: !isLocal);
            if (!isLocal) _remoteDisplays.Add(card);
            card.SetGlobalScoreVisibility(false);
            card.SetIngameScoreGroupVisibility(false);
            card.SetPositionVisibility(isLocal);
            // Pop-ups play toward the middle of the screen.
            card.SetScoreDirectionSide(container == _playersLeft);
            card.Target = container.GetChild(i);
        }
    }
}
