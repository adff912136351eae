namespace Vantora.GameModel;

/// <summary>A registered player was removed.</summary>
public sealed class PlayerLeftEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public PlayerLeftEventArgs(Player player) => Player = player;

    /// <summary>The player who left.</summary>
    public Player Player { get; set; }
}
