namespace Vantora.GameModel;

/// <summary>A block landed on its target.</summary>
public sealed class BlockPlacedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public BlockPlacedEventArgs(float distance, bool isPerfect)
    {
        Distance = distance;
        IsPerfect = isPerfect;
    }

    /// <summary>The landing was perfect.</summary>
    public bool IsPerfect { get; }

    /// <summary>Horizontal distance to the target, in world units.</summary>
    public float Distance { get; }
}
