/*
 * Checks the perspective projection for a camera that looks along +Z, where depth is the point's z
 * minus the camera's z. World points are turned into pixels and back and compared with values from
 * the formula, and limits on depth and field of view are tested as well.
 */
using System.Numerics;
using Plinth.Graphics;

namespace PlinthTests.Graphics;

public sealed class ProjectionTests
{
    // Pixels per unit = (1080 / 2) / tan(fov / 2) / depth, worked out by hand: tan 30° = 0.577350, tan 45° = 1.
    [Theory]
    [InlineData(60f, 0f, 0f, -15f, 0f, 62.3538f)]
    [InlineData(90f, 0f, 0f, -15f, 0f, 36f)]
    [InlineData(60f, 3f, 10f, -20f, 5f, 37.4123f)]
    [InlineData(90f, 3f, 10f, -20f, 5f, 21.6f)]
    public void Points_land_where_the_perspective_formula_puts_them(float fov, float cx, float cy, float cz, float z, float expectedPpu)
    {
        // In the third row the depth is 5 - (-20) = 25, so 540 / 0.577350 / 25 ≈ 37.4123. The
        // camera's x and y must have no influence on the scale.
        var projection = new Projection(new Vector3(cx, cy, cz), fov, 1920, 1080);

        Assert.Equal(expectedPpu, projection.PixelsPerUnitAt(z), 3);
        Assert.True(projection.TryWorldToScreen(new Vector3(cx + 1f, cy + 2f, z), out var screen, out var ppu));
        Assert.Equal(expectedPpu, ppu, 3);
        Assert.Equal(960f + expectedPpu, screen.X, 2);
        // Screen y grows downwards, so a point 2 units above the camera lands 2 × ppu above the
        // middle row at 540.
        Assert.Equal(540f - 2f * expectedPpu, screen.Y, 2);
        Assert.True(projection.TryWorldToScreen(new Vector3(cx, cy, z), out var centre, out _));
        Assert.Equal(new Vector2(960f, 540f), centre);
    }

    [Fact]
    public void A_wider_field_of_view_shows_more_of_the_world_and_the_far_plane_shrinks_things()
    {
        var narrow = new Projection(new Vector3(0, 0, -15), 60f, 1920, 1080);
        var wide = new Projection(new Vector3(0, 0, -15), 80f, 1920, 1080);

        Assert.True(wide.PixelsPerUnitAt(0f) < narrow.PixelsPerUnitAt(0f));
        // Half the visible height at depth 15 is 15 × tan 30° ≈ 8.66 units.
        Assert.Equal(15f * MathF.Tan(MathF.PI / 6f), narrow.HalfHeightAt(0f), 4);
        // Going from z = 0 to z = 15 doubles the depth from 15 to 30, which halves the scale.
        Assert.Equal(narrow.PixelsPerUnitAt(0f) / 2f, narrow.PixelsPerUnitAt(15f), 4);
    }

    [Fact]
    public void Nothing_at_or_behind_the_near_plane_is_projected()
    {
        var projection = new Projection(new Vector3(0, 0, -15), 60f, 1920, 1080, near: 0.3f);

        Assert.False(projection.TryWorldToScreen(new Vector3(0, 0, -15f), out _, out _));
        // Depth 0.1 is in front of the camera but nearer than the near plane at 0.3.
        Assert.False(projection.TryWorldToScreen(new Vector3(0, 0, -14.9f), out _, out _));
        Assert.False(projection.TryWorldToScreen(new Vector3(0, 0, -20f), out _, out _));
        // Behind the camera the scale is 0, not a negative number that would mirror what is drawn.
        Assert.Equal(0f, projection.PixelsPerUnitAt(-16f));
        // At 180° the half angle is 90°, where the tangent has no finite value, so the constructor
        // refuses it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Projection(Vector3.Zero, 180f, 1920, 1080));
    }

    [Fact]
    public void Screen_to_world_undoes_world_to_screen()
    {
        var projection = new Projection(new Vector3(2, 11, -15), 70f, 1280, 720);
        var world = new Vector3(-3.5f, 14.25f, 4f);

        Assert.True(projection.TryWorldToScreen(world, out var screen, out _));
        // A screen point stands for a whole line of world points, so the z to land on has to be
        // given.
        var back = projection.ScreenToWorld(screen, world.Z);

        Assert.True(Vector3.Distance(world, back) < 1e-4f, $"{back}");
    }
}
