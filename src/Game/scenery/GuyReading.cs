using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>Reading a paper for 4.433 s.</summary>
public sealed class GuyReading : GuyTimedState
{
    /// <summary>The activity of the nib at <paramref name="transform"/>.</summary>
    public GuyReading(Transform transform, Animator? animator) : base(transform, animator) { }

    /// <inheritdoc />
    protected override (int State, float Seconds) Choose() => (6, 4.433f);
}
