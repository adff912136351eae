using System.Numerics;

namespace Plinth.Graphics;

/// <summary>
/// The world's drawables for one frame, in drawing order: depth far to near (larger z first), then sorting
/// layer, then sorting order (both ascending), then creation order. Holds only what is live and has something
/// to show and, given a view, only the sprites that reach into it. The sort runs only when the gathered items or
/// their keys changed since the last gather. Pure data: the headless tests sort it, the desktop renderer draws it.
/// Main thread only.
/// </summary>
public sealed class RenderList
{
    private static readonly Comparison<RenderItem> s_byDrawOrder = Compare;
    private readonly List<RenderItem> _items = new();
    private List<RenderItem> _gathered = new();
    private List<RenderItem> _previous = new();

    /// <summary>The items of the last <see cref="Gather(float)"/>, back to front.</summary>
    public IReadOnlyList<RenderItem> Items => _items;

    /// <summary>How many gathers had to sort (the others found the order of the frame before unchanged).</summary>
    public int SortCount { get; private set; }

    /// <summary>Sprites left out by the last gather because they lie wholly outside the view.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Collects every live sprite renderer with a sprite, world text with text, and playing particle system, and sorts them.</summary>
    /// <param name="maxDepth">Items with a world z beyond this are left out (the camera's far plane).</param>
    public void Gather(float maxDepth = float.PositiveInfinity) => Gather(cull: false, default, maxDepth);

    /// <summary>
    /// As <see cref="Gather(float)"/>, leaving out the sprites whose picture lies wholly outside what
    /// <paramref name="view"/> shows (or in front of its near plane).
    /// </summary>
    /// <param name="view">The camera's projection for the screen drawn to.</param>
    /// <param name="maxDepth">Items with a world z beyond this are left out (the camera's far plane).</param>
    public void Gather(in Projection view, float maxDepth = float.PositiveInfinity) => Gather(cull: true, view, maxDepth);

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

    /// <summary>
    /// Whether the picture of <paramref name="renderer"/> reaches into <paramref name="view"/>: its world box (the
    /// sprite's rectangle through the object's transform) against the slice the camera sees at the sprite's depth.
    /// A sprite turned out of the screen plane is always counted as seen.
    /// </summary>
    public static bool IsInView(SpriteRenderer renderer, in Projection view)
    {
        var m = renderer.Transform.LocalToWorld;
        return IsInView(renderer, view, m);
    }

    private static bool IsInView(SpriteRenderer renderer, in Projection view, in Matrix4x4 m)
    {
        var sprite = renderer.Sprite;
        if (sprite is null) return false;
        if (m.M13 != 0f || m.M23 != 0f) return true;
        float z = m.M43;
        if (view.PixelsPerUnitAt(z) <= 0f) return false;

        float w = sprite.WorldWidth, h = sprite.WorldHeight;
        // The rectangle's centre and half size in the object's space (flips mirror about the pivot, which keeps the box).
        float cx = (0.5f - sprite.Pivot.X) * w, cy = (0.5f - sprite.Pivot.Y) * h;
        if (renderer.FlipX) cx = -cx;
        if (renderer.FlipY) cy = -cy;
        float hx = w * 0.5f, hy = h * 0.5f;
        float wx = cx * m.M11 + cy * m.M21 + m.M41;
        float wy = cx * m.M12 + cy * m.M22 + m.M42;
        float ex = MathF.Abs(m.M11) * hx + MathF.Abs(m.M21) * hy;
        float ey = MathF.Abs(m.M12) * hx + MathF.Abs(m.M22) * hy;

        float halfHeight = view.HalfHeightAt(z);
        float halfWidth = halfHeight * view.ScreenWidth / view.ScreenHeight;
        var eye = view.CameraPosition;
        return MathF.Abs(wx - eye.X) <= ex + halfWidth && MathF.Abs(wy - eye.Y) <= ey + halfHeight;
    }

    private void Gather(bool cull, in Projection view, float maxDepth)
    {
        (_gathered, _previous) = (_previous, _gathered);
        _gathered.Clear();
        int culled = 0;
        var sprites = Drawables.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            // The set holds only live renderers (they join and leave it as they go live and stop).
            var s = sprites[i];
            if (s.Sprite is null || s.Color.A <= 0f) continue;
            var m = s.Transform.LocalToWorld;
            if (cull && !IsInView(s, view, m)) { culled++; continue; }
            Add(RenderKind.Sprite, s, m.M43, s.SortingLayer, s.SortingOrder, ((IDrawableSlot)s).Sequence, maxDepth);
        }
        CulledCount = culled;

        var texts = Drawables.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.Text) || !t.IsLive || t.Color.A <= 0f) continue;
            Add(RenderKind.Text, t, t.Transform.Position.Z, t.SortingLayer, t.SortingOrder, ((IDrawableSlot)t).Sequence, maxDepth);
        }

        for (var i = 0; i < ParticleSimulation.LiveCount; i++)
        {
            var ps = ParticleSimulation.Live(i);
            if (ps is null || !ps.IsLive || ps.ParticleCount == 0) continue;
            Add(RenderKind.Particles, ps, ps.Transform.Position.Z, ps.SortingLayer, ps.SortingOrder, ps.Sequence, maxDepth);
        }

        // The same items with the same keys in the same gathering order sort the same way as last time.
        if (SameItems(_gathered, _previous) && _items.Count == _gathered.Count) return;
        _items.Clear();
        _items.AddRange(_gathered);
        _items.Sort(s_byDrawOrder);
        SortCount++;
    }

    private static bool SameItems(List<RenderItem> a, List<RenderItem> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            RenderItem x = a[i], y = b[i];
            if (!ReferenceEquals(x.Source, y.Source) || x.Depth != y.Depth || x.Layer != y.Layer || x.Order != y.Order || x.Kind != y.Kind) return false;
        }
        return true;
    }

    private void Add(RenderKind kind, Component source, float z, int layer, int order, long sequence, float maxDepth)
    {
        if (z > maxDepth || float.IsNaN(z)) return;
        _gathered.Add(new RenderItem(kind, source, z, layer, order, sequence));
    }
}
