using Plinth.UI;

namespace Plinth;

/// <summary>
/// An object of the loaded scene: a name, a tag, an active flag, a transform and its components.
/// Created with <see cref="Create"/> or by instantiating a <see cref="Template"/>. Main thread only.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    private SceneObject(string name, bool ui)
    {
        Name = name;
        Transform = ui ? new UiRect() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Transform.Initialized = true;
    }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The tag compared by gameplay code ("Block", "Base", ...).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index (see <see cref="Physics.Physics2D.LayerFromName"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            LayerChanges++;
        }
    }

    /// <summary>Counts layer changes of every object, so the physics looks at layers only after one changed.</summary>
    internal static long LayerChanges;

    private int _layer;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return true;
        }
    }

    /// <summary>The object's transform (a <see cref="UiRect"/> for objects on the screen canvas).</summary>
    public Transform Transform { get; }

    /// <summary>True once destroyed; a destroyed object is gone from every lookup.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The template this object was instantiated from, if any.</summary>
    public Template? Source { get; internal set; }

    /// <summary>The components in the order they were added (the transform first).</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creates an empty object, at the top level or under <paramref name="parent"/> (local pose zero).</summary>
    public static SceneObject Create(string name, Transform? parent = null, bool ui = false)
    {
        var o = new SceneObject(name, ui);
        Scene.Track(o);
        if (parent is not null) o.Transform.SetParent(parent, keepWorld: false);
        return o;
    }

    /// <summary>Sets the object's own active flag; components below start or stop being live.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        if (Transform is UiRect) UiSystem.NoteStructureChanged();
        Scene.RefreshLiveTree(this);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to \"{Name}\": the object was destroyed.");
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
            throw new InvalidOperationException($"\"{Name}\" already has its transform; create the object with ui: true for a canvas rectangle.");
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        c.OnAdded();
        Scene.InitializeComponent(c);
        return c;
    }

    /// <summary>The first component of type T (a class or an interface) on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Components of type T on this object and all its descendants, depth first, this object first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Gather(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object (unless <paramref name="includeSelf"/> is false), then its parent, up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeSelf = true) where T : class
    {
        for (var t = includeSelf ? Transform : Transform.Parent; t is not null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    private static void Gather<T>(SceneObject o, List<T> into, bool includeInactive) where T : class
    {
        if (o.IsDestroyed) return;
        if (!includeInactive && !o._activeSelf) return;
        foreach (var c in o._components)
            if (!c.IsDestroyed && c is T t) into.Add(t);
        var tr = o.Transform;
        for (int i = 0; i < tr.ChildCount; i++) Gather(tr.GetChild(i).Object, into, includeInactive);
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
