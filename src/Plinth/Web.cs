using Plinth.Graphics;

namespace Plinth;

/// <summary>Downloads from the web; completions run on the main thread.</summary>
public static class Web
{
    /// <summary>Fetches a picture; <paramref name="onSuccess"/> runs only when it arrived and decoded, and only while <paramref name="owner"/> still exists.</summary>
    public static void GetTexture(string url, Action<Texture> onSuccess, Component? owner = null) { }
}
