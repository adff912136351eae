namespace Vantora.GameModel;

/// <summary>A round was abandoned.</summary>
public sealed class RoundCancelledEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public RoundCancelledEventArgs(string reason) => Reason = reason;

    /// <summary>Why the round was abandoned.</summary>
    public string Reason { get; }
}
