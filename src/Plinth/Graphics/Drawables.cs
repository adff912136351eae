namespace Plinth.Graphics;

/// <summary>Every live sprite renderer and world text, for the render list. Main thread only.</summary>
internal static class Drawables
{
    private static long s_nextSequence;

    public static DrawableSet<SpriteRenderer> Sprites { get; } = new();

    public static DrawableSet<WorldText> Texts { get; } = new();

    /// <summary>Creation numbers: equal depth, layer and order draw in the order the drawables were made.</summary>
    public static long NextSequence() => ++s_nextSequence;
}
