namespace Vantora.GameModel;

/// <summary>A tower's current block was made a totem.</summary>
public sealed class TowerBlockTotemizedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public TowerBlockTotemizedEventArgs(Block block) => Block = block;

    /// <summary>The totem block.</summary>
    public Block Block { get; }
}
