using System.Numerics;
using Plinth.Graphics;

namespace Vantora.GameScene;

/// <summary>
/// Every picture of the game, painted in code once per run and kept by name. Baking is deterministic:
/// the same calls give the same pixels on every machine. Main thread only.
/// </summary>
public static class ArtBook
{
    /// <summary>Texture pixels per world unit of the facades and props.</summary>
    public const float PPU = 80f;

    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);
    private static bool s_baked;

    /// <summary>Paints every picture, once; later calls do nothing.</summary>
    public static void Bake()
    {
        if (s_baked) return;
        s_baked = true;
        SkyArt.Bake();
        GroundArt.Bake();
        CraneArt.Bake();
        FacadeArt.Bake();
        ElementArt.Bake();
        PatternArt.Bake();
        SymbolArt.Bake();
        MarkerArt.Bake();
        SceneryArt.Bake();
        BackgroundArt.Bake();
        NibArt.Bake();
    }

    /// <summary>
    /// Hands every baked picture to the renderer to upload ahead of use: the whole art goes up at the first scene load,
    /// not halfway through a round when a tower first reaches a level, so the memory it takes is settled from the start.
    /// </summary>
    public static void PrepareForDrawing()
    {
        if (Plinth.Engine.Renderer is not { } renderer) return;
        Bake();
        foreach (var name in Names) renderer.Prepare(s_sprites[name].Texture);
    }

    /// <summary>The picture baked under <paramref name="name"/>; bakes first when needed.</summary>
    public static Sprite Get(string name)
    {
        Bake();
        return s_sprites.TryGetValue(name, out var s)
            ? s
            : throw new KeyNotFoundException($"No picture named \"{name}\" is painted; see the painters in scene/art.");
    }

    /// <summary>Names of every baked picture, sorted ordinally.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            Bake();
            var names = s_sprites.Keys.ToList();
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>A 64-bit FNV-1a hash of every baked picture's name, size, pivot and pixels, in name order.</summary>
    public static ulong Hash()
    {
        var h = 14695981039346656037UL;
        foreach (var name in Names)
        {
            var s = s_sprites[name];
            foreach (var ch in name) h = (h ^ ch) * 1099511628211UL;
            h = (h ^ (uint)s.Rect.W) * 1099511628211UL;
            h = (h ^ (uint)s.Rect.H) * 1099511628211UL;
            h = (h ^ (uint)MathF.Round(s.Pivot.X * 1000f)) * 1099511628211UL;
            h = (h ^ (uint)MathF.Round(s.Pivot.Y * 1000f)) * 1099511628211UL;
            foreach (var b in s.Texture.Image.Pixels) h = (h ^ b) * 1099511628211UL;
        }

        return h;
    }

    /// <summary>Wraps a painted picture as a texture and a sprite under <paramref name="name"/>.</summary>
    internal static Sprite Add(string name, Image image, Vector2 pivot, float pixelsPerUnit = PPU)
    {
        var texture = Texture.FromImage(image, name);
        var sprite = Sprite.Create(texture, new RectI(0, 0, image.Width, image.Height), pivot, pixelsPerUnit, name);
        s_sprites[name] = sprite;
        return sprite;
    }

    internal static Sprite Add(string name, Image image) => Add(name, image, new Vector2(0.5f, 0.5f));
}
