namespace Vantora.GameModel;

/// <summary>A block changed owner.</summary>
public sealed class BlockOwnerChangedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public BlockOwnerChangedEventArgs(Player newOwner) => NewOwner = newOwner;

    /// <summary>The new owner.</summary>
    public Player NewOwner { get; }
}
