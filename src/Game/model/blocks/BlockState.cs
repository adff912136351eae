namespace Vantora.GameModel;

/// <summary>Where a block is in its life.</summary>
public enum BlockState
{
    /// <summary>Hangs under the rope, not yet dropped.</summary>
    Hanging = 0,

    /// <summary>Dropped, falling.</summary>
    Released = 1,

    /// <summary>Landed on the stack and reported its placement.</summary>
    Linked = 2,

    /// <summary>Fell off or tipped over after having been linked.</summary>
    LinkLost = 3,

    /// <summary>Fixed into the tower.</summary>
    Locked = 4,

    /// <summary>Removed (exploded).</summary>
    Destroyed = 5,

    /// <summary>Part of a tower that collapsed.</summary>
    Collapsed = 6,
}
