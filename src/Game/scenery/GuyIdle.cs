using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>Standing still, looking about, for 1 to 5 s.</summary>
public sealed class GuyIdle : GuyTimedState
{
    /// <summary>The activity of the nib at <paramref name="transform"/>.</summary>
    public GuyIdle(Transform transform, Animator? animator) : base(transform, animator) { }

    /// <inheritdoc />
    protected override (int State, float Seconds) Choose() => (0, Rng.Range(1f, 5f));
}
