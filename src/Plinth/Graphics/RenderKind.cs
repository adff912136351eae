namespace Plinth.Graphics;

/// <summary>What a <see cref="RenderItem"/> draws.</summary>
public enum RenderKind
{
    /// <summary>A <see cref="SpriteRenderer"/>.</summary>
    Sprite,

    /// <summary>A <see cref="WorldText"/>.</summary>
    Text,

    /// <summary>The particles of a <see cref="ParticleSystem"/>.</summary>
    Particles,
}
