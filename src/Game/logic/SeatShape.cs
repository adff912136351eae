namespace Vantora.GameLogic;

/// <summary>The mark each of the eight seats carries beside its colour, so players tell each other apart without colour.</summary>
public enum SeatShape
{
    /// <summary>No mark (a player without one of the eight colours).</summary>
    None = 0,

    /// <summary>A disc.</summary>
    Circle = 1,

    /// <summary>A triangle, point up.</summary>
    Triangle = 2,

    /// <summary>A square.</summary>
    Square = 3,

    /// <summary>A square on its corner.</summary>
    Diamond = 4,

    /// <summary>A five-pointed star.</summary>
    Star = 5,

    /// <summary>A hexagon.</summary>
    Hexagon = 6,

    /// <summary>A plus sign.</summary>
    Cross = 7,

    /// <summary>A heart.</summary>
    Heart = 8,
}
