using System.Numerics;
using Plinth.Graphics;
using RL = Raylib_cs.Raylib;

namespace Plinth.Raylib;

/// <summary>
/// Uploads textures the first time they are drawn: small ones are baked into shared atlas pages (render
/// textures), big ones get a texture of their own. Pixels go up premultiplied by alpha, so filtering never
/// darkens the edges of a shape; the renderer draws them with premultiplied blending. An upload is freed when its
/// texture is released, or once the texture itself is gone (a departed player's picture nobody holds any more), and its
/// atlas place goes to the next picture. Main thread only, inside an open window.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int PAGE_SIZE = 2048;
    private const int PADDING = 2;
    private readonly AtlasPacker _packer = new(PAGE_SIZE, PADDING);
    private readonly List<Raylib_cs.RenderTexture2D> _pages = new();
    private readonly List<Raylib_cs.Texture2D> _own = new();
    private readonly List<(WeakReference<Texture> Texture, Entry Entry)> _live = new();

    public int PageCount => _pages.Count;

    /// <summary>Uploads so far: an upload draws into an atlas page with a blend mode of its own.</summary>
    public int Uploads { get; private set; }
    /// <summary>Textures uploaded and not freed (each on a page or on its own).</summary>
    public int LiveCount => _live.Count;

    /// <summary>Frees the upload of <paramref name="texture"/> now; drawn again, it is uploaded again.</summary>
    public void Release(Texture texture)
    {
        if (texture.BackendData is not Entry entry || !ReferenceEquals(entry.Cache, this)) return;
        texture.BackendData = null;
        for (int i = 0; i < _live.Count; i++)
        {
            if (!ReferenceEquals(_live[i].Entry, entry)) continue;
            _live.RemoveAt(i);
            break;
        }
        Free(entry);
    }

    /// <summary>Frees the uploads whose textures were collected. Allocates nothing.</summary>
    public void Sweep()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (_live[i].Texture.TryGetTarget(out _)) continue;
            Free(_live[i].Entry);
            _live.RemoveAt(i);
        }
    }

    private void Free(Entry entry)
    {
        if (entry.Flipped)
        {
            _packer.Free(entry.Page, entry.X, entry.Y);
            return;
        }
        for (int i = 0; i < _own.Count; i++)
        {
            if (_own[i].Id != entry.Id) continue;
            RL.UnloadTexture(_own[i]);
            _own.RemoveAt(i);
            return;
        }
    }

    /// <summary>The GPU texture holding <paramref name="texture"/> and the texture coordinates of <paramref name="rect"/> in it (u0, v0 at the top-left pixel, u1, v1 at the bottom-right).</summary>
    public (uint Id, Vector4 Uv) Resolve(Texture texture, RectI rect)
    {
        var entry = texture.BackendData as Entry;
        // An upload belongs to the window that made it: after a window closed and another opened, upload again.
        if (entry is null || entry.Version != texture.Version || !ReferenceEquals(entry.Cache, this))
        {
            var previous = ReferenceEquals(entry?.Cache, this) ? entry : null;
            var uploaded = Upload(texture, previous);
            Track(texture, previous, uploaded);
            entry = uploaded;
            texture.BackendData = entry;
        }

        return (entry.Id, Uv(entry, rect));
    }

    /// <summary>Texture coordinates of a rectangle of a texture that sits at <paramref name="entry"/>'s place. Atlas pages are render textures, stored upside down, so their v runs the other way.</summary>
    internal static Vector4 Uv(Entry entry, RectI rect)
    {
        float pw = entry.PageWidth, ph = entry.PageHeight;
        var u0 = (entry.X + rect.X) / pw;
        var u1 = (entry.X + rect.X + rect.W) / pw;
        if (!entry.Flipped) return new Vector4(u0, (entry.Y + rect.Y) / ph, u1, (entry.Y + rect.Y + rect.H) / ph);
        return new Vector4(u0, 1f - (entry.Y + rect.Y) / ph, u1, 1f - (entry.Y + rect.Y + rect.H) / ph);
    }

    public void Dispose()
    {
        foreach (var p in _pages) RL.UnloadRenderTexture(p);
        foreach (var t in _own) RL.UnloadTexture(t);
        _pages.Clear();
        _own.Clear();
        _live.Clear();
    }

    // A texture re-uploaded after a change keeps its one place in the list of live uploads.
    private void Track(Texture texture, Entry? previous, Entry uploaded)
    {
        for (int i = 0; previous != null && i < _live.Count; i++)
        {
            if (!ReferenceEquals(_live[i].Entry, previous)) continue;
            _live[i] = (_live[i].Texture, uploaded);
            return;
        }
        _live.Add((new WeakReference<Texture>(texture), uploaded));
    }

    private unsafe Entry Upload(Texture texture, Entry? previous)
    {
        Uploads++;
        var image = texture.Image;
        var premultiplied = Premultiply(image.Pixels);
        Raylib_cs.Texture2D uploaded;
        fixed (byte* data = premultiplied)
        {
            var rlImage = new Raylib_cs.Image
            {
                Data = data,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            if (previous is { Flipped: false } own && own.PageWidth == image.Width && own.PageHeight == image.Height)
            {
                RL.UpdateTexture(own.Texture, data);
                return own with { Version = texture.Version };
            }

            uploaded = RL.LoadTextureFromImage(rlImage);
        }

        // A changed texture that no longer fits its old place gives that place back.
        if (previous != null) Free(previous);

        if (!_packer.Fits(image.Width, image.Height))
        {
            RL.SetTextureFilter(uploaded, Raylib_cs.TextureFilter.Bilinear);
            _own.Add(uploaded);
            return new Entry(uploaded.Id, uploaded, 0, 0, image.Width, image.Height, false, texture.Version) { Cache = this };
        }

        int page, x, y;
        (page, x, y) = _packer.Insert(image.Width, image.Height);

        while (_pages.Count <= page)
        {
            var rt = RL.LoadRenderTexture(PAGE_SIZE, PAGE_SIZE);
            RL.SetTextureFilter(rt.Texture, Raylib_cs.TextureFilter.Bilinear);
            RL.BeginTextureMode(rt);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            RL.EndTextureMode();
            _pages.Add(rt);
        }

        var target = _pages[page];
        RL.BeginTextureMode(target);
        // Copy, do not blend: blending onto a cleared page would square the alpha of soft edges. A reused place is
        // cleared whole first, so nothing of the picture before shows at the edges of a smaller one.
        Raylib_cs.Rlgl.SetBlendFactors(1, 0, 0x8006);
        RL.BeginBlendMode(Raylib_cs.BlendMode.Custom);
        var (slotW, slotH) = _packer.SizeAt(page, x, y);
        RL.DrawRectangle(x - PADDING, y - PADDING, slotW + 2 * PADDING, slotH + 2 * PADDING, new Raylib_cs.Color(0, 0, 0, 0));
        RL.DrawTexture(uploaded, x, y, new Raylib_cs.Color(255, 255, 255, 255));
        RL.EndBlendMode();
        RL.EndTextureMode();
        RL.UnloadTexture(uploaded);
        return new Entry(target.Texture.Id, target.Texture, x, y, PAGE_SIZE, PAGE_SIZE, true, texture.Version)
        {
            Cache = this,
            Page = page,
            Size = (image.Width, image.Height),
        };
    }

    private static byte[] Premultiply(byte[] pixels)
    {
        var result = new byte[pixels.Length];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            result[i] = (byte)((pixels[i] * a + 127) / 255);
            result[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
            result[i + 3] = (byte)a;
        }

        return result;
    }

    /// <summary>Where a texture lives on the GPU: its page (or own texture), its top-left corner there in pixels (y down), the page size, and whether the page is stored upside down.</summary>
    internal sealed record Entry(uint Id, Raylib_cs.Texture2D Texture, int X, int Y, int PageWidth, int PageHeight, bool Flipped, int Version)
    {
        /// <summary>The cache (and so the window) the upload lives in.</summary>
        public TextureCache? Cache { get; init; }

        public int Page { get; init; }

        public (int W, int H) Size { get; init; }
    }
}
