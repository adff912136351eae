namespace Plinth.Graphics;

/// <summary>
/// A picture the renderer can draw, made from an <see cref="Image"/>. The backend uploads it the first time
/// it is drawn (small textures share an atlas) and again after <see cref="Apply"/>. Main thread only.
/// </summary>
public sealed class Texture
{
    private Texture(Image image, string name)
    {
        Image = image;
        Name = name;
    }

    /// <summary>The pixels. Edit them, then call <see cref="Apply"/> so the next frame shows the change.</summary>
    public Image Image { get; }

    /// <summary>A name for logs and for the sprites cut from it.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width => Image.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => Image.Height;

    /// <summary>Counts <see cref="Apply"/> calls; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Slot the backend keeps its upload in. Not for game code.</summary>
    internal object? BackendData { get; set; }

    /// <summary>Wraps <paramref name="image"/> (not copied: later edits show after <see cref="Apply"/>).</summary>
    public static Texture FromImage(Image image, string name = "Texture")
    {
        ArgumentNullException.ThrowIfNull(image);
        return new Texture(image, name);
    }

    /// <summary>Decodes PNG bytes; null when they are not a picture.</summary>
    public static Texture? Decode(byte[] encoded) => Imaging.Png.TryDecode(encoded, out var image) ? new Texture(image, "Decoded") : null;

    /// <summary>Reads a PNG file. Throws <see cref="InvalidDataException"/> when the file is not a picture.</summary>
    public static Texture Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return Imaging.Png.TryDecode(bytes, out var image)
            ? new Texture(image, Path.GetFileNameWithoutExtension(path))
            : throw new InvalidDataException($"\"{path}\" is not a PNG picture.");
    }

    /// <summary>
    /// Frees the copy the renderer holds (a picture that will not be drawn again, such as a departed player's face). The
    /// pixels stay: drawn again, it is uploaded again. Main thread only.
    /// </summary>
    public void Unload() => Engine.Renderer?.Release(this);

    /// <summary>Marks the pixels as changed so the backend uploads them again before the next draw.</summary>
    public void Apply() => Version++;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Width}×{Height})";
}
