using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>A smoke break of 1 to 5 s.</summary>
public sealed class GuySmoking : GuyTimedState
{
    /// <summary>The activity of the nib at <paramref name="transform"/>.</summary>
    public GuySmoking(Transform transform, Animator? animator) : base(transform, animator) { }

    /// <inheritdoc />
    protected override (int State, float Seconds) Choose() => (3, Rng.Range(1f, 5f));
}
