namespace Plinth.Graphics;

/// <summary>Advances every live animator. Main thread only.</summary>
internal static class AnimationSystem
{
    /// <summary>Per frame, scaled seconds: animators in the normal update mode.</summary>
    internal static void Update(float dt) { }

    /// <summary>Per physics step, seconds: animators that update in the fixed step.</summary>
    internal static void FixedStep(float dt) { }
}
