namespace Plinth.Graphics;

/// <summary>
/// The components a system updates, in registration order. Safe to change while it is walked:
/// a removal leaves a hole that is closed after the walk; an addition joins the next walk.
/// Main thread only.
/// </summary>
internal sealed class LiveList<T> where T : class
{
    private readonly List<T?> _items = new();
    private int _walking;
    private bool _hasHoles;

    public int Count => _items.Count;

    /// <summary>The item at <paramref name="index"/>; null for one removed during the current walk.</summary>
    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item)
    {
        var i = _items.IndexOf(item);
        if (i < 0) return;
        if (_walking > 0)
        {
            _items[i] = null;
            _hasHoles = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void Clear()
    {
        if (_walking > 0)
        {
            for (var i = 0; i < _items.Count; i++) _items[i] = null;
            _hasHoles = true;
        }
        else
        {
            _items.Clear();
        }
    }

    /// <summary>Calls <paramref name="visit"/> for every item present when the walk starts and still present when reached.</summary>
    public void ForEach<TArg>(TArg arg, Action<T, TArg> visit)
    {
        _walking++;
        try
        {
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var item = _items[i];
                if (item != null) visit(item, arg);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _hasHoles)
            {
                _items.RemoveAll(static x => x == null);
                _hasHoles = false;
            }
        }
    }
}
