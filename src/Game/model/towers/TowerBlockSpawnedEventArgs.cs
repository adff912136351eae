namespace Vantora.GameModel;

/// <summary>A tower made a new hanging block.</summary>
public sealed class TowerBlockSpawnedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public TowerBlockSpawnedEventArgs(Block block) => Block = block;

    /// <summary>The new block.</summary>
    public Block Block { get; }
}
