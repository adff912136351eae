using System.Runtime.CompilerServices;
using Plinth.Graphics;

namespace Vantora.GameView;

/// <summary>A player's picture cut to a disc (cards show round faces), made once per picture and version.</summary>
internal static class RoundPicture
{
    private const int SIZE = 320;
    private static readonly ConditionalWeakTable<Texture, Entry> s_made = new();

    private sealed class Entry
    {
        public int Version = -1;
        public Texture? Round;
    }

    /// <summary>A <c>320×320</c> texture of <paramref name="picture"/> scaled to fit, outside the disc transparent.</summary>
    public static Texture Of(Texture picture)
    {
        var entry = s_made.GetOrCreateValue(picture);
        if (entry.Round != null && entry.Version == picture.Version) return entry.Round;
        var source = picture.Image;
        var image = new Image(SIZE, SIZE);
        float r = SIZE / 2f;
        for (int y = 0; y < SIZE; y++)
        {
            for (int x = 0; x < SIZE; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (coverage <= 0f) continue;
                var c = source.GetPixel(Math.Min(source.Width - 1, x * source.Width / SIZE), Math.Min(source.Height - 1, y * source.Height / SIZE));
                image.SetPixel(x, y, new Plinth.Color32(c.R, c.G, c.B, (byte)(c.A * coverage)));
            }
        }
        entry.Round = Texture.FromImage(image, picture.Name + " (round)");
        entry.Version = picture.Version;
        return entry.Round;
    }
}
