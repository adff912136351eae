namespace Vantora.GameModel;

/// <summary>A new round exists.</summary>
public sealed class RoundCreatedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public RoundCreatedEventArgs(IRound round) => Round = round;

    /// <summary>The new round.</summary>
    public IRound Round { get; }
}
