using Plinth.Imaging;
namespace Plinth.Hub;

/// <summary>
/// The identicons already drawn, as PNG bytes, for the most recent <see cref="CAPACITY"/> nickname and size pairs: a
/// picture is deterministic, so each is drawn once however often it is asked for. Any thread.
/// </summary>
internal sealed class IdenticonCache
{
    /// <summary>Pictures kept; the least recently asked one goes first.</summary>
    public const int CAPACITY = 256;

    private readonly object _gate = new();
    private readonly Dictionary<(string Nickname, int Size), LinkedListNode<((string, int) Key, byte[] Png)>> _entries = new();
    private readonly LinkedList<((string, int) Key, byte[] Png)> _order = new();

    /// <summary>Pictures in the cache.</summary>
    public int Count { get { lock (_gate) return _entries.Count; } }

    /// <summary>The PNG of <paramref name="nickname"/> at <paramref name="size"/> pixels (already clamped), drawn if not cached.</summary>
    public byte[] Get(string nickname, int size)
    {
        var key = (nickname, size);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var hit))
            {
                _order.Remove(hit);
                _order.AddFirst(hit);
                return hit.Value.Png;
            }
        }
        byte[] png = Identicon.RenderPng(nickname, size);
        lock (_gate)
        {
            if (_entries.ContainsKey(key)) return png;
            _entries[key] = _order.AddFirst((key, png));
            while (_entries.Count > CAPACITY)
            {
                var last = _order.Last!;
                _order.RemoveLast();
                _entries.Remove(last.Value.Key);
            }
        }
        return png;
    }
}
