using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>Shading the eyes and looking far away for 2 s.</summary>
public sealed class GuyLooking : GuyTimedState
{
    /// <summary>The activity of the nib at <paramref name="transform"/>.</summary>
    public GuyLooking(Transform transform, Animator? animator) : base(transform, animator) { }

    /// <inheritdoc />
    protected override (int State, float Seconds) Choose() => (8, 2f);
}
