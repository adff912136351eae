/*
 * Checks the pictures drawn from nicknames, both directly through Identicon and as the hub serves
 * them over HTTP. Drawing is deterministic, so the endpoint tests can render the expected picture
 * themselves and compare it byte for byte with the one they downloaded.
 */
using Plinth.Graphics;
using Plinth.Hub;
using Plinth.Imaging;

namespace HubTests;

public class IdenticonTests
{
    [Fact]
    public void The_same_nickname_always_gives_the_same_picture_and_another_name_another()
    {
        var ann = Identicon.RenderPng("Ann", 64);
        Assert.Equal(ann, Identicon.RenderPng("Ann", 64));
        Assert.NotEqual(ann, Identicon.RenderPng("Anne", 64));
    }

    [Fact]
    public void The_picture_is_mirrored_and_has_two_colours()
    {
        var image = Identicon.Render("Ann", 100);
        var colours = new HashSet<uint>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                // Compares each pixel with its partner across the vertical middle: in a picture
                // 100 wide, column 0 pairs with column 99.
                Assert.Equal(Pixel(image, x, y), Pixel(image, image.Width - 1 - x, y));
                colours.Add(Pixel(image, x, y));
            }
        Assert.Equal(2, colours.Count);
    }

    /// <summary>
    /// Positive numbers are clamped, so 1 becomes MIN_SIZE and 100000 becomes MAX_SIZE. Negative,
    /// unreadable or empty sizes get DEFAULT_SIZE instead.
    /// </summary>
    [Theory]
    [InlineData("320", 320)]
    [InlineData("64", 64)]
    [InlineData("1", Identicon.MIN_SIZE)]
    [InlineData("100000", Identicon.MAX_SIZE)]
    [InlineData("-5", Identicon.DEFAULT_SIZE)]
    [InlineData("big", Identicon.DEFAULT_SIZE)]
    [InlineData("", Identicon.DEFAULT_SIZE)]
    public async Task The_endpoint_serves_a_png_of_the_nickname_at_the_asked_size_clamped(string size, int expectedSide)
    {
        await using var hub = await TestHub.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(hub.Origin) };
        // The name is escaped because a bare & would end the value early and lose the rest of the
        // name.
        var response = await http.GetAsync($"/identicon?={Uri.EscapeDataString("Zoë & co")}&size={size}");
        response.EnsureSuccessStatusCode();
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        Assert.True(Png.TryDecode(bytes, out var image));
        Assert.Equal((expectedSide, expectedSide), (image!.Width, image.Height));
        Assert.Equal(Identicon.RenderPng("Zoë & co", expectedSide), bytes);
    }

    [Fact]
    public async Task The_profile_picture_address_of_a_device_is_its_identicon()
    {
        await using var hub = await TestHub.StartAsync();
        var (phone, id) = await hub.JoinAsync("uid-ann-0001", "Zoë & co");
        await using (phone)
        {
            // The address is fetched exactly as given, so the hub itself must have escaped the
            // nickname in it.
            string address = hub.Server.GetProfilePicture(id, 320)!;
            using var http = new HttpClient();
            var bytes = await http.GetByteArrayAsync(address);
            Assert.Equal(Identicon.RenderPng("Zoë & co", 320), bytes);
        }
    }

    /// <summary>
    /// Pixels lie row by row with four bytes each: in a picture 100 wide, pixel (2, 1) starts at
    /// byte (1 * 100 + 2) * 4 = 408. The values are only compared with each other, so their byte
    /// order does not matter.
    /// </summary>
    private static uint Pixel(Image image, int x, int y) => BitConverter.ToUInt32(image.Pixels, (y * image.Width + x) * 4);
}
