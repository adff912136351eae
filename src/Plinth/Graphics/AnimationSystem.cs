namespace Plinth.Graphics;

/// <summary>Advances every live animator. Main thread only.</summary>
internal static class AnimationSystem
{
    private static readonly LiveList<Animator> s_live = new();

    internal static int LiveCount => s_live.Count;

    internal static void Register(Animator animator) => s_live.Add(animator);

    internal static void Unregister(Animator animator) => s_live.Remove(animator);

    /// <summary>Per frame, scaled seconds: animators in the normal update mode.</summary>
    internal static void Update(float dt) =>
        s_live.ForEach(dt, static (a, step) => { if (!a.UpdateInFixedStep) a.Advance(step); });

    /// <summary>Per physics step, seconds: animators that update in the fixed step.</summary>
    internal static void FixedStep(float dt) =>
        s_live.ForEach(dt, static (a, step) => { if (a.UpdateInFixedStep) a.Advance(step); });

    /// <summary>Forgets every animator (engine shutdown).</summary>
    internal static void Reset() => s_live.Clear();
}
