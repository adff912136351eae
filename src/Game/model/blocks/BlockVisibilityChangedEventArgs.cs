namespace Vantora.GameModel;

/// <summary>A block became visible or invisible.</summary>
public sealed class BlockVisibilityChangedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public BlockVisibilityChangedEventArgs(bool isVisible) => IsVisible = isVisible;

    /// <summary>Whether the block is visible now.</summary>
    public bool IsVisible { get; }
}
