namespace Vantora.GameModel;

/// <summary>A block was locked into its tower.</summary>
public sealed class BlockLockedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public BlockLockedEventArgs(bool isLast) => IsLast = isLast;

    /// <summary>This block is the topmost of the batch being locked.</summary>
    public bool IsLast { get; }
}
