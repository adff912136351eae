using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace PlinthTests.Animation;

/// <summary>The tower's rope in miniature: a looping 4 s swing whose end moves toward +x in the first half.</summary>
internal static class Rope
{
    public const float LENGTH = 4f;

    /// <summary>The rope end's x at clip time <paramref name="seconds"/>: 0 → 2 over the first half, back to 0 over the second.</summary>
    public static float X(float seconds) => seconds < 2f ? seconds : LENGTH - seconds;

    /// <summary>The x at normalized time <paramref name="t"/> of the looping clip.</summary>
    public static float XAtNormalized(float t) => X((t - MathF.Floor(t)) * LENGTH);

    public static readonly AnimationClip Clip = new(LENGTH, true, static (o, s) => o.Transform.LocalPosition = new Vector3(X(s), 0, 0));

    public static Animator Create(string name = "rope")
    {
        var animator = SceneObject.Create(name).AddComponent<Animator>();
        animator.Controller = new AnimatorController().State("Rope", Clip);
        return animator;
    }
}
