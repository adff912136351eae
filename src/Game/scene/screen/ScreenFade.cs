using Plinth;
using Plinth.UI;

namespace Vantora.GameScene;

/// <summary>
/// The black cover over the whole screen, driven by the screen director's animator: opaque while the scene
/// starts, clear once the director fades in, opaque again before the next round or the return to the menu.
/// </summary>
public sealed class ScreenFade : Component
{
    /// <summary>The group of the cover's canvas; its alpha is how dark the screen is (1 = black).</summary>
    public UiGroup? Cover { get; set; }

    /// <summary>How dark the screen is now, 0 (clear) to 1 (black).</summary>
    public float Darkness => Cover?.Alpha ?? 0f;

    internal void SetDarkness(float alpha)
    {
        if (Cover != null) Cover.Alpha = alpha;
    }
}
