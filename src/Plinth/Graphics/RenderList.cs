namespace Plinth.Graphics;

/// <summary>
/// The world's drawables for one frame, in drawing order: depth far to near (larger z first), then sorting
/// layer, then sorting order (both ascending), then creation order. Holds only what is live and has something
/// to show. Pure data: the headless tests sort it, the desktop renderer draws it. Main thread only.
/// </summary>
public sealed class RenderList
{
    private static readonly Comparison<RenderItem> s_byDrawOrder = Compare;
    private readonly List<RenderItem> _items = new();

    /// <summary>The items of the last <see cref="Gather"/>, back to front.</summary>
    public IReadOnlyList<RenderItem> Items => _items;

    /// <summary>Collects every live sprite renderer with a sprite, world text with text, and playing particle system, and sorts them.</summary>
    /// <param name="maxDepth">Items with a world z beyond this are left out (the camera's far plane).</param>
    public void Gather(float maxDepth = float.PositiveInfinity)
    {
        _items.Clear();
        var sprites = Drawables.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Sprite is null || !s.IsLive || s.Color.A <= 0f) continue;
            Add(RenderKind.Sprite, s, s.SortingLayer, s.SortingOrder, ((IDrawableSlot)s).Sequence, maxDepth);
        }

        var texts = Drawables.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.Text) || !t.IsLive || t.Color.A <= 0f) continue;
            Add(RenderKind.Text, t, t.SortingLayer, t.SortingOrder, ((IDrawableSlot)t).Sequence, maxDepth);
        }

        for (var i = 0; i < ParticleSimulation.LiveCount; i++)
        {
            var ps = ParticleSimulation.Live(i);
            if (ps is null || !ps.IsLive || ps.ParticleCount == 0) continue;
            Add(RenderKind.Particles, ps, ps.SortingLayer, ps.SortingOrder, ps.Sequence, maxDepth);
        }

        _items.Sort(s_byDrawOrder);
    }

    /// <summary>The drawing order: negative when <paramref name="a"/> is drawn before <paramref name="b"/>.</summary>
    public static int Compare(RenderItem a, RenderItem b)
    {
        var c = b.Depth.CompareTo(a.Depth);
        if (c != 0) return c;
        c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private void Add(RenderKind kind, Component source, int layer, int order, long sequence, float maxDepth)
    {
        var z = source.Transform.Position.Z;
        if (z > maxDepth || float.IsNaN(z)) return;
        _items.Add(new RenderItem(kind, source, z, layer, order, sequence));
    }
}
