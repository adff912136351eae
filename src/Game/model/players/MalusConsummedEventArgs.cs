namespace Vantora.GameModel;

/// <summary>A player used the malus it held.</summary>
public sealed class MalusConsummedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public MalusConsummedEventArgs(Malus malus) => Malus = malus;

    /// <summary>The malus used.</summary>
    public Malus Malus { get; set; }
}
