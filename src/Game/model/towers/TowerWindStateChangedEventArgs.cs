namespace Vantora.GameModel;

/// <summary>Wind starts or stops on a tower.</summary>
public sealed class TowerWindStateChangedEventArgs : EventArgs
{
    /// <summary>Builds the argument.</summary>
    public TowerWindStateChangedEventArgs(bool isActivated, WindDirection direction = WindDirection.Right)
    {
        IsActivated = isActivated;
        Direction = direction;
    }

    /// <summary>The side the wind blows toward.</summary>
    public enum WindDirection
    {
        /// <summary>Toward the left.</summary>
        Left = 0,

        /// <summary>Toward the right.</summary>
        Right = 1,
    }

    /// <summary>Whether wind now blows.</summary>
    public bool IsActivated { get; }

    /// <summary>Its direction.</summary>
    public WindDirection Direction { get; }
}
