namespace Plinth.UI;

/// <summary>
/// Fades an object and everything under it: the alphas of the groups on an element and all its ancestors
/// multiply. Main thread only.
/// </summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity, 0 (invisible) to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            if (_alpha.Equals(value)) return;
            _alpha = value;
            if (AttachedObject?.Transform is UiRect rect) UiSystem.NoteFaded(rect);
            else UiSystem.NoteStructureChanged();
        }
    }

    /// <summary>The product of the alphas of the enabled groups on <paramref name="obj"/> and its ancestors, clamped to 0..1.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var alpha = 1f;
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.Object.Components)
            {
                if (c is UiGroup { Enabled: true } g) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
            }
        }

        return alpha;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UiSystem.NoteStructureChanged();

    /// <inheritdoc />
    protected internal override void OnDisable() => UiSystem.NoteStructureChanged();
}
