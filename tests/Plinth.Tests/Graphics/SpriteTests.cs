/*
 * Checks that a sprite accepts only a rectangle lying inside its texture, and that its world size
 * is pixels divided by pixels per unit.
 */
using System.Numerics;
using Plinth.Graphics;

namespace PlinthTests.Graphics;

public sealed class SpriteTests
{
    private static readonly Texture s_flag = Texture.FromImage(new Image(320, 320), "flag");

    /// <summary>
    /// Coordinates can pass one by one and still fail together: 300 + 21 = 321 exceeds 320. With
    /// int.MaxValue, x + width overflows an int and turns negative, so a plain sum would seem to
    /// fit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 321, 320)]
    [InlineData(0, 0, 320, 321)]
    [InlineData(-1, 0, 100, 100)]
    [InlineData(0, -1, 100, 100)]
    [InlineData(300, 0, 21, 10)]
    [InlineData(10, 10, 0, 10)]
    [InlineData(10, 10, 10, -5)]
    [InlineData(int.MaxValue, 0, 10, 10)]
    public void A_rectangle_reaching_outside_the_texture_is_refused(int x, int y, int w, int h)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(s_flag, new RectI(x, y, w, h), new Vector2(0.5f, 0.5f)));
        Assert.Contains("outside", e.Message);
    }

    [Fact]
    public void A_sprite_measures_its_rectangle_in_world_units()
    {
        var whole = Sprite.Create(s_flag, new RectI(0, 0, 320, 320), new Vector2(0.5f, 0.5f), 100f, "fr");
        // Ends exactly at 320 both ways, which is allowed. Unnamed, it takes the texture's name.
        var corner = Sprite.Create(s_flag, new RectI(300, 310, 20, 10), Vector2.Zero, 20f);

        Assert.Equal(3.2f, whole.WorldWidth, 5);
        Assert.Equal("fr", whole.Name);
        Assert.Equal(1f, corner.WorldWidth, 5);
        Assert.Equal(0.5f, corner.WorldHeight, 5);
        Assert.Equal("flag", corner.Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(s_flag, new RectI(0, 0, 1, 1), Vector2.Zero, 0f));
    }
}
