namespace Plinth.Graphics;

/// <summary>
/// How a renderer's pixels are drawn. An opaque handle: two materials are the same only when they are
/// the same object, so the game can keep one and compare renderers against it. Drawing multiplies a
/// renderer's colour by the material's <see cref="Tint"/>; nothing else differs between materials yet.
/// </summary>
public sealed class Material
{
    /// <summary>Makes a material with a name for logs and debugging.</summary>
    public Material(string name = "Material") => Name = name;

    /// <summary>The material every renderer starts with.</summary>
    public static Material Default { get; } = new("Default");

    /// <summary>The name given at creation.</summary>
    public string Name { get; }

    /// <summary>Multiplied into the colour of every renderer drawn with this material (white: no change). Set it before drawing; main thread only.</summary>
    public Color Tint { get; set; } = new(1f, 1f, 1f);

    /// <inheritdoc />
    public override string ToString() => Name;
}
