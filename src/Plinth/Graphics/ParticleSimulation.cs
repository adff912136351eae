namespace Plinth.Graphics;

/// <summary>Simulates every live particle system. Main thread only.</summary>
internal static class ParticleSimulation
{
    /// <summary>Per frame, scaled seconds.</summary>
    internal static void Update(float dt) { }
}
