namespace Plinth;

/// <summary>
/// One subscription made through <see cref="Bindings"/>: disposing it unsubscribes. It is disposed with the component
/// that made it, so a view never outlives its own handlers. Disposing twice does nothing. Main thread only.
/// </summary>
public sealed class Binding : IDisposable
{
    private Action? _unsubscribe;
    private Component? _owner;

    internal Binding(Component owner, Action unsubscribe)
    {
        _owner = owner;
        _unsubscribe = unsubscribe;
        owner.AddBinding(this);
    }

    /// <summary>True until disposed (by hand or with its component).</summary>
    public bool IsBound => _unsubscribe != null;

    /// <summary>Unsubscribes now; the handler is never called again.</summary>
    public void Dispose()
    {
        var unsubscribe = _unsubscribe;
        if (unsubscribe == null) return;
        _unsubscribe = null;
        _owner?.RemoveBinding(this);
        _owner = null;
        unsubscribe();
    }

    // The component is going away: drop the handler without touching the owner's list, which is being cleared.
    internal void Release()
    {
        var unsubscribe = _unsubscribe;
        _unsubscribe = null;
        _owner = null;
        unsubscribe?.Invoke();
    }
}
