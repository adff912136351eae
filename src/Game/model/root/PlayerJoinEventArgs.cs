namespace Vantora.GameModel;

/// <summary>A player was registered.</summary>
public sealed class PlayerJoinEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public PlayerJoinEventArgs(Player player) => Player = player;

    /// <summary>The new player.</summary>
    public Player Player { get; set; }
}
