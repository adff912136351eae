namespace Plinth.Graphics;

/// <summary>
/// The live drawables of one kind, unordered (the render list sorts them). Members enter when they
/// become live and leave when they stop being live; O(1) both ways. Main thread only.
/// </summary>
internal sealed class DrawableSet<T> where T : class, IDrawableSlot
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int i] => _items[i];

    public void Add(T item)
    {
        if (item.SlotIndex >= 0) return;
        item.SlotIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        var i = item.SlotIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        var last = _items[^1];
        _items[i] = last;
        last.SlotIndex = i;
        _items.RemoveAt(_items.Count - 1);
        item.SlotIndex = -1;
    }
}
