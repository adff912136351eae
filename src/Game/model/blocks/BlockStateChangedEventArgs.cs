namespace Vantora.GameModel;

/// <summary>A block changed state.</summary>
public sealed class BlockStateChangedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public BlockStateChangedEventArgs(BlockState previousState) => PreviousState = previousState;

    /// <summary>The state before the change.</summary>
    public BlockState PreviousState { get; }
}
