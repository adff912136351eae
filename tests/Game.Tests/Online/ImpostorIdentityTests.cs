/*
 * Checks the parts from which the computer's players are made up, without playing a round: the
 * flag worked out from a nickname, the random nicknames and colours, the table of country names
 * and codes, and the picture addresses. Tests that need a controller or an address start a GameRun
 * first and take a bare ImpostorGameCtrl from NewCtrl. The table and address parsing are called
 * directly. Several values are tied to each other, such as the number of flags and the divisor of
 * the hash, so a change to one list can move results elsewhere.
 */
using Plinth;
using Vantora.GameLib;
using Vantora.GameLogic;

namespace GameTests.Online;

/// <summary>The made-up identity of the computer's team: nicknames, flags, the countries table and picture addresses.</summary>
public class ImpostorIdentityTests
{
    /// <summary>
    /// A bare component with no game behind it. The callers start a GameRun first.
    /// </summary>
    private static ImpostorGameCtrl NewCtrl() => SceneObject.Create("Impostor").AddComponent<ImpostorGameCtrl>();

    // The hash is the standard 32-bit FNV-1a ("" 0x811c9dc5, "a" 0xe40c292c, "foobar" 0xbf9cf968), read as a signed
    // number, then (h mod 62 + 62) mod 62: a nickname flies the same flag in every process.
    [Theory]
    [InlineData("", "il")]
    [InlineData("a", "ch")]
    [InlineData("foobar", "au")]
    [InlineData("ShadowFox", "ro")]
    [InlineData("Zoë", "se")]
    public void A_nickname_always_flies_the_same_flag(string nickname, string country)
    {
        // Worked through for "a": 0xe40c292c read as signed is -468965076, its remainder by 62 is
        // -52, and adding 62 gives index 10, which is "ch". Without the added 62 a negative hash
        // would give a negative index.
        using var run = GameRun.Start(1);
        var ctrl = NewCtrl();
        Assert.Equal(country, ctrl.GetImpostorCountry(nickname));
        // A second controller and a string built anew from the same characters: neither the
        // instance nor the reference may influence the flag.
        Assert.Equal(country, NewCtrl().GetImpostorCountry(new string(nickname.ToCharArray())));
    }

    [Fact]
    public void The_flags_are_the_sixty_two_lowercase_codes_with_uk_beside_gb()
    {
        var codes = ImpostorGameCtrl.ImpostorCountries;
        // The same 62 by which the hash is divided. Adding, removing or moving a code changes the
        // flags of existing nicknames.
        Assert.Equal(62, codes.Count);
        Assert.Equal(62, codes.Distinct().Count());
        Assert.All(codes, c => Assert.Matches("^[a-z]{2}$", c));
        Assert.Equal(("ad", "us"), (codes[0], codes[^1]));
        Assert.Contains("uk", codes);
        Assert.Contains("gb", codes);
    }

    [Fact]
    public void Nicknames_are_170_distinct_ascii_names_without_spaces_or_percent_and_about_one_in_seven_ends_with_a_number()
    {
        var names = ImpostorGameCtrl.Nicknames;
        Assert.Equal(170, names.Count);
        Assert.Equal(170, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches("^[A-Za-z0-9]+$", n));

        using var run = GameRun.Start(4);
        var ctrl = NewCtrl();
        int numbered = 0;
        const int DRAWS = 2000;
        for (int i = 0; i < DRAWS; i++)
        {
            var nickname = ctrl.GetNickname();
            // One listed name may begin with another, so the longest match is taken; a shorter one
            // would leave letters in the rest, and int.Parse below would throw.
            var stem = names.Where(n => nickname.StartsWith(n, StringComparison.Ordinal)).MaxBy(n => n.Length);
            Assert.NotNull(stem);
            if (stem.Length == nickname.Length) continue;
            numbered++;
            Assert.InRange(int.Parse(nickname[stem.Length..], System.Globalization.CultureInfo.InvariantCulture), 0, 98);
        }
        // Between 200 and 400 of the 2000 draws; one in seven would be about 286, well inside.
        Assert.InRange(numbered, DRAWS * 0.10, DRAWS * 0.20);
    }

    [Fact]
    public void An_impostor_takes_a_colour_out_of_the_list_so_teammates_never_share_one()
    {
        using var run = GameRun.Start(2);
        var ctrl = NewCtrl();
        var colors = Colors.GetList();
        // ToList makes the eight draws happen here. Left lazy, they would not have run yet when
        // the next line expects an empty list.
        var drawn = Enumerable.Range(0, 8).Select(_ => ctrl.GetImpostor(colors).Color).ToList();
        Assert.Empty(colors);
        // GetList has to hand out a new list on each call: the one drawn from is empty by now, and
        // this one must still hold all eight colours.
        Assert.Equal(Colors.GetList().ToHashSet(), drawn.ToHashSet());
        Assert.Equal(8, drawn.Distinct().Count());
    }

