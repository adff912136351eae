namespace Vantora.GameModel;

/// <summary>Where a tower stands on screen.</summary>
public enum TowerPosition
{
    /// <summary>Left side.</summary>
    Left = 0,

    /// <summary>Centre.</summary>
    Center = 1,

    /// <summary>Right side.</summary>
    Right = 2,
}
