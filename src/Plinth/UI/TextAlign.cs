namespace Plinth.UI;

/// <summary>Horizontal alignment of a text in its rectangle (screen text) or about its position (world text).</summary>
public enum TextAlign
{
    /// <summary>Lines start at the left edge.</summary>
    Left,

    /// <summary>Lines are centred.</summary>
    Center,

    /// <summary>Lines end at the right edge.</summary>
    Right,
}
