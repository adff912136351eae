using Plinth.Graphics;

namespace Plinth.Imaging;

/// <summary>PNG reading and writing.</summary>
public static class Png
{
    public static bool TryDecode(ReadOnlySpan<byte> data, out Image image)
    {
        image = new Image(1, 1);
        return false;
    }

    public static byte[] Encode(Image image) => [];
}
