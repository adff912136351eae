using Plinth;

namespace Vantora.GameScene;

/// <summary>The colours of one facade theme: walls, cornices, window frames, glass, shutters.</summary>
internal sealed record FacadeStyle(string Key, Color Wall, Color Trim, Color Frame, Color Glass, Color Shutter, bool HasShutters)
{
    /// <summary>Cream plaster and terracotta cornices.</summary>
    public static readonly FacadeStyle Classic = new("Classic",
        ArtKit.Hex(0xF6E7C8), ArtKit.Hex(0xD0694E), ArtKit.Hex(0xFFF8EC), ArtKit.Hex(0x67B4E6), ArtKit.Hex(0x5E9C6A), false);

    /// <summary>Mint walls with lavender trims.</summary>
    public static readonly FacadeStyle Pastel = new("Pastel",
        ArtKit.Hex(0xDDF1E4), ArtKit.Hex(0x9A86CF), ArtKit.Hex(0xFFFDF6), ArtKit.Hex(0x86C7EE), ArtKit.Hex(0xF09BB6), true);

    /// <summary>Whitewash and navy, blue shutters.</summary>
    public static readonly FacadeStyle Seaside = new("Seaside",
        ArtKit.Hex(0xFBFAF4), ArtKit.Hex(0x2F5F93), ArtKit.Hex(0xE9F2FA), ArtKit.Hex(0x4FA3D9), ArtKit.Hex(0x3E86C6), true);

    /// <summary>The look of the base pictures (the names without a theme prefix).</summary>
    public static FacadeStyle Base => Classic;

    /// <summary>Every theme; the first is the base look.</summary>
    public static readonly FacadeStyle[] All = [Classic, Pastel, Seaside];

    /// <summary>Name of the themed version of a base picture: the base name must end it.</summary>
    public string Themed(string baseName) => ReferenceEquals(this, Base) ? baseName : Key + " " + baseName;
}
