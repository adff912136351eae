using System.Text;
using Vantora.GameView;

namespace GameTests.View;

/// <summary>A card cuts a long nickname between whole characters, so an emoji is never split in two.</summary>
public class CardNameTests
{
    [Theory]
    [InlineData("🦊🐼🎉🦊🐼🎉🦊🐼🎉🦊🐼🎉🦊🐼🎉")]
    [InlineData("Ada the Magnificent, Builder of Towers")]
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301")]
    public void A_long_name_is_cut_into_whole_characters_with_an_ellipsis(string nickname)
    {
        var (size, text) = NameFit.Fit(nickname, 200f, 40);
        Assert.Equal(28, size);
        Assert.EndsWith("\u2026", text);
        Assert.True(text.Length < nickname.Length);
        // Every rune decodes: no lone half of a pair.
        foreach (var rune in text.EnumerateRunes()) Assert.NotEqual(Rune.ReplacementChar, rune);
        Assert.StartsWith(text[..^1].TrimEnd(), nickname, StringComparison.Ordinal);
    }

    // nickname, width of the box, whether it shows whole, at the box's own size
    [Theory]
    [InlineData("Jo", 196f, true, true)]
    [InlineData("Wilhelmina", 196f, true, true)]
    [InlineData("Maximiliana", 196f, true, false)]
    [InlineData("Maximilian-Alexander von Stack", 196f, false, false)]
    [InlineData("Ada Ben Cleo Dan Eva Finn Gus Hana ", 340f, false, false)]
    public void A_name_keeps_within_its_box_shrinking_before_it_is_cut(string nickname, float width, bool whole, bool fullSize)
    {
        var (size, text) = NameFit.Fit(nickname, width, 32);
        Assert.Equal(whole, text == nickname);
        Assert.Equal(fullSize, size == 32);
        Assert.InRange(size, NameFit.MIN_READABLE_FONT, 32);
        Assert.True(NameFit.Ems(text) * size <= width, $"\"{text}\" at {size} is wider than {width}");
    }
}
