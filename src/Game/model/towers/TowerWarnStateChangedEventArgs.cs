namespace Vantora.GameModel;

/// <summary>The top of a stack entered or left the danger zone.</summary>
public sealed class TowerWarnStateChangedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public TowerWarnStateChangedEventArgs(bool isWarning) => IsWarning = isWarning;

    /// <summary>Whether the warning is on.</summary>
    public bool IsWarning { get; }
}
