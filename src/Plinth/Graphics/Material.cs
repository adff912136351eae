namespace Plinth.Graphics;

/// <summary>
/// How a renderer's pixels are drawn. An opaque handle: two materials are the same only when they are
/// the same object, so the game can keep one and compare renderers against it. Drawing treats every
/// material alike for now.
/// </summary>
public sealed class Material
{
    /// <summary>Makes a material with a name for logs and debugging.</summary>
    public Material(string name = "Material") => Name = name;

    /// <summary>The material every renderer starts with.</summary>
    public static Material Default { get; } = new("Default");

    /// <summary>The name given at creation.</summary>
    public string Name { get; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
