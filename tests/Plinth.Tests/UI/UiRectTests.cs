/*
 * Checks how anchors, pivot, size delta and anchored position fix a rectangle inside its parent,
 * and how the canvas is fitted to a window. Panel makes a parent of known size below a canvas, and
 * Child sets the properties under test. Most tests read the rectangle without a UiSystem pass; the
 * last one runs the pass at two window sizes to see anchored elements follow.
 */
using System.Numerics;
using Plinth;
using Plinth.UI;

namespace PlinthTests.UI;

public sealed class UiRectTests : IDisposable
{
    private readonly CleanRun _run = new();
    private readonly HeadlessHost _host = new();

    public UiRectTests() => _host.Boot();

    public void Dispose()
    {
        _host.Dispose();
        _run.Dispose();
    }

    private static UiRect Panel(Vector2 size, Vector2 pivot)
    {
        var canvas = SceneObject.Create("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var panel = (UiRect)SceneObject.Create("Panel", canvas.Transform, ui: true).Transform;
        panel.SizeDelta = size;
        panel.Pivot = pivot;
        return panel;
    }

    private static UiRect Child(UiRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored)
    {
        var r = (UiRect)SceneObject.Create("Child", parent, ui: true).Transform;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.SizeDelta = sizeDelta;
        r.AnchoredPosition = anchored;
        return r;
    }

    // Parent 400×200 with its pivot at the centre: its rectangle spans x −200..200, y −100..100 of its own space.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchored -> size, local position of the pivot
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 30), new(10, -5), new(50, 30), new(10, -5) },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(50, 30), new(20, -20), new(50, 30), new(-180, 80) },
        { new(1f, 0f), new(1f, 0f), new(1f, 0f), new(50, 30), new(-40, 40), new(50, 30), new(160, -60) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(-40, -20), new(0, 0), new(360, 180), new(0, 0) },
        { new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0, 60), new(0, 10), new(400, 60), new(0, -90) },
        { new(0.25f, 0f), new(0.75f, 1f), new(0f, 0f), new(0, 0), new(5, 0), new(200, 200), new(-95, -100) },
    };

    /// <summary>
    /// Size is the parent's size times the anchor span, plus sizeDelta. The pivot lies at that same
    /// fraction of the anchor span, moved by the anchored position. In the last case the width is
    /// 0.5 × 400 = 200, the span starts at x −200 + 100 = −100, and with pivot 0 and an offset of 5
    /// the pivot lands at −95.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored, Vector2 size, Vector2 local)
    {
        var child = Child(Panel(new Vector2(400, 200), new Vector2(0.5f, 0.5f)), anchorMin, anchorMax, pivot, sizeDelta, anchored);

        Assert.Equal(size, child.Size);
        Assert.Equal(new Vector3(local, 0f), child.LocalPosition);
        // The rectangle is given from its pivot: pivot (0, 1) and size 50 × 30 give a lower-left
        // corner at (0, −30).
        Assert.Equal((-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y), child.Rect);
        Assert.Equal(anchored, child.AnchoredPosition);
    }

    [Fact]
    public void A_new_rectangle_sits_on_its_anchor_point()
    {
        var panel = Panel(new Vector2(400, 200), new Vector2(0f, 1f));
        var child = (UiRect)SceneObject.Create("Child", panel, ui: true).Transform;
        // With its pivot at the top-left, the panel spans x 0..400 and y −200..0 of its own space,
        // so its bottom-right corner is (400, −200).
        child.AnchorMin = child.AnchorMax = new Vector2(1f, 0f);

        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        Assert.Equal(new Vector3(400, -200, 0), child.LocalPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_a_resize_keeps_it()
    {
        var panel = Panel(new Vector2(400, 200), new Vector2(0.5f, 0.5f));
        var corner = Child(panel, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(50, 50), new Vector2(-10, -10));

        // The anchor is the panel's corner at (200, 100), so a local position of (150, 50) reads
        // back as an offset of (−50, −50).
        corner.LocalPosition = new Vector3(150, 50, 0);
        Assert.Equal(new Vector2(-50, -50), corner.AnchoredPosition);

        panel.SizeDelta = new Vector2(600, 300);
        // Brings the child up to date with its parent's new size without a pass. The anchor moves
        // to (300, 150) and the kept offset gives (250, 100).
        corner.Refresh();
        Assert.Equal(new Vector2(-50, -50), corner.AnchoredPosition);
        Assert.Equal(new Vector3(250, 100, 0), corner.LocalPosition);
    }

    /// <summary>
    /// The scale is the smaller of the two window-to-reference ratios, and the canvas size is the
    /// window divided by it. For 1080 × 1080 that is min(0.5625, 1) = 0.5625, and 1080 / 0.5625 =
    /// 1920 both ways, so the reference area still fits whole.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1280, 720, 0.666667f, 1920, 1080)]
    [InlineData(3840, 2160, 2f, 1920, 1080)]
    [InlineData(1080, 1080, 0.5625f, 1920, 1920)]
    [InlineData(2560, 1080, 1f, 2560, 1080)]
    public void The_reference_canvas_is_scaled_to_fit_and_widened_to_fill_the_window(int width, int height, float scale, float canvasW, float canvasH)
    {
        var (s, size) = Canvas.Fit(new Vector2(1920, 1080), width, height);

        Assert.Equal(scale, s, 4);
        Assert.Equal(canvasW, size.X, 1);
        Assert.Equal(canvasH, size.Y, 1);
    }

    [Fact]
    public void Elements_anchored_to_the_window_edges_follow_a_resize()
    {
        var canvasObj = SceneObject.Create("Canvas", ui: true);
        canvasObj.AddComponent<Canvas>();
        var badge = (UiRect)SceneObject.Create("Badge", canvasObj.Transform, ui: true).Transform;
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = new Vector2(1f, 1f);
        badge.AnchoredPosition = new Vector2(-20, -20);

        UiSystem.Update(1920, 1080);
        // Positions are in canvas units from the centre: 960 − 20 = 940 and 540 − 20 = 520. The
        // square window makes the canvas 1920 tall, so y becomes 960 − 20 = 940.
        Assert.Equal(new Vector3(940, 520, 0), badge.Position);

        UiSystem.Update(1080, 1080);
        Assert.Equal(new Vector3(940, 940, 0), badge.Position);
    }
}
