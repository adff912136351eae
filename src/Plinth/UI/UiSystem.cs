using System.Numerics;

namespace Plinth.UI;

/// <summary>
/// The screen overlay's frame work: sizes the canvases for the screen, runs the layouts and anchors, and lists
/// what to draw in order (canvases by sort order; on a canvas, parents before children, children in order).
/// Main thread only. The frame loop calls <see cref="Update"/> once per frame, after the late callbacks, so the layout is
/// known with or without a window; the renderer only reads <see cref="DrawItems"/>.
/// </summary>
/// <remarks>
/// A frame in which nothing but poses and group alphas changed only works again on what changed: the draw list keeps
/// its entries and their order (each reads its matrix from the transforms' own world poses), every layout and anchor
/// keeps its result, a moved child of a layout goes back in place, and a changed alpha is passed down its branch.
/// Anything else that can change what is drawn, where, or how big (an object shown or hidden, a component enabled,
/// added or destroyed, a reparent, a size, anchor or pivot that others depend on, a layout setting, a canvas order or
/// size) bumps <see cref="TreeVersion"/>, and the next pass lays out and gathers everything again.
/// </remarks>
public static class UiSystem
{
    private static readonly List<UiDrawItem> s_items = new();
    private static readonly List<Canvas> s_roots = new();
    private static readonly List<Canvas> s_rootsBefore = new();
    private static readonly List<UiRect> s_moved = new();
    private static int s_pass;
    private static int s_updates;
    private static int s_passTreeVersion = int.MinValue;
    private static int s_rootsHierarchy = int.MinValue;
    private static int s_rootsCanvases = int.MinValue;

    /// <summary>Bumped by every change that needs the next pass to lay out and gather the whole tree again (see the remarks).</summary>
    internal static int TreeVersion;

    /// <summary>Number of passes that laid out and gathered everything (diagnostics, tests).</summary>
    internal static int FullPasses { get; private set; }

    /// <summary>What <see cref="Update"/> found to draw, back to front.</summary>
    public static IReadOnlyList<UiDrawItem> DrawItems => s_items;

    internal static void Reset()
    {
        s_items.Clear();
        s_roots.Clear();
        s_rootsBefore.Clear();
        ClearMoved();
        s_passTreeVersion = int.MinValue;
        s_rootsHierarchy = int.MinValue;
        s_rootsCanvases = int.MinValue;
        FullPasses = 0;
    }

    /// <summary>Something changed that more than one rectangle's pose depends on: the next pass does everything again.</summary>
    internal static void NoteStructureChanged() => TreeVersion++;

    /// <summary>The pose of <paramref name="rect"/> changed.</summary>
    internal static void NoteMoved(UiRect rect)
    {
        if (rect.IsQueued) return;
        rect.IsQueued = true;
        s_moved.Add(rect);
    }

    /// <summary>The alpha of a group on <paramref name="rect"/>'s object changed.</summary>
    internal static void NoteFaded(UiRect rect)
    {
        rect.IsFaded = true;
        NoteMoved(rect);
    }

    /// <summary>Lays out every live root canvas for a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels and gathers the draw list.</summary>
    public static void Update(float screenWidth, float screenHeight)
    {
        s_updates++;
        FindRoots();
        // By index throughout: a foreach over these read-only lists would box an enumerator every frame.
        for (int i = 0; i < s_roots.Count; i++) s_roots[i].Resize(screenWidth, screenHeight);
        var version = TreeVersion;
        if (version != s_passTreeVersion || !UpdateMoved() || TreeVersion != version) FullPass();
        ClearMoved();
    }

