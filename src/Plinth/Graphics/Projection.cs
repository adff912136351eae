using System.Numerics;

namespace Plinth.Graphics;

/// <summary>
/// The perspective projection of the game's camera: the camera sits at <see cref="CameraPosition"/> on the
/// near side (negative z) and looks toward +z, with a vertical field of view. World x goes right on screen,
/// world y goes up; screen pixels have their origin at the top-left corner, y growing downward.
/// Pure and immutable: safe on any thread.
/// </summary>
public readonly struct Projection
{
    private readonly float _focal;

    /// <summary>Builds the projection for a camera pose and a screen size in pixels.</summary>
    /// <param name="cameraPosition">World position of the camera.</param>
    /// <param name="fieldOfViewDegrees">Vertical field of view, degrees (0 &lt; fov &lt; 180).</param>
    /// <param name="screenWidth">Screen width, pixels.</param>
    /// <param name="screenHeight">Screen height, pixels.</param>
    /// <param name="near">Nearest drawn distance in front of the camera, world units.</param>
    public Projection(Vector3 cameraPosition, float fieldOfViewDegrees, float screenWidth, float screenHeight, float near = 0.3f)
    {
        if (!(fieldOfViewDegrees > 0f && fieldOfViewDegrees < 180f))
        {
            throw new ArgumentOutOfRangeException(nameof(fieldOfViewDegrees), $"The field of view must lie between 0 and 180 degrees, got {fieldOfViewDegrees}.");
        }

        CameraPosition = cameraPosition;
        FieldOfView = fieldOfViewDegrees;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Near = near;
        _focal = (float)(screenHeight * 0.5 / Math.Tan(fieldOfViewDegrees * Math.PI / 360.0));
    }

    /// <summary>World position of the camera.</summary>
    public Vector3 CameraPosition { get; }

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; }

    /// <summary>Screen width, pixels.</summary>
    public float ScreenWidth { get; }

    /// <summary>Screen height, pixels.</summary>
    public float ScreenHeight { get; }

    /// <summary>Nearest drawn distance, world units.</summary>
    public float Near { get; }

    /// <summary>
    /// Screen pixels per world unit for something at world depth <paramref name="z"/>:
    /// (screen height / 2) / tan(fov / 2) / (z − camera z). Zero at or behind the near plane.
    /// </summary>
    public float PixelsPerUnitAt(float z)
    {
        var depth = z - CameraPosition.Z;
        return depth >= Near ? _focal / depth : 0f;
    }

    /// <summary>Half the height of the visible slice at world depth <paramref name="z"/>, world units: (z − camera z) × tan(fov / 2).</summary>
    public float HalfHeightAt(float z) => (z - CameraPosition.Z) * ScreenHeight * 0.5f / _focal;

    /// <summary>
    /// Where <paramref name="world"/> lands on screen, in pixels, and the pixels per unit there.
    /// False (and zeros) when the point is nearer than <see cref="Near"/> or behind the camera.
    /// </summary>
    public bool TryWorldToScreen(Vector3 world, out Vector2 screen, out float pixelsPerUnit)
    {
        pixelsPerUnit = PixelsPerUnitAt(world.Z);
        if (pixelsPerUnit <= 0f)
        {
            screen = default;
            return false;
        }

        screen = new Vector2(
            ScreenWidth * 0.5f + (world.X - CameraPosition.X) * pixelsPerUnit,
            ScreenHeight * 0.5f - (world.Y - CameraPosition.Y) * pixelsPerUnit);
        return true;
    }

    /// <summary>The world point at depth <paramref name="z"/> that lands on screen pixel <paramref name="screen"/>. Requires z in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float z)
    {
        var ppu = PixelsPerUnitAt(z);
        if (ppu <= 0f) throw new ArgumentOutOfRangeException(nameof(z), $"Depth {z} is not in front of the camera at z {CameraPosition.Z}.");
        return new Vector3(
            CameraPosition.X + (screen.X - ScreenWidth * 0.5f) / ppu,
            CameraPosition.Y - (screen.Y - ScreenHeight * 0.5f) / ppu,
            z);
    }
}
