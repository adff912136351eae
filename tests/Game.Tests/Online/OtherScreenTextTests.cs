/*
 * Feeds hand-written text through the parsing of another screen's team data and checks what is
 * left of it. Two theories give GameOnlineCtrl.ReadMembers a one-member record and look at the
 * picture or nickname of the player that comes out; the third gives GetTeam a team name. xUnit
 * makes a new instance for each case, so each has a MirrorScene of its own that Dispose releases.
 */
using Plinth;
using Plinth.Imaging;
using Vantora.GameLib;
using Vantora.GameLogic;

namespace GameTests.Online;

/// <summary>What the other screen says of its team (names, picture addresses) is kept within what the game itself sends.</summary>
public sealed class OtherScreenTextTests : IDisposable
{
    private readonly MirrorScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>Only the identicon form is taken, drawn here; anything else is the player's default picture. Nothing is fetched.</summary>
    [Theory]
    [InlineData("http://127.0.0.2:7777/identicon?=Zoe&size=320", "Zoe", 320)]
    [InlineData("https://[::1]:1/identicon?=Other&size=64", "Other", 64)]
    [InlineData("http://127.0.0.1:9/private/picture.png", "Zoe", 320)]
    [InlineData("http://127.0.0.1:9/identicon/../admin?=Zoe", "Zoe", 320)]
    [InlineData("file:///etc/hostname", "Zoe", 320)]
    [InlineData("not an address", "Zoe", 320)]
    public void A_picture_address_from_the_other_screen_is_drawn_here_or_becomes_the_default_picture(string sent, string drawn, int size)
    {
        SceneObject.Create("Pictures").AddComponent<CoroutineHandler>();
        // The record's parts are split by %|%, nickname first and picture address last. A refused
        // address is expected to give Zoe, the record's own nickname, while the second row draws
        // Other, the name in the address.
        var player = Assert.Single(GameOnlineCtrl.ReadMembers("Zoe%|%1;0;0%|%" + sent));
        _s.Host.RunFrames(2);
        Assert.Equal(IdenticonPictures.AddressFor(drawn, size), player.PictureURL);
        Assert.Equal(Identicon.Render(drawn, size).Pixels, player.Picture!.Image.Pixels);
        Assert.Empty(_s.Warnings);
    }

    /// <summary>
    /// Characters are what a reader sees, not UTF-16 units: sixteen joined family emoji pass whole,
    /// accents do not count, and the direction override and line break are dropped.
    /// </summary>
    [Theory]
    [InlineData("Averyveryverylongnicknameindeed", "Averyveryverylon")]
    [InlineData("👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦", "👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦")]
    [InlineData("Ze\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "Ze\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301")]
    [InlineData("Bo\u202Eb\nby", "Bobby")]
    public void Nicknames_from_the_other_screen_keep_sixteen_characters_as_the_hub_counts_them(string sent, string kept)
    {
        var player = Assert.Single(GameOnlineCtrl.ReadMembers(sent + "%|%1;0;0"));
        Assert.Equal(kept, player.Nickname);
    }

    /// <summary>
    /// The limit is 23, sixteen for the nickname and seven for its crew ending, so the last row is
    /// cut after W.
    /// </summary>
    [Theory]
    [InlineData("Ana's crew", "Ana's crew")]
    [InlineData("ABCDEFGHIJKLMNOP's crew", "ABCDEFGHIJKLMNOP's crew")]
    [InlineData("Forever alone team", "Forever alone team")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ's crew and more words", "ABCDEFGHIJKLMNOPQRSTUVW")]
    public void A_team_name_from_the_other_screen_keeps_a_whole_nickname_and_its_crew(string sent, string kept)
    {
        var ctrl = SceneObject.Create("Game").AddComponent<GameOnlineCtrl>();
        Assert.Equal(kept, ctrl.GetTeam(sent, "", "fr", isLocal: false).Name);
    }
}
