/*
 * Checks which characters FontFace reports as covered, that the chain from FontLocator has a font
 * for each sampled script, and that TextShaper turns typed text into the glyph order drawn from
 * left to right.
 */
using Plinth.Raylib;

namespace PlinthTests.Text;

/// <summary>Which installed font draws which character, and how a line is shaped for drawing.</summary>
public sealed class FontTests
{
    private const string DROID = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    private const string DEJAVU = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void The_chain_finds_a_font_for_each_script_of_a_party_and_the_character_maps_are_read_right()
    {
        // The expectations hold for these two font files, so on a machine that lacks either one
        // the test passes without checking anything.
        if (!File.Exists(DROID) || !File.Exists(DEJAVU)) return;
        var dejavu = new FontFace(DEJAVU);
        Assert.True(dejavu.Covers('A') && dejavu.Covers('Ж') && dejavu.Covers('ש'));
        Assert.False(dejavu.Covers(0x660E));
        var droid = new FontFace(DROID);
        Assert.True(droid.Covers(0x5C0F) && droid.Covers(0x660E));

        var chain = FontLocator.Chain(bold: false).Select(p => new FontFace(p)).ToArray();
        // 0xFEDF is a joined Arabic form of the kind TextShaper puts out, so fonts need the shaped
        // characters as well as the typed ones.
        foreach (int c in new[] { 'K', 'Ж', 'ل', 0xFEDF, 0x5C0F, 0x660E, 0x1F98A, 0x1F43C })
            Assert.True(chain.Any(f => f.Covers(c)), $"no font has U+{c:X4}; first: {chain.FirstOrDefault(f => f.Covers(c))?.Path}");
        var first明 = chain.First(f => f.Covers(0x660E)).Path;
        var first小 = chain.First(f => f.Covers(0x5C0F)).Path;
        // Both characters must come from the same font, or one name would be drawn in two styles.
        Assert.Equal(first小, first明);
    }

    // text as typed -> what is drawn left to right
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("\u0644\u064A\u0644\u0649", "\uFEF0\uFEE0\uFEF4\uFEDF")]
    [InlineData("\u0644\u0627", "\uFEFB")]
    [InlineData("\u05E9\u05DC\u05D5\u05DD 42", "42 \u05DD\u05D5\u05DC\u05E9")]
    [InlineData("Bob \u05D0\u05D1", "Bob \u05D1\u05D0")]
    public void Lines_are_composed_joined_and_put_in_visual_order(string typed, string drawn) =>
        Assert.Equal(drawn, TextShaper.ForDisplay(typed));
}
