namespace Vantora.GameModel;

/// <summary>A tower reached its next level.</summary>
public sealed class TowerLevelChangedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public TowerLevelChangedEventArgs(Level level) => Level = level;

    /// <summary>The level now reached.</summary>
    public Level Level { get; }
}
