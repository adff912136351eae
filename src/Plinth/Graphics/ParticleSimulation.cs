namespace Plinth.Graphics;

/// <summary>Simulates every live particle system. Main thread only.</summary>
internal static class ParticleSimulation
{
    private static readonly LiveList<ParticleSystem> s_live = new();

    internal static int LiveCount => s_live.Count;

    /// <summary>The live system at <paramref name="index"/> (0..LiveCount−1), for the render list; null for a hole left during a walk.</summary>
    internal static ParticleSystem? Live(int index) => s_live[index];

    internal static void Register(ParticleSystem system) => s_live.Add(system);

    internal static void Unregister(ParticleSystem system) => s_live.Remove(system);

    /// <summary>Per frame, scaled seconds.</summary>
    internal static void Update(float dt) => s_live.ForEach(dt, static (s, step) => s.Simulate(step));

    /// <summary>Forgets every system (engine shutdown).</summary>
    internal static void Reset() => s_live.Clear();
}
