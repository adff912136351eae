namespace Plinth;

/// <summary>Draws the scene once a frame (world, then UI). Drawing reads state and changes none. Main thread.</summary>
public interface IRenderer
{
    /// <summary>Draws the current frame.</summary>
    void Render();

    /// <summary>
    /// Makes <paramref name="texture"/> ready to draw ahead of its first use (a renderer that uploads textures does it
    /// now, so that no later frame pays for it and what the GPU holds is settled from the start). Others ignore it.
    /// </summary>
    void Prepare(Graphics.Texture texture) { }

    /// <summary>
    /// Frees what <see cref="Prepare"/> or drawing put on the GPU for <paramref name="texture"/> (its atlas place or its
    /// own texture); the pixels stay, so drawing it again uploads it again. Others ignore it.
    /// </summary>
    void Release(Graphics.Texture texture) { }
}
