namespace Vantora.GameModel;

/// <summary>A tower collapsed.</summary>
public sealed class TowerCollapsedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public TowerCollapsedEventArgs(Player? guiltyPlayer) => GuiltyPlayer = guiltyPlayer;

    /// <summary>Who made it fall; may be none.</summary>
    public Player? GuiltyPlayer { get; }
}
