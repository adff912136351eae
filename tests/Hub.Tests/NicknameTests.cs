/*
 * Pins down how a raw nickname is cleaned, first on Nickname.Sanitize directly and then through a
 * running hub that a test phone joins. The limit of 16 counts characters as a reader sees them,
 * not UTF-16 units.
 */
using Plinth.Hub;
using Plinth.Hubs;

namespace HubTests;

public class NicknameTests
{
    /// <summary>
    /// Trimming has to follow the cut as well: "fifteen chars__ x" cut to 16 ends in a space, and
    /// 15 characters remain. The Devanagari words count as three characters each, so four words and
    /// three spaces make 15 and pass whole, while a fifth word is cut away together with its space.
    /// Joiners inside an emoji survive, although other invisible characters are removed.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("\tA\u0000n\u0007n\r\n", "Ann")]
    [InlineData("Bob\u202Eevil", "Bobevil")]
    [InlineData("\u200B\u2028Zed\u2029", "Zed")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("fifteen chars__ x", "fifteen chars__")]
    [InlineData("Émile Zoë", "Émile Zoë")]
    [InlineData("🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉", "🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉🎉")]
    [InlineData("👩‍👩‍👧 fam", "👩‍👩‍👧 fam")]
    [InlineData("<b>x</b>", "<b>x</b>")]
    [InlineData("👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧",
        "👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧👨‍👩‍👧")]
    [InlineData("ééééééééééééééééé", "éééééééééééééééé")]
    [InlineData("नमस्ते नमस्ते नमस्ते नमस्ते", "नमस्ते नमस्ते नमस्ते नमस्ते")]
    [InlineData("नमस्ते नमस्ते नमस्ते नमस्ते नमस्ते", "नमस्ते नमस्ते नमस्ते नमस्ते")]
    [InlineData("क्षत्रिय क्षत्रिय क्षत्रिय क्षत्रिय", "क्षत्रिय क्षत्रिय क्षत्रिय क्षत्रिय")]
    [InlineData("   ", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Nicknames_are_trimmed_stripped_of_control_characters_and_cut_to_16(string? raw, string expected)
        => Assert.Equal(expected, Nickname.Sanitize(raw));

    [Fact]
    public void A_stray_surrogate_half_is_dropped()
        => Assert.Equal("ab", Nickname.Sanitize("a" + (char)0xD800 + "b" + (char)0xDC00));

    /// <summary>
    /// The text is only two visible characters, so the limit of 16 alone would let all 502 units
    /// through.
    /// </summary>
    [Fact]
    public void Piled_up_combining_marks_cannot_make_a_long_nickname()
        => Assert.True(Nickname.Sanitize("a" + new string('\u0301', 500) + "b").Length <= 64);

    [Fact]
    public async Task The_hub_keeps_the_sanitised_nickname()
    {
        await using var hub = await TestHub.StartAsync();
        // The control character stands before the space, so that space becomes leading only once
        // the character is gone, and must still be trimmed.
        var (phone, id) = await hub.JoinAsync("uid-ann-0001", "\u0001 Annabelle-the-Great \n");
        await using (phone) Assert.Equal("Annabelle-the-Gr", hub.Server.GetNickname(id));
    }

    [Fact]
    public async Task An_empty_nickname_is_reported_as_none()
    {
        await using var hub = await TestHub.StartAsync();
        var (phone, id) = await hub.JoinAsync("uid-ann-0001", " \u0007 ");
        // Sanitize returns an empty string for such input, but the hub reports null.
        await using (phone) Assert.Null(hub.Server.GetNickname(id));
    }
}
