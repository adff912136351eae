using Plinth;

namespace Vantora.GameLogic;

/// <summary>A piece of a facade that draws its own look from the facade's random sequence.</summary>
public interface IGeneratedElement
{
    /// <summary>The element's scene node.</summary>
    Transform Transform { get; }

    /// <summary>Draws the element's look (its random draws follow the facade's sequence).</summary>
    void Generate();
}
