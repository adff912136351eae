using System.Numerics;

namespace Plinth.Graphics;

/// <summary>One live particle, as the renderer draws it. Written only by the particle simulation.</summary>
public struct Particle
{
    /// <summary>Centre in world units, wherever the system simulates.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>Width and height in world units.</summary>
    public float Size { get; internal set; }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; internal set; }

    /// <summary>Tint, start colour times the lifetime fade.</summary>
    public Color Color { get; internal set; }

    /// <summary>Seconds since birth.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { get; internal set; }

    internal Vector3 SimPosition;
    internal Vector3 Velocity;
    internal float StartSize;
    internal Color StartColor;
    internal float ForceFraction;
}
