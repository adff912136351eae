using Orvik;
using Plinth;
using Vantora.GameModel;

namespace Vantora.GameView;

// The player cards that float over the play area: one per local player, made here and laid out by the mode views.
public partial class GameViewHandler
{
    internal Template? _playerDisplayPrefab;
    private readonly List<PlayerDisplay> _playerDisplays = new();

    /// <summary>The cards of the local players, in order of creation.</summary>
    public IReadOnlyList<PlayerDisplay> PlayerDisplays => _playerDisplays;

    /// <summary>Removes the cards of players who left.</summary>
    public virtual void HandlePlayersChanges(IReadOnlyList<Player> players)
    {
        foreach (var display in _playerDisplays.Where(d => d.Player == null || !players.Contains(d.Player)).ToArray())
            RemoveDisplay(display);
    }

    /// <summary>
    /// The card of <paramref name="player"/>, made (and registered with the frame loop) when it has none yet. A remote
    /// player's card is always new and belongs to the caller.
    /// </summary>
    public PlayerDisplay GetDisplayFor(Player player, bool isRemote = false)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!isRemote && _playerDisplays.SingleOrDefault(d => d.Player == player) is { } found) return found;
        var template = _playerDisplayPrefab ?? throw new InvalidOperationException("The screen director has no player card template; set _playerDisplayPrefab in the scene.");
        var obj = Scene.Instantiate(template, parent: _displaysContainer, keepWorld: false);
        var display = obj.GetComponent<PlayerDisplay>() ?? throw new MissingComponentException("PlayerDisplay missing.");
        display.Player = player;
        if (!isRemote) _playerDisplays.Add(display);
        GameManager.instance?.RegisterBehaviour(obj, true, true, true);
        return display;
    }

    /// <summary>Shows or hides every card over the play area (the results screens hide them).</summary>
    public void SetDisplaysVisible(bool visible) => _displaysContainer?.Object.SetActive(visible);

    /// <summary>Takes a card out of the list and destroys it.</summary>
    public void RemoveDisplay(PlayerDisplay display, bool checkId = false)
    {
        _playerDisplays.Remove(display);
        display.VDestroyBehaviour();
    }
}
