using Vantora.GameModel;

namespace Vantora.GameLogic;

/// <summary>A player's phone dropped and is held away by the hub (<see cref="IsAway"/> true), or came back in time (false).</summary>
public sealed class PlayerAwayEventArgs(Player player, bool isAway) : EventArgs
{
    /// <summary>The player whose phone it is.</summary>
    public Player Player { get; } = player;

    /// <summary>True while the phone is away; its seat, colour and turn wait for it.</summary>
    public bool IsAway { get; } = isAway;
}
