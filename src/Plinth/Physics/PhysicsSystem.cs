namespace Plinth.Physics;

/// <summary>The 2D physics world of the loaded scene. Driven by the engine loop on the main thread.</summary>
internal static class PhysicsSystem
{
    /// <summary>One fixed step of <paramref name="dt"/> seconds, after the fixed-update callbacks.</summary>
    internal static void Step(float dt) { }

    /// <summary>Called after every object of the old scene was destroyed.</summary>
    internal static void OnSceneUnloaded() { }
}
