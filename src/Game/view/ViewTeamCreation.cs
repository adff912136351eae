using Vantora.GameLogic;
using Vantora.GameModel;

namespace Vantora.GameView;

/// <summary>
/// The NoMercy team creation screen, before the first round: the left team, the right team and the players without a
/// team. The phones' (and the keyboard's) team choices pass through it to the logic; it changes nothing itself.
/// </summary>
public class ViewTeamCreation : AbstractGameView<GameNoMercy, RoundNoMercy>, ITeamCreation
{
    internal ViewTeamCreationPlayers? _players;

    public void AddPlayerToTeamLeft(Player player) => _logicCommands?.AddPlayerToTeamLeft(player);

    public void AddPlayerToTeamRight(Player player) => _logicCommands?.AddPlayerToTeamRight(player);

    public void RandomizeTeams() => _logicCommands?.RandomizeTeams();

    protected override void OnModelReadyHandler(object? sender, ModelReadyEventArgs e)
    {
        base.OnModelReadyHandler(sender, e);
        // Hidden until the NoMercy view asks for it (a view shown earlier in this same start stays shown).
        if (!_isEnabled) Disable();
    }

    protected override void HandlePlayersChanges(IReadOnlyList<Player> players)
    {
        base.HandlePlayersChanges(players);
        // Only while the teams are being formed: once the round exists the cards belong to the play screen, with their keys.
        if (_isEnabled && GetGame() is { } game) _players?.SetPlayers(game);
    }
}
