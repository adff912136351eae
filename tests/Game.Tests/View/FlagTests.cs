/*
 * Checks that the painted flags can be told apart and that unknown codes fall back to the globe.
 * The first test paints each impostor code once per shape and compares the images pair by pair
 * through ShareDiffering; the second looks flags up by name in a live ViewScene.
 */
using Plinth.Graphics;
using Vantora.GameModel;
using Vantora.GameScene;
using Vantora.GameView;

namespace GameTests.View;

public sealed class FlagTests
{
    /// <summary>The countries an impostor team may come from.</summary>
    private static readonly string[] s_impostorCodes =
    [
        "ad", "am", "ar", "at", "au", "be", "bf", "br", "ca", "cg", "ch", "ci", "cn", "co", "cu", "cy", "cz", "de", "dk", "dz", "eg",
        "es", "fi", "fr", "ga", "gb", "ge", "gh", "gn", "gr", "gt", "gw", "hr", "hu", "ie", "il", "in", "iq", "ir", "is", "it", "jm",
        "jo", "jp", "ke", "kr", "lr", "ma", "mk", "my", "nl", "ph", "pl", "pt", "ro", "ru", "sd", "se", "tz", "ua", "uk", "us",
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_impostor_country_has_a_flag_of_its_own_told_apart_from_every_other_at_a_glance(bool hexagon)
    {
        // A duplicate code would also make ToDictionary throw; this count catches it first, and
        // must be updated with the list.
        Assert.Equal(62, s_impostorCodes.Distinct().Count());
        var flags = s_impostorCodes.ToDictionary(c => c, c => FlagArt.Paint(c, hexagon));
        var alike = new List<string>();
        for (int i = 0; i < s_impostorCodes.Length; i++)
            for (int j = i + 1; j < s_impostorCodes.Length; j++)
            {
                // Since j is above i, a pair appears only in list order. "gb" stands before "uk",
                // so the exception below matches; reordering the list would break it.
                var (a, b) = (s_impostorCodes[i], s_impostorCodes[j]);
                double differ = ShareDiffering(flags[a], flags[b]);
                // "uk" is another code of Great Britain: the same flag.
                if ((a, b) == ("gb", "uk")) Assert.Equal(0.0, differ);
                else if (differ < 0.03) alike.Add($"{a}/{b} {differ:P1}");
            }
        Assert.Empty(alike);
    }

    [Fact]
    public void A_code_without_a_flag_or_in_the_wrong_case_shows_the_world_globe()
    {
        using var s = new ViewScene();
        Assert.Equal("jp", CountryFlags.GetFlag("jp")!.Name);
        Assert.Equal("jp", CountryFlags.GetFlagHexagon("jp")!.Name);
        // "JP" is here because the lookup is case-sensitive: it gets the globe although "jp" has a
        // flag.
        foreach (var code in new[] { "world", "JP", "zz", "" })
        {
            Assert.Equal("world", CountryFlags.GetFlag(code)!.Name);
            Assert.Equal("world", CountryFlags.GetFlagHexagon(code)!.Name);
        }
    }

    // Share of pixels whose colours differ by more than a glance forgives.
    private static double ShareDiffering(Image a, Image b)
    {
        int differ = 0, n = a.Width * a.Height;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            // Pixels take four bytes and the fourth is left out of the sum. A gap of 30 in each of
            // the three channels gives 90 and does not count; 31 in each gives 93 and does. Both
            // images need the same size, as b is read at a's indexes.
            int d = Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]);
            if (d > 90) differ++;
        }
        return (double)differ / n;
    }
}
