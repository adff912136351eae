namespace Plinth.Graphics;

/// <summary>A picture the renderer can draw.</summary>
public sealed class Texture
{
    private Texture(Image image) => Image = image;

    public Image Image { get; }
    public int Width => Image.Width;
    public int Height => Image.Height;

    public static Texture FromImage(Image image) => new(image);

    /// <summary>Decodes PNG bytes; null when they are not a picture.</summary>
    public static Texture? Decode(byte[] encoded) => Imaging.Png.TryDecode(encoded, out var image) ? new Texture(image) : null;
}
