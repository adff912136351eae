namespace Plinth.Raylib;

/// <summary>
/// Places rectangles on square atlas pages in shelves (rows of the tallest item so far), with a gap between
/// neighbours so that filtering never reads a neighbour's pixels. Pure.
/// </summary>
internal sealed class AtlasPacker
{
    private readonly List<Shelf> _shelves = new();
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

    /// <summary>Whether an item of this size in pixels goes on a page at all (bigger ones get a texture of their own).</summary>
    public bool Fits(int width, int height) => width + 2 * Padding <= PageSize && height + 2 * Padding <= PageSize;

    /// <summary>Finds a place for a <paramref name="width"/> × <paramref name="height"/> item: its page and top-left corner in pixels. Opens a page when needed.</summary>
    public (int Page, int X, int Y) Insert(int width, int height)
    {
        if (!Fits(width, height)) throw new ArgumentOutOfRangeException(nameof(width), $"{width}×{height} does not fit on a {PageSize}-pixel atlas page.");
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
