namespace Plinth.Graphics;

/// <summary>One thing to draw in the world, with the keys it is sorted by.</summary>
/// <param name="Kind">What <paramref name="Source"/> is.</param>
/// <param name="Source">The renderer, text or particle system.</param>
/// <param name="Depth">World z of its object; larger is farther from the camera.</param>
/// <param name="Layer">Sorting layer.</param>
/// <param name="Order">Sorting order within the layer.</param>
/// <param name="Sequence">Creation number, the last tie-break.</param>
public readonly record struct RenderItem(RenderKind Kind, Component Source, float Depth, int Layer, int Order, long Sequence);
