namespace Orvik;

/// <summary>Carries the frame loop's new coarse state.</summary>
public class GameStateChangedEventArgs : EventArgs
{
    /// <summary>Creates the arguments for a change to <paramref name="state"/>.</summary>
    public GameStateChangedEventArgs(GameState state) => State = state;

    /// <summary>The state the manager has just entered.</summary>
    public GameState State { get; }
}
