namespace Plinth;

/// <summary>Draws the scene once a frame (world, then UI). Drawing reads state and changes none. Main thread.</summary>
public interface IRenderer
{
    /// <summary>Draws the current frame.</summary>
    void Render();
}
