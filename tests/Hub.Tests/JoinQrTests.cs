/*
 * Checks the join QR code by its structure instead of scanning it: the grid's size, its dependence
 * on the address, its finder patterns and light border, and last the size of the picture made from
 * it.
 */
using Plinth.Hub;
using Plinth.Imaging;

namespace HubTests;

public class JoinQrTests
{
    [Fact]
    public async Task The_join_qr_code_is_a_well_formed_grid_of_the_join_address()
    {
        await using var hub = await TestHub.StartAsync();
        var modules = hub.Server.JoinQrModules;
        int side = modules.GetLength(0);
        Assert.Equal(side, modules.GetLength(1));
        // A QR symbol is 17 + 4 × version modules wide, so version 3 with its border gives 37, and
        // 37 - 8 - 17 = 12 divides by 4.
        Assert.Equal(0, (side - 8 - 17) % 4); // 4 quiet modules each side around a version-sized symbol
        Assert.Equal(JoinQr.Modules(hub.Server.JoinAddress), modules);
        Assert.NotEqual(JoinQr.Modules(hub.Server.JoinAddress + "X"), modules);

        // Finder patterns: a dark 7 × 7 ring with a dark 3 × 3 core in three corners, inside the quiet zone.
        foreach (var (row, col) in new[] { (4, 4), (4, side - 11), (side - 11, 4) })
            for (int r = 0; r < 7; r++)
                for (int c = 0; c < 7; c++)
                {
                    bool ring = r is 0 or 6 || c is 0 or 6;
                    bool core = r is >= 2 and <= 4 && c is >= 2 and <= 4;
                    Assert.Equal(ring || core, modules[row + r, col + c]);
                }
        for (int i = 0; i < side; i++) Assert.False(modules[0, i] || modules[i, 0] || modules[side - 1, i] || modules[i, side - 1]);

        Assert.True(Png.TryDecode(hub.Server.JoinQrPng(4), out var image));
        // At a scale of 4, each module becomes four pixels.
        Assert.Equal(side * 4, image!.Width);
    }
}
