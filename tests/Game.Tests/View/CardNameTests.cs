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
        var (size, text) = PlayerDisplay.FitName(nickname, 200f, 40);
        Assert.Equal(28, size);
        Assert.EndsWith("\u2026", text);
        Assert.True(text.Length < nickname.Length);
        // Every rune decodes: no lone half of a pair.
        foreach (var rune in text.EnumerateRunes()) Assert.NotEqual(Rune.ReplacementChar, rune);
        Assert.StartsWith(text[..^1].TrimEnd(), nickname, StringComparison.Ordinal);
    }
}
