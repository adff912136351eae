namespace Vantora.GameModel;

/// <summary>Where a round is in its life.</summary>
public enum RoundState
{
    /// <summary>Made, not started.</summary>
    Created = 0,

    /// <summary>Being played.</summary>
    Started = 1,

    /// <summary>Over.</summary>
    Closed = 2,

    /// <summary>Abandoned.</summary>
    Cancelled = 3,
}