    [Theory]
    [InlineData("Viet Nam", "VN")]
    [InlineData("Korea, Republic of", "KR")]
    [InlineData("Serbia and Montenegro", "CS")]
    [InlineData("Netherlands Antilles", "AN")]
    [InlineData("Afghanistan", "AF")]
    [InlineData("Zimbabwe", "ZW")]
    [InlineData("Vietnam", null)]
    [InlineData("viet nam", null)]
    [InlineData("", null)]
    public void A_country_name_gives_its_code_only_when_it_is_in_the_table_exactly(string name, string? code)
    {
        // A name that differs in spacing or case gives null, as an empty one does; nothing is
        // guessed from a near match.
        Assert.Equal(code, CountryUtils.GetAbbreviationFor(name));
    }

    [Fact]
    public void The_countries_table_pairs_239_names_in_order_with_239_distinct_codes()
    {
        // Name and code belong together by index, so both arrays must have the same length and be
        // changed in step.
        Assert.Equal(239, CountryUtils.Names.Length);
        Assert.Equal(239, CountryUtils.Abbreviations.Length);
        Assert.Equal(239, CountryUtils.Abbreviations.Distinct().Count());
        Assert.All(CountryUtils.Abbreviations, c => Assert.Matches("^[A-Z]{2}$", c));
        // Ordinal order puts accented letters after "z", so "ô" and "é" are folded to plain
        // letters before the order is checked.
        var folded = CountryUtils.Names.Select(n => n.Replace("ô", "o").Replace("é", "e")).ToList();
        Assert.Equal(folded.Order(StringComparer.Ordinal), folded);
        Assert.Equal("ZW", CountryUtils.Abbreviations[^1]);
    }

    [Theory]
    [InlineData("http://192.168.1.20:7777/identicon?=Bob&size=320", "Bob", 320)]
    [InlineData("http://localhost/identicon?=Zo%C3%AB%20%26%20co&size=64", "Zoë & co", 64)]
    [InlineData("https://example.org/identicon?size=40&=Ann", "Ann", 40)]
    [InlineData("http://h/identicon?=Ann", "Ann", 320)]
    [InlineData("http://h/identicon?=Ann&size=99999", "Ann", 320)]
    [InlineData("http://h/identicon?=Ann&size=2", "Ann", 16)]
    [InlineData("http://h/identicon?=Ann&size=-5", "Ann", 320)]
    [InlineData("http://h/identicon", "", 320)]
    public void An_identicon_address_names_its_nickname_and_side(string url, string nickname, int size)
    {
        // The nickname sits under an empty key, in any place of the query, and is unescaped. A
        // size that is missing, negative or far too large falls back to 320, whereas 2 is raised
        // to 16. A missing nickname is still a valid address and reads as empty.
        Assert.True(IdenticonPictures.TryParse(url, out var parsedName, out var parsedSize));
        Assert.Equal((nickname, size), (parsedName, parsedSize));
    }

    [Theory]
    [InlineData("http://h/picture.png?=Ann")]
    [InlineData("http://h/identicon/other?=Ann")]
    [InlineData("ftp://h/identicon?=Ann")]
    [InlineData("file:///identicon")]
    [InlineData("/identicon?=Ann")]
    [InlineData("")]
    public void Other_addresses_are_not_identicons(string url)
    {
        // The path has to be exactly the identicon one, and the address absolute with http or
        // https.
        Assert.False(IdenticonPictures.TryParse(url, out _, out _));
    }

    [Fact]
    public void An_address_made_for_a_nickname_reads_back_as_that_nickname()
    {
        using var run = GameRun.Start(1);
        // The second and third names hold characters that end or split a query, such as "&" and
        // "#"; unescaped, they would cut the nickname short on the way back.
        foreach (var nickname in new[] { "ShadowFox", "Zoë & co", "a?b#c/d" })
        {
            var url = IdenticonPictures.AddressFor(nickname);
            Assert.StartsWith(IdenticonPictures.FALLBACK_BASE + "/identicon?=", url);
            Assert.True(IdenticonPictures.TryParse(url, out var back, out var size));
            Assert.Equal((nickname, 320), (back, size));
        }
    }
}
