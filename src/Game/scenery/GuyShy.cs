using Plinth;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>A shy moment in one of two poses: 3.1666665 s or 1.6833333 s.</summary>
public sealed class GuyShy : GuyTimedState
{
    private static readonly (int State, float Seconds)[] s_poses = [(10, 3.1666665f), (11, 1.6833333f)];

    /// <summary>The activity of the nib at <paramref name="transform"/>.</summary>
    public GuyShy(Transform transform, Animator? animator) : base(transform, animator) { }

    /// <inheritdoc />
    protected override (int State, float Seconds) Choose() => s_poses[Rng.Range(0, s_poses.Length)];
}
