namespace Plinth;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>. Main thread only.
/// A component is live while it is enabled, its object is active in the hierarchy and it is not destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _object;

    internal bool Initialized;
    internal bool LiveNotified;

    /// <summary>The scene object this component sits on.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object; add it with SceneObject.AddComponent.");

    /// <summary>The scene object, or null before the component is attached.</summary>
    internal SceneObject? AttachedObject => _object;

    /// <summary>The transform of <see cref="Object"/>.</summary>
    public Transform Transform => Object.Transform;

    /// <summary>Whether the component takes part in the frame (callbacks, physics, drawing, sound).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Scene.RefreshLive(this);
        }
    }

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsLive => _enabled && !IsDestroyed && _object is { IsDestroyed: false, ActiveInHierarchy: true };

    internal void Attach(SceneObject owner) => _object = owner;

    private List<Binding>? _bindings;

    internal void AddBinding(Binding binding) => (_bindings ??= new List<Binding>()).Add(binding);

    internal void RemoveBinding(Binding binding) => _bindings?.Remove(binding);

    // After the destruction callback: every subscription the component made through Bindings goes with it.
    internal void ReleaseBindings()
    {
        if (_bindings is not { Count: > 0 } list) return;
        _bindings = null;
        foreach (var b in list) b.Release();
    }

    /// <summary>Called right after the component was added, before any <see cref="OnEnable"/>.</summary>
    protected internal virtual void OnAdded() { }

    /// <summary>Called when the component becomes live.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called when the component stops being live (also right before <see cref="OnDestroy"/> when it was live).</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>The notice that the component's object is being destroyed (end of frame, or scene unload).</summary>
    protected internal virtual void OnDestroy() { }

    /// <inheritdoc />
    public override string ToString() => _object is null ? GetType().Name : $"{_object.Name} ({GetType().Name})";
}
