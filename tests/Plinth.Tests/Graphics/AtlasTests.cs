/*
 * Checks how pictures share atlas pages. The packer tests insert rectangles, compare the places
 * returned, and free one to see it reused. The last test needs no packer: it turns a pixel
 * rectangle into texture coordinates for an atlas page and for a texture of its own.
 */
using System.Numerics;
using Plinth.Graphics;
using Plinth.Raylib;

namespace PlinthTests.Graphics;

public sealed class AtlasTests
{
    [Fact]
    public void Packed_rectangles_never_overlap_keep_their_gap_and_spill_onto_new_pages()
    {
        var packer = new AtlasPacker(pageSize: 256, padding: 2);
        var placed = new List<(int Page, int X, int Y, int W, int H)>();
        var rng = new Plinth.Random32(7);
        for (var i = 0; i < 60; i++)
        {
            // The fixed seed repeats the same sizes on each run, so a failure can be reproduced.
            int w = rng.Range(8, 120), h = rng.Range(8, 120);
            var (page, x, y) = packer.Insert(w, h);
            Assert.True(x >= 2 && y >= 2 && x + w <= 254 && y + h <= 254, $"{w}×{h} at ({x}, {y}) leaves the page");
            foreach (var p in placed.Where(p => p.Page == page))
            {
                // One clear side is enough: a 100 wide item at x 2 ends at 102, so a neighbour on
                // its right may start at 104.
                var apart = x + w + 2 <= p.X || p.X + p.W + 2 <= x || y + h + 2 <= p.Y || p.Y + p.H + 2 <= y;
                Assert.True(apart, $"{w}×{h} at ({x}, {y}) touches {p}");
            }

            placed.Add((page, x, y, w, h));
        }

        Assert.True(packer.PageCount > 1);
        // 253 plus a padding of 2 on both sides is 257, one more than the page.
        Assert.False(packer.Fits(253, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.Insert(300, 10));
    }

    [Fact]
    public void A_freed_place_goes_to_the_next_item_that_fits_and_a_full_page_is_seen_coming()
    {
        var packer = new AtlasPacker(pageSize: 256, padding: 2);
        // Two columns take 2 + 100 + 2 + 100 + 2 = 206 of 256, so four squares in a 2 by 2 grid
        // fill the page for this size.
        var places = Enumerable.Range(0, 4).Select(_ => packer.Insert(100, 100)).ToList();
        Assert.True(packer.WouldOpenPage(100, 100));
        packer.Free(places[1].Page, places[1].X, places[1].Y);
        // Freeing the same place again must change nothing; the used count of 4 below would be off
        // otherwise.
        packer.Free(places[1].Page, places[1].X, places[1].Y);
        Assert.False(packer.WouldOpenPage(100, 100));
        Assert.Equal(places[1], packer.Insert(90, 60));
        // A reused place keeps its first size, although the item now in it is 90 by 60.
        Assert.Equal((100, 100), packer.SizeAt(places[1].Page, places[1].X, places[1].Y));
        Assert.Equal(1, packer.PageCount);
        Assert.Equal(4, packer.UsedCount);
        Assert.True(packer.WouldOpenPage(100, 100));
    }

    [Fact]
    public void Atlas_pages_are_read_upside_down_and_own_textures_the_right_way_up()
    {
        var onPage = new TextureCache.Entry(1, default, X: 100, Y: 200, PageWidth: 1000, PageHeight: 1000, Flipped: true, Version: 0);
        var own = onPage with { X = 0, Y = 0, Flipped = false };
        // On the page u0 = (100 + 10) / 1000 = 0.11 and v0 = 1 - (200 + 20) / 1000 = 0.78; on its
        // own texture v is not turned over, so v0 = 20 / 1000 = 0.02.
        var rect = new RectI(10, 20, 50, 100);

        // Top-left pixel of the sprite first (u0, v0), bottom-right last (u1, v1).
        Assert.Equal(new Vector4(0.11f, 0.78f, 0.16f, 0.68f), Round(TextureCache.Uv(onPage, rect)));
        Assert.Equal(new Vector4(0.01f, 0.02f, 0.06f, 0.12f), Round(TextureCache.Uv(own, rect)));
    }

    /// <summary>
    /// Float division leaves tiny errors, which would fail an exact comparison of vectors.
    /// </summary>
    private static Vector4 Round(Vector4 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4), MathF.Round(v.W, 4));
}
