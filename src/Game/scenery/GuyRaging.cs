using Plinth;
using Plinth.Audio;
using Plinth.Graphics;

namespace Vantora.GameLogic;

/// <summary>A fit of rage in one of three poses, each as long as its animation: 4.43333 s, 1.9 s or 1.66 s.</summary>
public sealed class GuyRaging : GuyTimedState
{
    private static readonly (int State, float Seconds)[] s_poses = [(4, 4.43333f), (5, 1.9f), (9, 1.66f)];

    /// <summary>The activity of the nib at <paramref name="transform"/>; the rage sound is not kept.</summary>
    public GuyRaging(Transform transform, Animator? animator, AudioSource? rage) : base(transform, animator) { }

    /// <inheritdoc />
    protected override (int State, float Seconds) Choose() => s_poses[Rng.Range(0, s_poses.Length)];
}
