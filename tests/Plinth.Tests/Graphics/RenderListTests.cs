/*
 * Checks which renderers a RenderList gathers from the booted scene, in what order they are drawn,
 * and which ones a view projection leaves out. Tests place objects with Add, which gives every
 * sprite renderer the same picture, then gather and compare object names in draw order. The host
 * must be booted before an object is made, so the constructor does it. The private Gather builds a
 * new list on each call, while the sort-count test keeps one list to see what carries over between
 * gathers.
 */
using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace PlinthTests.Graphics;

public sealed class RenderListTests : IDisposable
{
    private readonly CleanRun _run = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Four pixels at 4 pixels per unit make a picture of 1 by 1 world units, centred on its
    /// object. The culling limits in the tests below rest on that half unit on each side.
    /// </summary>
    private readonly Sprite _sprite = Sprite.Create(Texture.FromImage(new Image(4, 4)), 4f);

    public RenderListTests() => _host.Boot();

    public void Dispose()
    {
        // The host goes first, so whatever it logs while shutting down still falls inside the
        // clean run.
        _host.Dispose();
        _run.Dispose();
    }

    private SpriteRenderer Add(string name, float z, int layer = 0, int order = 0)
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = new Vector3(0, 0, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = _sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    private static string[] Gather()
    {
        var list = new RenderList();
        list.Gather();
        return list.Items.Select(i => i.Source.Object.Name).ToArray();
    }

    [Fact]
    public void Far_is_drawn_first_then_by_layer_then_by_order_then_by_creation()
    {
        // Each entry contradicts a weaker key: "backdrop" has the highest layer but the greatest
        // z, so it comes first, and "near" has the lowest layer but comes last. At z = 0,
        // "tower-front" has order -10 yet follows the rest because its layer is 1. The two blocks
        // with order 3 keep their creation order, b before a, which a sort by name would reverse.
        Add("near", -2f, layer: -5);
        Add("tower-front", 0f, layer: 1, order: -10);
        Add("tower-back-b", 0f, order: 3);
        Add("backdrop", 30f, layer: 9, order: 99);
        Add("tower-back-a", 0f, order: 3);
        Add("tower-middle", 0f, order: 40);
        // Text is sorted in one sequence with the sprites: order 41 puts it just after
        // "tower-middle" at 40.
        var text = SceneObject.Create("height");
        text.AddComponent<WorldText>().Text = "12.00 m";
        text.GetComponent<WorldText>()!.SortingOrder = 41;

        Assert.Equal(["backdrop", "tower-back-b", "tower-back-a", "tower-middle", "height", "tower-front", "near"], Gather());
    }

    [Fact]
    public void Only_live_renderers_with_something_to_show_are_listed()
    {
        Add("shown", 0f);
        Add("no-sprite", 0f).Sprite = null;
        Add("disabled", 0f).Enabled = false;
        Add("inactive", 0f).Object.SetActive(false);
        Add("invisible", 0f).Color = new Color(1, 1, 1, 0);
        var parent = SceneObject.Create("parent");
        // The child stays enabled and active itself; only its parent is switched off, and that
        // alone must hide it.
        Add("under-inactive", 0f).Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        SceneObject.Create("empty-text").AddComponent<WorldText>();
        var destroyed = Add("destroyed", 0f);
        Scene.Destroy(destroyed.Object);
        _host.RunFrames(1);

        Assert.Equal(["shown"], Gather());

        // Nothing is done to the child here, so its return shows that the parent's state is looked
        // up anew at each gather.
        parent.SetActive(true);
        Assert.Equal(["shown", "under-inactive"], Gather());
    }

    [Fact]
    public void A_renderer_moved_in_depth_is_resorted()
    {
        var a = Add("a", 0f);
        Add("b", 1f);
        Assert.Equal(["b", "a"], Gather());

        a.Transform.Position = new Vector3(0, 0, 2f);
        Assert.Equal(["a", "b"], Gather());
    }

    // A 1920×1080 view from 10 units in front of the plane z = 0, 60 degrees high: about ±10.26 by ±5.77 units there.
    private static readonly Projection s_view = new(new Vector3(0f, 0f, -10f), 60f, 1920f, 1080f);

    /// <summary>
    /// The limits are the view's half size plus the sprite's half unit: 10.26 + 0.5 = 10.76 across,
    /// between 10.7 and 10.8, and 5.77 + 0.5 = 6.27 down, between 6.2 and 6.3. At z = 60 the
    /// distance is 70 rather than 10, so the half width grows sevenfold to about 72 and x = 30 is
    /// well inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(10.7f, 0f, 0f, true)]  // the 1-unit picture still reaches over the right edge
    [InlineData(10.8f, 0f, 0f, false)]
    [InlineData(0f, -6.3f, 0f, false)]
    [InlineData(0f, -6.2f, 0f, true)]
    [InlineData(30f, 0f, 60f, true)]   // far away, the view is wider
    [InlineData(0f, 0f, -10f, false)]  // at the camera: nothing to draw
    public void A_view_leaves_out_only_the_sprites_wholly_outside_it(float x, float y, float z, bool seen)
    {
        var r = Add("s", z);
        r.Transform.Position = new Vector3(x, y, z);
        var list = new RenderList();
        list.Gather(s_view);
        Assert.Equal(seen ? ["s"] : [], list.Items.Select(i => i.Source.Object.Name).ToArray());
        // With a single renderer in the scene, it is either listed or counted as culled.
        Assert.Equal(seen ? 0 : 1, list.CulledCount);
        Assert.Equal(seen, RenderList.IsInView(r, s_view));
    }

    [Fact]
    public void A_turned_and_scaled_sprite_is_culled_by_the_box_it_covers()
    {
        // Unscaled, the left edge is at 10.9 - 0.5 = 10.4, past the view's edge at 10.26. Doubling
        // the width moves it to 9.9, back inside.
        var r = Add("s", 0f);
        r.Transform.Position = new Vector3(10.9f, 0f, 0f);
        Assert.False(RenderList.IsInView(r, s_view));
        r.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Assert.True(RenderList.IsInView(r, s_view));
        // The scale is put back so that the turn alone must bring the sprite into view.
        r.Transform.LocalScale = Vector3.One;
        r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // Turned by 45 degrees its half-diagonal (0.71) reaches in past x 10.26.
        Assert.True(RenderList.IsInView(r, s_view));
    }

    [Fact]
    public void The_order_is_sorted_again_only_when_something_in_it_changed()
    {
        // The first gather sorts, and the second finds nothing changed and reuses that order, so
        // the count stays at 1.
        var a = Add("a", 0f);
        Add("b", 1f);
        var list = new RenderList();
        list.Gather(s_view);
        list.Gather(s_view);
        Assert.Equal(1, list.SortCount);

        a.Transform.Position = new Vector3(0, 0, 2f);
        list.Gather(s_view);
        Assert.Equal(2, list.SortCount);
        Assert.Equal(["a", "b"], list.Items.Select(i => i.Source.Object.Name).ToArray());

        // Two changes, each followed by its own gather, raise the count from 2 to 4. The second
        // moves "a" to x = 50, far outside the view, so leaving the list counts as a change too.
        a.SortingOrder = 5;
        list.Gather(s_view);
        a.Transform.Position = new Vector3(50f, 0f, 2f);
        list.Gather(s_view);
        Assert.Equal(4, list.SortCount);
        Assert.Equal(["b"], list.Items.Select(i => i.Source.Object.Name).ToArray());
    }
}
