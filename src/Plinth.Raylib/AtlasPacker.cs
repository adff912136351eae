namespace Plinth.Raylib;

/// <summary>
/// Places rectangles on square atlas pages in shelves (rows of the tallest item so far), with a gap between
/// neighbours so that filtering never reads a neighbour's pixels. A freed place is handed to the next item that fits in
/// it, so pictures that come and go (players' faces) reuse the same places instead of opening pages. Pure.
/// </summary>
internal sealed class AtlasPacker
{
    private readonly List<Shelf> _shelves = new();
    private readonly Dictionary<(int Page, int X, int Y), (int W, int H)> _used = new();
    private readonly List<(int Page, int X, int Y, int W, int H)> _free = new();
    private int _pages;

    public AtlasPacker(int pageSize, int padding)
    {
        PageSize = pageSize;
        Padding = padding;
    }

    public int PageSize { get; }

    public int Padding { get; }

    /// <summary>Pages opened so far.</summary>
    public int PageCount => _pages;

    /// <summary>Places handed out and not freed.</summary>
    public int UsedCount => _used.Count;

    /// <summary>Whether an item of this size in pixels goes on a page at all (bigger ones get a texture of their own).</summary>
    public bool Fits(int width, int height) => width + 2 * Padding <= PageSize && height + 2 * Padding <= PageSize;

    /// <summary>Finds a place for a <paramref name="width"/> × <paramref name="height"/> item: its page and top-left corner in pixels. Opens a page when needed.</summary>
    public (int Page, int X, int Y) Insert(int width, int height)
    {
        if (!Fits(width, height)) throw new ArgumentOutOfRangeException(nameof(width), $"{width}×{height} does not fit on a {PageSize}-pixel atlas page.");
        // The smallest freed place that holds the item; it keeps its own size, so freeing it again gives back all of it.
        int best = -1;
        for (int i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.W >= width && f.H >= height && (best < 0 || f.W * f.H < _free[best].W * _free[best].H)) best = i;
        }
        if (best >= 0)
        {
            var f = _free[best];
            _free.RemoveAt(best);
            _used[(f.Page, f.X, f.Y)] = (f.W, f.H);
            return (f.Page, f.X, f.Y);
        }
        var placed = InsertNew(width, height);
        _used[placed] = (width, height);
        return placed;
    }

    /// <summary>The size of the place at a corner <see cref="Insert"/> gave, which may be larger than the item put there.</summary>
    public (int W, int H) SizeAt(int page, int x, int y) => _used.TryGetValue((page, x, y), out var size) ? size : (0, 0);

    /// <summary>Gives back the place at a corner <see cref="Insert"/> gave; a corner not in use is ignored.</summary>
    public void Free(int page, int x, int y)
    {
        if (_used.Remove((page, x, y), out var size)) _free.Add((page, x, y, size.W, size.H));
    }

    /// <summary>True when <see cref="Insert"/> would have to open a page for an item of this size (no freed place nor shelf room holds it).</summary>
    public bool WouldOpenPage(int width, int height)
    {
        foreach (var f in _free)
            if (f.W >= width && f.H >= height) return false;
        int w = width + Padding, h = height + Padding;
        foreach (var shelf in _shelves)
            if (h <= shelf.Height && shelf.Used + w <= PageSize - Padding) return false;
        var last = _shelves.Count > 0 ? _shelves[^1] : null;
        if (last is null) return _pages > 0;
        return last.Y + last.Height + h > PageSize;
    }

    private (int Page, int X, int Y) InsertNew(int width, int height)
    {
        int w = width + Padding, h = height + Padding;
        foreach (var shelf in _shelves)
        {
            if (h <= shelf.Height && shelf.Used + w <= PageSize - Padding)
            {
                var x = shelf.Used;
                shelf.Used += w;
                return (shelf.Page, x, shelf.Y);
            }
        }

        var last = _shelves.Count > 0 ? _shelves[^1] : null;
        var y = last is null ? Padding : last.Y + last.Height;
        var page = last?.Page ?? OpenPage();
        if (y + h > PageSize)
        {
            page = OpenPage();
            y = Padding;
        }

        var created = new Shelf(page, y, h) { Used = Padding + w };
        _shelves.Add(created);
        return (page, Padding, y);
    }

    private int OpenPage() => _pages++;

    private sealed class Shelf(int page, int y, int height)
    {
        public int Page { get; } = page;

        public int Y { get; } = y;

        public int Height { get; } = height;

        public int Used { get; set; }
    }
}
