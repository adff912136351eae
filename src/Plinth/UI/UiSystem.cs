using System.Numerics;

namespace Plinth.UI;

/// <summary>
/// The screen overlay's frame work: sizes the canvases for the screen, runs the layouts and anchors, and lists
/// what to draw in order (canvases by sort order; on a canvas, parents before children, children in order).
/// Main thread only. The frame loop calls <see cref="Update"/> once per frame, after the late callbacks, so the layout is
/// known with or without a window; the renderer only reads <see cref="DrawItems"/>.
/// </summary>
public static class UiSystem
{
    private static readonly List<UiDrawItem> s_items = new();
    private static readonly List<Canvas> s_roots = new();

    /// <summary>What <see cref="Update"/> found to draw, back to front.</summary>
    public static IReadOnlyList<UiDrawItem> DrawItems => s_items;

    internal static void Reset()
    {
        s_items.Clear();
        s_roots.Clear();
    }

    /// <summary>Lays out every live root canvas for a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels and gathers the draw list.</summary>
    public static void Update(float screenWidth, float screenHeight)
    {
        s_items.Clear();
        s_roots.Clear();
        // By index throughout: a foreach over these read-only lists would box an enumerator every frame.
        var all = Canvas.All;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsLive && c.Transform.Parent?.Object.GetComponentInParent<Canvas>() is null) s_roots.Add(c);
        }

        s_roots.Sort(Canvas.CompareDrawOrder);
        foreach (var canvas in s_roots)
        {
            canvas.Resize(screenWidth, screenHeight);
            Visit(canvas, canvas.Transform, Matrix4x4.Identity, 1f);
        }
    }

    // Most rectangles are neither turned nor scaled: a translation is all their matrix needs.
    private static Matrix4x4 LocalMatrix(Transform child)
    {
        var scale = child.LocalScale;
        var rotation = child.LocalRotation;
        var translation = Matrix4x4.CreateTranslation(child.LocalPosition);
        if (rotation.IsIdentity) return scale == Vector3.One ? translation : Matrix4x4.CreateScale(scale) * translation;
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * translation;
    }

    private static void Visit(Canvas canvas, Transform t, Matrix4x4 localToCanvas, float alpha)
    {
        var components = t.Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGroup { Enabled: true } g) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
        }

        if (alpha <= 0f) return;
        if (t is UiRect rect)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is UiLayout { Enabled: true } layout) layout.Apply();
            }

            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is (UiImage or UiText) && c.Enabled) s_items.Add(new UiDrawItem(c, rect, localToCanvas, alpha, canvas));
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.Object.ActiveSelf) continue;
            if (child is UiRect r) r.Refresh();
            Visit(canvas, child, LocalMatrix(child) * localToCanvas, alpha);
        }
    }
}
