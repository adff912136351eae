using System.Numerics;

namespace Plinth.Graphics;

/// <summary>
/// A rectangle of a texture drawn as a picture in the world or on the canvas. Immutable; build it with
/// <see cref="Create(Texture, RectI, Vector2, float, string?)"/>. Size in world units = <see cref="Rect"/> size in pixels ÷ <see cref="PixelsPerUnit"/>.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Texture texture, RectI rect, Vector2 pivot, float pixelsPerUnit)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The sprite's name; the game finds themed and flag pictures by it (ordinal comparison).</summary>
    public string Name { get; }

    /// <summary>The texture the pixels come from.</summary>
    public Texture Texture { get; }

    /// <summary>The pixels used, in texture pixels, top-left origin.</summary>
    public RectI Rect { get; }

    /// <summary>
    /// The point of the rectangle that sits on the renderer's position, as a fraction of its size:
    /// (0, 0) is the bottom-left corner, (0.5, 0.5) the centre, (1, 1) the top-right corner.
    /// </summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    private int _opaqueVersion = int.MinValue;
    private bool _isOpaque;

    /// <summary>
    /// True when every pixel of <see cref="Rect"/> is fully opaque (drawn without blending, it looks the same). Worked
    /// out on first use and again after the texture changes. Main thread only.
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaqueVersion == Texture.Version) return _isOpaque;
            _opaqueVersion = Texture.Version;
            _isOpaque = ScanOpaque();
            return _isOpaque;
        }
    }

    /// <summary>Width in world units.</summary>
    public float WorldWidth => Rect.W / PixelsPerUnit;

    /// <summary>Height in world units.</summary>
    public float WorldHeight => Rect.H / PixelsPerUnit;

    /// <summary>
    /// Makes a sprite from a rectangle of <paramref name="texture"/>. Throws
    /// <see cref="ArgumentOutOfRangeException"/> when the rectangle is empty or reaches outside the texture,
    /// or when <paramref name="pixelsPerUnit"/> is not a positive finite number.
    /// </summary>
    /// <param name="texture">The texture to cut from.</param>
    /// <param name="rect">Texture pixels, top-left origin.</param>
    /// <param name="pivot">Fraction of the rectangle, (0, 0) bottom-left; see <see cref="Pivot"/>.</param>
    /// <param name="pixelsPerUnit">Texture pixels per world unit.</param>
    /// <param name="name">Name to find the sprite by; the texture's name when null.</param>
    public static Sprite Create(Texture texture, RectI rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!rect.FitsIn(texture.Width, texture.Height))
        {
            throw new ArgumentOutOfRangeException(nameof(rect),
                $"Sprite rectangle {rect} is empty or reaches outside the {texture.Width}×{texture.Height} texture \"{texture.Name}\"; pick a rectangle inside it.");
        }

        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Pixels per unit must be positive and finite, got {pixelsPerUnit}.");
        }

        return new Sprite(name ?? texture.Name, texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>Makes a sprite of the whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, string? name = null) =>
        Create(texture, new RectI(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    /// <inheritdoc />
    public override string ToString() => Name;

    private bool ScanOpaque()
    {
        var image = Texture.Image;
        var pixels = image.Pixels;
        for (int y = Rect.Y; y < Rect.Y + Rect.H; y++)
        {
            int row = (y * image.Width + Rect.X) * 4 + 3;
            for (int x = 0; x < Rect.W; x++)
                if (pixels[row + x * 4] != 255) return false;
        }
        return true;
    }
}
