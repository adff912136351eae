/*
 * Checks that text is shaped with installed fonts: which face supplies each character, how
 * sequences join into one glyph, and where marks and right-to-left text end up. The constructor
 * opens the faces FontLocator lists and gives them to one TextShaper, whose Shape method the tests
 * call. Results depend on the fonts of the machine, so some checks return early when the platform
 * or a font type does not fit. The test class owns the opened faces and frees them after the
 * shaper.
 */
using Plinth.Raylib;

namespace PlinthTests.Text;

/// <summary>Which installed face draws which character, and how a line is shaped for drawing.</summary>
public sealed class FontTests : IDisposable
{
    /// <summary>
    /// Holds both chains for Dispose, because the shaper is given the faces but they are freed
    /// here.
    /// </summary>
    private readonly List<FontFace> _opened = new();
    private readonly TextShaper _shaper;

    public FontTests()
    {
        // TryOpen can give null for a file it cannot use, and OfType drops those; Take(200) bounds
        // how many fonts are opened for each test.
        var chain = FontLocator.Chain(bold: false).Take(200).Select(f => FontFace.TryOpen(f.Path, f.Index)).OfType<FontFace>().ToList();
        var emoji = FontLocator.EmojiChain().Select(f => FontFace.TryOpen(f.Path, f.Index)).OfType<FontFace>().ToList();
        _opened.AddRange(chain);
        _opened.AddRange(emoji);
        _shaper = new TextShaper(chain, emoji);
    }

    public void Dispose()
    {
        _shaper.Dispose();
        foreach (var f in _opened) f.Dispose();
    }

    [Theory]
    [InlineData('K')]
    [InlineData('Ж')]
    [InlineData('ل')]
    [InlineData('ש')]
    [InlineData('न')]
    [InlineData('ก')]
    [InlineData('한')]
    [InlineData('小')]
    public void Every_script_of_a_party_has_a_face(int codepoint)
    {
        var line = _shaper.Shape(char.ConvertFromUtf32(codepoint));
        Assert.NotEmpty(line.Glyphs);
        Assert.All(line.Glyphs, g => Assert.NotNull(g.Face));
    }

    [Fact]
    public void Without_fontconfig_the_well_known_files_are_tried()
    {
        // A command that does not exist has to give an empty answer rather than an exception, so
        // that the fallback list can take over.
        Assert.Empty(FontLocator.Ask("sans-serif", command: "no-such-fontconfig-command"));
        if (!OperatingSystem.IsLinux()) return;
        var files = FontLocator.Fallbacks(bold: false).ToList();
        Assert.Contains("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", files);
        Assert.Contains(files, f => f.EndsWith(".ttc", StringComparison.Ordinal));
    }

    [Fact]
    public void Korean_comes_from_a_font_collection_face_when_one_is_installed()
    {
        if (!FontLocator.Chain(bold: false).Any(f => f.Path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))) return;
        var face = _shaper.Shape("안녕").Glyphs[0].Face!;
        Assert.True(face.Covers('안'));
        // A separate Nanum font may come before the collection in the chain, so either is
        // accepted; the path is the message on failure.
        Assert.True(face.Path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || face.Path.Contains("Nanum", StringComparison.Ordinal), face.Path);
    }

    // text -> glyphs drawn (one per user-perceived picture where the font joins them)
    [Theory]
    [InlineData("\u0644\u0627", 1)]                                  // lam-alef: one ligature
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466", 1)] // a family: one picture
    [InlineData("\U0001F44D\U0001F3FD", 1)]                           // a thumb with its skin tone: one picture
    [InlineData("\u0915\u094D\u0937", 1)]                             // क्ष: one conjunct
    public void Sequences_the_font_joins_draw_as_one_glyph(string text, int glyphs)
    {
        var line = _shaper.Shape(text);
        // Counts are glyphs, not code points: the family is four people and three joiners, seven
        // code points that must become one picture.
        Assert.Equal(glyphs, line.Glyphs.Length);
        Assert.NotNull(line.Glyphs[0].Face);
    }

    [Fact]
    public void A_combining_mark_sits_on_its_letter_and_adds_no_width()
    {
        var bare = _shaper.Shape("q");
        // Unicode has no single code point for q with a tilde, so the letter and its mark stay two
        // glyphs, unlike e with an acute accent.
        var marked = _shaper.Shape("q\u0303");
        Assert.Equal(2, marked.Glyphs.Length);
        Assert.Equal(bare.Width, marked.Width, 3);
        Assert.InRange(marked.Glyphs[1].X, 0f, marked.Width + 0.01f);
    }

    [Fact]
    public void A_right_to_left_line_puts_its_number_on_the_left_and_the_first_letter_on_the_right()
    {
        var line = _shaper.Shape("\u05E9\u05DC\u05D5\u05DD 42");
        var face = line.Glyphs[0].Face!;
        // Glyph numbers have meaning only within their own face, so each expected number is looked
        // up in the face that drew that end of the line.
        Assert.True(face.Font.TryGetNominalGlyph('4', out uint four));
        Assert.True(line.Glyphs.Last().Face!.Font.TryGetNominalGlyph('\u05E9', out uint shin));
        // Glyphs run from left to right as drawn: the line reads from the right, but its digits
        // keep their own order, so the 4 comes first and shin, the first letter typed, comes last.
        Assert.Equal(four, line.Glyphs[0].Glyph);
        Assert.Equal(shin, line.Glyphs[^1].Glyph);
    }

    [Fact]
    public void A_character_no_face_has_is_a_box()
    {
        // U+10FFFD is a private-use code point; a null Face is how the shaper marks a character
        // that no font covers.
        var line = _shaper.Shape("a\U0010FFFD");
        Assert.Contains(line.Glyphs, g => g.Face == null);
    }
}
