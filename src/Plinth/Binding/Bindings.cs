using System.ComponentModel;

namespace Plinth;

/// <summary>
/// How views and scene scripts follow observable state: each call subscribes, hands the current value (or runs the
/// refresh) at once, and returns a <see cref="Binding"/> that unsubscribes. Every binding is also disposed when its
/// owner component is destroyed. So a view has one path for the first value and for every change, and never polls.
/// <code>
/// this.Bind(player, nameof(Player.Score), p => p.Score, score => _score.Text = score.ToString(CultureInfo.InvariantCulture));
/// this.BindEvent&lt;TowerBlockSpawnedEventArgs&gt;(h => tower.BlockSpawned += h, h => tower.BlockSpawned -= h, ShowHint);
/// </code>
/// Main thread only; handlers run synchronously inside the source's notification.
/// </summary>
public static class Bindings
{
    /// <summary>
    /// Calls <paramref name="apply"/> with <paramref name="read"/>(<paramref name="source"/>) now, then after every change
    /// notification of <paramref name="propertyName"/> (names compare as text; a null or empty name, which means "all
    /// changed", also applies). A null source applies nothing and returns a binding that is already disposed.
    /// </summary>
    public static Binding Bind<TSource, TValue>(this Component owner, TSource? source, string propertyName, Func<TSource, TValue> read, Action<TValue> apply)
        where TSource : class, INotifyPropertyChanged
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(apply);
        if (source == null) return Disposed(owner);
        PropertyChangedEventHandler handler = (_, e) =>
        {
            if (string.IsNullOrEmpty(e.PropertyName) || e.PropertyName == propertyName) apply(read(source));
        };
        source.PropertyChanged += handler;
        var binding = new Binding(owner, () => source.PropertyChanged -= handler);
        apply(read(source));
        return binding;
    }

    /// <summary>Runs <paramref name="refresh"/> now and after every raise of an <see cref="EventHandler{TArgs}"/> event.</summary>
    public static Binding BindEvent<TArgs>(this Component owner, Action<EventHandler<TArgs>> add, Action<EventHandler<TArgs>> remove, Action refresh)
    {
        ArgumentNullException.ThrowIfNull(refresh);
        var binding = OnEvent<TArgs>(owner, add, remove, (_, _) => refresh());
        refresh();
        return binding;
    }

    /// <summary>Runs <paramref name="refresh"/> now and after every raise of an <see cref="EventHandler"/> event.</summary>
    public static Binding BindEvent(this Component owner, Action<EventHandler> add, Action<EventHandler> remove, Action refresh)
    {
        ArgumentNullException.ThrowIfNull(refresh);
        var binding = Subscribe<EventHandler>(owner, add, remove, (_, _) => refresh());
        refresh();
        return binding;
    }

    /// <summary>Runs <paramref name="refresh"/> now and after every raise of an <see cref="Action"/> or <see cref="Action{T}"/> event (engine services).</summary>
    public static Binding BindEvent<T>(this Component owner, Action<Action<T>> add, Action<Action<T>> remove, Action refresh)
    {
        ArgumentNullException.ThrowIfNull(refresh);
        var binding = Subscribe<Action<T>>(owner, add, remove, _ => refresh());
        refresh();
        return binding;
    }

    /// <summary>Calls <paramref name="handler"/> on every raise of an <see cref="EventHandler{TArgs}"/> event, from now on (nothing is called at once).</summary>
    public static Binding OnEvent<TArgs>(this Component owner, Action<EventHandler<TArgs>> add, Action<EventHandler<TArgs>> remove, EventHandler<TArgs> handler) =>
        Subscribe(owner, add, remove, handler);

    /// <summary>Calls <paramref name="handler"/> on every raise of an <see cref="Action{T}"/> event (engine services), from now on (nothing is called at once).</summary>
    public static Binding OnEvent<T>(this Component owner, Action<Action<T>> add, Action<Action<T>> remove, Action<T> handler) =>
        Subscribe(owner, add, remove, handler);

    /// <summary>Calls <paramref name="handler"/> on every raise of an <see cref="EventHandler"/> event, from now on (nothing is called at once).</summary>
    public static Binding OnEvent(this Component owner, Action<EventHandler> add, Action<EventHandler> remove, EventHandler handler) =>
        Subscribe(owner, add, remove, handler);

    /// <summary>
    /// A binding that runs <paramref name="unsubscribe"/> once, when disposed or when <paramref name="owner"/> is destroyed:
    /// for a subscription made by other means, or one binding that stands for several (dispose them all in it).
    /// </summary>
    public static Binding Track(this Component owner, Action unsubscribe)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        return new Binding(owner, unsubscribe);
    }

    private static Binding Subscribe<THandler>(Component owner, Action<THandler> add, Action<THandler> remove, THandler handler)
        where THandler : Delegate
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(add);
        ArgumentNullException.ThrowIfNull(remove);
        ArgumentNullException.ThrowIfNull(handler);
        add(handler);
        return new Binding(owner, () => remove(handler));
    }

    private static Binding Disposed(Component owner)
    {
        var binding = new Binding(owner, static () => { });
        binding.Dispose();
        return binding;
    }
}
