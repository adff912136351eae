using Plinth;

namespace Vantora.GameLogic;

/// <summary>A facade element that shows its owner's colour and takes cells of the facade's grid.</summary>
public interface IPlayerGeneratedElement : IGeneratedElement
{
    /// <summary>The owner's colour.</summary>
    Color Color { set; }

    /// <summary>Cells it covers, sideways.</summary>
    int Size { get; }

    /// <summary>What it is in the grid.</summary>
    BlockElementType Type { get; }
}
