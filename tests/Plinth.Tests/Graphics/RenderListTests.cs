using System.Numerics;
using Plinth;
using Plinth.Graphics;

namespace PlinthTests.Graphics;

public sealed class RenderListTests : IDisposable
{
    private readonly CleanRun _run = new();
    private readonly HeadlessHost _host = new();
    private readonly Sprite _sprite = Sprite.Create(Texture.FromImage(new Image(4, 4)), 4f);

    public RenderListTests() => _host.Boot();

    public void Dispose()
    {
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
        Add("near", -2f, layer: -5);
        Add("tower-front", 0f, layer: 1, order: -10);
        Add("tower-back-b", 0f, order: 3);
        Add("backdrop", 30f, layer: 9, order: 99);
        Add("tower-back-a", 0f, order: 3);
        Add("tower-middle", 0f, order: 40);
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
        Add("under-inactive", 0f).Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        SceneObject.Create("empty-text").AddComponent<WorldText>();
        var destroyed = Add("destroyed", 0f);
        Scene.Destroy(destroyed.Object);
        _host.RunFrames(1);

        Assert.Equal(["shown"], Gather());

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
}
