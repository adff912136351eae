namespace Vantora.GameModel;

/// <summary>An attack thrown at a tower.</summary>
public enum Malus
{
    /// <summary>The block in play explodes.</summary>
    Bomb = 0,

    /// <summary>Wind blows on the tower.</summary>
    Wind = 1,

    /// <summary>The block in play changes owner.</summary>
    Swap = 2,

    /// <summary>The block in play becomes a totem.</summary>
    Totem = 3,
}
