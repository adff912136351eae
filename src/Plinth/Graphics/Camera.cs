using System.Numerics;

namespace Plinth.Graphics;

/// <summary>
/// The perspective camera. It looks from its position toward +z (place it at negative z, e.g. −15);
/// its rotation is ignored. The first live camera is <see cref="Main"/>. Main thread only.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> s_live = new();

    /// <summary>The camera that draws the world: the first live camera tagged "MainCamera", else the first live camera; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in s_live)
            {
                if (!c.IsLive) continue;
                if (c.Object.Tag == "MainCamera") return c;
                first ??= c;
            }

            return first;
        }
    }

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest drawn distance in front of the camera, world units.</summary>
    public float Near { get; set; } = 0.3f;

    /// <summary>Farthest drawn distance in front of the camera, world units.</summary>
    public float Far { get; set; } = 1000f;

    /// <summary>The colour the screen is cleared to before the world is drawn.</summary>
    public Color Background { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Screen width ÷ height (16:9 when no screen is known, e.g. headless).</summary>
    public float Aspect => App.ScreenWidth > 0 && App.ScreenHeight > 0 ? (float)App.ScreenWidth / App.ScreenHeight : 16f / 9f;

    /// <summary>The projection for this camera's current pose and field of view onto a screen of the given size in pixels.</summary>
    public Projection GetProjection(float screenWidth, float screenHeight) =>
        new(Transform.Position, FieldOfView, screenWidth, screenHeight, Near);

    /// <summary>The projection onto the current screen (1920×1080 when no screen is known).</summary>
    public Projection GetProjection() => GetProjection(
        App.ScreenWidth > 0 ? App.ScreenWidth : 1920,
        App.ScreenHeight > 0 ? App.ScreenHeight : 1080);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (!s_live.Contains(this)) s_live.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => s_live.Remove(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => s_live.Remove(this);
}
