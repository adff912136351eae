namespace Vantora.GameLogic;

/// <summary>What occupies a cell of a facade's grid.</summary>
public enum BlockElementType
{
    Empty = 0,
    Window = 1,
    Balcony = 2,
    Guy = 3,
    Stone = 4,
    Pattern = 5,
}