    // The live canvases with no canvas above them, in drawing order. Looked for again only after a reparent somewhere or a
    // change of the live canvases or their orders; a different set makes the next pass a full one.
    private static void FindRoots()
    {
        if (s_rootsHierarchy == Transform.HierarchyVersion && s_rootsCanvases == Canvas.SetVersion) return;
        s_rootsHierarchy = Transform.HierarchyVersion;
        s_rootsCanvases = Canvas.SetVersion;
        s_rootsBefore.Clear();
        s_rootsBefore.AddRange(s_roots);
        s_roots.Clear();
        var all = Canvas.All;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsLive && c.Transform.Parent?.Object.GetComponentInParent<Canvas>() is null) s_roots.Add(c);
        }

        s_roots.Sort(Canvas.CompareDrawOrder);
        if (!s_roots.SequenceEqual(s_rootsBefore)) TreeVersion++;
        // Canvases of an unloaded scene must not stay reachable from here.
        s_rootsBefore.Clear();
    }

    private static void FullPass()
    {
        FullPasses++;
        s_pass++;
        s_items.Clear();
        foreach (var canvas in s_roots)
        {
            if (canvas.Transform is UiRect rect) rect.PassIsRoot = true;
            Visit(canvas, canvas.Transform, 1f);
        }

        s_passTreeVersion = TreeVersion;
    }

    // Only poses and group alphas changed since the last full pass, and the draw list keeps its entries (their matrices
    // come from the transforms' own world poses). A moved child of a layout goes back where the layout puts it; a
    // changed alpha is passed down its branch. False when an alpha shows or hides a branch (reaching or leaving 0),
    // which needs a full pass.
    private static bool UpdateMoved()
    {
        // Layouts may move more rectangles while this runs: those join the end of the list.
        for (int i = 0; i < s_moved.Count; i++)
        {
            var rect = s_moved[i];
            if (rect.PassStamp != s_pass || rect.IsDestroyed) continue;
            if (!rect.PassIsRoot)
            {
                if (rect.Parent is not UiRect parent || parent.PassStamp != s_pass) return false;
                if (parent.PassHasLayout) ApplyLayouts(parent);
            }

            if (!rect.IsFaded) continue;
            rect.IsFaded = false;
            var parentAlpha = rect.PassIsRoot || rect.Parent is not UiRect p ? 1f : p.PassAlpha;
            if (!Fade(rect, parentAlpha)) return false;
        }

        return true;
    }

    private static void ApplyLayouts(UiRect rect)
    {
        var components = rect.Object.Components;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is UiLayout { Enabled: true } layout && layout.AppliedInUpdate != s_updates)
            {
                layout.AppliedInUpdate = s_updates;
                layout.Apply();
            }
        }
    }

    private static bool Fade(UiRect rect, float parentAlpha)
    {
        var alpha = parentAlpha * OwnAlpha(rect);
        if (alpha <= 0f != rect.PassAlpha <= 0f) return false;
        if (alpha == rect.PassAlpha) return true;
        rect.PassAlpha = alpha;
        if (alpha <= 0f) return true;
        for (var i = 0; i < rect.ChildCount; i++)
        {
            var child = rect.GetChild(i);
            if (!child.Object.ActiveSelf) continue;
            // A plain transform in the branch: its groups were read by the last full pass only.
            if (child is not UiRect r || !Fade(r, alpha)) return false;
        }

        return true;
    }

    // The alpha of the rectangle's own groups, from what the last full pass found on its object.
    private static float OwnAlpha(UiRect rect) => rect.PassGroup is not { } group ? 1f
        : rect.PassHasMoreGroups ? GroupAlpha(rect.Object) : Math.Clamp(group.Alpha, 0f, 1f);

    private static float GroupAlpha(SceneObject o)
    {
        var alpha = 1f;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGroup { Enabled: true } g) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
        }

        return alpha;
    }

    private static void Visit(Canvas canvas, Transform t, float alpha)
    {
        var rect = t as UiRect;
        var components = t.Object.Components;
        UiGroup? firstGroup = null;
        var moreGroups = false;
        var hasLayout = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiGroup { Enabled: true } g:
                    alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                    moreGroups |= firstGroup != null;
                    firstGroup ??= g;
                    break;
                case UiLayout { Enabled: true }:
                    hasLayout = true;
                    break;
            }
        }

        if (rect != null)
        {
            rect.PassStamp = s_pass;
            rect.PassAlpha = alpha;
            rect.PassGroup = firstGroup;
            rect.PassHasMoreGroups = moreGroups;
            rect.PassHasLayout = hasLayout;
            rect.IsFaded = false;
        }

        if (alpha <= 0f) return;
        if (rect != null)
        {
            if (hasLayout)
            {
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is UiLayout { Enabled: true } layout) layout.Apply();
                }
            }

            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is (UiImage or UiText) && c.Enabled) s_items.Add(new UiDrawItem(c, rect, canvas));
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.Object.ActiveSelf) continue;
            if (child is UiRect r)
            {
                r.Refresh();
                r.PassIsRoot = false;
            }

            Visit(canvas, child, alpha);
        }
    }

    private static void ClearMoved()
    {
        foreach (var rect in s_moved) rect.IsQueued = rect.IsFaded = false;
        s_moved.Clear();
    }
}
