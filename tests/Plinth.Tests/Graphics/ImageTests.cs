/*
 * Checks the software drawing routines by reading back pixels, without a window. One test hashes a
 * picture made with many primitives, to notice any change at all; the others use small pictures
 * whose expected values can be worked out by hand. Pixels hold colour and alpha separately (not
 * premultiplied), and a pixel that a shape covers partly gets a matching share of its alpha.
 * Coverage is reckoned on the pixel square, so pixel (x, y) has its centre at (x + 0.5, y + 0.5).
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace PlinthTests.Graphics;

public sealed class ImageTests
{
    private static readonly Color s_red = new(1f, 0f, 0f);
    private static readonly Color s_blue = new(0f, 0f, 1f);

    /// <summary>
    /// FNV-1a over the raw bytes; it relies on the ulong product wrapping at 64 bits. Order
    /// matters, so swapped pixels change the result as well.
    /// </summary>
    private static ulong Fnv1a(byte[] bytes)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in bytes) hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    // A facade-like picture through every primitive, with fractional coordinates and soft alpha, so any change of
    // rounding, coverage or blending shows up as a different hash.
    private static Image DrawSample()
    {
        var image = new Image(64, 48);
        image.FillGradientV(new Color(0.2f, 0.5f, 0.9f), new Color(0.9f, 0.95f, 1f));
        image.FillRect(3.25f, 30.5f, 40.5f, 12.75f, new Color(0.4f, 0.7f, 0.3f));
        image.FillRoundedRect(10.5f, 4.25f, 30f, 20f, 6f, new Color(0.95f, 0.6f, 0.35f, 0.9f));
        image.FillCircle(47.3f, 12.6f, 7.4f, new Color(1f, 0.9f, 0.2f));
        image.FillEllipse(30.1f, 38.2f, 12.3f, 4.6f, new Color(1f, 1f, 1f, 0.55f));
        image.FillPolygon([new Vector2(44f, 47f), new Vector2(63.5f, 47f), new Vector2(53.7f, 25.2f)], new Color(0.5f, 0.2f, 0.6f, 0.8f));
        image.DrawLine(2.2f, 2.7f, 61.4f, 44.9f, 1.7f, new Color(0f, 0f, 0f, 0.6f));
        // Source and target are the same image, so the order in which DrawImage reads and writes
        // pixels also affects the hash.
        image.DrawImage(image, 20, 20, 0.3f);
        return image;
    }

    [Fact]
    public void The_same_calls_always_give_the_same_pixels()
    {
        var first = DrawSample();

        Assert.Equal(first.Pixels, DrawSample().Pixels);
        // The comparison above only finds differences within one run; the fixed hash finds a
        // change from one build to the next. A deliberate change to the drawing needs a new number
        // here.
        Assert.Equal(16697178949012146098UL, Fnv1a(first.Pixels));
    }

    [Fact]
    public void Whole_pixel_rectangles_cover_exactly_their_pixels_and_fractional_edges_partly()
    {
        var image = new Image(8, 8);
        image.FillRect(2, 1, 3, 2, s_red);
        image.FillRect(6.5f, 5f, 1f, 1f, s_blue);

        for (var y = 0; y < 8; y++)
        {
            // Columns 6 and 7 are left out because the blue rectangle touches them.
            for (var x = 0; x < 6; x++)
            {
                var inside = x is >= 2 and < 5 && y is >= 1 and < 3;
                Assert.Equal(inside ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 0, 0), image.GetPixel(x, y));
            }
        }

        // The rectangle spans x from 6.5 to 7.5, half of each column: 0.5 × 255 = 127.5, stored as
        // 128. The colour stays full blue, since only alpha carries the coverage.
        Assert.Equal(new Color32(0, 0, 255, 128), image.GetPixel(6, 5));
        Assert.Equal(new Color32(0, 0, 255, 128), image.GetPixel(7, 5));
    }

    [Fact]
    public void Translucent_colour_blends_over_what_is_there()
    {
        var image = new Image(2, 1);
        image.Fill(s_blue);
        image.BlendPixel(0, 0, new Color(1f, 0f, 0f, 0.25f));
        image.BlendPixel(1, 0, s_red, coverage: 0f);
        // Blending outside the 2 by 1 picture is ignored, unlike GetPixel, which throws.
        image.BlendPixel(5, 5, s_red);

        // Red is 0.25 × 255 = 63.75, stored as 64, and the remaining blue is 0.75 × 255 = 191.25,
        // stored as 191.
        Assert.Equal(new Color32(64, 0, 191, 255), image.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), image.GetPixel(1, 0));

        var clear = new Image(1, 1);
        clear.BlendPixel(0, 0, new Color(1f, 0f, 0f, 0.5f));
        clear.BlendPixel(0, 0, new Color(1f, 0f, 0f, 0.5f));
        // 192 and not 191, because the first blend is stored as 128 before the second reads it:
        // 127.5 + 0.5 × 128 = 191.5, which rounds up.
        Assert.Equal(new Color32(255, 0, 0, 192), clear.GetPixel(0, 0));
    }

    [Fact]
    public void Shapes_fill_their_inside_leave_their_outside_and_soften_their_rim()
    {
        var image = new Image(40, 40);
        image.FillCircle(20f, 20f, 10f, s_red);

        Assert.Equal(255, image.GetPixel(20, 20).A);
        Assert.Equal(255, image.GetPixel(11, 20).A);
        Assert.Equal(0, image.GetPixel(8, 20).A);
        Assert.Equal(0, image.GetPixel(28, 28).A);
        // The centre of this pixel lies √(6.5² + 7.5²) ≈ 9.92 from the middle, so the rim at
        // radius 10 runs through it.
        var rim = image.GetPixel(26, 27).A;
        Assert.InRange(rim, 1, 254);

        var triangle = new Image(10, 10);
        triangle.FillPolygon([new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, 10)], s_red);
        Assert.Equal(255, triangle.GetPixel(1, 1).A);
        Assert.Equal(0, triangle.GetPixel(8, 8).A);
        // The slanted edge x + y = 10 cuts this pixel from corner to corner, so about half of 255
        // is expected, with room for the sampling method.
        Assert.InRange(triangle.GetPixel(4, 5).A, 100, 155);
    }

    [Fact]
    public void Polygon_winding_and_rounded_corners_behave()
    {
        var clockwise = new Image(10, 10);
        var counter = new Image(10, 10);
        Vector2[] square = [new(2, 2), new(8, 2), new(8, 8), new(2, 8)];
        clockwise.FillPolygon(square, s_red);
        // The same corners in the opposite order: the fill must not depend on the winding
        // direction.
        counter.FillPolygon(square.Reverse().ToArray(), s_red);
        Assert.Equal(clockwise.Pixels, counter.Pixels);
        Assert.Equal(255, clockwise.GetPixel(5, 5).A);

        var rounded = new Image(20, 20);
        rounded.FillRoundedRect(0, 0, 20, 20, 8f, s_red);
        // The corner pixel's centre is about 10.6 from the arc's centre at (8, 8), beyond the
        // radius of 8. The two pixels checked next lie on the straight parts of the edges.
        Assert.Equal(0, rounded.GetPixel(0, 0).A);
        Assert.Equal(255, rounded.GetPixel(10, 0).A);
        Assert.Equal(255, rounded.GetPixel(0, 10).A);
    }

    [Fact]
    public void A_vertical_gradient_runs_from_the_top_colour_to_the_bottom_colour()
    {
        var image = new Image(3, 100);
        image.FillGradientV(new Color(0f, 0f, 0f), new Color(1f, 1f, 1f));

        // Rows are sampled at their centres, so neither end reaches the pure colour: 0.5 / 100 ×
        // 255 ≈ 1.3 gives 1, and 99.5 / 100 × 255 ≈ 253.7 gives 254.
        Assert.Equal(1, image.GetPixel(0, 0).R);
        Assert.Equal(254, image.GetPixel(2, 99).R);
        Assert.Equal(image.GetPixel(0, 50), image.GetPixel(2, 50));
        for (var y = 1; y < 100; y++) Assert.True(image.GetPixel(1, y).R >= image.GetPixel(1, y - 1).R);
    }

    [Fact]
    public void Drawing_off_the_picture_is_clipped_and_pixel_access_outside_throws()
    {
        var image = new Image(4, 4);
        image.FillCircle(-50f, -50f, 10f, s_red);
        image.FillRect(-10f, -10f, 100f, 100f, s_red);
        // Two pixels thick around y = 2.5, the line covers 1.5 to 3.5, so row 2 is fully blue
        // while both ends lie far outside the picture.
        image.DrawLine(-100, 2.5f, 100, 2.5f, 2, s_blue);

        Assert.Equal(new Color32(0, 0, 255, 255), image.GetPixel(3, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Image(0, 5));
    }
}
